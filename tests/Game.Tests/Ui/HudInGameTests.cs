/*
 * Runs the HUD inside a booted level rather than a bare UI fixture. The first class follows the
 * currency counters through wallet changes and a re-entered level load, and the second samples the
 * shop button's shine frame by frame. Both get the HUD from the game's IUIFactory after
 * LevelGame.Boot has returned.
 */
using CodeBase.Data;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.UI.Shop;
using Quelvar.Engine;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Ui;

public class HudInGameTests
{
    [Fact]
    public void The_counters_show_the_saved_wallet_follow_changes_and_survive_a_level_reload()
    {
        // No crystals are saved here, so the first check also proves that a currency missing from
        // the save reads as 0.
        using var game = LevelGame.Boot(beforeLevel: p =>
        {
            p.Wallets.Add(new WalletSaveData(CurrencyType.Coins, 500));
            p.Wallets.Add(new WalletSaveData(CurrencyType.Ticket, 4));
        });
        var hud = game.Service<IUIFactory>().Hud!;
        string Counters() => $"{hud.CoinsTextBox.Text}/{hud.CrystalsTextBox.Text}/{hud.TicketsTextBox.Text}";
        Assert.Equal("500/0/4", Counters());

        var wallet = game.Service<IMultiWalletService>();
        wallet.AddCurrency(CurrencyType.Coins, 25);
        wallet.AddCurrency(CurrencyType.Crystal, 3);
        Assert.Equal("525/3/4", Counters());

        // Reloaded before the wallet's own autosave has run: nothing earned is lost from the counters.
        game.StateMachine!.Enter<LoadLevelState>();
        Assert.True(game.StepUntilState<BuildingAndRestoreState>());
        // The same HUD object must outlive the reload; a rebuilt one would leave this variable
        // pointing at the old counters.
        Assert.Same(hud, game.Service<IUIFactory>().Hud);
        Assert.Equal("525/3/4", Counters());
        // A further change after the reload shows that the HUD is still listening: 525 - 100 =
        // 425.
        wallet.TakeCurrency(CurrencyType.Coins, 100);
        Assert.Equal("425/3/4", Counters());
        Assert.Empty(game.Logs.Errors);
    }
}

public class ShopButtonShineTests
{
    [Fact]
    public void The_shine_sweeps_across_the_shop_button_once_after_each_pause()
    {
        using var game = LevelGame.Boot();
        var hud = game.Service<IUIFactory>().Hud!;
        hud.ShopButton.GameObject.SetActive(true); // shown from the second stage on
        var control = hud.ShopButton.GetComponent<ShopButtonEffectControl>()!;
        var material = control._img!.Material!;
        var band = control._img.RectTransform;
        var clip = band.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var samples = new List<(float time, float x)>();
        // 480 frames stand for eight seconds at 60 frames a second.
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            game.Step();
            samples.Add((material.GetFloat(ShopButtonEffectControl.TimeValue), band.AnchoredPosition.X));
        }

        // Two sweeps in eight seconds, each running _TimeValue up to the sweep's length, and the band crosses the clip.
        int starts = 0;
        // The time value climbs during a sweep and falls only when the next one starts, so two
        // sweeps leave a single fall.
        for (int i = 1; i < samples.Count; i++)
            if (samples[i].time < samples[i - 1].time) starts++;
        Assert.Equal(1, starts);
        // The peak may pass the sweep's length slightly, because the value advances in whole
        // frames.
        Assert.InRange(samples.Max(s => s.time), control._offsetSpeed, control._offsetSpeed + 0.05f);
        float half = clip.Rect.Width / 2;
        // Three positions prove a full crossing: beyond the clip's left edge, near its middle and
        // beyond its right edge.
        Assert.Contains(samples, s => s.x < -half);
        Assert.Contains(samples, s => MathF.Abs(s.x) < half / 2);
        Assert.Contains(samples, s => s.x > half);
    }
}
