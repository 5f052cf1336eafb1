/*
 * Plays a new save from the first stage to the first station's loot box and checks that the banner
 * does not cover that window's buttons. WinStage clears each of the three ordinary stages by
 * tapping the attack button and letting StepKilling fell the enemies, and StepKilling also wins
 * the station. The steps must run in this order, because each waits for the state the previous one
 * leaves behind. Waits are bounded in game time, so a stuck game fails with a message.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.States;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

/// <summary>
/// From a new save through the stages where the banner ad comes in, to the first station and its loot box: every
/// window's buttons stay clear of the banner's backdrop, so a tap on a button's centre is the button's.
/// </summary>
public class BannerStageTests
{
    [Fact]
    public void After_the_banner_comes_in_a_tap_on_the_centre_of_no_thanks_closes_the_loot_box()
    {
        using var play = new PlayedGame();
        var banner = play.Hud.BannerSubstrate;
        for (int stage = 0; stage < 3; stage++) WinStage(play, stage);

        // The state can be entered before its button is visible, so both are awaited; otherwise
        // the tap below could miss.
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildStationState && play.Hud.StationButton.GameObject.ActiveInHierarchy, 15f),
            "the station stage did not come");
        Assert.True(play.StepUntil(() => banner.IsActiveAndEnabled, 3f), "the banner never showed");
        play.Tap(play.Hud.StationButton);
        Assert.True(StepKilling(play, () => play.Progress.IsStationDone, 120f), "the station was not won");

        var ui = play.Game.Service<LootBoxUiFeature>();
        Assert.True(play.StepUntil(() => ui.IsOpen, 10f), "the loot-box window never opened");
        var window = ui.Window!;
        var close = window.CloseButton!;
        // Goes through the box's items until the close button appears, tapping "next" when it is
        // there. The limit of 40 rounds turns a stuck reveal into the failure message below.
        for (int taps = 0; taps < 40 && !close.GameObject.ActiveInHierarchy; taps++)
        {
            if (window.NextItemFromBoxButton!.GameObject.ActiveInHierarchy) play.Tap(window.NextItemFromBoxButton);
            play.StepSeconds(0.3f);
        }
        Assert.True(close.GameObject.ActiveInHierarchy, "NO THANKS never showed");
        Assert.True(banner.IsActiveAndEnabled);
        play.StepSeconds(1f);

        // Y is the top edge and screen Y grows downwards, so a button's bottom is Y + Height. With
        // the banner's top at 1800, a button at 1700 may be 100.5 high, half a unit being allowed
        // for rounding.
        var bannerTop = RectTransformUtility.ScreenBounds(banner.RectTransform).Y;
        foreach (var button in window.GetComponentsInChildren<Button>())
        {
            if (!button.GameObject.ActiveInHierarchy) continue;
            var bounds = RectTransformUtility.ScreenBounds(button.RectTransform);
            Assert.True(bounds.Y + bounds.Height <= bannerTop + 0.5f, $"{button.GameObject.Name} reaches under the banner ({bounds} vs {bannerTop})");
        }

        play.Tap(close);
        Assert.True(play.StepUntil(() => !ui.IsOpen, 3f), "a tap on the centre of NO THANKS did not close the loot box");
        // The next stage's preparation follows, with its FIGHT button.
        var fight = play.Hud.StartAttackButton;
        var clear = play.Hud.GetComponent<HudClearOfWindows>()!;
        // The button can be active and still be cleared away for a window, so both conditions are
        // needed before it counts as back.
        Assert.True(play.StepUntil(() => fight.GameObject.ActiveInHierarchy && !clear.IsCleared(fight), 10f),
            $"no FIGHT after the loot box: state {play.Game.CurrentState?.GetType().Name}, active {fight.GameObject.ActiveSelf}, hud {play.Hud.GameObject.ActiveInHierarchy}, cleared {clear.IsCleared(fight)}");
        play.AssertNoErrors();
    }

    /// <summary>
    /// Takes a zero-based stage and expects that stage's preparation to come next, so stages must
    /// be won in order.
    /// </summary>
    private static void WinStage(PlayedGame play, int stage)
    {
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildingAndRestoreState && play.Hud.StartAttackButton.GameObject.ActiveInHierarchy, 20f),
            $"FIGHT never showed at stage {stage + 1}");
        play.Tap(play.Hud.StartAttackButton);
        // A defeat also ends the wait, sparing the rest of the 120 seconds; the assertion after it
        // tells a defeat from a win.
        Assert.True(StepKilling(play, () => play.Progress.CurrentStageIndex > stage || play.Game.CurrentState is FailedState, 120f),
            $"stage {stage + 1} was not won");
        Assert.IsNotType<FailedState>(play.Game.CurrentState);
    }

    /// <summary>Steps until the condition holds, felling every zombie that has come out every half second.</summary>
    private static bool StepKilling(PlayedGame play, Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.5f)
        {
            if (done()) return true;
            var enemies = play.Level.Enemies;
            // Walks backwards because a death may shrink the list. If killing index 2 of three
            // leaves one entry, index 1 is out of range and skipped, and index 0 is still handled.
            for (int i = enemies.Count - 1; i >= 0; i--)
            {
                var health = i < enemies.Count ? enemies[i]?.Health : null;
                if (health != null && !health.IsDead) health.TakeDamage(health.Current);
            }
            play.StepSeconds(0.5f);
        }
        // Checks once more, since the condition may have come true during the last half second
        // stepped.
        return done();
    }
}
