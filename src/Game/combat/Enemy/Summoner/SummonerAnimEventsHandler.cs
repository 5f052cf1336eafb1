/*
 * Registers three event names once per type and passes each to the summoner's logic, doing nothing
 * while none is set. EndCast leads to ResetAttack, which allows the next cast.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Receives the summoner's cast-animation events on the animator's object.</summary>
public class SummonerAnimEventsHandler : Component
{
    [SerializeField] private SummonerLogic? _summonerLogic;

    static SummonerAnimEventsHandler()
    {
        MethodRegistry.Register<SummonerAnimEventsHandler>("StartCast", h => h._summonerLogic?.StartCast());
        MethodRegistry.Register<SummonerAnimEventsHandler>("SpawnEnemies", h => h._summonerLogic?.SpawnEnemiesAndForget());
        MethodRegistry.Register<SummonerAnimEventsHandler>("EndCast", h => h._summonerLogic?.ResetAttack());
    }

    public void Construct(SummonerLogic logic) => _summonerLogic = logic;
}
