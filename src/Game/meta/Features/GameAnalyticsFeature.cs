/*
 * Turns stage progress and purchases into analytics events. A level start builds its record from
 * the player's progress, sends it and starts a timer; the finish stops that timer and adds the
 * seconds, result and percent. The timer also copies its seconds to ProjectContext, where
 * GameCloseChecker picks them up for its snapshot, and TrySendGameClosed later turns that snapshot
 * into a finish event. Progress must be loaded before the level methods run, since they read it
 * directly. Purchases go to both the attribution SDK and the analytics service.
 */
using System.Collections;
using System.Globalization;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Analytics;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Platform;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Builds the game's analytics events (level start and finish, game closed, tutorial steps, skins, rate-us,
/// purchases), runs the per-second level timer behind <see cref="ProjectContext.LevelTime"/> and offers the stage's
/// progress percent to the game-closed snapshot.
/// </summary>
public partial class GameAnalyticsFeature : IService
{
    public const string LevelStartEvent = "level_start";
    public const string LevelFinishEvent = "level_finish";
    public const string TutorialEvent = "tutorial";
    public const string SkinUnlockEvent = "skin_unlock";
    public const string RateUsEvent = "rate_us";
    public const string PaymentEvent = "payment_succeed";
    public const string AttributionPurchaseEvent = "af_purchase";
    public const float PurchaseRearmSeconds = 2f;

    private readonly IAnalyticsService _analyticsService;
    private readonly ICoroutineRunner _coroutineRunner;
    private readonly IPersistentProgressService _progressService;
    private readonly IGameFactory _gameFactory;
    private readonly WaitForSeconds _waiter = new(1f);
    private readonly Action _rearmPurchase;
    private int _levelTime;
    private Coroutine? _coroutine;
    private bool _canSendPurchase = true;

    public GameAnalyticsFeature(IAnalyticsService analyticsService, ICoroutineRunner runner, IPersistentProgressService progressService, IGameFactory gameFactory)
    {
        _analyticsService = analyticsService;
        _coroutineRunner = runner;
        _progressService = progressService;
        _gameFactory = gameFactory;
        // Kept as one delegate so a purchase creates no new one; it reopens the lock that
        // OnPurchase closes.
        _rearmPurchase = () => _canSendPurchase = true;
        var context = ProjectContext.Instance;
        // GameCloseChecker invokes this delegate while saving its snapshot, so the percent is
        // worked out at that moment.
        if (context != null) context.GetLevelProgress += GetProgress;
    }

    public int LevelTime => _levelTime;
    public bool TimerRunning => _coroutine is { IsRunning: true };

    public void SendAnalyticsLevelStart(int state, bool incrementLevelStartCount, bool incrementStageNumber)
    {
        var progress = _progressService.Progress;
        // Raised before BaseRecord reads it, so the event carries the new count.
        if (incrementLevelStartCount) progress.LevelStartCount += 1;
        var data = BaseRecord(state, incrementStageNumber);
        LevelStarted(data);
        StartTimer();
    }

    public void SendAnalyticsLevelFinish(int state, int continueCount, bool incrementSerialStateNumber, bool incrementStageNumber)
    {
        // Stopping the timer leaves _levelTime as it is, and it is read below as the stage's
        // duration.
        StopTimer();
        var level = _gameFactory.Level;
        bool won = level != null && level.Result;
        // A win reports 100 even if tracked enemies are still alive; without a level the result is
        // a loss at 0 percent.
        int percent = won ? 100 : GetProgress();
        var progress = _progressService.Progress;
        // BaseRecord adds 1 to the stored number: a stored 4 is sent as 5 without this flag and as
        // 6 with it.
        if (incrementSerialStateNumber) progress.SerialStatesNumber += 1;
        var data = BaseRecord(state, incrementStageNumber);
        data.Time = _levelTime;
        data.Progress = percent;
        data.Result = won;
        data.Continue = continueCount;
        data.Carriages = ActivatedCarriages();
        LevelFinish(data);
    }

    /// <summary>Sends the finish of a stage that was left while the game was paused, as the snapshot recorded it.</summary>
    public void TrySendGameClosed(bool incrementStageNumber)
    {
        // A resume writes 0 over the 1 of a pause, so only a snapshot last written by a pause or a
        // quit gets past this check.
        if (PlayerPrefs.GetInt(Constants.KeySendGameQuit, 0) < 1) return;
        var progress = _progressService.Progress;
        int savedState = PlayerPrefs.GetInt(Constants.KeyGameState, 0);
        // Level, stage, state, time and percent come from the snapshot; the serial number, start
        // count, loop and continues come from the current progress.
        var data = new LevelAnalyticsData
        {
            StateSerialNumber = progress.SerialStatesNumber + 1,
            LevelNumber = PlayerPrefs.GetInt(Constants.KeyGameLevelIndex, 0) + 1,
            StageNumber = PlayerPrefs.GetInt(Constants.KeyGameStageIndex, 0) + (incrementStageNumber ? 1 : 0),
            LevelStartCount = progress.LevelStartCount,
            LevelLoop = GetLoop(),
            Time = PlayerPrefs.GetInt(Constants.KeyGameLevelTime, 0),
            Progress = PlayerPrefs.GetInt(Constants.KeyGameLevelProgress, 0),
            State = savedState,
            Continue = progress.CurrentContinue,
            LevelType = PlayerPrefs.GetString(Constants.KeyGameLevelLevelType, ""),
            StageId = PlayerPrefs.GetString(Constants.KeyGameLevelStageID, ""),
        };
        GameClosed(data);
        // Cleared so that the next call does not report the same snapshot again. The counter below
        // is lowered only after the record was built, so the event keeps the higher number.
        PlayerPrefs.SetInt(Constants.KeySendGameQuit, 0);
        // The closed fight's count may never have been saved; the counter does not go below zero.
        if ((savedState == 2 || savedState == 4) && progress.SerialStatesNumber > 0) progress.SerialStatesNumber -= 1;
    }

    public void LevelStarted(LevelAnalyticsData data)
    {
        var parameters = CommonParameters(data);
        _analyticsService.Send(LevelStartEvent, parameters, true);
    }

    public void LevelFinish(LevelAnalyticsData data)
    {
        var parameters = CommonParameters(data);
        parameters["result"] = data.Result ? "win" : "lose";
        parameters["time"] = data.Time;
        parameters["progress"] = data.Progress;
        parameters["continue"] = data.Continue;
        parameters["carriages"] = data.Carriages;
        _analyticsService.Send(LevelFinishEvent, parameters, true);
    }

    /// <summary>
    /// Shares the finish event's name; the result value sets it apart from a win or a loss.
    /// Carriages are left out, as the snapshot does not hold them.
    /// </summary>
    public void GameClosed(LevelAnalyticsData data)
    {
        var parameters = CommonParameters(data);
        parameters["result"] = "game_closed";
        parameters["time"] = data.Time;
        parameters["continue"] = data.Continue;
        parameters["progress"] = data.Progress;
        _analyticsService.Send(LevelFinishEvent, parameters, true);
    }

    public void SkinUnlocked(string skinType, string skinName, string skinRarity) =>
        _analyticsService.Send(SkinUnlockEvent, new Dictionary<string, object>
        {
            ["skin_type"] = skinType,
            ["skin_name"] = skinName,
            ["skin_rarity"] = skinRarity,
        }, false);

    public void SendRateUs(int result) =>
        _analyticsService.Send(RateUsEvent, new Dictionary<string, object>
        {
            ["show_reason"] = "new_rersion",
            ["rate_result"] = result,
        }, false);

    /// <summary>Reports a store purchase; a second one within 2 s of game time is not reported (the grant is not affected).</summary>
    public void OnPurchase(StoreProduct product, PurchaseType type)
    {
        // A dropped purchase does not extend the lock: after one at 0 s, one at 1.5 s is ignored
        // and one at 2.5 s is sent.
        if (!_canSendPurchase) return;
        _canSendPurchase = false;
        Tween.DelayedCall(PurchaseRearmSeconds, _rearmPurchase);

        string id = product.Id;
        string currency = product.IsoCurrencyCode;
        // The invariant culture keeps the decimal point on every device, so 4.99 does not become
        // 4,99.
        string price = product.Price.ToString(CultureInfo.InvariantCulture);
        string kind = type.ToString().ToLowerInvariant();
        PlatformSdks.Attribution.Send(AttributionPurchaseEvent, new Dictionary<string, string>
        {
            ["af_content_id"] = id,
            ["af_currency"] = currency,
            ["af_revenue"] = price,
            ["af_content_type"] = kind,
        });
        _analyticsService.Send(PaymentEvent, new Dictionary<string, object>
        {
            ["inapp_id"] = id,
            ["currency"] = currency,
            ["price"] = price,
            ["inapp_type"] = kind,
        }, false);
    }

    /// <summary>Progress percent of the running stage: the share of its tracked enemies that are dead (no level: 0).</summary>
    public int GetProgress()
    {
        var level = _gameFactory.Level;
        if (level == null) return 0;
        var enemies = level.Enemies;
        int n = enemies.Count;
        int result;
        // An empty list counts as finished, which also keeps the division below away from zero.
        if (n == 0) result = 100;
        else
        {
            // A null entry counts as a dead enemy, so the dead must keep their places in the list
            // for n to stay the full number. With 3 entries and 1 alive, 100 - 33.33 is rounded
            // down to 66.
            int alive = 0;
            for (int i = 0; i < n; i++)
                if (enemies[i] != null) alive++;
            result = (int)MathF.Floor(100f - 100f / n * alive);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=green>Progress {0}</color>", result));
        return result;
    }

    /// <summary>1 until every stage of every level was played; then one more for each further ten stages.</summary>
    public int GetLoop()
    {
        int total = 0;
        var levels = _gameFactory.LevelCollection?.Levels;
        if (levels != null)
            foreach (var entry in levels)
                total += StageLookup.Count(entry?.LevelStaticData);
        int serial = _progressService.Progress.SerialStageNumber;
        // With 30 stages in total, serial 29 gives 1, serials 30 to 39 give 2 and 40 gives 3, as
        // the integer division drops the remainder. Without a level collection the total is 0, so
        // serial 0 already gives 2.
        return total < serial + 1 ? (serial - total) / 10 + 2 : 1;
    }

    public void StartTimer()
    {
        // A timer still running from an unfinished stage would count twice.
        StopTimer();
        _levelTime = 0;
        SetContextTime(0);
        _coroutine = _coroutineRunner.StartCoroutine(Timer());
    }

    private IEnumerator Timer()
    {
        while (true)
        {
            // Counts before waiting, so the time reads 1 as soon as the loop first runs. The loop
            // has no exit of its own; StopTimer ends it.
            _levelTime += 1;
            SetContextTime(_levelTime);
            yield return _waiter;
        }
    }

    private void StopTimer()
    {
        if (_coroutine == null) return;
        _coroutineRunner.StopCoroutine(_coroutine);
        _coroutine = null;
    }

    private static void SetContextTime(int seconds)
    {
        var context = ProjectContext.Instance;
        if (context != null) context.LevelTime = seconds;
    }

    /// <summary>
    /// Call this after changing any counter, since it copies the values as they stand. Time,
    /// progress, result, continues and carriages keep their defaults until the caller fills them.
    /// </summary>
    private LevelAnalyticsData BaseRecord(int state, bool incrementStageNumber)
    {
        var progress = _progressService.Progress;
        return new LevelAnalyticsData
        {
            StateSerialNumber = progress.SerialStatesNumber + 1,
            LevelNumber = progress.CurrectLevelIndex + 1,
            StageNumber = progress.CurrentStageIndex + (incrementStageNumber ? 1 : 0),
            LevelStartCount = progress.LevelStartCount,
            LevelLoop = GetLoop(),
            State = state,
            StageId = progress.StageId,
            LevelType = progress.LevelType,
        };
    }

    /// <summary>
    /// The level_number entry carries the serial number of the state; the level and stage numbers
    /// reach the event only inside level_name, for example level_3_5_2 followed by the stage id.
    /// </summary>
    private static Dictionary<string, object> CommonParameters(LevelAnalyticsData data) => new()
    {
        ["level_number"] = data.StateSerialNumber,
        ["level_name"] = data.LevelName,
        ["level_count"] = data.LevelStartCount,
        ["level_diff"] = "easy",
        ["level_loop"] = data.LevelLoop,
        ["level_random"] = 0,
        ["level_type"] = data.LevelType ?? "",
    };

    private int ActivatedCarriages()
    {
        // A missing level, train or carriage list yields 0, so the finish event still goes out.
        var carriages = _gameFactory.Level?.Train?.Carriges;
        if (carriages == null) return 0;
        int count = 0;
        foreach (var carriage in carriages)
            if (carriage != null && carriage.CarriageData.CarriageActivated) count++;
        return count;
    }
}
