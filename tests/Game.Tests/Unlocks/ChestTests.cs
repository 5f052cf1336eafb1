/*
 * Plays the chest from start to finish in a running game: walking up to it, pressing its button,
 * watching or skipping the ad, taking the contents and loading the save again. WithChest first
 * runs a short game that activates the carriage and saves, and the tests then start new games on
 * the same preference store. That store is the only link between sessions, so whatever a second
 * game shows about the chest must have been saved by the first. The ad is driven by hand: it stays
 * open until the test calls FinishShow.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.UI.Windows;
using CodeBase.Utilities;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;
using static Quelvar.Game.Tests.Unlocks.UnlockPlay;

namespace Quelvar.Game.Tests.Unlocks;

/// <summary>The chest on the third carriage of the first level, opened for a rewarded ad in the real game.</summary>
public class ChestTests
{
    /// <summary>
    /// Zero-based index into the train's carriages, so 2 is the third.
    /// </summary>
    private const int ChestCarriage = 2;

    /// <summary>
    /// Returns a store whose save already has the chest carriage active. The save must come before
    /// the method returns, because the game is disposed there and only the store survives.
    /// </summary>
    private static CountingPreferenceStore WithChest()
    {
        var store = new CountingPreferenceStore();
        using var play = new PlayedGame(store);
        play.Game.Service<CodeBase.Features.OpenNewCarriageFeature>().ActivateCarrige(ChestCarriage);
        play.Step(5);
        play.Game.Service<CodeBase.Services.SaveLoad.ISaveLoadService>().SaveProgressImmediate();
        return store;
    }

    /// <summary>
    /// Gives null when the carriage holds no chest to find, which the reload test accepts as proof
    /// that an opened chest is gone.
    /// </summary>
    private static Chest? FindChest(PlayedGame play) =>
        play.Level.Train!.Carriges[ChestCarriage].GetComponentInChildren<Chest>();

    /// <summary>Presses the chest's world-space button on the screen, as a finger would.</summary>
    private static void PressButton(PlayedGame play, Chest chest)
    {
        // Prefers the camera of the registered CameraSystem and falls back to the main one. The
        // button's position has to be projected through the camera that shows it, or the press
        // would land elsewhere.
        var camera = AllServices.Container.Single<CameraSystem>()?.Camera ?? Camera.Main!;
        var point = camera.WorldToScreenPoint(chest.ShowRewardedButton!.Transform.Position);
        var screen = new Vector2(point.X, point.Y);
        // Press and release use the same point, with a step between them so that the game sees the
        // pointer down before it comes up.
        play.Host.Input.PointerDown(screen);
        play.Step();
        play.Host.Input.PointerUp(screen);
        play.Step();
    }

    [Fact]
    public void A_chest_opens_after_the_rewarded_ad_grants_its_contents_once_and_stays_gone_after_a_reload()
    {
        var store = WithChest();
        using (var play = new PlayedGame(store))
        {
            var chest = FindChest(play)!;
            Assert.True(chest.GameObject.ActiveInHierarchy);
            Assert.Equal((60, 10), (chest.CoinsCount, chest.CrystalsCount));
            // Balances before the chest is opened. The final check wants exactly 60 coins and 10
            // crystals more, so a double grant would fail as well as a missing one.
            int coins = play.Coins, crystals = play.Crystals;
            // The button starts at zero scale and must reach full scale within 0.3 seconds of the
            // player stepping up.
            Assert.Equal(Vector3.Zero, chest.CanvasButtonRect!.LocalScale);

            var markers = play.Level.Envinronment!.SceneryMarkers!;
            Assert.False(markers.IsHeld);
            StandOn(play, chest);
            play.StepSeconds(0.3f);
            Assert.Equal(Vector3.One, chest.CanvasButtonRect.LocalScale);
            Assert.True(EventBus.WordlUIEnabled);
            // The world-button ray meets the scenery's marker boxes as it always did while the button shows.
            Assert.True(markers.IsHeld);

            Assert.True(CodeBase.Services.Ads.AdsEvents.RewardedAdReady());
            PressButton(play, chest);
            Assert.True(play.Game.Ads.IsShowing, "no rewarded ad was asked for");
            Assert.True(chest.GameObject.ActiveSelf, "the chest opened before the ad was watched");
            // Reporting the ad as watched is what opens the chest; the press alone must not, as
            // the assertion above shows.
            play.Game.Ads.FinishShow(watched: true);
            play.Step(2);

            var window = EngineObject.FindObjectOfType<OpenChestWindow>();
            Assert.NotNull(window);
            Assert.False(chest.GameObject.ActiveSelf);
            Assert.False(EventBus.WordlUIEnabled);
            Assert.False(markers.IsHeld);
            Assert.True(ProjectContext.Instance!.PauseService.IsPaused);
            // The chest is filmed by the window's own camera into a picture of the screen's size.
            var picture = window!.RenderTexture!;
            Assert.Equal((Screen.Width, Screen.Height), (picture.Width, picture.Height));
            Assert.Same(picture, window.Camera!.TargetTexture);
            Assert.Same(picture, window.RawImage!.Texture);
            Assert.True(window.Camera.Transform.Position.X < -1000, "the chest scene stands where the main camera sees it");
            // Kept in a variable because the scene must be shown to be gone after its window has
            // been destroyed.
            var scene = window.ChestScene!;
            Assert.Equal("60", window.CoinsCountText!.Text);
            Assert.Equal("10", window.CrystalsCountText!.Text);
            // Waits up to two seconds for the contents to show, then another 0.6 for the close
            // button to grow to full size before it is tapped.
            Assert.True(play.StepUntil(() => window.UiShown, 2f), "the contents never showed");
            play.StepSeconds(0.6f);
            Assert.Equal(Vector3.One, window.ButtonTransform!.LocalScale);

            play.Tap(window.CloseButton!);
            play.Step();
            Assert.False(EngineObject.IsAlive(window));
            Assert.False(EngineObject.IsAlive(scene));
            Assert.Equal(coins + 60, play.Coins);
            Assert.Equal(crystals + 10, play.Crystals);
            Assert.False(ProjectContext.Instance.PauseService.IsPaused);
            play.AssertNoErrors();
            play.SavedProgress();
        }

        using (var again = new PlayedGame(store))
        {
            again.Step(2);
            var chest = FindChest(again);
            // Either outcome counts as gone: no chest in the carriage, or one that is inactive.
            Assert.True(chest == null || !chest.GameObject.ActiveInHierarchy, "an opened chest came back");
            again.AssertNoErrors();
        }
    }

    [Fact]
    public void Walking_off_a_chest_shrinks_its_button_and_an_unwatched_ad_leaves_it_closed()
    {
        var store = WithChest();
        using (var play = new PlayedGame(store))
        {
            var chest = FindChest(play)!;
            StandOn(play, chest);
            // Leaves after 0.1 seconds, sooner than the 0.3 allowed elsewhere for the button to
            // grow, so it may still be growing when it has to shrink.
            play.StepSeconds(0.1f);
            LeaveSpot(play);
            Assert.False(EventBus.WordlUIEnabled);
            Assert.False(play.Level.Envinronment!.SceneryMarkers!.IsHeld);
            play.StepSeconds(0.3f);
            Assert.Equal(Vector3.Zero, chest.CanvasButtonRect!.LocalScale);

            // Steps up a second time, which also shows that the button comes back after the player
            // has walked off.
            StandOn(play, chest);
            play.StepSeconds(0.3f);
            PressButton(play, chest);
            // The ad closes without a reward, so the chest must stay active and no window may
            // appear, both now and after the reload below.
            play.Game.Ads.FinishShow(watched: false);
            play.Step(2);
            Assert.True(chest.GameObject.ActiveSelf);
            Assert.Null(EngineObject.FindObjectOfType<OpenChestWindow>());
            play.SavedProgress();
        }

        using (var again = new PlayedGame(store))
        {
            again.Step(2);
            Assert.True(FindChest(again)!.GameObject.ActiveInHierarchy, "an unopened chest is gone");
        }
    }

    [Fact]
    public void A_chest_button_showing_a_ticket_spends_it_and_opens_without_an_ad()
    {
        using var play = new PlayedGame(WithChest());
        var chest = FindChest(play)!;
        // The ticket is added before the player steps up, so the button already has it to show
        // when it appears.
        Wallet(play).AddCurrency(CodeBase.Types.CurrencyType.Ticket, 1);
        StandOn(play, chest);
        play.StepSeconds(0.3f);
        Assert.Equal(0, chest.ShowRewardedButton!.Look);

        PressButton(play, chest);
        // FinishShow is never called in this test, so the chest can only have opened through the
        // ticket. The wallet goes from 1 to 0.
        play.Step(2);
        Assert.False(play.Game.Ads.IsShowing);
        Assert.Equal(0, Wallet(play).GetCurrencyCount(CodeBase.Types.CurrencyType.Ticket));
        Assert.NotNull(EngineObject.FindObjectOfType<OpenChestWindow>());
        Assert.False(chest.GameObject.ActiveSelf);
        play.AssertNoErrors();
    }
}
