using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.UI.Services;

namespace CodeBase.Services.Factories;

public interface IEnemyFactory : IService
{
    void MoveToPlayer(CodeBase.Combat.Enemy enemy);
}

public class EnemyFactory : IEnemyFactory
{
    private readonly IGameFactory _gameFactory;
    private readonly IStaticDataService _staticData;
    private readonly IUIFactory _uiFactory;

    public EnemyFactory(IGameFactory gameFactory, IStaticDataService staticData, IUIFactory uiFactory)
    {
        _gameFactory = gameFactory;
        _staticData = staticData;
        _uiFactory = uiFactory;
    }

    /// <summary>Sends an enemy made outside the waves (a summoner's minion, a station zombie) at the player.</summary>
    public void MoveToPlayer(CodeBase.Combat.Enemy enemy)
    {
        if (enemy == null) return;
        enemy.Cleanup();
        enemy.EnemyAnimator?.MoveAnimationPlay();
        var player = _gameFactory.Level?.Player;
        var move = enemy.EnemyMove;
        if (move == null) return;
        if (player != null) move.SetTarget(player.Transform);
        if (move.Agent != null) move.Agent.Enabled = true;
    }
}
