/*
 * Plays the loot-box window from the station's victory to the next stage, checking what is shown,
 * when it is shown and what is paid. StationWon boots the game at the station, wins the fight and
 * records the balances before any box is credited; a test then calls WaitForWindow and, for a box
 * with items, TapOutCurrentBox, before using the offer, skip or closing buttons. Ui holds the
 * window's progress through boxes and items, Boxes the model standing in the world, and Wallet the
 * currencies. Expected amounts are built on recorded balances, so the point at which a balance is
 * read matters.
 */
using System.Text.Json;
using CodeBase.Features;
using CodeBase.Infrastructure.States;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

/// <summary>
/// The loot-box window after the first station (stage 4) is won: its three boxes hold 300 coins and 10 crystals,
/// then 400 and 20, then 500 and 40.
/// </summary>
public class LootBoxWindowTests
{
    /// <summary>
    /// Crystals asked for each further box. It has to agree with the game's data, which the first
    /// test checks through the price text on the button.
    /// </summary>
    private const int Price = 50;

    /// <summary>
    /// A game whose station has just been won. It owns the PlayedGame and disposes it, so a test
    /// needs to dispose only this object.
    /// </summary>
    private sealed class StationWon : IDisposable
    {
        public readonly PlayedGame Play;
        public readonly LootBoxUiFeature Ui;
        public readonly LootBoxFeature Boxes;
        public readonly IMultiWalletService Wallet;
        /// <summary>
        /// Read once the station is done and before the window opens. Box 0 is credited on opening,
        /// so the balance then is CoinsBefore + 300 and CrystalsBefore + 10.
        /// </summary>
        public int CoinsBefore, CrystalsBefore;
        /// <summary>
        /// Engine time, not wall-clock time, so the delay measured from it follows the stepped
        /// frames.
        /// </summary>
        public float WonAt;

        public StationWon(int crystals = 0)
        {
            Play = new PlayedGame(beforeLevel: p => p.CurrentStageIndex = 3);
            Ui = Play.Game.Service<LootBoxUiFeature>();
            Boxes = Play.Game.Service<LootBoxFeature>();
            Wallet = Play.Game.Service<IMultiWalletService>();
            // Added before the fight, so CrystalsBefore already contains them.
            if (crystals > 0) { Wallet.AddCurrency(CurrencyType.Crystal, crystals); Wallet.SaveWallet(); }
            Assert.True(Play.StepUntil(() => Play.Hud.StationButton.GameObject.ActiveInHierarchy, 10f), "the station button never showed");
            Play.Tap(Play.Hud.StationButton);
            // A defeat ends the wait too, so a lost fight is reported by the next check at once
            // instead of after 90 seconds of stepping.
            Assert.True(Play.StepUntil(() => Play.Progress.IsStationDone || Play.Game.CurrentState is FailedState, 90f), "the station was not won");
            Assert.IsNotType<FailedState>(Play.Game.CurrentState);
            WonAt = Time.TimeSinceStart;
            CoinsBefore = Play.Coins;
            CrystalsBefore = Play.Crystals;
        }

        /// <summary>
        /// Looked up on each use. It is null until the window has opened, so call WaitForWindow
        /// first.
        /// </summary>
        public LootBoxWindow Window => Ui.Window!;

        public void WaitForWindow() => Assert.True(Play.StepUntil(() => Ui.IsOpen, 5f), "the loot-box window never opened");

        /// <summary>Taps the box until the current box's items are all in their slots.</summary>
        public void TapOutCurrentBox()
        {
            // Read once so that the waits and taps below stay with this box.
            int box = Ui.CurrentLootBoxId;
            // The box pops its first item out by itself once it has slid in and opened.
            Assert.True(Play.StepUntil(() => Window.LootBoxItemsList.Count > 0 && Ui.CurrentItemId > 0
                && Window.LootBoxItemsList[Ui.CurrentItemId - 1].Id == box, 5f), $"box {box} never opened");
            // Stops as soon as the box is done; the limit of ten keeps a box that ignores taps
            // from looping forever. The pause after a tap gives the item time to move before the
            // next one.
            for (int taps = 0; taps < 10 && !BoxDone(box); taps++)
            {
                Play.Tap(Window.NextItemFromBoxButton!);
                Play.StepSeconds(0.2f);
            }
            // The last item may still be flying when the taps end. After it lands, the window
            // shows the offer if another box follows, or the continue button after the last one,
            // and callers rely on one of them being there.
            Assert.True(Play.StepUntil(() => BoxDone(box) && (Shown(Window.OpenForAdButton) || Shown(Window.ContinueButton)), 3f),
                $"box {box} was not finished by taps");
        }

        /// <summary>
        /// True when the box has at least one item and all of its items have finished their
        /// animation. With ids 0, 0, 1, 1, 2, 2 and box 1, only the third and fourth items are
        /// looked at, and one unfinished item gives false.
        /// </summary>
        private bool BoxDone(int box)
        {
            // Keeps a box without items from counting as done, which would otherwise be the result
            // of a loop that finds nothing unfinished.
            bool any = false;
            foreach (var item in Window.LootBoxItemsList)
                if (item.Id == box) { any = true; if (!item.IsAnimDone) return false; }
            return any;
        }

        public void Dispose() => Play.Dispose();
    }

    /// <summary>
    /// Activity in the hierarchy is what counts, so a button under a hidden parent is not shown; a
    /// missing widget is not shown either.
    /// </summary>
    private static bool Shown(Component? widget) => widget != null && widget.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Finds a currency's amount in the saved JSON, where the currency type is stored as the enum's
    /// number. A currency without an entry counts as 0.
    /// </summary>
    private static int Saved(JsonElement progress, CurrencyType type)
    {
        foreach (var wallet in progress.GetProperty("Wallets").EnumerateArray())
            if (wallet.GetProperty("CurrencyType").GetInt32() == (int)type) return wallet.GetProperty("Count").GetInt32();
        return 0;
    }

    [Fact]
    public void The_won_station_drops_a_box_whose_window_opens_after_its_delay_credits_it_reveals_item_by_item_and_closes_into_the_next_stage()
    {
        using var won = new StationWon();
        var play = won.Play;
        Assert.True(play.StepUntil(() => won.Boxes.SpawnedLootBox != null, 1f), "no loot box appeared");
        float delay = play.Game.Service<IStaticDataService>().LootBoxUIStaticDataStaticData().ShowWindowDelay;
        // The wait below is the delay less 0.3 s, so a delay this long keeps it well above zero.
        // With a delay of 2 s the window must still be closed after a further 1.7 s and open
        // between 2 and 2.5 s after the win.
        Assert.True(delay > 0.5f);
        play.StepSeconds(delay - 0.3f);
        Assert.False(won.Ui.IsOpen, "the window opened before its delay");
        won.WaitForWindow();
        Assert.InRange(Time.TimeSinceStart - won.WonAt, delay, delay + 0.5f);

        // Box 0 is credited as the window opens, and the stage has already moved on.
        Assert.Equal(won.CoinsBefore + 300, play.Coins);
        Assert.Equal(won.CrystalsBefore + 10, play.Crystals);
        // The station was stage index 3, so progress has advanced while the window is still up.
        Assert.Equal(4, play.Progress.CurrentStageIndex);
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildingAndRestoreState, 1f));
        Assert.False(play.Hud.GameObject.ActiveSelf);
        var window = won.Window;
        Assert.Equal("Common", window.LootBoxTypeText!.Text);
        Assert.Equal(Price.ToString(), window.PriceOpenForCristalButtonText!.Text);
        // The box's own camera draws into this texture and the window displays it; with two
        // different textures the window would not show the model.
        Assert.Same(won.Ui.RenderTexture, window.LootBoxRawImg!.Texture);
        Assert.Same(won.Ui.RenderTexture, won.Boxes.SpawnedLootBox!.RenderCamera!.TargetTexture);

        // The box slides in and opens, the first item pops out by itself; the items of later boxes wait unseen.
        Assert.True(play.StepUntil(() => won.Ui.CurrentItemId == 1, 4f), "the first item never popped out");
        Assert.True(won.Boxes.SpawnedLootBox.IsOpen);
        var items = window.LootBoxItemsList;
        // The list holds the items of all three boxes from the start, two per box, so items 0 and
        // 1 belong to box 0 and item 2 is the first of box 1.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2 }, items.Select(i => i.Id));
        Assert.Equal(new[] { "300", "10", "400", "20", "500", "40" }, items.Select(i => i.NameValueText!.Text));
        Assert.Equal(CodeBase.UI.Elements.UiSprites.Get("Coin"), items[0].ItemImg!.Sprite);
        Assert.Equal(CodeBase.UI.Elements.UiSprites.Get("Crystal"), items[1].ItemImg!.Sprite);
        play.StepSeconds(0.8f);
        Assert.True(items[0].BgImgContainer!.LocalScale.X > 0.1f);
        // Hidden items exist at scale 0, so scale rather than activity tells whether an item has
        // been revealed.
        Assert.All(items.Skip(2), i => Assert.Equal(0f, i.BgImgContainer!.LocalScale.X));
        Assert.False(Shown(window.OpenForAdButton));
        Assert.False(Shown(window.CloseButton));

        won.TapOutCurrentBox();
        play.StepSeconds(0.2f);
        Assert.All(items.Take(2), i => Assert.Equal(1f, i.BgImgContainer!.LocalScale.X, 0.05f));
        Assert.All(items.Skip(2), i => Assert.False(i.IsAnimDone));
        // More taps on a finished box change nothing.
        play.Tap(window.NextItemFromBoxButton!);
        // CurrentItemId is the number of items popped so far. A third here would mean that the tap
        // had revealed an item of box 1, which has not been opened.
        Assert.Equal(2, won.Ui.CurrentItemId);
        Assert.Equal(0f, items[2].BgImgContainer!.LocalScale.X);

        // The one-more offer shows at once, the way out 2.5 s later.
        Assert.True(Shown(window.OpenForAdButton) && Shown(window.OpenForCristalsButton));
        Assert.False(Shown(window.ContinueButton));
        // Some of the delay has already gone on the 0.2 s step and the extra tap above; stopping
        // 0.5 s short leaves room for that, so the button must still be hidden.
        play.StepSeconds(LootBoxUiFeature.SecondsWaitToShowNoThanks - 0.5f);
        Assert.False(Shown(window.CloseButton));
        Assert.True(play.StepUntil(() => Shown(window.CloseButton), 1f), "no thanks never showed");

        // Kept before closing because SpawnedLootBox is cleared afterwards; the reference is
        // needed to see that the object itself was destroyed.
        var box = won.Boxes.SpawnedLootBox.GameObject;
        play.Tap(window.CloseButton!);
        // The game is already in BuildingAndRestoreState while the window is open, so that state
        // alone proves nothing. LoadLevelState must have been passed as well, and since booting
        // steps the host without recording, its entry can only come from after the boot.
        Assert.True(play.StepUntil(() => play.States[^1] == nameof(BuildingAndRestoreState) && play.States.Contains(nameof(LoadLevelState)), 15f),
            string.Join(", ", play.States));
        Assert.False(won.Ui.IsOpen);
        Assert.True(box == null, "the loot box outlived its window");
        Assert.Null(won.Boxes.SpawnedLootBox);
        // Still 4: the stage was advanced at the win, and closing the window must not advance it a
        // second time.
        Assert.Equal(4, play.Progress.CurrentStageIndex);
        Assert.True(play.Hud.GameObject.ActiveSelf);
        Assert.True(play.StepUntil(() => play.Hud.StartAttackButton.GameObject.ActiveInHierarchy, 5f), "the next stage cannot be started");
        // Only box 0 was paid, and it is in the saved record.
        Assert.Equal(won.CoinsBefore + 300, play.Coins);
        var saved = play.SavedProgress();
        Assert.Equal(won.CoinsBefore + 300, Saved(saved, CurrencyType.Coins));
        Assert.Equal(won.CrystalsBefore + 10, Saved(saved, CurrencyType.Crystal));
        play.AssertNoErrors();
    }

    [Fact]
    public void A_box_with_nothing_in_it_offers_the_next_box_and_a_set_missing_from_the_data_ends_with_continue()
    {
        using (var won = new StationWon())
        {
            // Emptied after the win but before the window opens, which is when the box is
            // credited. TapOutCurrentBox cannot be used here, as it waits for an item to pop out.
            won.Boxes.GetLootBoxItemDataByCurrentStationId()!.LootDataList[0].LootBoxLootList.Clear();
            won.WaitForWindow();
            Assert.True(won.Play.StepUntil(() => Shown(won.Window.OpenForAdButton), 5f), "an empty box left the window without a way on");
            Assert.Equal(won.CoinsBefore, won.Play.Coins);
            Assert.True(won.Play.StepUntil(() => Shown(won.Window.CloseButton), LootBoxUiFeature.SecondsWaitToShowNoThanks + 0.5f));
            // Held in a local because the test still needs the object after closing, to ask
            // whether it is alive.
            var window = won.Window;
            won.Play.Tap(window.CloseButton!);
            won.Play.Step();
            Assert.False(EngineObject.IsAlive(window));
            Assert.True(won.Play.StepUntil(() => !won.Ui.IsOpen && won.Play.Game.CurrentState is BuildingAndRestoreState, 15f));
            won.Play.AssertNoErrors();
        }
        using (var won = new StationWon())
        {
            var station = won.Play.Game.Service<CodeBase.Services.Factories.IEnvFactory>().Station!;
            // Matches no set, and is changed before the window opens. With no boxes to offer, the
            // window must go directly to the continue button.
            station.lootBoxId = -1;
            won.WaitForWindow();
            Assert.True(won.Play.StepUntil(() => Shown(won.Window.ContinueButton), 5f), "a missing set left the window without a way out");
            won.Play.Tap(won.Window.ContinueButton!);
            Assert.True(won.Play.StepUntil(() => !won.Ui.IsOpen && won.Play.Game.CurrentState is BuildingAndRestoreState, 15f));
        }
    }

    [Fact]
    public void Crystals_buy_each_further_box_of_the_set_which_is_credited_at_once_and_the_last_box_ends_with_continue()
    {
        // Enough for both further boxes, whatever the starting balance and box 0 add.
        using var won = new StationWon(crystals: 2 * Price);
        var play = won.Play;
        won.WaitForWindow();
        won.TapOutCurrentBox();
        var window = won.Window;
        // Read after box 0 was credited, so its 300 coins and 10 crystals are already included and
        // the sums below cover boxes 1 and 2 alone.
        int crystals = play.Crystals, coins = play.Coins;
        // Lets the close button appear first, so that its disappearance after the purchase is a
        // real change.
        play.StepSeconds(LootBoxUiFeature.SecondsWaitToShowNoThanks + 0.1f);
        Assert.True(Shown(window.CloseButton));

        play.Tap(window.OpenForCristalsButton!);
        Assert.Equal(1, won.Ui.CurrentLootBoxId);
        // The price is taken and the box's content added in the same tap: from 110 crystals, 110 -
        // 50 + 20 leaves 80.
        Assert.Equal(crystals - Price + 20, play.Crystals);
        Assert.Equal(coins + 400, play.Coins);
        Assert.False(Shown(window.CloseButton));
        Assert.False(Shown(window.OpenForAdButton) || Shown(window.OpenForCristalsButton));
        // The next box's model takes the old one's place and opens there.
        var oldBox = won.Boxes.SpawnedLootBox!;
        // Read while the old model still exists, for comparison with the one that replaces it.
        var at = oldBox.Transform.Position;
        Assert.True(play.StepUntil(() => won.Boxes.SpawnedLootBox != oldBox, 2f), "the box model was not replaced");
        Assert.True(oldBox == null);
        Assert.Equal(at, won.Boxes.SpawnedLootBox!.Transform.Position);
        Assert.True(play.StepUntil(() => window.LootBoxTypeText!.Text == "Rare", 1f));
        // The count runs on across boxes: it was 2 after box 0, so 3 means that box 1's first item
        // is out.
        Assert.True(play.StepUntil(() => won.Ui.CurrentItemId == 3, 3f), "box 1's first item never popped out");

        // Skip sends the rest of box 1 to its slots and leaves box 2 hidden; the offer comes back, and no thanks after it.
        play.Tap(window.SkipAnimationsButton!);
        Assert.True(play.StepUntil(() => Shown(window.OpenForAdButton), 3f), "the offer did not come back after box 1");
        Assert.All(window.LootBoxItemsList.Where(i => i.Id <= 1), i => Assert.True(i.IsAnimDone));
        Assert.All(window.LootBoxItemsList.Where(i => i.Id == 2), i => Assert.Equal(0f, i.BgImgContainer!.LocalScale.X));
        Assert.True(play.StepUntil(() => Shown(window.CloseButton), LootBoxUiFeature.SecondsWaitToShowNoThanks + 0.5f));

        play.Tap(window.OpenForCristalsButton!);
        Assert.Equal(2, won.Ui.CurrentLootBoxId);
        // Two purchases cost 100 and the boxes return 20 and 40, a net loss of 40 crystals; the
        // coins grow by 400 + 500 = 900.
        Assert.Equal(crystals - 2 * Price + 20 + 40, play.Crystals);
        Assert.Equal(coins + 900, play.Coins);
        Assert.True(play.StepUntil(() => won.Ui.CurrentItemId == 5, 4f), "box 2's first item never popped out");
        won.TapOutCurrentBox();
        Assert.True(Shown(window.ContinueButton));
        Assert.False(Shown(window.OpenForAdButton) || Shown(window.OpenForCristalsButton) || Shown(window.CloseButton));
        // Waits beyond the usual delay, so a close button still scheduled after the last box would
        // be caught.
        play.StepSeconds(LootBoxUiFeature.SecondsWaitToShowNoThanks + 0.5f);
        Assert.False(Shown(window.CloseButton));
        // There is no box past the last one, whatever asks for it.
        won.Ui.OpenForCristals();
        // Both are called directly because their buttons are hidden by now. Neither may move past
        // box 2 or take crystals.
        won.Ui.OpenForAd();
        Assert.Equal(2, won.Ui.CurrentLootBoxId);
        Assert.Equal(crystals - 2 * Price + 20 + 40, play.Crystals);

        play.Tap(window.ContinueButton!);
        Assert.True(play.StepUntil(() => play.States[^1] == nameof(BuildingAndRestoreState) && play.States.Contains(nameof(LoadLevelState)), 15f),
            string.Join(", ", play.States));
        var saved = play.SavedProgress();
        Assert.Equal(coins + 900, Saved(saved, CurrencyType.Coins));
        Assert.Equal(crystals - 2 * Price + 60, Saved(saved, CurrencyType.Crystal));
        play.AssertNoErrors();
    }

    [Fact]
    public void Without_enough_crystals_the_offer_opens_the_add_crystals_window_and_a_rewarded_ticket_buys_the_box_instead()
    {
        using var won = new StationWon();
        var play = won.Play;
        won.WaitForWindow();
        won.TapOutCurrentBox();
        var window = won.Window;
        won.Wallet.TakeCurrency(CurrencyType.Crystal, play.Crystals);
        // The wallet is emptied and refilled to 49, one crystal short of the price, to test the
        // boundary.
        won.Wallet.AddCurrency(CurrencyType.Crystal, Price - 1);
        int coins = play.Coins;

        play.Tap(window.OpenForCristalsButton!);
        Assert.NotNull(EngineObject.FindObjectOfType<AddCrystalsWindow>());
        Assert.Equal(Price - 1, play.Crystals);
        Assert.Equal(coins, play.Coins);
        // The refused purchase leaves the crystals, coins and box index as they were, and the
        // offer stays up for another try.
        Assert.Equal(0, won.Ui.CurrentLootBoxId);
        Assert.True(Shown(window.OpenForAdButton));
        Assert.True(won.Ui.IsOpen);

        // The ad offer is paid with a ticket when the wallet holds one.
        foreach (var crystalsWindow in EngineObject.FindObjectsOfType<AddCrystalsWindow>()) EngineObject.Destroy(crystalsWindow.GameObject);
        // A tap lands on whatever lies at that point of the screen, so the crystals window is
        // destroyed and a frame stepped before the button beneath it is used.
        play.Step();
        won.Wallet.AddCurrency(CurrencyType.Ticket, 1);
        play.Step();
        play.Tap(window.OpenForAdButton!);
        Assert.Equal(1, won.Ui.CurrentLootBoxId);
        Assert.Equal(coins + 400, play.Coins);
        // The ticket added above has been spent, which shows that it paid for the box.
        Assert.Equal(0, play.Game.Service<IMultiWalletService>().GetCurrencyCount(CurrencyType.Ticket));
        Assert.False(Shown(window.OpenForAdButton));
        play.AssertNoErrors();
    }
}
