/*
 * Exercises the HUD in the preparation state by changing the wallet, damaging barricades and
 * invoking button clicks directly. Reactions are checked right after the triggering call, without
 * stepping, so the handlers must work synchronously; only the start button test lets time pass.
 * The restore button depends on two separate things, whether it is shown and whether it can be
 * pressed, and different tests cover each.
 */
using CodeBase.Infrastructure.States;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.LevelFlow;

public class ScenePreparationTests
{
    [Fact]
    public void The_restore_button_is_usable_only_with_enough_crystals_and_coins_do_not_change_that()
    {
        using var game = LevelGame.Boot();
        var wallet = game.Service<IMultiWalletService>();
        var restore = game.Service<IUIFactory>().Hud!.RestoreAllBarricadesButton!;
        var button = restore.GetComponent<Button>()!;
        // The label shows the price in crystals that the steps below build up to: one is too few,
        // two are enough.
        Assert.Equal("2", restore.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);

        wallet.AddCurrency(CurrencyType.Crystal, 1);
        Assert.False(button.Interactable);
        wallet.AddCurrency(CurrencyType.Coins, 500);
        Assert.False(button.Interactable);
        wallet.AddCurrency(CurrencyType.Crystal, 1);
        Assert.True(button.Interactable);
        // With two crystals, any recalculation would switch the button on again. It stays off
        // after coins arrive, which shows that coin changes do not trigger one.
        button.Interactable = false;
        wallet.AddCurrency(CurrencyType.Coins, 5);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void Restoring_all_barricades_repairs_them_takes_two_crystals_and_hides_the_button_only_when_paid()
    {
        using var game = LevelGame.Boot();
        var wallet = game.Service<IMultiWalletService>();
        var restore = game.Service<IUIFactory>().Hud!.RestoreAllBarricadesButton!;
        var barricades = game.Level().Barricades;
        foreach (var b in barricades) b.IsDamaged = true;
        restore.GameObject.SetActive(true);

        wallet.AddCurrency(CurrencyType.Crystal, 1);
        // One crystal does not cover the price of two, so the click must change nothing: not the
        // wallet, the button or the barricades.
        restore.Button!.OnClick.Invoke();
        Assert.Equal(1, wallet.GetCurrencyCount(CurrencyType.Crystal));
        Assert.True(restore.GameObject.ActiveSelf);
        Assert.All(barricades, b => Assert.True(b.IsDamaged));

        wallet.AddCurrency(CurrencyType.Crystal, 2);
        restore.Button.OnClick.Invoke();
        // The crystal left from before plus two makes three, and the price of two leaves one.
        Assert.Equal(1, wallet.GetCurrencyCount(CurrencyType.Crystal));
        Assert.False(restore.GameObject.ActiveSelf);
        Assert.All(barricades, b => Assert.False(b.IsDamaged));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_repaired_barricade_shows_the_restore_button_while_others_are_broken(bool tutorialDone, bool inCombat, bool shown)
    {
        // This hook runs after Boot has marked the tutorial as done, so the value given here wins.
        using var game = LevelGame.Boot(beforeLevel: p => p.TutorialIsComplete = tutorialDone);
        var restore = game.Service<IUIFactory>().Hud!.RestoreAllBarricadesButton!;
        var barricades = game.Level().Barricades;
        // Barricade 0 stays broken while barricade 1 is repaired, which leaves something to
        // restore. Even so, the button appears only with the tutorial done and outside combat.
        barricades[0].IsDamaged = true;
        if (inCombat) game.StateMachine!.Enter<CombatState>();

        barricades[1].CamBeRestored = true;
        barricades[1].BarricadeDestroer!.RestoreBarricade(false);

        Assert.Equal(shown, restore.GameObject.ActiveSelf);
    }

    [Fact]
    public void Start_kills_the_pending_show_of_the_start_button_and_enters_combat()
    {
        using var game = LevelGame.Boot();
        var hud = game.Service<IUIFactory>().Hud!;
        bool shown = false;
        hud.ShowStartButtonTween = Tween.DelayedCall(1f, () => shown = true);

        hud.StartAttackButton!.Button!.OnClick.Invoke();
        // Goes past the tween's one second, so a tween that was not killed would have set the
        // flag.
        game.StepSeconds(1.5f);

        Assert.IsType<CombatState>(game.CurrentState);
        Assert.False(shown);
    }

    [Fact]
    public void The_currency_panel_and_the_banner_backdrop_move_under_the_UI_root_side_by_side()
    {
        using var game = LevelGame.Boot();
        var ui = game.Service<IUIFactory>();
        var panel = ui.Hud!.CurrencyPanel!.Transform;
        var banner = ui.Hud.BannerSubstrate!.Transform;
        Assert.Same(ui.UIRoot, panel.Parent);
        Assert.Same(ui.UIRoot, banner.Parent);
        Assert.Equal(panel.GetSiblingIndex() + 1, banner.GetSiblingIndex());
    }
}
