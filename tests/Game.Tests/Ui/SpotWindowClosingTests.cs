/*
 * Covers a purchase spot whose item is bought by another route while the player stands on it with
 * its window open. The test opens the window by standing there, activates the same item through
 * ActivateEnvFeature, then expects the spot and window gone and the fight button usable again.
 */
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.UI.Elements;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;

namespace Quelvar.Game.Tests.Ui;

public class SpotWindowClosingTests
{
    [Fact]
    public void A_spot_whose_item_is_bought_another_way_under_its_open_window_closes_it_and_gives_fight_back()
    {
        // The third stage: the first carriage offers its guard.
        using var play = new PlayedGame(beforeLevel: p => p.CurrentStageIndex = 2);
        play.StepSeconds(2.5f);
        var fight = play.Hud.StartAttackButton;
        var clear = play.Hud.GetComponent<HudClearOfWindows>()!;
        Assert.True(fight.GameObject.ActiveSelf);
        var spot = play.Level.Train!.Carriges[0].GetComponentsInChildren<BuyPropsPlatform>().First(p => p.GameObject.ActiveInHierarchy);

        StandOn(play, spot);
        // Held in a local so the window itself can be checked later, whatever the spot does with
        // its reference.
        var window = spot.Window;
        Assert.NotNull(window);
        Assert.False(fight.GameObject.ActiveSelf);

        // Bought through the feature the tutorial and the other spots use, while the player still stands here.
        Assert.True(play.Game.Service<ActivateEnvFeature>().Activate(spot.ActivatableObjectType, 0, spot.CarriageIndex, spot.ActivatableObject));
        play.StepSeconds(1f);
        Assert.False(spot.GameObject.ActiveInHierarchy);

        // Destroyed or merely inactive both count as closed. IsAlive comes first so that a
        // destroyed window is not asked for its GameObject.
        Assert.False(EngineObject.IsAlive(window) && window!.GameObject.ActiveInHierarchy, "the spot's window stayed open");
        Assert.True(fight.GameObject.ActiveInHierarchy, "FIGHT stayed hidden");
        Assert.False(clear.IsCleared(fight), "FIGHT is cleared for a window no longer there");
        play.AssertNoErrors();
    }
}
