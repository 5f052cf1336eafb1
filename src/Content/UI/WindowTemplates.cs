/*
 * Turns a table of window kinds into registered templates and builds a window when its template is
 * asked for. Register binds each entry's address to Build, then adds the extra templates for the
 * upgrade and loot box windows. Build makes the root, adds the window component, draws the frame
 * and only then runs the fillers. Contents come by two routes: the entry's own Fill delegate, or a
 * check on the window's type.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>
/// The window templates at "Windows/{WindowId}": a root carrying the window class, a panel with a title and, where the
/// window closes by its close button, that button. Their contents are filled in as each window is built.
/// </summary>
internal static class WindowTemplates
{
    /// <summary>
    /// Modal is a 900 by 1000 panel over a dimming backdrop, Dock a smaller panel low on the screen
    /// without one, Banner a title alone, and Bare nothing, so its filler draws the whole window.
    /// </summary>
    private enum Frame { Modal, Dock, Banner, Bare }

    /// <summary>A window kind; <paramref name="Fill"/> adds its contents (the panel is null for the bare and banner frames).</summary>
    private sealed record WindowEntry(WindowId Id, Func<GameObject, WindowBase> Add, string Title, Frame Frame, bool Close,
        Action<WindowBase, Transform, RectTransform?>? Fill = null);

    /// <summary>
    /// Title and Close count only where the frame uses them: a Bare entry's title, such as
    /// BACKPACK, is not drawn by Build, and Close has an effect only for Modal and Dock, which go
    /// through Panel. A null Fill need not mean an empty window, as Build picks some fillers by
    /// type.
    /// </summary>
    private static readonly WindowEntry[] Entries =
    {
        new(WindowId.Shop, go => go.AddComponent<ShopWindow>(), "SHOP", Frame.Modal, true),
        new(WindowId.BuyEnv, go => go.AddComponent<BuyEnvWindow>(), "BUY", Frame.Dock, false),
        new(WindowId.FailedWindow, go => go.AddComponent<FailedWindow>(), "FAILED", Frame.Modal, false, StageWindowTemplates.FillFailed),
        new(WindowId.CircleSplash, go => go.AddComponent<CircleSplash>(), "", Frame.Bare, false, StageWindowTemplates.FillCircleSplash),
        new(WindowId.UpgradeEnvWindow, go => go.AddComponent<UpgradeEnvWindow>(), "UPGRADES", Frame.Bare, false),
        new(WindowId.BuyWeapon, go => go.AddComponent<BuyWeaponWindow>(), "WEAPON", Frame.Dock, false),
        new(WindowId.SettingsPanel, go => go.AddComponent<SettingsWindow>(), "SETTINGS", Frame.Modal, true, SettingsWindowTemplate.Fill),
        new(WindowId.SelectWeaponWindow, go => go.AddComponent<SelectWeaponWindow>(), "WEAPONS", Frame.Modal, true),
        new(WindowId.CompleteWindow, go => go.AddComponent<CompleteWindow>(), "STAGE COMPLETE", Frame.Bare, false, StageWindowTemplates.FillComplete),
        new(WindowId.StatisticsWindow, go => go.AddComponent<StatisticsWindow>(), "WORLD COMPLETE", Frame.Modal, false, StageWindowTemplates.FillStatistics),
        new(WindowId.SkinsWindow, go => go.AddComponent<SelectPlayerSkinWindow>(), "SKINS", Frame.Modal, true),
        new(WindowId.BackpackWindow, go => go.AddComponent<BackpackWindow>(), "BACKPACK", Frame.Bare, false, BackpackTemplate.Fill),
        new(WindowId.AddCrystalsWindow, go => go.AddComponent<AddCrystalsWindow>(), "NEED CRYSTALS", Frame.Modal, true),
        new(WindowId.OpenChestWindow, go => go.AddComponent<OpenChestWindow>(), "CHEST", Frame.Modal, true),
        new(WindowId.LootBoxWindow, go => go.AddComponent<LootBoxWindow>(), "LOOT BOX", Frame.Modal, false, LootBoxWindowTemplate.Fill),
    };

    /// <summary>
    /// The enum member's name becomes part of the address: WindowId.Shop gives "Windows/Shop", so
    /// renaming a member changes where its template is found.
    /// </summary>
    public static string AddressOf(WindowId id) => "Windows/" + id;

    public static void Register()
    {
        foreach (var entry in Entries)
        {
            // Each lambda holds its own entry, and Build runs when that lambda is called, not in
            // this loop.
            var captured = entry;
            EngineRuntime.Templates.Register(AddressOf(entry.Id), () => Build(captured));
        }
        UpgradeEnvWindowTemplate.Register();
        LootBoxWindowTemplate.Register();
    }

    private static GameObject Build(WindowEntry entry)
    {
        var go = new GameObject(entry.Id.ToString());
        go.AddComponent<RectTransform>().Stretch();
        // The component has to exist before the frame, because Panel stores the close button in it
        // and the fillers write to its fields.
        var window = entry.Add(go);
        var t = go.Transform;
        RectTransform? panel = null;
        switch (entry.Frame)
        {
            case Frame.Modal:
                // Wider than the window: a window made smaller above a banner still dims the whole screen.
                Image(t, "Backdrop", "White", Backdrop, Center, Vector2.Zero, Vector2.Zero).RectTransform.Stretch(-240);
                panel = Panel(t, entry, new Vector2(900, 1000), Vector2.Zero, window);
                break;
            case Frame.Dock:
                panel = Panel(t, entry, new Vector2(820, 460), new Vector2(0, -420), window);
                break;
            case Frame.Banner:
                Label(t, "Title", entry.Title, 96, new Vector2(0.5f, 0.62f), new Vector2(1000, 140), Vector2.Zero);
                break;
        }
        // The fillers build on the finished frame; UnlockWindowTemplates even finds the panel by
        // name and may resize it. They also run before PassTouchesOutsideControls, so their
        // controls exist by then. That last check names UpgradeEnvWindow by type because its frame
        // is Bare, not Dock.
        entry.Fill?.Invoke(window, t, panel);
        if (window is BuyEnvWindow) BuyEnvWindowTemplate.Fill(window, t, null);
        if (window is UpgradeEnvWindow upgrades) UpgradeEnvWindowTemplate.Fill(upgrades, t);
        if (window is ShopWindow shop) ShopWindowTemplate.Fill(shop, t);
        UnlockWindowTemplates.Fill(window, t);
        // A spot's window covers much of the lower half, where the player drags to walk.
        if (entry.Frame == Frame.Dock || window is UpgradeEnvWindow) PassTouchesOutsideControls(t);
        return go;
    }

    /// <summary>
    /// UnlockWindowTemplates depends on two names given here, "Panel" under the root and
    /// "CloseButton" under the panel. The title is 200 units narrower than the panel: 700 in a
    /// Modal, 620 in a Dock.
    /// </summary>
    private static RectTransform Panel(Transform parent, WindowEntry entry, Vector2 size, Vector2 position, WindowBase window)
    {
        var panel = Image(parent, "Panel", "Panel", Color.White, Center, size, position);
        Label(panel.Transform, "Title", entry.Title, 64, TopCenter, new Vector2(size.X - 200, 110), new Vector2(0, -75));
        if (entry.Close)
        {
            var close = Icon(panel.Transform, "CloseButton", "Close", TopRight, new Vector2(110, 110), new Vector2(-40, -40));
            // When Close is false nothing is assigned here, and a filler that wants a close button
            // has to set the field itself.
            window.CloseButton = close.GameObject.AddComponent<Button>();
        }
        return panel.RectTransform;
    }
}
