/*
 * Plays a range of stages in one game and yields a result per stage. Each attempt waits for the
 * preparation, lets the Shopper spend the coins, moves the player clear of the buying spots,
 * presses the fight button and then alternates the Mover with single game steps until the fight is
 * decided. A win is measured before the game moves on to the next preparation; a loss goes through
 * the failed window and back to the wait. Waits are bounded in game time, and a state that cannot
 * be played throws, which ends the try.
 */
using CodeBase.Data;
using CodeBase.Features;
using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Balance;

/// <summary>
/// One try: a fresh game in the chosen world, played stage after stage by the simple player. A lost stage is
/// restarted without a revive (the failed window's exit) up to <see cref="MaxAttempts"/> times; a stage still lost
/// then ends the try.
/// </summary>
public sealed class TryRunner
{
    public const int MaxAttempts = 3;
    /// <summary>
    /// Seconds of game time for one fight; running out of them counts as a loss.
    /// </summary>
    private const float FightLimit = 300f;

    private readonly int _world;
    private readonly int _firstStage;
    private readonly int _lastStage;
    private readonly int _seed;
    private readonly bool _standStill;
    private readonly bool _skipTutorial;

    public TryRunner(int world, int firstStage, int lastStage, int seed, bool standStill = false, bool skipTutorial = false)
    {
        // Starting past the first stage skips the tutorial too, whatever the argument says.
        _skipTutorial = skipTutorial || firstStage > 1;
        _standStill = standStill;
        _world = world;
        _firstStage = firstStage;
        _lastStage = lastStage;
        _seed = seed;
    }

    public IEnumerable<StageResult> Run()
    {
        // As this is an iterator, the game is created only when the caller asks for the first
        // result, and disposed when the enumeration ends.
        using var game = new BalanceGame(_seed, Prepare);
        var shopper = new Shopper(game);
        var mover = new Mover(game) { StandStill = _standStill };
        for (int stage = _firstStage; stage <= _lastStage; stage++)
        {
            int attempts = 0;
            bool won = false;
            string bought = "";
            float fight = 0, health = 0, max = 0, barricades = 0;
            string kind = "";
            while (attempts < MaxAttempts && !won)
            {
                attempts++;
                WaitForPreparation(game);
                shopper.Spend();
                StepOffSpots(game);
                // Purchases add up over the attempts of a stage: commas separate the items of one
                // visit, semicolons the visits.
                bought += (bought.Length > 0 && shopper.Bought.Count > 0 ? "; " : "") + string.Join(", ", shopper.Bought);
                // Read while the preparation's buttons still show which fight comes next.
                bool station = game.State is BuildStationState;
                kind = station ? (game.Hud!.StationBossButton.GameObject.ActiveInHierarchy ? "boss" : "station") : "waves";
                mover.Reset();
                // A new probe for each attempt; left null when none is wanted, so the ?. calls in
                // the fight loops do nothing.
                Probe = FightProbe.Wanted ? new FightProbe() : null;
                float start = (float)game.Host.Clock.Now;
                won = station ? FightStation(game, mover) : FightWaves(game, mover);
                mover.Release();
                Probe?.End(_world, stage, won);
                // Overwritten on each attempt, so the result carries the length of the last one,
                // by the game's clock.
                fight = (float)game.Host.Clock.Now - start;
                if (won)
                {
                    var hp = game.Player!.Health!;
                    (health, max) = (LastHealth, hp.Max);
                    // Measured now because the next visit of the shopper starts by mending the
                    // barricades.
                    barricades = BarricadesLeft(game);
                    if (station) CloseLootBox(game);
                }
                else Restart(game);
            }
            int coins = won ? CoinsAfterWin(game) : game.Coins;
            yield return new StageResult(_world, stage, kind, won && attempts == 1, attempts, won, health, max, barricades, coins, fight, bought);
            if (!won) yield break;
        }
    }

    private void Prepare(PlayerProgress progress)
    {
        progress.TutorialIsComplete = _world > 1 || _skipTutorial;
        // Worlds and stages count from 1 here and from 0 in the progress: world 3, stage 2 becomes
        // 2 and 1.
        progress.CurrectLevelIndex = _world - 1;
        progress.CurrentStageIndex = _firstStage - 1;
        if (_world <= 1) return;
        // A player who kept upgrading comes out of the world before at its highest levels.
        var levels = BalanceWorlds.Previous(_world);
        var stats = progress.HeroStats;
        // Hero levels count from 0, so a maximum of 10 means level 9 is the top; Shopper stops
        // buying at the same limit.
        stats.WeaponsDamageLevel = levels.MaxUpgradeWeaponDamageLevel - 1;
        stats.WeaponsShootRateLevel = levels.MaxUpgradeWeaponShootRateLevel - 1;
        stats.MaxHealthLevel = levels.MaxUpgradePlayerHealthLevel - 1;
    }

    private static void WaitForPreparation(BalanceGame game)
    {
        // Ready means that a button to start the next fight is showing, or that the tutorial is
        // holding it back and the shopper has to act first.
        bool ready = game.StepUntil(() =>
        {
            var hud = game.Hud;
            if (hud == null) return false;
            return game.State switch
            {
                // The first world's tutorial holds FIGHT back until its step is done.
                BuildingAndRestoreState => hud.StartAttackButton.GameObject.ActiveInHierarchy || TutorialHoldsFight(game),
                BuildStationState => hud.StationButton.GameObject.ActiveInHierarchy || hud.StationBossButton.GameObject.ActiveInHierarchy,
                _ => false,
            };
        }, 60f);
        if (!ready) throw new TimeoutException($"no preparation to play; state {game.State?.GetType().Name}");
    }

    // A spot under the player's feet keeps its window open and the FIGHT button hidden: stand clear of them all.
    private static void StepOffSpots(BalanceGame game)
    {
        var player = game.Player;
        var first = game.Level.Train?.Carriges?.FirstOrDefault();
        if (player == null || first == null) return;
        var spots = EngineObject.FindObjectsOfType<CodeBase.Env.OnTriggerEnterActionInvoker>();
        var c = first.Transform.Position;
        // Tries up to 21 places around the first carriage, its middle last, and takes the first
        // that is clear. If none is, the player stays where it is.
        foreach (float dz in new[] { 1f, -1f, 2f, -2f, 3f, -3f, 0f })
            foreach (float x in new[] { 0.2f, -0.5f, 0.6f })
            {
                var at = new System.Numerics.Vector3(c.X + x, player.Transform.Position.Y, c.Z + dz);
                bool clear = true;
                foreach (var spot in spots)
                {
                    var d = spot.Transform.Position - at;
                    // Distance on the ground only, compared as squares: a spot 1 away in both x
                    // and z gives 2, which is over 1.96 and clear.
                    if (spot.GameObject.ActiveInHierarchy && d.X * d.X + d.Z * d.Z < 1.4f * 1.4f) { clear = false; break; }
                }
                if (!clear) continue;
                player.Transform.Position = at;
                game.Step(10);
                return;
            }
    }

    // The player's health on the last frame of the fight: a win heals the player soon after.
    private static float LastHealth;

    /// <summary>
    /// Steps 2 to 4 are the ones Shopper.FollowTutorial plays. Reporting them as ready lets the
    /// wait end so that the shopper can do them; otherwise it would run into its timeout. A loading
    /// curtain that is still showing means not ready yet.
    /// </summary>
    private static bool TutorialHoldsFight(BalanceGame game) =>
        !game.Progress.TutorialIsComplete && game.Progress.TutorialStepNumber is >= 2 and <= 4
        && EngineObject.FindObjectOfType<CodeBase.Infrastructure.LoadingCurtain>() is not { GameObject.ActiveInHierarchy: true };

    private static bool FightWaves(BalanceGame game, Mover mover)
    {
        var start = game.Hud!.StartAttackButton;
        if (!game.StepUntil(() => start.GameObject.ActiveInHierarchy, 5f))
        {
            // Gathered only for the message: the spots the player is touching and the open
            // windows, the likely reasons for a hidden button.
            var near = EngineObject.FindObjectsOfType<CodeBase.Env.OnTriggerEnterActionInvoker>().Where(p => p.IsTriggered).Select(p => p.GameObject.Name);
            var windows = EngineObject.FindObjectsOfType<CodeBase.UI.Windows.WindowBase>().Select(w => w.GameObject.Name);
            throw new InvalidOperationException($"the FIGHT button stays hidden (self {start.GameObject.ActiveSelf}, tutorial step {game.Progress.TutorialStepNumber}); the player at {game.Player?.Transform.Position} is on: {string.Join(", ", near)}; windows: {string.Join(", ", windows)}");
        }
        game.Press(start.Button);
        // Without this check a press that did nothing would pass for a win, since the loop below
        // takes any state other than combat and failure as won.
        if (game.State is not CombatState) throw new InvalidOperationException($"FIGHT started nothing; state {game.State?.GetType().Name}");
        for (float t = 0; t < FightLimit; t += game.Host.FrameTime)
        {
            var state = game.State;
            if (state is FailedState) return false;
            if (state is not CombatState) return true;
            // Taken before the step, so when the fight ends it still holds the last value seen
            // during combat.
            LastHealth = game.Player!.Health!.Current;
            // A fall is reported as an error of the try, not as a lost attempt.
            if (game.Player.Transform.Position.Y < -5f) throw new InvalidOperationException($"the player fell off the train at {game.Player.Transform.Position}");
            mover.Update();
            game.Step();
            Probe?.Frame(game);
            Trace(game, t);
        }
        return false;
    }

    /// <summary>
    /// Static like LastHealth, so the static fight loops can reach it. Both belong to the one try a
    /// process plays; tries run side by side only in separate processes.
    /// </summary>
    private static FightProbe? Probe;

    private static readonly bool Tracing = Environment.GetEnvironmentVariable("BALANCE_TRACE") == "1";

    // BALANCE_TRACE=1: one line a second on stderr, the player's health and place and how many zombies chase it.
    private static void Trace(BalanceGame game, float t)
    {
        // Lets one frame in sixty through at 60 frames a second: t = 2 gives 120 and prints, t =
        // 2.5 gives 150 and does not.
        if (!Tracing || (int)(t * 60) % 60 != 0) return;
        int alive = 0, onTrain = 0;
        foreach (var e in game.Level.Enemies)
        {
            if (e == null || e.Health == null || e.Health.Current <= 0) continue;
            alive++;
            if (e.IsOnTheTrain) onTrain++;
        }
        var p = game.Player!;
        var boss = game.Level.Enemies.FirstOrDefault(e => e != null && e.IsBoss);
        Console.Error.WriteLine($"t={t:F0} boss={boss?.Health?.Current:F0} hp={p.Health!.Current:F0}/{p.Health.Max:F0} alive={alive} chasing={onTrain} dead={game.Service<CodeBase.Logic.EnemyDeathTracker>().CountEnemyIsDead}/{game.Level.Enemies.Count} at={p.Transform.Position}");
    }

    private static bool FightStation(BalanceGame game, Mover mover)
    {
        var hud = game.Hud!;
        game.Press(hud.StationButton.GameObject.ActiveInHierarchy ? hud.StationButton.Button : hud.StationBossButton.Button);
        for (float t = 0; t < FightLimit; t += game.Host.FrameTime)
        {
            if (game.State is FailedState) return false;
            // A station is won by this flag in the progress, not by leaving a state as the waves
            // are.
            if (game.Progress.IsStationDone) return true;
            LastHealth = game.Player!.Health!.Current;
            if (game.Player.Transform.Position.Y < -5f) throw new InvalidOperationException($"the player fell off the station at {game.Player.Transform.Position}");
            mover.Update();
            game.Step();
            Probe?.Frame(game);
            Trace(game, t);
        }
        return false;
    }

    private static void CloseLootBox(BalanceGame game)
    {
        var loot = game.Service<LootBoxUiFeature>();
        // No box within ten seconds means there is nothing to close.
        if (!game.StepUntil(() => loot.Window != null, 10f)) return;
        game.StepUntil(() =>
        {
            var window = loot.Window;
            if (window == null) return true;
            // The click does not end the wait; only the window being gone does, so the button is
            // pressed again if it is still there on a later check.
            if (window.CloseButton != null && window.CloseButton.GameObject.ActiveInHierarchy) { window.CloseButton.OnClick.Invoke(); return false; }
            // Pressed only at nearly full scale, so a button that is still growing is left alone.
            if (window.SkipAnimationsButton != null && window.SkipAnimationsButton.GameObject.ActiveInHierarchy && window.SkipAnimationsButton.Transform.LocalScale.X > 0.99f)
                window.SkipAnimationsButton.OnClick.Invoke();
            return false;
        }, 30f);
    }

    private static void Restart(BalanceGame game)
    {
        FailedWindow? window = null;
        // The window variable is filled inside the condition, so it can be used after the wait. If
        // no window turns up, nothing is pressed, and the next wait for a preparation shows
        // whether play can go on.
        game.StepUntil(() => (window = EngineObject.FindObjectOfType<FailedWindow>()) != null && window.CloseButton != null && window.CloseButton.GameObject.ActiveInHierarchy, 15f);
        if (window?.CloseButton != null) window.CloseButton.OnClick.Invoke();
        game.StepSeconds(1f);
    }

    private static int CoinsAfterWin(BalanceGame game)
    {
        // The stage's coins fly into the wallet while the next preparation begins (after a station, once the level
        // has loaded again).
        game.StepSeconds(2.5f);
        // No purse holds -1, so at least one round runs. The loop ends once the count stays the
        // same for 1.5 seconds, or after ten rounds: with 120, 135, 135 it stops after the second.
        int coins = -1;
        for (int i = 0; i < 10 && coins != game.Coins; i++)
        {
            coins = game.Coins;
            game.StepSeconds(1.5f);
        }
        // The purse is read again once the preparation is ready, so coins that arrive during the
        // wait count as well.
        WaitForPreparation(game);
        return game.Coins;
    }

    // Over the barricades that stand, on the bought carriages with walls.
    private static float BarricadesLeft(BalanceGame game)
    {
        float sum = 0;
        int n = 0;
        foreach (var carriage in game.Level.Train?.Carriges ?? Array.Empty<CodeBase.Env.Carridge>())
        {
            var barricade = carriage?.Barricade;
            if (carriage == null || barricade == null || !carriage.CarriageData.CarriageActivated || !carriage.CarriageData.WallsActivated) continue;
            if (barricade.Health == null || barricade.Health.Max <= 0) continue;
            // A fallen barricade adds 0 but is still counted: one at half health and one down give
            // 0.25.
            sum += barricade.IsAlive ? barricade.Health.Current / barricade.Health.Max : 0;
            n++;
        }
        // -1 says there was no barricade to measure, as opposed to 0 for all of them down.
        return n == 0 ? -1 : sum / n;
    }
}
