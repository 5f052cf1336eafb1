/*
 * Checks that windows opened by stand-on spots stay usable: no HUD control lies over them, only
 * the nearer of two shows, and a pausing window hides them for as long as it is up. Cover raycasts
 * at several points of a widget and names whatever foreign object is hit. Reachable and
 * AssertAllReachable build on it, the latter also comparing HUD button rectangles with the
 * window's panel. The tests put the player on spots and step frames before checking, so that
 * layout, clearing and focus can catch up.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;
using static Quelvar.Game.Tests.Unlocks.UnlockPlay;
using static Quelvar.Game.Tests.Upgrades.VendorUpgradeTests;

namespace Quelvar.Game.Tests.Ui;

/// <summary>The windows that stand-on spots open: nothing of the HUD lies over their buttons, and one shows at a time.</summary>
public class SpotWindowLayeringTests
{
    /// <summary>The topmost UI object under the centre of a widget is the widget or one of its children.</summary>
    private static bool Reachable(Component widget) => Cover(widget) == null;

    /// <summary>
    /// What lies over a widget (its centre or near a corner), or null when the widget itself (or another part of
    /// <paramref name="owner"/>, such as a row's rewarded face over its price face) is hit at all those points.
    /// </summary>
    private static string? Cover(Component widget, Component? owner = null)
    {
        // With no owner given, only the widget and its descendants count as not covering it.
        owner ??= widget;
        // Bounds and raycasts depend on the layout, so it is brought up to date before either is
        // used.
        UiSystem.Current.Layout();
        var b = RectTransformUtility.ScreenBounds(widget.GetComponent<RectTransform>()!);
        // Pulls the corner points in by 15 percent: on a 200 by 100 button they lie 30 and 15
        // inside the edges, so a neighbour touching the border is not reported.
        float ix = b.Width * 0.15f, iy = b.Height * 0.15f;
        Span<Vector2> points = stackalloc Vector2[]
        {
            b.Center, new(b.X + ix, b.Y + iy), new(b.XMax - ix, b.Y + iy), new(b.X + ix, b.YMax - iy), new(b.XMax - ix, b.YMax - iy),
        };
        foreach (var point in points)
        {
            // Hitting nothing is reported too, since a widget that no raycast finds cannot be
            // tapped either.
            if (!EventSystem.Current.Raycast(point, out var hit) || hit.GameObject == null) return $"nothing at {point}";
            if (!Within(hit.GameObject.Transform, owner.Transform)) return $"{hit.GameObject.Name} at {point}";
        }
        return null;
    }

    /// <summary>
    /// Starts at t itself, so an object is within itself. A null start, or passing the root without
    /// a match, gives false.
    /// </summary>
    private static bool Within(Transform? t, Transform ancestor)
    {
        for (; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    private static void AssertAllReachable(WindowBase window)
    {
        // Nothing of the HUD is drawn over the window's panel (when the window is placed below the HUD).
        UiSystem.Current.Layout();
        var panel = RectTransformUtility.ScreenBounds(window.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!);
        var hud = EngineObject.FindObjectOfType<Hud>()!;
        var clear = hud.GetComponent<HudClearOfWindows>()!;
        // A later sibling draws on top, so the rectangle check matters only when the HUD has the
        // higher index. The comparison needs both to share a parent.
        bool hudOnTop = hud.Transform.GetSiblingIndex() > window.Transform.GetSiblingIndex();
        foreach (var control in hud.GetComponentsInChildren<Button>())
        {
            if (!hudOnTop) break;
            // A control that HudClearOfWindows has cleared may still overlap by its rectangle, so
            // it is not measured.
            if (clear.IsCleared(control)) continue;
            var overlap = RectTransformUtility.ScreenBounds(control.RectTransform).Intersect(panel);
            // An empty intersection in either direction is enough, so a control that only touches
            // the panel's edge passes.
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0,
                $"the HUD's {control.GameObject.Name} is drawn over {window.GameObject.Name}: {RectTransformUtility.ScreenBounds(control.RectTransform)} vs {panel}, alpha {control.GetComponent<CanvasGroup>()?.Alpha}");
        }

        // The window is passed as owner, so a button under another part of the same window passes
        // and only foreign objects fail.
        foreach (var button in window.GetComponentsInChildren<Button>())
            Assert.True(Cover(button, window) == null, $"{button.GameObject.Name} of {window.GameObject.Name} is covered by {Cover(button, window)}");
    }

    [Fact]
    public void Station_and_fight_never_cover_the_vendor_window_even_when_the_player_comes_from_a_neighbouring_spot()
    {
        using var play = new PlayedGame(beforeLevel: p => { p.CurrentStageIndex = 3; p.SerialStageNumber = 4; });
        var hud = play.Hud;
        // The station button has to be showing first, or finding it out of the window's way would
        // prove nothing.
        Assert.True(play.StepUntil(() => hud.StationButton.GameObject.ActiveInHierarchy, 10f), "the station button never showed");
        var clear = hud.GetComponent<HudClearOfWindows>()!;

        var spot = VendorSpot(play);
        var window = OpenOn(play, spot);
        play.Step(2);
        AssertAllReachable(window);

        LeaveSpot(play);
        play.Step(2);
        // Leaving must undo the clearing: the control is released and a raycast reaches it again.
        Assert.False(clear.IsCleared(hud.StationButton.Button!));
        Assert.True(Reachable(hud.StationButton));

        // Stepping from a neighbouring spot onto the vendor, the vendor's arrival comes before the neighbour's
        // departure, and the neighbour shows FIGHT again over the vendor's window.
        window = OpenOn(play, spot);
        // Activated directly to fix the order: the vendor's window is already open when FIGHT
        // comes back.
        hud.StartAttackButton.GameObject.SetActive(true);
        play.Step(2);
        AssertAllReachable(spot.Window!);
    }

    [Fact]
    public void Where_two_spots_meet_only_the_window_of_the_nearer_spot_shows()
    {
        using var play = new PlayedGame(WithStand(crystals: 0, serialStage: 4), beforeLevel: p => p.CurrentStageIndex = 3);
        var stand = Stand(play);
        Assert.True(play.StepUntil(() => play.Hud.StationButton.GameObject.ActiveInHierarchy, 10f), "the station button never showed");
        StandOn(play, stand);
        play.Step(2);
        AssertAllReachable(stand.Window!);

        var carriage = play.Level.Train!.Carriges[StandCarriage];
        // The closest active purchase spot on the same carriage is the one most likely to share
        // ground with the stand.
        var other = carriage.GetComponentsInChildren<BuyPropsPlatform>()
            .Where(p => p.GameObject.ActiveInHierarchy)
            .OrderBy(p => Vector3.Distance(p.Transform.Position, stand.Transform.Position)).First();

        // Find where both spots count the player as standing on them.
        Vector3? both = null;
        // Tries 19 points from the stand to the other spot, 5 percent apart (i = 10 is the
        // midpoint), and stops at the first where both windows are open.
        for (int i = 1; i < 20 && both == null; i++)
        {
            var at = Vector3.Lerp(stand.Transform.Position, other.Transform.Position, i / 20f) + new Vector3(0, 0.05f, 0);
            play.Player.Transform.Position = at;
            play.Step(3);
            if (stand.Window != null && other.Window != null) both = at;
        }
        Assert.True(both != null, "no place where both spots' windows open");
        var focus = play.Game.Service<CodeBase.UI.Services.IUIFactory>().UIRoot!.GameObject.GetComponent<SpotWindowFocus>()!;
        float toStand = Vector3.Distance(both!.Value, stand.Transform.Position), toOther = Vector3.Distance(both.Value, other.Transform.Position);
        // Which spot is nearer is measured, not assumed from the search direction. Equal distances
        // count as nearer to the other spot.
        WindowBase nearer = toStand < toOther ? stand.Window! : other.Window!;
        WindowBase farther = toStand < toOther ? other.Window! : stand.Window!;
        play.Step();
        Assert.Same(nearer, focus.Focused);
        // The farther window stays open and is only made transparent, which lets it return without
        // being opened again.
        Assert.Equal(0f, farther.GetComponent<CanvasGroup>()!.Alpha);
        AssertAllReachable(nearer);

        StandOn(play, toStand < toOther ? other : stand);
        play.Step();
        // The variable still holds the window hidden earlier, so Same also shows that it was kept
        // and not replaced.
        Assert.Same(farther, focus.Focused);
        Assert.Equal(1f, farther.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_spots_window_hides_while_the_backpack_or_the_shop_is_up_and_shows_again_when_it_closes()
    {
        using var play = new PlayedGame(beforeLevel: p => { p.CurrentStageIndex = 3; p.SerialStageNumber = 4; });
        var spot = VendorSpot(play);
        var window = OpenOn(play, spot);
        var group = window.GetComponent<CanvasGroup>()!;
        play.Step(2);
        Assert.Equal(1f, group.Alpha);

        foreach (var button in new[] { play.Hud.ShowBackPackButton.Button, play.Hud.ShopButton.Button })
        {
            // Made active whatever state the HUD left it in; the click is invoked directly, so the
            // button need not be reachable by a tap.
            button.GameObject.SetActive(true);
            button.OnClick.Invoke();
            play.Step(2);
            // Single also requires that the spot's own window, if still active, does not hold the
            // pause.
            var covering = EngineObject.FindObjectsOfType<WindowBase>().Single(w => w.HoldsPause && w.IsActiveAndEnabled);
            Assert.Equal(0f, group.Alpha);
            Assert.False(group.BlocksRaycasts);

            covering.CloseButton?.OnClick.Invoke();
            // After the backpack, a SelectWeaponWindow is closed as well when there is one; the
            // spot's window is expected back only after both.
            if (covering is CodeBase.UI.Windows.BackpackWindow) EngineObject.FindObjectOfType<SelectWeaponWindow>()?.CloseButton?.OnClick.Invoke();
            play.Step(2);
            Assert.Equal(1f, group.Alpha);
            Assert.True(group.BlocksRaycasts);
        }
        AssertAllReachable(window);
    }
}
