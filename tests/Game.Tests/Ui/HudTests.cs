/*
 * Tests the HUD built by UiFixture without loading a level: currency counters, click locking,
 * action buttons, the shop badge, layout and the stage strip. Each test creates its own fixture,
 * acts through the HUD's buttons or the fixture's services, and steps the fixture's host when a
 * result depends on time or on a frame having run. The expected numbers rest on a 540 x 960 screen
 * and a strip of twelve bars.
 */
using CodeBase.Data;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Ui;

public class HudTests
{
    private static (string Coins, string Crystals, string Tickets) Counters(UiFixture f) =>
        (f.Hud.CoinsTextBox.Text, f.Hud.CrystalsTextBox.Text, f.Hud.TicketsTextBox.Text);

    [Fact]
    public void The_counters_follow_the_wallet_and_ignore_other_currencies()
    {
        using var f = new UiFixture();
        f.Wallet.AddCurrency(CurrencyType.Coins, 1250);
        f.Wallet.AddCurrency(CurrencyType.Crystal, 7);
        f.Wallet.AddCurrency(CurrencyType.Ticket, 3);
        f.Wallet.TakeCurrency(CurrencyType.Coins, 50);
        // 1250 coins added and 50 taken leave 1200.
        Assert.Equal(("1200", "7", "3"), Counters(f));

        // The label is overwritten by hand so that any refresh would be noticed: a change to Vip
        // or None must leave the marker standing.
        f.Hud.CoinsTextBox.Text = "stale";
        f.Wallet.SetCurrency(CurrencyType.Vip, 9);
        f.Wallet.SetCurrency(CurrencyType.None, 9);
        Assert.Equal(("stale", "7", "3"), Counters(f));
    }

    [Fact]
    public void After_a_level_reload_the_counters_show_the_loaded_wallet()
    {
        using var f = new UiFixture();
        // These 10 coins must be replaced by the load, not added to it, so the counter reads 320
        // and not 330.
        f.Wallet.AddCurrency(CurrencyType.Coins, 10);
        var saved = new PlayerProgress("Main");
        saved.Wallets.Add(new WalletSaveData(CurrencyType.Coins, 320));
        saved.Wallets.Add(new WalletSaveData(CurrencyType.Crystal, 45));
        saved.Wallets.Add(new WalletSaveData(CurrencyType.Ticket, 6));

        // What a level load does: clean-up drops the level's readers, then every remaining reader loads.
        f.Instantiater.Clenup();
        // The loop walks a copy of the list, so a reader that registers or leaves while loading
        // can't disturb it.
        foreach (var reader in f.SaveLoad.ProgressReaders.ToList()) reader.LoadProgress(saved);

        Assert.Contains(f.Hud, f.SaveLoad.ProgressReaders);
        Assert.Equal(("320", "45", "6"), Counters(f));
        // 45 loaded plus 5 gives 50 only if the wallet itself took the saved amounts and the HUD
        // still listens to it.
        f.Wallet.AddCurrency(CurrencyType.Crystal, 5);
        Assert.Equal("50", f.Hud.CrystalsTextBox.Text);
    }

    [Fact]
    public void A_click_locks_the_other_buttons_for_one_second_of_game_time()
    {
        using var f = new UiFixture();
        var start = f.Hud.StartAttackButton.Button;
        var settings = f.Hud.ShowSettingPanelButton.Button;
        var shop = f.Hud.ShopButton.Button;
        Assert.Contains(start, f.Hud.ButtonsForBlock);
        Assert.Contains(settings, f.Hud.ButtonsForBlock);

        f.Tap(start);
        // The clicked button stays usable; only the others in ButtonsForBlock are locked.
        Assert.True(start.Interactable);
        Assert.All(f.Hud.ButtonsForBlock.Where(b => b != start), b => Assert.False(b.Interactable));

        // A locked button ignores taps.
        f.Tap(settings);
        Assert.Empty(f.Alive<CodeBase.UI.Windows.SettingsWindow>());

        // Paused game time holds the lock.
        Time.TimeScale = 0;
        // Two stepped seconds would outlast the one-second lock if it ran on unscaled time.
        f.Host.StepSeconds(2);
        Assert.False(settings.Interactable);
        Time.TimeScale = 1;
        f.Host.StepSeconds(1);
        Assert.All(f.Hud.ButtonsForBlock, b => Assert.True(b.Interactable));
    }

    [Fact]
    public void Each_click_starts_its_own_unlock_delays()
    {
        using var f = new UiFixture();
        var start = f.Hud.StartAttackButton.Button;
        var settings = f.Hud.ShowSettingPanelButton.Button;
        var shop = f.Hud.ShopButton.Button;

        // Timeline: at 0 s this click locks settings and shop until 1 s. At 0.5 s the settings
        // click locks start and shop until 1.5 s. The checks at 1.05 s therefore find only start
        // still locked, and those at 1.55 s find it free.
        start.OnClick.Invoke();
        f.Host.StepSeconds(0.5f);
        // The first click locked this button, so it is freed by hand to allow a second click
        // within the same second.
        settings.Interactable = true;
        settings.OnClick.Invoke();
        f.Host.StepSeconds(0.55f);

        // The first click's delay frees the shop although the second click locked it only half a second ago.
        Assert.True(shop.Interactable);
        Assert.True(settings.Interactable);
        Assert.False(start.Interactable);
        f.Host.StepSeconds(0.5f);
        Assert.True(start.Interactable);
    }

    [Fact]
    public void An_action_button_runs_its_current_action_once_per_click()
    {
        using var f = new UiFixture();
        var button = f.Hud.StartAttackButton;
        // A click before any Init has no action to run and must pass without an exception.
        button.Button.OnClick.Invoke();

        int first = 0, second = 0;
        button.Init(() => first++);
        button.Init(() => second++);
        button.Button.OnClick.Invoke();
        // The second Init replaces the first action instead of joining it; otherwise both counts
        // would be 1.
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void The_shop_badge_shows_on_a_ready_bonus_until_the_shop_button_is_clicked()
    {
        using var f = new UiFixture();
        f.Hud.ShopButton.GameObject.SetActive(true);
        f.Host.Step();
        var badge = f.Hud.ShopButton.InfoImage!.GameObject;
        // A new player's two gifts are ready before the button ever shows.
        Assert.True(badge.ActiveSelf);
        f.Hud.ShopButton.Button.OnClick.Invoke();
        Assert.False(badge.ActiveSelf);

        // Raises the ready signal directly, without waiting for a real bonus to come due.
        f.DailyBonus.OnBonusIsReady?.Invoke();
        Assert.True(badge.ActiveSelf);
        // The badge has no timeout: a second later it is still up, and only the click takes it
        // down.
        f.Host.StepSeconds(1);
        Assert.True(badge.ActiveSelf);

        f.Hud.ShopButton.Button.OnClick.Invoke();
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void The_template_sets_every_reference_the_other_parts_use()
    {
        using var f = new UiFixture();
        // GetFields without flags returns the public fields, so a public field added to Hud is
        // checked here without touching the test.
        foreach (var field in typeof(Hud).GetFields())
        {
            if (field.Name == nameof(Hud.ShowStartButtonTween)) continue;
            var value = field.GetValue(f.Hud);
            // An engine object can be destroyed while its reference is still non-null, so it is
            // tested with IsAlive; other values only need to be non-null.
            Assert.True(value is EngineObject o ? EngineObject.IsAlive(o) : value != null, $"Hud.{field.Name} is not set");
        }
        Assert.Equal(12, f.Hud.LevelProgressBar.Bars.Length);
        Assert.Equal("Cost", f.Hud.RestoreAllBarricadesButton.GetComponentInChildren<TextLabel>(includeInactive: true)!.Name);
        Assert.False(f.Hud.BannerSubstrate.Enabled);
    }

    [Fact]
    public void The_HUD_keeps_its_layout_when_the_currency_panel_moves_to_the_root_in_its_first_frame()
    {
        using var f = new UiFixture();
        // The currency panel changes parent in the first frame, so the bounds are read only after
        // one step.
        f.Host.Step();
        Rect Bounds(Component c) => RectTransformUtility.ScreenBounds(c.GetComponent<RectTransform>()!);

        // 540 x 960 screen: half the reference resolution.
        var panel = Bounds(f.Hud.CurrencyPanel);
        Assert.InRange(panel.X, 10, 14);
        Assert.InRange(panel.Y, 16, 20);
        var start = Bounds(f.Hud.StartAttackButton);
        // The middle of a 540-wide screen is 270, with 2 pixels allowed to either side.
        Assert.InRange(start.Center.X, 268, 272);
        Assert.True(start.YMax < 960 && start.Y > 480, $"start button at {start}");
        var settings = Bounds(f.Hud.ShowSettingPanelButton);
        Assert.True(settings.XMax > 520 && settings.Y < 40, $"settings button at {settings}");
    }

    [Fact]
    public void The_stage_strip_shows_one_pip_per_stage_and_pins_only_the_current_level_stations()
    {
        using var f = new UiFixture();
        var bar = f.Hud.LevelProgressBar;
        // Station numbers are zero-based indices: Stages(5, 2) makes five stages, the third being
        // a station.
        StageData[] Stages(int count, params int[] stations) =>
            Enumerable.Range(0, count).Select(i => new StageData { StageType = stations.Contains(i) ? StageType.Station : StageType.Default }).ToArray();
        // Pins already destroyed are left out of the count, so leftovers from an earlier
        // InitProgressBar don't inflate it.
        int Pins() => bar.GetComponentsInChildren<RectTransform>().Count(r => r.Name == "StationPin" && EngineObject.IsAlive(r));

        bar.InitProgressBar(Stages(5, 2));
        Assert.Equal(new[] { true, true, true, true, true, false, false, false, false, false, false, false }, bar.Bars.Select(b => b.GameObject.ActiveSelf));
        Assert.Equal(1, Pins());
        Assert.Same(bar.Bars[2].Transform, bar.GetComponentsInChildren<RectTransform>().First(r => r.Name == "StationPin").Transform.Parent);

        // The first argument is the zero-based current stage and the second the zero-based level:
        // bar 0 is complete, bar 1 active, the rest disabled, and 6 reads as "Level 7".
        bar.SetProgress(1, 6);
        Assert.Equal(new[] { bar.Complete, bar.Active, bar.Disabled, bar.Disabled, bar.Disabled }, bar.ActiveBars.Select(b => b.Color));
        Assert.Equal("Level 7", bar.LevelText!.Text);

        // Fourteen stages exceed the twelve bars, so the strip is cut to 12 and an error is
        // logged. Station 3 gets a pin, station 13 has no bar to carry one, and the earlier pin on
        // bar 2 must be gone, which leaves one.
        bar.InitProgressBar(Stages(14, 3, 13));
        f.Host.Step();
        Assert.Equal(12, bar.ActiveBars.Length);
        Assert.Equal(1, Pins());
        Assert.Contains(f.Logs.Errors, e => e.Contains("Max Bars can be 12"));
    }
}
