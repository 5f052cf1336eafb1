using System.Numerics;
using CodeBase.Infrastructure.States;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

public class StageWindowsInPlayTests
{
    [Fact]
    public void Winning_stage_one_shows_the_banner_whose_coins_fly_into_the_hud_counter()
    {
        using var play = new PlayedGame();
        int coinsBefore = play.Coins;
        play.Tap(play.Hud.StartAttackButton);
        play.Steer(new Vector2(-60, 0), 0.4f);
        Assert.True(play.StepUntil(() => play.Game.CurrentState is not CombatState, 60f), "stage 1 was not won");

        var window = Assert.Single(EngineObject.FindObjectsOfType<CompleteWindow>());
        Assert.Equal("Level 1", window.LevelNumber!.Text);
        Assert.False(play.Hud.CombatProgress.GameObject.ActiveSelf);
        bool flew = false, punched = false;
        var counter = play.Hud.Coin!.Transform;
        Assert.True(play.StepUntil(() =>
        {
            foreach (var coin in window.CoinsFly!.Coins) flew |= coin.GameObject.ActiveSelf;
            punched |= counter.LocalScale != Vector3.One;
            return !window.GameObject.ActiveSelf;
        }, 8f), "the banner stayed up");

        Assert.True(flew && punched, $"flew {flew}, punched {punched}");
        // The counter shows what the stage paid, and the banner said so.
        int paid = play.Coins - coinsBefore;
        Assert.True(paid >= 50, $"the stage paid {paid}");
        Assert.Equal(paid, window.CoinsCount!.CountCurrency);
        Assert.Equal(play.Coins.ToString(), play.Hud.CoinsTextBox.Text);
        play.AssertNoErrors();
    }

    [Fact]
    public void The_revive_button_puts_the_fallen_player_back_into_the_fight_paying_a_ticket_when_there_is_one()
    {
        using var play = new PlayedGame();
        play.Game.Service<CodeBase.Services.Wallet.IMultiWalletService>().AddCurrency(CurrencyType.Ticket, 1);
        play.Tap(play.Hud.StartAttackButton);
        play.Player.Shooter!.Enabled = false;
        Assert.True(play.StepUntil(() => play.Game.CurrentState is FailedState, 60f), "the player did not die");
        play.StepSeconds(FailedState.WindowDelay + 0.1f);
        var window = Assert.Single(EngineObject.FindObjectsOfType<FailedWindow>());
        int registered = play.Tracker.Enemies.Count;

        play.Tap(window.ReviveButton!);

        Assert.IsType<CombatState>(play.Game.CurrentState);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal(1, play.Progress.CurrentContinue);
        Assert.Equal(0, play.Game.Service<CodeBase.Services.Wallet.IMultiWalletService>().GetCurrencyCount(CurrencyType.Ticket));
        Assert.Equal(play.Player.Health!.Max, play.Player.Health.Current);
        Assert.True(play.Level.IsCheck);
        Assert.True(play.Game.Service<CodeBase.UI.Services.IUIFactory>().Joystick!.Enabled);
        Assert.True(play.Hud.ShowSettingPanelButton.GameObject.ActiveSelf);
        // The zombies around the player fell with the revive; no wave came again.
        var at = play.Player.Transform.Position;
        Assert.DoesNotContain(play.Tracker.Enemies, e => e != null && !e.Health!.IsDead && Vector3.DistanceSquared(e.Transform.Position, at) < 50f);
        Assert.True(play.Tracker.Enemies.Count <= registered);

        play.Player.Shooter!.Enabled = true;
        Assert.True(play.StepUntil(() => play.Game.CurrentState is not CombatState, 60f), "the revived stage was not won");
        Assert.Equal(1, play.Progress.SerialStageNumber);
        play.AssertNoErrors();
    }
}
