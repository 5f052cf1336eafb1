/*
 * Starts a game from progress saved at a station stage, once for each combination of the two saved
 * flags, and follows it from the build state through the button to a station fight that has
 * enemies.
 */
using CodeBase.Infrastructure.States;

namespace Quelvar.Game.Tests.EndToEnd;

public class StationRelaunchTests
{
    [Theory]
    // the saved station flags: approach begun, fight won (killed before the next stage began)
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_game_relaunched_at_a_station_stage_gets_its_station_and_its_button(bool entered, bool done)
    {
        using var play = new PlayedGame(beforeLevel: p =>
        {
            p.CurrentStageIndex = 3;
            p.SerialStageNumber = 4;
            p.IsEnterStationState = entered;
            p.IsStationDone = done;
        });
        Assert.IsType<BuildStationState>(play.Game.CurrentState);
        Assert.True(play.StepUntil(() => play.Hud.StationButton.GameObject.ActiveInHierarchy, 10f), "the station button never showed");
        // The rows saved with done set to true pass because the flag has been cleared by now;
        // otherwise the coming fight would begin already marked as won.
        Assert.False(play.Progress.IsStationDone);
        play.Tap(play.Hud.StationButton);
        Assert.IsType<CombatStationState>(play.Game.CurrentState);
        Assert.True(play.StepUntil(() => play.Tracker.Enemies.Count > 0, 3f), "the station has no enemies to fight");
        play.AssertNoErrors();
    }
}
