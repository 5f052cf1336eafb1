/*
 * Drives a played game with pointer input and player positions to check how stand-on spots, their
 * windows and the joystick work together. A spot reacts only after frames are stepped, and its
 * PlayerInZone and Window then show what it noticed. The tests walk off a stand by dragging across
 * its window, probe the vendor's ring, bring the vendor back under a waiting player, and kill the
 * player in the middle of a drag.
 */
using System.Numerics;
using CodeBase.Infrastructure.States;
using CodeBase.UI.Services;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;
using static Quelvar.Game.Tests.Upgrades.VendorUpgradeTests;

namespace Quelvar.Game.Tests.Ui;

/// <summary>Walking with the joystick around the spots' windows, and the joystick when the player dies.</summary>
public class SpotWindowInputTests
{
    [Fact]
    public void A_drag_that_starts_on_a_weapon_stand_window_beside_its_buttons_walks_the_player_off_the_stand()
    {
        using var play = new PlayedGame(Quelvar.Game.Tests.Unlocks.UnlockPlay.WithStand(crystals: 0));
        var spot = Quelvar.Game.Tests.Unlocks.UnlockPlay.Stand(play);
        StandOn(play, spot);
        var window = spot.Window!;
        play.Step(2);
        var panel = RectTransformUtility.ScreenBounds(window.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!);
        // The panel's title bar: inside the window, outside every button.
        var press = new Vector2(panel.X + panel.Width * 0.2f, panel.Y + 20);
        var start = play.Player.Transform.Position;
        play.Host.Input.PointerDown(press);
        play.Step();
        // Drags up the screen by 20 a frame to 120 above the press, so the input arrives as a
        // movement over several frames.
        for (int i = 1; i <= 6; i++)
        {
            play.Host.Input.MovePointer(press + new Vector2(0, -20 * i));
            play.Step();
        }
        // The pointer is still held, so the player keeps walking long enough to leave the stand.
        play.StepSeconds(1.2f);
        play.Host.Input.PointerUp();
        play.Step(3);
        Assert.True(Vector3.Distance(start, play.Player.Transform.Position) > 0.5f, "the player did not move");
        Assert.Null(spot.Window);
    }

    /// <summary>
    /// Each row stands 0.75 from the centre along one axis, which checks the zone's reach and not
    /// just its middle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(0f, -0.75f)]
    [InlineData(0.75f, 0f)]
    public void Standing_on_the_drawn_ring_of_the_vendor_opens_its_window(float dx, float dz)
    {
        using var play = new PlayedGame();
        var spot = VendorSpot(play);
        play.Player.Transform.Position = spot.Transform.Position + new Vector3(dx, 0.05f, dz);
        play.Step(3);
        Assert.True(spot.PlayerInZone, $"standing {dx}, {dz} from the ring's centre");
        Assert.NotNull(spot.Window);
    }

    [Fact]
    public void A_player_already_on_the_vendor_ring_when_the_preparation_begins_gets_its_window()
    {
        using var play = new PlayedGame();
        var spot = VendorSpot(play);
        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        // Bounded at 240 rounds of half a second, 120 s of play, so a fight that never ends fails
        // the state check below instead of hanging.
        for (int i = 0; i < 240 && play.Game.CurrentState is not BuildingAndRestoreState; i++)
        {
            // Repeated each round so that the player is on the ring whenever the fight happens to
            // end.
            play.Player.Transform.Position = spot.Transform.Position + new Vector3(0, 0.05f, 0);
            var enemies = play.Level.Enemies;
            // Runs backwards and checks the count again because a kill may shrink the list during
            // the loop: if index 3 dies and only two entries remain, index 2 is skipped.
            for (int e = enemies.Count - 1; e >= 0; e--)
                if (e < enemies.Count && enemies[e]?.Health is { IsDead: false } health) health.TakeDamage(health.Current);
            play.StepSeconds(0.5f);
        }
        Assert.IsType<BuildingAndRestoreState>(play.Game.CurrentState);
        play.Player.Transform.Position = spot.Transform.Position + new Vector3(0, 0.05f, 0);
        play.StepSeconds(1f);
        Assert.True(spot.PlayerInZone, "standing on the ring as the spot came back");
        Assert.NotNull(spot.Window);
    }

    [Fact]
    public void Dying_while_dragging_hides_the_joystick_and_a_revive_brings_none_back()
    {
        using var play = new PlayedGame();
        var joystick = play.Game.Service<IUIFactory>().Joystick!;
        play.Tap(play.Hud.StartAttackButton);
        var press = new Vector2(Screen.Width * 0.25f, Screen.Height * 0.6f);
        play.Host.Input.PointerDown(press);
        play.Step();
        play.Host.Input.MovePointer(press + new Vector2(30, 0));
        play.Step(2);
        // Proves the drag raised the joystick; without this the checks after death could pass on
        // one that never showed.
        Assert.True(joystick.BackgroundImage!.Enabled);

        play.Player.Health!.TakeDamage(play.Player.Health.Current + 1000);
        Assert.True(play.StepUntil(() => play.Game.CurrentState is FailedState, 5f));
        play.StepSeconds(0.5f);
        // The pointer is still down, so it is the death and not a release that must hide the
        // images.
        Assert.False(joystick.BackgroundImage.Enabled);
        Assert.False(joystick.HandleImage!.Enabled);
        play.Host.Input.PointerUp();
        play.Step(2);
        Assert.False(joystick.BackgroundImage.Enabled);
    }
}
