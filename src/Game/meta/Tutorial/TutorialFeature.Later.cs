/*
 * Runs the later tutorial steps as a chain driven by events: activating the carriage at index 2
 * opens step 7, closing the weapon stand's window saves step 8, and a player's arrival at a guard,
 * walls or stairs spot ends that spot's step. The step number is saved before the next step is
 * shown; step 8 is only saved here and appears when ShowTutorial is next called with it. Handlers
 * are delegates kept in fields, so removing one before adding it again matches the same
 * subscription.
 */
using CodeBase.Env;
using Quelvar.Engine;

namespace CodeBase.Features;

// Steps six to ten: the third carriage, its weapon stand, then a guard, walls and stairs.
public partial class TutorialFeature
{
    private readonly Action _onGuardSpot;
    private readonly Action _onWallsSpot;
    private readonly Action _onStairsSpot;
    private readonly Action _onStandWindowHided;
    private const float StandCheckInterval = 0.1f;
    /// <summary>
    /// The count drops before it is tested, so 99 checks look for a stand and the 100th ends the
    /// polling, about ten seconds after step seven begins.
    /// </summary>
    private const int StandChecks = 100;
    private Action? _checkStandAction;
    /// <summary>
    /// The delegate is created on first use and then reused by each rescheduled check.
    /// </summary>
    private Action _checkStand => _checkStandAction ??= CheckStandReplaced;
    /// <summary>
    /// The stand that last received the arrow and the handler; a lookup that returns a different
    /// one means the stand was replaced.
    /// </summary>
    private WeaponPeacker? _pointedStand;
    private Tween? _standCheck;
    private int _standChecksLeft;

    private void ShowStepSix()
    {
        SetBuyPlatform(TutorialTargets.SecondCarriage, true);
        if (_openNewCarriageFeature == null) return;
        _openNewCarriageFeature.OnCarriageActivated -= _onSecondCarriage;
        _openNewCarriageFeature.OnCarriageActivated += _onSecondCarriage;
    }

    private void OnSecondCarriageActivated(int index)
    {
        // The event passes the index of the carriage, so activating any carriage other than index
        // 2 leaves the step as it is.
        if (index != TutorialTargets.SecondCarriage || Progress.TutorialIsComplete) return;
        SetStep(7);
        ShowStepSeven();
    }

    private void ShowStepSeven()
    {
        var stand = TutorialTargets.WeaponStand(Level);
        if (stand != null) PointAtStand(stand);
        // Until the carriage's own stand has loaded, the train carries a placeholder in its place (after a relaunch
        // at this step, the first preparation comes before the load): follow the stand that replaces it.
        _standChecksLeft = StandChecks;
        // If a check is already scheduled, only the count is refilled, so a repeated call never
        // runs two polling chains side by side.
        if (_standCheck == null || !_standCheck.IsActive()) _standCheck = Tween.DelayedCall(StandCheckInterval, _checkStand);
    }

    private void PointAtStand(WeaponPeacker stand)
    {
        _pointedStand = stand;
        TutorialTargets.SetArrow(stand.TutorialArrow, true);
        stand.OnWindowHided -= _onStandWindowHided;
        stand.OnWindowHided += _onStandWindowHided;
    }

    private void CheckStandReplaced()
    {
        // This tween has just fired, so the field is cleared first; if the method returns early, a
        // later ShowStepSeven can start a new chain.
        _standCheck = null;
        if (Progress.TutorialStepNumber != 7 || Progress.TutorialIsComplete || --_standChecksLeft <= 0) return;
        var stand = TutorialTargets.WeaponStand(Level);
        // Comparing with the remembered stand means an unchanged one is not set up again at every
        // check.
        if (stand != null && stand != _pointedStand) PointAtStand(stand);
        _standCheck = Tween.DelayedCall(StandCheckInterval, _checkStand);
    }

    private void HideArrowAndSave()
    {
        // The handler stays subscribed after the step, so closing the stand's window later still
        // lands here; from step 9 on it must not pull the saved step back to 8.
        if (Progress.TutorialStepNumber >= 9) return;
        TutorialTargets.SetArrow(TutorialTargets.WeaponStand(Level)?.TutorialArrow, false);
        SetStep(8);
    }

    private void ShowStepEight()
    {
        foreach (var carriage in Carriages())
        {
            var spot = GuardSpot(carriage);
            if (spot == null || !carriage.CarriageData.SecurityEnabled || carriage.CarriageData.SecurityActivated) continue;
            Point(spot, _onGuardSpot);
        }
    }

    private void HideSequrityTutorialArrow()
    {
        // Several carriages may have been pointed at, so all are cleared; a handler left on
        // another spot would set the step back to 9 when the player came there.
        foreach (var carriage in Carriages()) Unpoint(GuardSpot(carriage), _onGuardSpot);
        SetStep(9);
        ShowStepNine();
    }

    private void ShowStepNine()
    {
        foreach (var carriage in Carriages())
        {
            var data = carriage.CarriageData;
            if (!data.WallsEnabled || data.WallsActivated) continue;
            var spot = TutorialTargets.SpotOf(carriage.WallsActivator);
            if (spot != null) Point(spot, _onWallsSpot);
        }
    }

    private void HideWallsTutorialArrow()
    {
        // Filters on WallsEnabled alone: a spot whose walls were activated since step nine was
        // shown must still lose its arrow and handler.
        foreach (var carriage in Carriages())
            if (carriage.CarriageData.WallsEnabled) Unpoint(TutorialTargets.SpotOf(carriage.WallsActivator), _onWallsSpot);
        SetStep(10);
        ShowStepTen();
    }

    private void ShowStepTen()
    {
        if (Progress.TutorialIsComplete) return;
        foreach (var carriage in Carriages())
        {
            var data = carriage.CarriageData;
            if (!data.StairsEnables || data.StairsActivated) continue;
            var spot = TutorialTargets.SpotOf(carriage.StairsActivator);
            if (spot != null) Point(spot, _onStairsSpot);
        }
    }

    private void HideStairsTutorialArrow()
    {
        foreach (var carriage in Carriages())
            if (carriage.CarriageData.StairsEnables) Unpoint(TutorialTargets.SpotOf(carriage.StairsActivator), _onStairsSpot);
        // The step number stays at 10; it is this flag that makes ShowTutorial return at once from
        // now on.
        Progress.TutorialIsComplete = true;
        _saveLoadService.SaveProgress();
    }

    private static BuyPropsPlatform? GuardSpot(Carridge carriage)
    {
        var spot = carriage.SecurityParent != null ? carriage.SecurityParent.BuyPropsPlatfrom : null;
        return spot != null ? spot : null;
    }

    private static void Point(BuyPropsPlatform spot, Action onCame)
    {
        TutorialTargets.SetArrow(spot.TutorialArrow, true);
        spot.OnPlayerCame -= onCame;
        spot.OnPlayerCame += onCame;
    }

    private static void Unpoint(BuyPropsPlatform? spot, Action onCame)
    {
        if (spot == null) return;
        TutorialTargets.SetArrow(spot.TutorialArrow, false);
        spot.OnPlayerCame -= onCame;
    }

    /// <summary>
    /// Yields nothing while the level, train or array is missing, so the steps' loops simply do no
    /// work, and it skips null entries so that callers can read CarriageData directly.
    /// </summary>
    private IEnumerable<Carridge> Carriages()
    {
        var carriages = Level?.Train?.Carriges;
        if (carriages == null) yield break;
        foreach (var carriage in carriages)
            if (carriage != null) yield return carriage;
    }
}
