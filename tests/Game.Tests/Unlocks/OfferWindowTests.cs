/*
 * Runs the add-crystals offer and the skins cabinet inside a full game, from the action that opens
 * a window to its effect on the balance, the pause and the other windows. The offer tests share
 * OpenOffer, which also checks the state they rely on. They then leave the offer by its ad button
 * or its shop button, while the cabinet test places a cabinet in a carriage and walks the player
 * up to it.
 */
using CodeBase.Infrastructure;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;

namespace Quelvar.Game.Tests.Unlocks;

/// <summary>The add-crystals offer and the skins cabinet in the booted first level.</summary>
public class OfferWindowTests
{
    /// <summary>
    /// Opens the offer through the window service and checks that play is paused and that the label
    /// matches the amount, so 5 would read "+5". The amount must be above zero, or the credit test
    /// could pass with nothing paid.
    /// </summary>
    private static AddCrystalsWindow OpenOffer(PlayedGame play)
    {
        play.Game.Service<IWindowService>().Open(WindowId.AddCrystalsWindow);
        play.Step();
        var window = EngineObject.FindObjectOfType<AddCrystalsWindow>()!;
        Assert.True(ProjectContext.Instance!.PauseService.IsPaused);
        Assert.Equal("+" + window.OfferedCrystals, window.CountAddCrystalsText!.Text);
        Assert.True(window.OfferedCrystals > 0);
        return window;
    }

    [Fact]
    public void The_add_crystals_offer_credits_its_crystals_once_for_a_watched_ad_and_resumes_play()
    {
        using var play = new PlayedGame();
        var window = OpenOffer(play);
        // Both numbers are read while the window is alive, since it is destroyed before the
        // balance is checked.
        int crystals = play.Crystals, offered = window.OfferedCrystals;

        play.Tap(window.ShowRewardedButton!.Button!);
        Assert.True(play.Game.Ads.IsShowing);
        Assert.False(window.HoldsPause); // asking for the ad gives up the window's pause
        play.Game.Ads.FinishShow(watched: true); // reports the reward, then the close
        play.Step(2);
        // An exact sum: crediting on the reward and again on the close would add the offer twice
        // and fail.
        Assert.Equal(crystals + offered, play.Crystals);
        Assert.False(EngineObject.IsAlive(window));
        Assert.False(ProjectContext.Instance!.PauseService.IsPaused);
        play.AssertNoErrors();
    }

    [Fact]
    public void The_shop_button_closes_the_offer_and_leaves_the_shop_open()
    {
        using var play = new PlayedGame();
        var window = OpenOffer(play);
        play.Tap(window.MoreCristalsButton!);
        play.Step();
        Assert.False(EngineObject.IsAlive(window));
        var shop = play.Game.Service<IUIFactory>().ShopWindow;
        Assert.True(shop != null && shop.GameObject.ActiveInHierarchy, "the shop did not open");

        // It scrolls to the crystal packs: centring that tile again moves nothing.
        var scroll = shop.AutoScrollToPosition!;
        var start = scroll.ScrollRect.NormalizedPosition;
        play.Step(40);
        var centred = scroll.ScrollRect.NormalizedPosition;
        // Without this check, a scroll that never moved at all would also pass the comparison at
        // the end.
        Assert.NotEqual(start, centred);
        // Tests the position without knowing its value: if the shop is already centred on this
        // item, asking again leaves Y unchanged to three decimals.
        scroll.CenterOnItem(AddCrystalsWindow.ShopItemIndex);
        play.Step(40);
        Assert.Equal(centred.Y, scroll.ScrollRect.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Stepping_up_to_the_skins_cabinet_opens_the_backpack_on_its_skins_page()
    {
        using var play = new PlayedGame();
        var cabinet = EngineRuntime.Templates.Get("Env/SkinCabinet")!.Instantiate(play.Level.Train!.Carriges[0].Transform, null, null, false);
        // The position is local to the first carriage, so the cabinet is placed relative to it
        // wherever the train stands.
        cabinet.Transform.LocalPosition = new System.Numerics.Vector3(-0.6f, 1.2f, -1.5f);
        play.Step(2);
        // The cabinet's presence alone must not open the backpack; only stepping up to it may.
        Assert.Null(EngineObject.FindObjectOfType<BackpackWindow>());

        StandOn(play, cabinet.GetComponent<CodeBase.Env.SkinsCabinet>()!);
        Assert.NotNull(EngineObject.FindObjectOfType<BackpackWindow>());
        // Index 1 is the skins page, read here from the progress and not from the window.
        Assert.Equal(1, play.Progress.CurrentSelectedWindowInBackpack);
    }
}
