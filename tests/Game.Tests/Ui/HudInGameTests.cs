using CodeBase.Data;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Ui;

public class HudInGameTests
{
    [Fact]
    public void The_counters_show_the_saved_wallet_follow_changes_and_survive_a_level_reload()
    {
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
        Assert.Same(hud, game.Service<IUIFactory>().Hud);
        Assert.Equal("525/3/4", Counters());
        wallet.TakeCurrency(CurrencyType.Coins, 100);
        Assert.Equal("425/3/4", Counters());
        Assert.Empty(game.Logs.Errors);
    }
}
