/*
 * Tests the widgets that present rewards: coins that fly to a HUD counter and credit the wallet,
 * the amount label, an offer's countdown and a bag drifting between two points. Widget assembles a
 * container and its flying coins under the fixture's HUD, and the flight tests then call Animate
 * and step the host until IsFlying drops. The countdown and the bag are built in their own tests
 * and watched through their events. Wallet totals are the main evidence that a flight neither
 * loses nor repeats a share.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Ui;

public class RewardEffectsTests
{
    /// <summary>
    /// The expected shares follow one pattern: the amount divided by the coins and rounded up is
    /// the full share, and the first coin takes what is left over. For 11 over 10 the share is 2,
    /// so five coins carry 2 and the first carries 1, six coins in all.
    /// </summary>
    [Theory]
    [InlineData(100, 10, new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 })]
    [InlineData(95, 10, new[] { 5, 10, 10, 10, 10, 10, 10, 10, 10, 10 })]
    // Fewer coins than images: no negative share, only as many coins fly as the amount holds.
    [InlineData(5, 10, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(11, 10, new[] { 1, 2, 2, 2, 2, 2 })]
    [InlineData(7, 1, new[] { 7 })]
    [InlineData(0, 10, new int[0])]
    public void An_amount_is_split_over_the_coins_without_loss(int amount, int coins, int[] shares) =>
        Assert.Equal(shares, FLyCurrencyAnimator.Shares(amount, coins));

    /// <summary>A reward widget with its coin images, as the HUD's offers carry it.</summary>
    private static (FLyCurrencyAnimator Fly, GetCurrencyRewardedContainer Container) Widget(UiFixture f, CurrencyType currency, int amount, int coins = 10)
    {
        var go = UiBuilder.Rect(f.Hud.Transform, "Offer", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero).GameObject;
        var container = go.AddComponent<GetCurrencyRewardedContainer>();
        container.CurrencyType = currency;
        container.CoinsCountText = new GameObject("Label", go.Transform).AddComponent<TextLabel>();
        // Sets the amount that the flight later pays out, so it has to run before Animate.
        container.Init(amount);
        var fly = go.AddComponent<FLyCurrencyAnimator>();
        fly.CurrencyContainer = container;
        fly.CurrencyType = currency;
        fly.Coins = new Image[coins];
        for (int i = 0; i < coins; i++)
        {
            var coin = UiBuilder.Rect(go.Transform, "Coin" + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 40), Vector2.Zero)
                .GameObject.AddComponent<Image>();
            // Coins start hidden; a flight shows them and must leave them hidden again.
            coin.GameObject.SetActive(false);
            fly.Coins[i] = coin;
        }
        return (fly, container);
    }

    [Fact]
    public void Coins_fly_to_their_counter_crediting_the_wallet_share_by_share()
    {
        using var f = new UiFixture();
        var (fly, container) = Widget(f, CurrencyType.Coins, 95);
        Assert.Equal("+95", container.CoinsCountText!.Text);
        var counter = f.Hud.Coin!.Transform;
        var seen = new List<int>();

        fly.Animate();
        Assert.True(fly.IsFlying);
        bool punched = false, flying = false;
        // The condition doubles as a sampler: each poll records the wallet and the visible
        // effects, then ends the wait once the flight is over. 600 caps the wait if it never ends.
        f.Host.StepUntil(() =>
        {
            seen.Add(f.Wallet.GetCurrencyCount(CurrencyType.Coins));
            punched |= counter.LocalScale != Vector3.One;
            // One coin from the middle of the set stands for the rest: it must be visible at some
            // point in the flight.
            flying |= fly.Coins[3].GameObject.ActiveSelf;
            return !fly.IsFlying;
        }, 600);

        Assert.Equal(95, f.Wallet.GetCurrencyCount(CurrencyType.Coins));
        // The first coin brings the odd 5, every other 10.
        Assert.Equal(new[] { 0, 5, 15, 25, 35, 45, 55, 65, 75, 85, 95 }, seen.Distinct());
        Assert.True(punched && flying);
        Assert.All(fly.Coins, c => Assert.False(c.GameObject.ActiveSelf));
        // The coins return to their starting place, ready for another flight.
        Assert.All(fly.Coins, c => Assert.Equal(Vector2.Zero, c.RectTransform.AnchoredPosition));
        // Then the widget grows a little and shrinks away; the counter is back at its size.
        f.Host.StepSeconds(0.7f);
        Assert.Equal(Vector3.Zero, fly.Transform.LocalScale);
        Assert.Equal(Vector3.One, counter.LocalScale);
        Assert.Equal("95", f.Hud.CoinsTextBox.Text);
    }

    [Fact]
    public void Tickets_reach_the_wallet_and_a_flight_for_show_credits_nothing()
    {
        using var f = new UiFixture();
        var (tickets, _) = Widget(f, CurrencyType.Ticket, 3);
        tickets.Animate();
        f.Host.StepUntil(() => !tickets.IsFlying, 600);
        Assert.Equal(3, f.Wallet.GetCurrencyCount(CurrencyType.Ticket));

        var (show, _) = Widget(f, CurrencyType.Coins, 50);
        // With crediting off the coins still fly, but the wallet stays at 0.
        show.CreditWallet = false;
        show.Animate();
        f.Host.StepUntil(() => !show.IsFlying, 600);
        Assert.Equal(0, f.Wallet.GetCurrencyCount(CurrencyType.Coins));

        // A currency without a counter on the HUD has no point to fly to, so the result is null.
        Assert.Null(show.GetPoint(CurrencyType.Vip));
        Assert.Same(f.Hud.Crystal, show.GetPoint(CurrencyType.Crystal));
    }

    [Fact]
    public void A_flight_cut_short_credits_the_rest_at_once()
    {
        using var f = new UiFixture();
        var (fly, _) = Widget(f, CurrencyType.Crystal, 40, coins: 4);
        fly.Animate();
        f.Host.StepSeconds(0.4f);
        int midway = f.Wallet.GetCurrencyCount(CurrencyType.Crystal);
        // Four coins carry 10 each, so 10 to 30 means that some shares have landed and at least
        // one is still to come. Outside that range the cut below would prove nothing.
        Assert.InRange(midway, 10, 30);
        // Hiding the widget interrupts the flight, and the outstanding shares must be paid in that
        // same call, with no step in between.
        fly.GameObject.SetActive(false);
        Assert.Equal(40, f.Wallet.GetCurrencyCount(CurrencyType.Crystal));
        // Two more seconds give any leftover arrival the chance to pay a second time; the total
        // must stay at 40.
        f.Host.StepSeconds(2f);
        Assert.Equal(40, f.Wallet.GetCurrencyCount(CurrencyType.Crystal));
        Assert.All(fly.Coins, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_label_without_plus_shows_the_bare_amount()
    {
        using var f = new UiFixture();
        var go = new GameObject("Offer");
        var container = go.AddComponent<GetCurrencyRewardedContainer>();
        container.CoinsCountText = go.AddComponent<TextLabel>();
        container.ShowPlus = false;
        container.Init(250);
        // The container keeps the number itself as well as the text.
        Assert.Equal(("250", 250), (container.CoinsCountText.Text, container.CountCurrency));
    }

    [Fact]
    public void A_countdown_runs_out_once_and_shrinks_its_offer_only_while_shown()
    {
        using var f = new UiFixture();
        var go = new GameObject("Offer");
        var timer = go.AddComponent<TimedDestroer>();
        var slider = new GameObject("Slider", go.Transform).AddComponent<Slider>();
        timer.Slider = slider;
        int outs = 0;
        // Starts at -1, outside the range checked below, so an event that never fires can't pass.
        float leftAtOut = -1;
        timer.OnDestroyByTime += () => { outs++; leftAtOut = timer.TimeLeft; };

        timer.Init();
        Assert.Equal((10f, 10f), (slider.MaxValue, slider.Value));
        // The countdown starts at 10: four seconds shown leave 6, twenty hidden seconds take
        // nothing, and 5.5 more leave about 0.5. The last 1.5 seconds cover the end of the count
        // and the shrinking.
        f.Host.StepSeconds(4f);
        go.SetActive(false);
        f.Host.StepSeconds(20f);
        Assert.Equal(0, outs);
        go.SetActive(true);
        f.Host.StepSeconds(5.5f);
        Assert.InRange(slider.Value, 0.3f, 0.7f);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(1, outs);
        // The event fires on the first frame with 0.01 or less remaining, so the value can
        // undershoot that mark by at most one frame.
        Assert.InRange(leftAtOut, 0.01f - f.Host.FrameTime, 0.01f);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);

        // Show restores the shrunken offer to full size, and the event count must stay at 1.
        timer.Show();
        f.Host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(1, outs);
    }

    [Fact]
    public void A_bag_drifts_on_its_wave_to_the_end_point_and_hides_there()
    {
        using var f = new UiFixture();
        // Makes a small rectangle anchored to the middle of the HUD, shifted sideways by x, so all
        // three points share one height.
        RectTransform Point(string name, float x) =>
            UiBuilder.Rect(f.Hud.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(x, 0));
        var start = Point("Start", -400);
        var end = Point("End", 400);
        var bag = Point("Bag", 0);
        var mover = bag.GameObject.AddComponent<CurvedMover>();
        (mover.StartPoint, mover.EndPoint, mover.Speed, mover.YAmplitude) = (start, end, 400, 30);
        int stops = 0;
        mover.OnStopMove += () => stops++;

        // The bag is hidden first to show that StartMove makes it visible by itself.
        bag.GameObject.SetActive(false);
        mover.StartMove();
        Assert.True(bag.GameObject.ActiveSelf);
        // Reversed extremes, so the first sampled frame sets both bounds.
        float lowest = float.MaxValue, highest = float.MinValue;
        f.Host.StepUntil(() =>
        {
            // Checked before sampling, so the measured wave holds only frames in which the bag was
            // visible.
            if (!bag.GameObject.ActiveSelf) return true;
            float dy = bag.Transform.Position.Y - start.Transform.Position.Y;
            (lowest, highest) = (MathF.Min(lowest, dy), MathF.Max(highest, dy));
            return false;
        }, 600);

        Assert.Equal(1, stops);
        Assert.False(bag.GameObject.ActiveSelf);
        // The span must exceed 20 to prove that the bag really swings, while the next check keeps
        // it within the amplitude of 30 plus half a unit of slack.
        Assert.True(highest - lowest > 20, $"the wave spans {lowest}..{highest}");
        Assert.True(highest <= 30.5f && lowest >= -30.5f);
    }
}
