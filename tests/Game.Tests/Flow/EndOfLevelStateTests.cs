/*
 * Follows the end of a level in the booted game, from the preparation state into EndBiomState,
 * through a press of the next-level button and back to preparation. Checks compare HUD visibility,
 * progress flags and analytics counts before and after each step.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;
using CodeBase.UI.Services;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Flow;

public class EndOfLevelStateTests
{
    [Fact]
    public void The_end_of_level_offers_the_next_level_button_whose_press_reports_the_level_finished()
    {
        using var game = new GameHarness().Boot<BuildingAndRestoreState>();
        game.StepSeconds(2.2f);
        var hud = game.Service<IUIFactory>().Hud!;
        var progress = game.Service<IPersistentProgressService>().Progress;

        // Booting may already have logged level starts, so the test keeps the current counts and
        // checks for a rise of exactly one.
        int starts = game.Analytics.Events.Count(e => e.Name == "level_start");
        int startCount = progress.LevelStartCount;
        game.StateMachine!.Enter<EndBiomState>();
        Assert.True(hud.LoadNextLevel.GameObject.ActiveSelf);
        Assert.False(hud.StartAttackButton.GameObject.ActiveSelf);
        Assert.True(progress.BiomComplete);
        Assert.Equal(progress.CurrectLevelIndex, progress.BiomCompleteIndex);
        Assert.Equal(starts + 1, game.Analytics.Events.Count(e => e.Name == "level_start"));
        Assert.Equal(startCount + 1, progress.LevelStartCount);

        int finishes = game.Analytics.Events.Count(e => e.Name == "level_finish");
        // Invoking OnClick runs the button's handlers at once, with no pointer input or frame step
        // in between.
        hud.LoadNextLevel.Button.OnClick.Invoke();
        Assert.Equal(finishes + 1, game.Analytics.Events.Count(e => e.Name == "level_finish"));
        Assert.False(progress.BiomComplete);

        // The press has just cleared this flag, so it is set again to prove that entering
        // preparation clears it too.
        progress.BiomComplete = true;
        game.StateMachine.Enter<BuildingAndRestoreState>();
        Assert.False(hud.LoadNextLevel.GameObject.ActiveSelf);
        Assert.False(progress.BiomComplete);
    }
}
