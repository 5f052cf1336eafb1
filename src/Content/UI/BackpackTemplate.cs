/*
 * Fills the backpack window with a dimmed backdrop, a panel, two tab buttons and the two windows
 * they stand for. Fill appends to the window's Buttons, Focuses and Windows lists in one order,
 * weapons then skins, so the same index means the same tab in all three. The tab windows are
 * children of the panel, and their contents come from their own templates.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>
/// The backpack: a tall panel with the tab windows and a bar of two tab buttons (weapons, skins) under it, each a full window with its
/// own close button.
/// </summary>
internal static class BackpackTemplate
{
    public static readonly Vector2 PanelSize = new(1000, 1400);
    // Below the currency panel, above the tab bar.
    private static readonly Vector2 PanelPosition = new(0, -60);
    private static readonly Color TabIdle = new(0.16f, 0.17f, 0.23f, 0.95f);
    private static readonly Color TabFocus = Color.FromBytes(0xF2, 0xC9, 0x4C);

    public static void Fill(WindowBase window, Transform root, RectTransform? panel)
    {
        var backpack = (BackpackWindow)window;
        // Wider than the window: a window made smaller above a banner still dims the whole screen.
        Image(root, "Backdrop", "White", Backdrop, Center, Vector2.Zero, Vector2.Zero).RectTransform.Stretch(-240);
        var body = Image(root, "Panel", "Panel", Color.White, Center, PanelSize, PanelPosition);

        // A new tab needs its button here and its window below at the same position in the order,
        // or the lists no longer match.
        Tab(backpack, root, "WeaponsTab", "Backpack", "WEAPONS", -250);
        Tab(backpack, root, "SkinsTab", "Skin", "SKINS", 250);

        var weapons = TabWindow<SelectWeaponWindow>(body.Transform, "SelectWeaponWindow", "WEAPONS");
        weapons.ParentWindow = backpack;
        SelectWeaponTemplate.Fill(weapons, weapons.Transform);
        backpack.Windows.Add(weapons);

        var skins = TabWindow<SelectPlayerSkinWindow>(body.Transform, "SelectPlayerSkinWindow", "SKINS");
        SkinCarouselTemplate.Fill(skins, backpack, skins.Transform);
        backpack.Windows.Add(skins);
    }

    private static void Tab(BackpackWindow backpack, Transform root, string name, string icon, string caption, float x)
    {
        // The panel's bottom edge is at -60 - 700 = -760, so the tabs are centred at -840 and
        // their top edge is at -775.
        var y = PanelPosition.Y - PanelSize.Y / 2 - 80;
        // Ten units larger than the button on each side and created before it, so it shows as a
        // rim behind it. It stays disabled until its tab is marked.
        var focus = Image(root, name + "Focus", "Panel", TabFocus, Center, new Vector2(440, 150), new Vector2(x, y));
        focus.Enabled = false;
        var tab = Image(root, name, "Panel", TabIdle, Center, new Vector2(420, 130), new Vector2(x, y));
        Icon(tab.Transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(75, 0));
        Label(tab.Transform, "Caption", caption, 52, Center, new Vector2(280, 90), new Vector2(40, 2));
        backpack.Buttons.Add(tab.GameObject.AddComponent<Button>());
        backpack.Focuses.Add(focus);
    }

    private static T TabWindow<T>(Transform body, string name, string title) where T : WindowBase, new()
    {
        var rect = UiBuilder.Stretched(body, name);
        // Switched off before the component is added, so the tab is already hidden while its close
        // button and contents are still being put together.
        rect.GameObject.SetActive(false);
        var window = rect.GameObject.AddComponent<T>();
        Label(rect.Transform, "Title", title, 64, TopCenter, new Vector2(700, 110), new Vector2(0, -70));
        var close = Icon(rect.Transform, "CloseButton", "Close", TopRight, new Vector2(110, 110), new Vector2(-40, -40));
        window.CloseButton = close.GameObject.AddComponent<Button>();
        return window;
    }
}
