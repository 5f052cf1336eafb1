using CodeBase.Combat;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.States;
using CodeBase.Services.SaveLoad;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

/// <summary>
/// Stage after stage in one session: what a stage leaves behind (drops' spawners, effects, handlers registered with
/// services) must be gone when the stage is replayed, so a long session does not grow.
/// </summary>
public class LongSessionTests
{
    private const float FrameTime = 0.1f;

    [Fact]
    public void Thirty_lost_stages_leave_the_same_objects_and_registrations_as_one()
    {
        using var play = new PlayedGame();
        play.Host.FrameTime = FrameTime;

        LoseStage(play);
        var afterOne = Snapshot.Take(play);
        for (int i = 1; i < 30; i++) LoseStage(play);
        var afterThirty = Snapshot.Take(play);

        Assert.Equal(0, play.Progress.SerialStageNumber);
        Assert.True(afterOne == afterThirty, $"{afterOne} then {afterThirty}; grown: {afterThirty.GrowthSince(afterOne)}");
        play.AssertNoErrors();
    }

    [Fact]
    public void Won_stages_leave_no_handlers_or_drop_spawners_behind()
    {
        using var play = new PlayedGame();
        play.Host.FrameTime = FrameTime;

        WinStage(play);
        var afterOne = Snapshot.Take(play);
        WinStage(play);
        var afterTwo = Snapshot.Take(play);

        Assert.Equal(2, play.Progress.SerialStageNumber);
        Assert.Equal(0, afterTwo.CoinSpawners);
        Assert.Equal(afterOne.PauseHandlers, afterTwo.PauseHandlers);
        Assert.Equal(afterOne.ProgressReaders, afterTwo.ProgressReaders);
        play.AssertNoErrors();
    }

    /// <summary>
    /// Counts taken in the stage's preparation once the last fight's remains have settled. Two bounded caches are
    /// left out of the objects: the level's pickup pool grows to the most pickups ever out at once and is then reused,
    /// and the audio service makes one source per kind of sound the first time that sound plays.
    /// </summary>
    private sealed record Snapshot(int Objects, int CoinSpawners, int ParticleSystems, int PauseHandlers, int ProgressReaders)
    {
        private Dictionary<string, int> _byType = new();

        public string GrowthSince(Snapshot before) => string.Join(", ", _byType
            .Select(p => (p.Key, Delta: p.Value - before._byType.GetValueOrDefault(p.Key)))
            .Where(p => p.Delta != 0).OrderByDescending(p => p.Delta).Select(p => $"{p.Key} {p.Delta:+#;-#}"));

        public bool Equals(Snapshot? other) => other is not null && (Objects, CoinSpawners, ParticleSystems, PauseHandlers, ProgressReaders) ==
            (other.Objects, other.CoinSpawners, other.ParticleSystems, other.PauseHandlers, other.ProgressReaders);

        public override int GetHashCode() => Objects;

        public static Snapshot Take(PlayedGame play)
        {
            Assert.True(play.StepUntil(() => play.Hud.StartAttackButton.GameObject.ActiveInHierarchy, 20f),
                $"the next stage cannot be started: {string.Join(" > ", play.States)}");
            play.StepSeconds(6f);
            var byType = new Dictionary<string, int>();
            foreach (var c in EngineObject.FindObjectsOfType<Component>(includeInactive: true))
                byType[c.GetType().Name] = byType.GetValueOrDefault(c.GetType().Name) + 1;
            return new Snapshot(
                play.Host.Runtime.Scenes.CountObjects() - play.Level.CoinsPool.Sum(c => SceneManager.CountTree(c.Transform))
                    - EngineObject.FindObjectsOfType<AudioSource>(includeInactive: true).Count(a => a.GameObject.Name.StartsWith("AudioSource", StringComparison.Ordinal)),
                EngineObject.FindObjectsOfType<CoinSpawner>(includeInactive: true)
                    .Count(s => s.GetComponentInParent<Enemy>(includeInactive: true) == null && s.GetComponentInParent<CodeBase.Env.BuyPlatform>(includeInactive: true) == null),
                EngineObject.FindObjectsOfType<ParticleSystem>(includeInactive: true).Count(),
                ProjectContext.Instance!.PauseService.Handlers.Count,
                play.Game.Service<ISaveLoadService>().ProgressReaders.Count) { _byType = byType };
        }
    }

    /// <summary>Fights for a while, zombies dying and dropping coins (one always left standing), then falls and gives up.</summary>
    private static void LoseStage(PlayedGame play)
    {
        StartFight(play);
        for (float t = 0; t < 3f; t += FrameTime)
        {
            KillTracked(play, spareOne: true);
            play.Step();
        }
        var hero = play.Player.Health!;
        hero.TakeDamage(hero.Current);
        Assert.True(play.StepUntil(() => play.Game.CurrentState is FailedState, 2f), "the player did not die");
        FailedWindow? window = null;
        Assert.True(play.StepUntil(() =>
        {
            window = EngineObject.FindObjectOfType<FailedWindow>();
            return window?.CloseButton != null && window.CloseButton.GameObject.ActiveInHierarchy;
        }, 5f), "no way to give up");
        play.Tap(window!.CloseButton!);
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildingAndRestoreState, 5f), string.Join(" > ", play.States));
    }

    private static void WinStage(PlayedGame play)
    {
        StartFight(play);
        Assert.True(play.StepUntil(() =>
        {
            KillTracked(play);
            return play.Game.CurrentState is not CombatState;
        }, 120f), "the stage was not won");
        Assert.IsNotType<FailedState>(play.Game.CurrentState);
    }

    private static void StartFight(PlayedGame play)
    {
        // After a restart the iris opens first and takes every touch until it has.
        Assert.True(play.StepUntil(() => play.Hud.StartAttackButton.GameObject.ActiveInHierarchy &&
            EngineObject.FindObjectOfType<CircleSplash>() == null, 20f), "the stage cannot be started");
        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
    }

    private static void KillTracked(PlayedGame play, bool spareOne = false)
    {
        // By index: a dying zombie may add others to the list (dividers).
        var enemies = play.Tracker.Enemies;
        bool spared = !spareOne;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] == null || enemies[i].Health is not { Current: > 0 } health) continue;
            if (!spared) { spared = true; continue; }
            health.TakeDamage(health.Current);
        }
    }
}
