/*
 * Plays the purchase of further carriages in the real game, from stepping on the spot to finding
 * the carriage still open after a reload. Paying runs in ticks while the player stands on the
 * spot, and each tick moves coins from the wallet to the cost that is left. The tests reach the
 * spot by steering or by placing the player there, and compare wallet, spot and carriage at chosen
 * moments. Two of them start a second game on the same preference store, which is how saved
 * progress passes from one to the other.
 */
using System.Numerics;
using System.Text.Json;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Economy;

/// <summary>The second carriage of the first level bought on its purchase spot, in the real game.</summary>
public class CarriagePurchaseTests
{
    /// <summary>
    /// An offset of the pointer on the screen, not a direction in the world; held, it walks the
    /// player towards the rear of the train.
    /// </summary>
    private static readonly Vector2 StickBack = new(0, 80);

    [Fact]
    public void Walking_onto_the_spot_pays_coin_by_coin_opens_the_carriage_and_a_reload_keeps_it()
    {
        // Outlives the first game, which is disposed before the second one opens the same store.
        var store = new CountingPreferenceStore();
        using (var play = new PlayedGame(store))
        {
            var carriages = play.Level.Train!.Carriges;
            var spot = carriages[1].BuyCarriagePlatform!;
            var next = carriages[2].BuyCarriagePlatform!;
            Assert.True(spot.GameObject.ActiveInHierarchy);
            Assert.False(next.GameObject.ActiveInHierarchy);
            // A carriage not yet bought has its contents shrunk to nothing; they reach full size
            // after the purchase.
            Assert.Equal(0, carriages[1].CarrigeActivator!.ObjectsToActivate[0].Transform.LocalScale.X);
            Wallet(play).AddCurrency(CurrencyType.Coins, 1000);
            int opened = -1;
            // Starts at -1, so that an event that never comes cannot be taken for the opening of
            // carriage 0 or 1.
            play.Game.Service<OpenNewCarriageFeature>().OnCarriageActivated += i => opened = i;

            // Back along the carriage: the closed back door stops the player on the spot.
            HoldStick(play, StickBack, () => spot.IsTriggered, 3f);
            Assert.True(spot.IsBuying);
            play.StepSeconds(0.35f);
            // The payment is caught midway. The exact tick depends on when the player touched the
            // spot, so ranges are checked, along with the rule that coins spent equal the drop in
            // cost.
            Assert.InRange(spot.Left, 1, 99);
            Assert.InRange(play.Coins, 901, 999);
            Assert.Equal(1000 - play.Coins, 100 - spot.Left);
            Assert.True(spot.Scale!.FillAmount > 0 && spot.Scale.FillAmount < 1);

            Assert.True(play.StepUntil(() => spot.IsUsed, 2f), $"the purchase did not end; {spot.Left} left");
            // HoldStick leaves the stick pressed, so it is released here before the player walks
            // on.
            play.Host.Input.PointerUp(Vector2.Zero);
            Assert.Equal(900, play.Coins);
            Assert.Equal(1, opened);
            // A cost of 100 is paid in ten ticks of 10, with one coin thrown for each.
            Assert.Equal(10, spot.CoinsThrown);
            Assert.False(spot.GameObject.ActiveSelf);
            Assert.True(carriages[1].CarriageData.CarriageActivated);
            Assert.True(carriages[1].Spawner!.IsActivated);
            Assert.True(next.GameObject.ActiveSelf);
            Assert.True(next.Transform.LocalScale.X < 1, "the next spot should grow in");
            Assert.True(carriages[0].BackDoor!.ActiveSelf, "the door opens only after a moment");

            play.StepSeconds(0.6f);
            Assert.Equal(Vector3.One, next.Transform.LocalScale);
            Assert.False(carriages[0].BackDoor!.ActiveSelf);
            Assert.Equal(Vector3.One, carriages[1].CarrigeActivator!.ObjectsToActivate[0].Transform.LocalScale);

            // The open door and the bridge let the player walk into the new carriage.
            play.Steer(StickBack, 1.5f);
            Assert.True(play.Player.Transform.Position.Z < carriages[1].Transform.Position.Z + 4f, $"the player stayed at {play.Player.Transform.Position}");
            Assert.True(play.Player.Transform.Position.Y > 1f, "the player fell off the train");

            var saved = play.SavedProgress();
            var record = Carriage(saved, "forest-carriage-2");
            Assert.True(record.GetProperty("CarriageActivated").GetBoolean());
            Assert.True(record.GetProperty("BuyPlatformIsUsed").GetBoolean());
            Assert.Equal(900, SavedCoins(saved));
            play.AssertNoErrors();
        }

        // Nothing is bought in this second game, so whatever is open here came from the store.
        using (var again = new PlayedGame(store))
        {
            var carriages = again.Level.Train!.Carriges;
            Assert.True(carriages[1].CarriageData.CarriageActivated);
            Assert.False(carriages[1].BuyCarriagePlatform!.GameObject.ActiveSelf);
            Assert.True(carriages[2].BuyCarriagePlatform!.GameObject.ActiveSelf);
            Assert.Equal(250, carriages[2].BuyCarriagePlatform!.Left);
            Assert.False(carriages[0].BackDoor!.ActiveSelf);
            Assert.Equal(Vector3.One, carriages[1].CarrigeActivator!.ObjectsToActivate[0].Transform.LocalScale);
            Assert.Equal(900, again.Coins);
            again.AssertNoErrors();
        }
    }

    [Fact]
    public void A_visit_cut_short_keeps_what_was_paid_and_the_next_visit_finishes_the_purchase()
    {
        var store = new CountingPreferenceStore();
        using (var play = new PlayedGame(store))
        {
            var spot = play.Level.Train!.Carriges[1].BuyCarriagePlatform!;
            Wallet(play).AddCurrency(CurrencyType.Coins, 1000);
            StandOn(play, spot);
            play.StepSeconds(0.35f); // three ticks of ten
            LeaveSpot(play);
            Assert.False(spot.IsBuying);
            Assert.Equal(70, spot.Left);
            Assert.Equal(970, play.Coins);
            // Five more ticks would fit into this half second, so an unchanged cost shows that
            // leaving stopped the payment.
            play.StepSeconds(0.5f);
            Assert.Equal(70, spot.Left);

            var record = Carriage(play.SavedProgress(), "forest-carriage-2");
            Assert.Equal(70, record.GetProperty("CostLeft").GetInt32());
            Assert.False(record.GetProperty("CarriageActivated").GetBoolean());
        }

        using (var again = new PlayedGame(store))
        {
            var carriages = again.Level.Train!.Carriges;
            var spot = carriages[1].BuyCarriagePlatform!;
            Assert.Equal(70, spot.Left);
            // 30 of the 100 have been paid, so the gauge resumes at 0.3, measured against the full
            // price and not the remaining 70.
            Assert.Equal(0.3f, spot.Scale!.FillAmount, 3);
            // Coins spent elsewhere during the visit make the later ticks do nothing.
            StandOn(again, spot);
            // The visit splits the remaining 70 into ten ticks of 7. Depending on the contact's
            // timing, one to three ticks fit in before the wallet is emptied, hence the range of 7
            // to 21.
            again.StepSeconds(0.25f);
            Wallet(again).TakeCurrency(CurrencyType.Coins, again.Coins);
            // Long enough for the remaining ticks to have come due; they must take nothing and
            // must not complete the purchase.
            again.StepSeconds(1.5f);
            int paidBefore = 70 - spot.Left;
            Assert.InRange(paidBefore, 7, 21);
            Assert.False(spot.IsUsed);

            LeaveSpot(again);
            Wallet(again).AddCurrency(CurrencyType.Coins, 500);
            StandOn(again, spot);
            Assert.True(again.StepUntil(() => spot.IsUsed, 2f), $"{spot.Left} left");
            // Only the unpaid rest is charged. If two ticks had paid 14 before, 56 is due and 444
            // of the 500 coins remain.
            Assert.Equal(500 - (70 - paidBefore), again.Coins);
            Assert.True(carriages[1].CarriageData.CarriageActivated);
            again.AssertNoErrors();
        }
    }

    /// <summary>
    /// The tick size is a tenth of the cost left, rounded down but at least 1 while something is
    /// owed; the coins only limit how many ticks there are. With 95 left and 50 coins, ticks of 9
    /// fit five times, which makes 45, and the last 5 are paid as the rest. With 7 left, the tick
    /// is 1 and there are seven.
    /// </summary>
    [Theory]
    [InlineData(95, 1000, 9, 10, 5)]
    [InlineData(95, 50, 9, 5, 5)]
    [InlineData(7, 100, 1, 7, 0)]
    [InlineData(100, 0, 10, 0, 0)]
    [InlineData(100, 35, 10, 3, 5)]
    [InlineData(0, 50, 0, 0, 0)]
    public void A_visit_pays_in_up_to_ten_even_ticks_and_one_rest(int left, int coins, int perTick, int ticks, int rest)
    {
        var split = BuyPlatform.SplitPayment(left, coins, 10);
        Assert.Equal((perTick, ticks, rest), split);
        // Whatever the split, the sum is the smaller of cost and coins, so a visit neither
        // overpays nor overdraws.
        Assert.Equal(Math.Min(left, coins), split.PerTick * split.Ticks + split.Remainder);
    }

    [Fact]
    public void Buying_the_last_carriage_offers_no_further_spot_and_leaving_the_phase_ends_a_visit()
    {
        using var play = new PlayedGame();
        var carriages = play.Level.Train!.Carriges;
        Wallet(play).AddCurrency(CurrencyType.Coins, 2000);
        var feature = play.Game.Service<OpenNewCarriageFeature>();
        // Opens the carriages in between without payment, one after another, stopping before the
        // last so that its spot is the one on offer.
        for (int i = 1; i < carriages.Length - 1; i++) feature.ActivateCarrige(i);
        var last = carriages[^1].BuyCarriagePlatform!;
        Assert.True(last.GameObject.ActiveSelf);

        // Starting the fight while standing on the spot ends the visit as if the player had stepped off.
        StandOn(play, last);
        // Shorter than a full payment, so the visit is still running when the fight starts.
        play.StepSeconds(0.15f);
        Assert.True(last.IsBuying);
        play.Tap(play.Hud.StartAttackButton);
        Assert.False(last.IsBuying);
        int left = last.Left;
        play.StepSeconds(0.5f);
        // The cost must stay put even though the player has not been moved off the spot.
        Assert.Equal(left, last.Left);

        feature.ActivateCarrige(carriages.Length - 1);
        Assert.All(carriages, c => Assert.False(c.BuyCarriagePlatform!.GameObject.ActiveSelf, $"{c.CurrentIndex} still offered"));
        play.AssertNoErrors();
    }

    internal static IMultiWalletService Wallet(PlayedGame play) => play.Game.Service<IMultiWalletService>();

    /// <summary>
    /// Puts the player just above the spot, then steps twice so that the contact is noticed before
    /// the caller goes on.
    /// </summary>
    internal static void StandOn(PlayedGame play, Quelvar.Engine.Component spot)
    {
        play.Player.Transform.Position = spot.Transform.Position + new Vector3(0, 0.05f, 0);
        play.Step(2);
    }

    internal static void LeaveSpot(PlayedGame play)
    {
        // A place on the first carriage, away from the purchase spots that the tests use.
        play.Player.Transform.Position = play.Level.Train!.Carriges[0].Transform.Position + new Vector3(1.1f, 1.25f, 0.2f);
        // Three frames hold two physics steps whatever the step phase: the spot sees the player leave in the second.
        play.Step(3);
    }

    /// <summary>Holds the stick pushed until <paramref name="until"/> holds; the stick stays pressed afterwards.</summary>
    private static void HoldStick(PlayedGame play, Vector2 push, Func<bool> until, float maxSeconds)
    {
        var press = new Vector2(Quelvar.Engine.Screen.Width * 0.25f, Quelvar.Engine.Screen.Height * 0.6f);
        play.Host.Input.PointerDown(press);
        play.Step();
        // The pointer travels in four equal moves, one per step, so a push of 80 passes through
        // 20, 40 and 60 as a real drag would.
        for (int i = 1; i <= 4; i++)
        {
            play.Host.Input.MovePointer(press + push * (i / 4f));
            play.Step();
        }
        Assert.True(play.StepUntil(until, maxSeconds), $"the stick did not bring the player there: {play.Player.Transform.Position}");
    }

    /// <summary>
    /// Throws if no saved carriage has this id, so a carriage that was not saved fails the test at
    /// once.
    /// </summary>
    internal static JsonElement Carriage(JsonElement saved, string levelId) =>
        saved.GetProperty("WorldData").GetProperty("CarriageDatas").EnumerateArray().First(c => c.GetProperty("LevelId").GetString() == levelId);

    /// <summary>
    /// The saved currency type is a number; the entry with 0 holds the coins.
    /// </summary>
    internal static int SavedCoins(JsonElement saved) =>
        saved.GetProperty("Wallets").EnumerateArray().First(w => w.GetProperty("CurrencyType").GetInt32() == 0).GetProperty("Count").GetInt32();
}
