/*
 * Exercises the windows around the end of a stage, made by the fixture's UI factory: the complete
 * banner, the failed window, the statistics and the round splash. The tests set a window's texts
 * and coins before starting its animation, then step the host to just before and just after a
 * delay to pin its length. Counters in the callbacks expose early or repeated calls. A second
 * class builds the windows, with the settings, on several screen sizes and compares widget bounds
 * with the screen.
 */
using System.Numerics;
using CodeBase.Infrastructure.States;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Ui;

public class StageWindowTests
{
    [Fact]
    public void The_complete_banner_calls_its_continuation_a_quarter_second_after_its_feedbacks()
    {
        using var f = new UiFixture();
        var window = f.Factory.CreateCompleteWindow();
        window.GameObject.SetActive(true);
        var feedbacks = window.ShowFeedbacks!;
        feedbacks.Entries.Clear();
        // One entry of known length replaces the content's own: 0.5 s delay plus 1 s duration ends
        // at 1.5 s, so the continuation is due at 1.75 s. The steps below stop at 1.7 s and 1.8 s,
        // on either side of it.
        feedbacks.Entries.Add(new FeedbackEntry { InitialDelay = 0.5f, Duration = 1f, Action = FeedbackAction.Sound });
        window.SetText(4);
        window.SetCoins(0);
        int calls = 0;

        window.ShowAnimations(() => calls++);
        Assert.Equal("Level 4", window.LevelNumber!.Text);
        // No frame has run since ShowAnimations, so the label must be scaled to nothing by the
        // call itself.
        Assert.Equal(Vector3.Zero, window.LevelNumber.Transform.LocalScale);
        Assert.False(window.CoinsRow!.ActiveSelf);
        f.Host.StepSeconds(1.7f);
        Assert.Equal(0, calls);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(1, calls);
        // It never closes itself.
        Assert.True(window.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_banner_of_a_paying_stage_flies_its_coins_to_the_hud_counter_without_crediting_them_again()
    {
        using var f = new UiFixture();
        var window = f.Factory.CreateCompleteWindow();
        window.GameObject.SetActive(true);
        window.SetText(1);
        window.SetCoins(50);
        bool done = false;

        window.ShowAnimations(() => done = true);
        Assert.Equal("+50", window.CoinsCount!.CoinsCountText!.Text);
        bool flew = false;
        // Looks at the coins every frame, because one is active only during part of its flight and
        // a single look at the end would miss it.
        f.Host.StepUntil(() =>
        {
            foreach (var coin in window.CoinsFly!.Coins) flew |= coin.GameObject.ActiveSelf;
            return done;
        }, 600);
        Assert.True(flew, "no coin flew");
        // The test credits nothing itself, so anything above 0 would have come from the flight.
        Assert.Equal(0, f.Wallet.GetCurrencyCount(CodeBase.Types.CurrencyType.Coins));
        Assert.Equal(Vector3.Zero, window.CoinsRow!.Transform.LocalScale);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_failed_window_is_reused_and_its_restart_is_wired_once()
    {
        using var f = new UiFixture();
        int restarts = 0;
        // Repeats the calls made for one death, wiring the restart again each time, to show what
        // piles up on a reused window.
        FailedWindow Die()
        {
            var window = f.Factory.CreateFailedWindow();
            window.SetLevelNumber(3);
            window.ReShowCloseButton();
            window.AddActionOnExitButton(() => restarts++);
            return window;
        }

        var first = Die();
        // The close button appears after a delay; the second round below narrows it to between 1.9
        // and 2.1 s.
        f.Host.StepSeconds(2.1f);
        Assert.True(first.CloseButton!.GameObject.ActiveSelf);
        f.Tap(first.CloseButton);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(1, restarts);

        var second = Die();
        // Closing only deactivates this window, so the factory can hand it out again. The checks
        // that follow make sure the close button's delay starts afresh.
        Assert.Same(first, second);
        Assert.Equal("Level 3", second.LevelNumber!.Text);
        Assert.False(second.CloseButton!.GameObject.ActiveSelf);
        Assert.True(second.ReviveButton!.GameObject.ActiveSelf);
        f.Host.StepSeconds(1.9f);
        Assert.False(second.CloseButton.GameObject.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        f.Tap(second.CloseButton);
        // Were the first handler still attached, this tap would run two and the count would be 3.
        Assert.Equal(2, restarts);
    }

    [Fact]
    public void The_statistics_show_the_world_just_finished_and_their_button_loads_the_next()
    {
        using var f = new UiFixture();
        var progress = f.Progress.Progress;
        // Index 2 is expected to read WORLD 2, with no 1 added.
        progress.CurrectLevelIndex = 2;
        progress.HeroStats.CountEnemiesKilled = 318;
        progress.WalletData.CoinsCollectByBiom = 1275;
        progress.WalletData.CrystalsCollectByBiom = 40;

        var window = f.Factory.CreateStatisticsWindow();
        window.Init();
        Assert.Equal(("WORLD 2", "318", "1275", "40"),
            (window.WordlNumber!.Text, window.CountKills!.Text, window.CountCoinsGet!.Text, window.CountCrystalsGet!.Text));

        f.Tap(window.CloseButton!);
        Assert.Empty(f.Alive<StatisticsWindow>());
        // The fixture's state machine only records the types entered, so no level loads. Comparing
        // the whole list also catches a second entry.
        Assert.Equal(new[] { typeof(LoadLevelState) }, f.StateMachine.Entered);
    }

    [Fact]
    public void The_iris_closes_to_its_small_size_and_hides_once_open_again()
    {
        using var f = new UiFixture();
        var splash = f.Factory.CreateCirecleSplash();
        var hole = splash.ImageForResize!;
        Assert.Equal(splash.BigSize, hole.SizeDelta);
        int closed = 0, opened = 0;

        splash.Minimize(() => closed++);
        f.Host.StepSeconds(splash.Duration / 2);
        Assert.Equal(0, closed);
        // The two halves plus 0.05 s pass the end of the closing, so the callback and the exact
        // small size are both due.
        f.Host.StepSeconds(splash.Duration / 2 + 0.05f);
        Assert.Equal((1, splash.SmallSize), (closed, hole.SizeDelta));
        Assert.True(splash.GameObject.ActiveSelf);

        splash.Maximize(() => opened++);
        f.Host.StepSeconds(splash.Duration / 2);
        var midway = hole.SizeDelta;
        // The margin of 1 below the full size makes sure the opening is truly interrupted partway.
        Assert.InRange(midway.X, 1, splash.BigSize.X - 1);
        // Closing again while it opens starts from where it has got to.
        splash.Minimize(() => closed++);
        f.Host.Step();
        // One frame after the reversal the hole must still be between the sizes; a restart from
        // the full size would fall outside this range.
        Assert.InRange(hole.SizeDelta.X, 1, splash.BigSize.X - 1);
        f.Host.StepSeconds(splash.Duration + 0.1f);
        // The interrupted opening still calls back exactly once, although it never reached the
        // full size.
        Assert.Equal((1, 2), (opened, closed));
        Assert.True(splash.GameObject.ActiveSelf);

        // A null callback is accepted. Only a finished opening hides the splash; after closing it
        // stays active to cover the screen.
        splash.Maximize(null);
        f.Host.StepSeconds(splash.Duration + 0.05f);
        Assert.Equal(splash.BigSize, hole.SizeDelta);
        Assert.False(splash.GameObject.ActiveSelf);
        // The factory returns the hidden splash and activates it again instead of building
        // another.
        Assert.Same(splash, f.Factory.CreateCirecleSplash());
        Assert.True(splash.GameObject.ActiveSelf);
    }
}

public class StageWindowLayoutTests
{
    /// <summary>
    /// Covers tall, wide, very narrow and small screens, each built from scratch by its own
    /// fixture.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    [InlineData(400, 600)]
    public void The_stage_windows_and_settings_fit_the_screen_whatever_its_shape(int width, int height)
    {
        using var f = new UiFixture(width: width, height: height);
        var complete = f.Factory.CreateCompleteWindow();
        complete.GameObject.SetActive(true);
        complete.SetCoins(50);
        complete.ShowAnimations(null);
        f.Host.StepSeconds(1f);
        var failed = f.Factory.CreateFailedWindow();
        failed.ReShowCloseButton();
        // Waits past the close button's delay so that it is showing when measured.
        f.Host.StepSeconds(2.1f);
        var statistics = f.Factory.CreateStatisticsWindow();
        f.Factory.CreateSettingsWindows();
        var settings = Assert.Single(f.Alive<SettingsWindow>());
        // One more frame lays out the windows created last, before bounds are read.
        f.Host.Step();

        var hud = Bounds(f.Hud.LevelProgressBar.LevelText!);
        var widgets = new Component[]
        {
            complete.Name!, complete.LevelNumber!, complete.CoinsRow!.GetComponent<RectTransform>()!,
            failed.ReviveButton!, failed.CloseButton!, failed.LevelNumber!,
            statistics.CountCrystalsGet!, statistics.CloseButton!, statistics.WordlNumber!,
            settings.AudioSlider!, settings.VibroSlider!, settings.CloseButton!,
        };
        foreach (var widget in widgets)
        {
            var b = Bounds(widget);
            // Edges are inclusive, so a widget flush with the screen's border still fits.
            Assert.True(b.X >= 0 && b.Y >= 0 && b.XMax <= width && b.YMax <= height, $"{widget.GameObject.Name} at {b} on {width}x{height}");
        }
        // The banner leaves the stage strip of the HUD readable.
        Assert.True(Bounds(complete.Name!).Y > hud.YMax, $"the banner covers the stage strip on {width}x{height}");
    }

    private static Rect Bounds(Component widget) => RectTransformUtility.ScreenBounds(widget.GetComponent<RectTransform>()!);
}
