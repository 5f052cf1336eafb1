using CodeBase.Combat;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// Plays stage after stage the quickest way the game allows, through its own buttons: FIGHT (or the station's
/// button), every tracked zombie struck down as it comes, seven stages in every nineteen lost by letting the player
/// fall after a few kills and giving up, loot boxes skipped and closed, ads watched to their end and closed.
/// </summary>
/// <remarks>
/// Nineteen stages played are twelve won, one round of a twelve-stage world, so once the last world is reached and
/// replayed the session repeats itself every nineteen stages: stage 50 and stage 1,000 (950 apart) stand at the same
/// point of it and can be compared object for object.
/// </remarks>
public sealed class LongPlayPolicy
{
    /// <summary>Long frames (the engine still runs its fixed steps in full) keep a thousand stages within minutes.</summary>
    public const float FrameTime = 0.16f;
    private const float LoseAfterSeconds = 2f;
    private const int StageFrameLimit = 20_000;
    public const int Period = 19;
    private static readonly bool[] LostInPeriod = Slots(1, 4, 7, 10, 13, 15, 17);
    /// <summary>The world the session starts in (0-based): the second to last, so the last is reached early.</summary>
    public const int FirstWorld = 4;

    private readonly HeadlessHost _host;
    private bool _inCombat;
    private bool _loseThis;
    private float _combatSeconds;
    private IExitableState? _lastState;

    public LongPlayPolicy(HeadlessHost host) => _host = host;

    public int StagesPlayed => Won + Lost;
    public int Won { get; private set; }
    public int Lost { get; private set; }
    public int Stations { get; private set; }
    public int LevelLoads { get; private set; }
    public int World => AllServices.Container.Single<IPersistentProgressService>()?.Progress?.CurrectLevelIndex ?? 0;
    public long Frames { get; private set; }

    private IExitableState? State => AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState();

    private static bool[] Slots(params int[] slots)
    {
        var lost = new bool[Period];
        foreach (int slot in slots) lost[slot] = true;
        return lost;
    }

    /// <summary>Boots to the first stage of the starting world, the tutorial counted as done.</summary>
    public void Boot()
    {
        if (!_host.StepUntil(() => State is LoadGameSceneState, 900))
            throw new InvalidOperationException("the game did not boot");
        var progress = AllServices.Container.Single<IPersistentProgressService>()!.Progress;
        progress.TutorialIsComplete = true;
        progress.CurrectLevelIndex = FirstWorld;
        progress.CurrentStageIndex = 0;
        if (!_host.StepUntil(() => State is BuildingAndRestoreState or BuildStationState, 900))
            throw new InvalidOperationException("the first stage was not reached");
    }

    /// <summary>Steps until one more stage has been won or lost.</summary>
    public void PlayStage()
    {
        int played = StagesPlayed;
        for (int frame = 0; StagesPlayed == played; frame++)
        {
            if (frame > StageFrameLimit)
                throw new InvalidOperationException($"stage {played + 1} did not end; state {State?.GetType().Name}");
            Act(frame);
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            _host.Step();
            var name = State?.GetType().Name ?? "none";
            var (seconds, frames) = _timeByState.GetValueOrDefault(name);
            _timeByState[name] = (seconds + System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds, frames + 1);
            Frames++;
        }
    }

    private readonly Dictionary<string, (double Seconds, int Frames)> _timeByState = new();

    /// <summary>Where the session's time went: seconds and frames stepped in each state.</summary>
    public void WriteTimeByState(TextWriter output)
    {
        foreach (var (state, (seconds, frames)) in _timeByState.OrderByDescending(p => p.Value.Seconds))
            output.WriteLine($"  {state}: {seconds:F1} s over {frames} frames ({seconds * 1000 / frames:F1} ms a frame)");
    }

    /// <summary>
    /// Steps into the next stage's preparation and waits there a while without starting it, so that what the last
    /// stage threw about has settled or been swept up.
    /// </summary>
    public void Settle(float seconds = 6f)
    {
        for (int frame = 0; State is not (BuildingAndRestoreState or BuildStationState); frame++)
        {
            if (frame > StageFrameLimit) throw new InvalidOperationException($"no preparation reached; state {State?.GetType().Name}");
            if (frame % 5 == 0) CloseWindows();
            _host.Step();
            Frames++;
        }
        for (float t = 0; t < seconds; t += FrameTime)
        {
            CloseWindows();
            _host.Step();
            Frames++;
        }
    }

    private void Act(int frame)
    {
        var state = State;
        bool combat = state is CombatState or CombatStationState;
        if (combat && !_inCombat)
        {
            _inCombat = true;
            _combatSeconds = 0;
            _loseThis = LostInPeriod[StagesPlayed % Period];
            if (state is CombatStationState) Stations++;
        }
        else if (!combat && _inCombat)
        {
            _inCombat = false;
            if (state is FailedState) Lost++;
            else Won++;
        }

        if (combat) Fight();
        else if (state is BuildingAndRestoreState) Click(Hud?.StartAttackButton);
        else if (state is BuildStationState)
        {
            Click(Hud?.StationButton);
            Click(Hud?.StationBossButton);
        }
        if (state is LoadLevelState && !ReferenceEquals(state, _lastState)) LevelLoads++;
        _lastState = state;
        if (frame % 5 == 0) CloseWindows();
    }

    private void Fight()
    {
        _combatSeconds += FrameTime;
        if (_loseThis && _combatSeconds > LoseAfterSeconds)
        {
            var hero = AllServices.Container.Single<IGameFactory>()?.Level?.Player?.Health;
            if (hero != null && hero.Current > 0) hero.TakeDamage(hero.Current);
            return;
        }
        var tracker = AllServices.Container.Single<EnemyDeathTracker>();
        if (tracker == null) return;
        var enemies = tracker.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var health = enemies[i] != null ? enemies[i].Health : null;
            if (health != null && health.Current > 0) health.TakeDamage(health.Current);
        }
    }

    private static CodeBase.UI.Elements.Hud? Hud => AllServices.Container.Single<IUIFactory>()?.Hud;

    private static void Click(CodeBase.UI.Elements.ActionButton? button)
    {
        if (button != null && button.GameObject.ActiveInHierarchy) Click(button.Button);
    }

    private static void Click(Button? button)
    {
        if (button != null && button.GameObject.ActiveInHierarchy && button.IsInteractable()) button.OnClick.Invoke();
    }

    /// <summary>Watched ads closed, the loot-box window skipped and closed, the failed window given up on.</summary>
    private static void CloseWindows()
    {
        foreach (var ad in EngineObject.FindObjectsOfType<DesktopAdsView>())
            if (ad.IsShowingAd) Click(ad.CloseButton);
        var loot = AllServices.Container.Single<LootBoxUiFeature>()?.Window;
        if (loot != null && loot.GameObject.ActiveInHierarchy)
        {
            Click(loot.SkipAnimationsButton);
            Click(loot.CloseButton);
        }
        foreach (var failed in EngineObject.FindObjectsOfType<FailedWindow>())
            Click(failed.CloseButton);
    }
}
