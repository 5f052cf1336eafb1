/*
 * Settles a won stage in one pass through Enter and leaves a single step for later. The window and
 * coins are handled first, while progress still points at the stage just won; then the win is
 * reported and NextStage moves progress on. If stages remain, NextStage asks for the next state
 * from within Enter, and the final save comes after that. The window's callback,
 * CompleteShowWindow, can therefore run when this state is no longer current, and it relies on
 * _window and _completeBiom keeping their values.
 */
using System.Collections;
using System.Numerics;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Logic;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>
/// A won normal stage: victory effects, the stage-complete window, the stage's coins topped up to its
/// <c>CoinsToCollect</c>, the level-finish report and the stage advance. A further stage's preparation is entered at
/// once; after the last stage the level is marked complete and the next level loads when the window has played.
/// </summary>
public class CompleteStageState : IState
{
    /// <summary>
    /// FailedState reports a lost combat stage with the same number, so both have to stay equal.
    /// </summary>
    private const int CombatAnalyticsState = 2;
    private const int FirstStageWithXCoins = 3;
    private const float XCoinsShowDuration = 0.25f;

    private readonly IFactoryService _factoryService;
    private readonly IPersistentProgressService _progressService;
    private readonly IGameStateMachine _gameStateMachine;
    private readonly IAudioService _audioService;
    private readonly IVibroService _vibroService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IMultiWalletService _multiWalletService;
    private readonly IGameFactory _gameFactory;
    private readonly StationFeature _stationFeature;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private CompleteWindow? _window;
    private bool _completeBiom;

    public CompleteStageState(IFactoryService factoryService, IPersistentProgressService progressService, IGameStateMachine stateMachine,
        IVibroService vibroService, IAudioService audioService, ISaveLoadService saveLoadService, GameAnalyticsFeature analyticsFeature,
        IMultiWalletService multiWallet, IGameFactory gameFactory, StationFeature stationFeature)
    {
        _factoryService = factoryService;
        _progressService = progressService;
        _gameStateMachine = stateMachine;
        _vibroService = vibroService;
        _audioService = audioService;
        _saveLoadService = saveLoadService;
        _analyticsFeature = analyticsFeature;
        _multiWalletService = multiWallet;
        _gameFactory = gameFactory;
        _stationFeature = stationFeature;
    }

    private Level? _level => _gameFactory.Level;
    private Hud? Hud => _factoryService.UIFactory?.Hud;

    /// <summary>True while the stage just won was the level's last.</summary>
    public bool CompleteBiom => _completeBiom;

    public void Enter()
    {
        // The state object is reused, so a flag left from an earlier level would make an ordinary
        // stage's window load the next level.
        _completeBiom = false;
        ProjectContext.Instance?.StartCoroutine(EndCheck());
        _audioService.PlaySfx(SoundType.Victory);
        _vibroService.PlaySucces();
        var hud = Hud;
        if (hud?.CombatProgress != null) hud.CombatProgress.GameObject.SetActive(false);

        ShowWindow();
        var progress = _progressService.Progress;
        // Looked up before NextStage moves the index, so the coins are those of the stage just
        // won.
        var stage = StageLookup.Current(_gameFactory.LevelStaticData, progress);
        // Has to come before CollectCoins, whose callback sets the collector's count to 0; the
        // window would otherwise risk showing no coins.
        ShowStageCoins(stage);
        CollectCoins(stage);
        if (_level != null) _level.Result = true;

        _analyticsFeature.SendAnalyticsLevelFinish(CombatAnalyticsState, progress.CurrentContinue, incrementSerialStateNumber: false, incrementStageNumber: true);
        progress.SerialStatesNumber += 1;

        NextStage(progress);
        if (_completeBiom)
        {
            // Set only after the last stage; EndBiomState clears the flag when it is left or its
            // button is pressed.
            progress.BiomComplete = true;
            progress.BiomCompleteIndex = progress.CurrectLevelIndex;
            _saveLoadService.SaveProgress();
        }
        _level?.Train?.FreeWalkEnemyGenerator?.MoveToDestroer();
        _saveLoadService.SaveProgress();
    }

    public void Exit() { }

    /// <summary>The window has played: hide it, and after the level's last stage go on to the next level.</summary>
    public void CompleteShowWindow()
    {
        if (_window != null) _window.GameObject.SetActive(false);
        // After any other stage NextStage has already asked for the following state, so there is
        // nothing to enter here.
        if (_completeBiom) _gameStateMachine.Enter<LoadLevelState>();
    }

    private IEnumerator EndCheck()
    {
        // Done in the coroutine, so without a ProjectContext instance IsCheck keeps its value.
        if (_level != null) _level.IsCheck = false;
        yield return new WaitForEndOfFrame();
    }

    private void ShowWindow()
    {
        var factory = _factoryService.UIFactory;
        if (factory == null) return;
        try
        {
            _window = factory.CreateCompleteWindow();
        }
        catch (Exception e)
        {
            // Without its window the stage still advances; only the next-level step would be lost, so do it at once.
            Log.Error($"The stage-complete window cannot be shown: {e.Message}");
            _window = null;
            // Delayed even at zero seconds, because _completeBiom is set only later in Enter; a
            // direct call here would read false and miss the next level.
            Tween.DelayedCall(0f, CompleteShowWindow);
            return;
        }
        _window.GameObject.SetActive(true);
        // The serial number counts from 0 and has not been raised yet, so the first stage won
        // shows as 1.
        _window.SetText(_progressService.Progress.SerialStageNumber + 1);
        _window.ShowAnimations(CompleteShowWindow);
    }

    /// <summary>The coins the stage pays: those picked up, topped up to its coins to collect once one was picked up.</summary>
    private void ShowStageCoins(StageData? stage)
    {
        int collected = _level?.Player?.CoinCollector?.CoinsCollected ?? 0;
        // With 20 coins to collect, 12 picked up promise 20 and 25 stay 25, while 0 stay 0 because
        // an empty collection is not topped up.
        int promised = collected > 0 && stage != null ? Math.Max(collected, stage.CoinsToCollect) : collected;
        _window?.SetCoins(collected, promised);
    }

    private void CollectCoins(StageData? stage)
    {
        var collector = _level?.Player?.CoinCollector;
        if (collector == null || stage == null) return;
        // The amounts are copied before the collection starts, since the callback uses them and
        // also sets the collector's count back to 0.
        int toCollect = stage.CoinsToCollect;
        int collected = collector.CoinsCollected;
        int total = stage.Total;
        // Without a picked-up coin there is no collection, no top-up and no extra coins button.
        if (collected <= 0) return;

        collector.CollectAll(() =>
        {
            // Only the shortfall is added here: 12 picked up out of 20 adds 8, and 20 or more adds
            // nothing.
            if (collected < toCollect)
            {
                _multiWalletService.AddCurrency(CurrencyType.Coins, toCollect - collected);
                _multiWalletService.SaveWallet();
            }
            PrepareXCoinsButton(total);
            // The collector may have been destroyed by the time the collection reports back, so it
            // is tested before it is written to.
            if (EngineObject.IsAlive(collector)) collector.CoinsCollected = 0;
        });
    }

    private void PrepareXCoinsButton(int total)
    {
        var button = Hud?.RewardedButtonGetXCoins;
        if (button == null) return;
        button.GetComponent<GetCurrencyRewardedContainer>()?.Init(total);
        button.GetComponent<TimedDestroer>()?.Init();
        // Compares the number as it stands when the collection ends: 0 to 2 keep the button
        // hidden, 3 is the first to show it.
        if (_progressService.Progress.SerialStageNumber < FirstStageWithXCoins) return;
        button.GameObject.SetActive(true);
        // Starts from zero size so that the button grows into view over XCoinsShowDuration.
        button.Transform.LocalScale = Vector3.Zero;
        button.Transform.TweenScale(Vector3.One, XCoinsShowDuration);
    }

    /// <summary>
    /// Counts the won stage and picks what follows. In a level of three stages, index 1 moves to 2
    /// and enters that stage's preparation, while index 2 is the last: the index stays and only
    /// _completeBiom is set.
    /// </summary>
    private void NextStage(CodeBase.Data.PlayerProgress progress)
    {
        var levelData = _gameFactory.LevelStaticData;
        int stages = StageLookup.Count(levelData);
        progress.SerialStageNumber += 1;
        if (progress.CurrentStageIndex + 1 >= stages)
        {
            _completeBiom = true;
            return;
        }
        progress.CurrentStageIndex += 1;
        // Reached only when Count reported a stage after the current one, which is what the
        // unchecked use of levelData rests on.
        if (levelData!.Stages[progress.CurrentStageIndex].StageType == StageType.Station)
        {
            // The station is reset before its building state is entered, so that state begins with
            // a fresh one.
            _stationFeature.ResetStation();
            _gameStateMachine.Enter<BuildStationState>();
        }
        else
        {
            _gameStateMachine.Enter<BuildingAndRestoreState>();
        }
    }
}
