/*
 * Covers the tutorial at the weapon stand by playing one game that writes a save at step seven and
 * booting a second from the same store. The relaunched game is then led onto the stand, and the
 * step ends either by leaving it or by trying its weapon. The last test uses no such save: it
 * starts at stage four and follows the HUD's own arrow.
 */
using CodeBase.Features;
using CodeBase.Logic;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;

namespace Quelvar.Game.Tests.Meta;

/// <summary>The tutorial's weapon-stand step (seven) after a relaunch, and ended by a trial of the stand's weapon.</summary>
public class TutorialStandStepTests
{
    /// <summary>A saved game at step seven with the stand's carriage bought.</summary>
    private static CountingPreferenceStore AtStepSeven(int serialStage)
    {
        var store = new CountingPreferenceStore();
        // This game is disposed on return, so only what reached the store carries over to the
        // relaunch.
        using var play = new PlayedGame(store, tutorial: true);
        var carriages = play.Game.Service<OpenNewCarriageFeature>();
        carriages.ActivateCarrige(TutorialTargets.FirstCarriage);
        carriages.ActivateCarrige(TutorialTargets.SecondCarriage);
        // Set after the carriages are opened, because opening one can itself move the tutorial on.
        play.Progress.TutorialStepNumber = 7;
        play.Progress.SerialStageNumber = serialStage;
        play.Game.Service<IMultiWalletService>().SaveWallet();
        play.Step(5);
        play.Game.Service<ISaveLoadService>().SaveProgressImmediate();
        return store;
    }

    /// <summary>
    /// A missing arrow counts as hidden, and so does an active one under an inactive parent.
    /// </summary>
    private static bool Shown(Quelvar.Engine.GameObject? arrow) => arrow != null && arrow.ActiveInHierarchy;

    [Fact]
    public void After_a_relaunch_at_step_seven_the_stand_shows_its_arrow_and_leaving_its_window_sets_step_eight()
    {
        using var play = new PlayedGame(AtStepSeven(serialStage: 2), tutorial: true);
        play.StepSeconds(1f);
        var stand = TutorialTargets.WeaponStand(play.Level)!;
        Assert.True(Shown(stand.TutorialArrow), "the stand's arrow is missing after the relaunch");
        StandOn(play, stand);
        Assert.NotNull(stand.Window);
        LeaveSpot(play);
        Assert.Equal(8, play.Progress.TutorialStepNumber);
        Assert.False(Shown(stand.TutorialArrow));
    }

    [Fact]
    public void Trying_the_stands_weapon_at_step_seven_ends_the_step_and_hides_its_arrow()
    {
        // Stage 4, not 2 as above, because this test needs the trial button, which is checked
        // before it is tapped.
        using var play = new PlayedGame(AtStepSeven(serialStage: 4), tutorial: true);
        play.StepSeconds(1f);
        var stand = TutorialTargets.WeaponStand(play.Level)!;
        StandOn(play, stand);
        var window = stand.Window!;
        Assert.True(window.ButtonTry!.GameObject.ActiveInHierarchy, "no trial offered");
        play.Tap(window.ButtonTry);
        play.Game.Ads.FinishShow(watched: true);
        play.Step(3);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal(8, play.Progress.TutorialStepNumber);
        Assert.False(Shown(stand.TutorialArrow), "the stand's arrow stayed after the trial");
    }

    [Fact]
    public void The_huds_arrow_at_the_start_buttons_goes_when_station_starts_the_walk_in()
    {
        using var play = new PlayedGame(beforeLevel: p => { p.CurrentStageIndex = 3; p.SerialStageNumber = 4; });
        Assert.True(play.StepUntil(() => play.Hud.StationButton.GameObject.ActiveInHierarchy, 10f), "the station button never showed");
        // Switched on by hand, so the last check passes only if pressing the station button
        // switches it off.
        play.Hud.TutorialArrow!.SetActive(true);
        play.Tap(play.Hud.StationButton);
        play.Step(2);
        Assert.False(play.Hud.TutorialArrow.ActiveSelf);
    }
}
