/*
 * Builds the weapon tab under a given root and stores its parts in the SelectWeaponWindow. Fill
 * works from back to front: a full-size closing button, the current-weapon card, the grid, two
 * menus and the tooltip. CellAt turns a position in Order into one grid button, so that array
 * decides a weapon's place, its Index and whether it counts as premium. Menu builds a hidden
 * pop-up, called once for default and once for premium weapons with a different frame colour.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>The weapon tab: the weapon in hand with its stats on top, a 4x4 grid by world below, and the two pop-up menus.</summary>
internal static class SelectWeaponTemplate
{
    private const float Cell = 200, Gap = 22;
    private static readonly Color CellBack = new(0.14f, 0.16f, 0.22f, 0.95f);
    private static readonly Color PremiumBack = new(0.3f, 0.18f, 0.42f, 0.95f);
    private static readonly Color Selected = Color.FromBytes(0x7C, 0xE0, 0x5A);

    // In the order the worlds open them; the last three are the premium weapons.
    private static readonly WeaponType[] Order =
    {
        WeaponType.Pistol, WeaponType.Machine, WeaponType.Shotgun, WeaponType.MachineGun,
        WeaponType.Flamethrower, WeaponType.Katana, WeaponType.Minigun, WeaponType.Bazuka,
        WeaponType.Shuriken, WeaponType.Laser, WeaponType.Arbalest, WeaponType.ThorsHammer,
        WeaponType.RocketLauncherPatriot, WeaponType.RevolvingGrenadeGun,
    };

    public static void Fill(SelectWeaponWindow window, Transform root)
    {
        var closeMenu = Image(root, "CloseMenuButton", "White", Color.Clear, Center, Vector2.Zero, Vector2.Zero);
        closeMenu.RectTransform.Stretch();
        window.CloseMenuButton = closeMenu.GameObject.AddComponent<Button>();
        // Moved behind its siblings so that it catches the taps that land on nothing else; in
        // front it would take the taps meant for the cells and menus.
        closeMenu.Transform.SetSiblingIndex(0);

        var top = Image(root, "Current", "Panel", new Color(0.1f, 0.11f, 0.16f, 0.85f), TopCenter, new Vector2(880, 290), new Vector2(0, -290));
        var previewBack = Image(top.Transform, "PreviewBack", "Panel", CellBack, new Vector2(0, 0.5f), new Vector2(360, 240), new Vector2(210, 0));
        window.Preview = Icon(previewBack.Transform, "Preview", "Pistol", Center, new Vector2(320, 160), Vector2.Zero);
        window.WeaponName = Label(top.Transform, "WeaponName", "", 56, new Vector2(0, 0.5f), new Vector2(440, 80), new Vector2(640, 80), TextAnchor.MiddleLeft);
        Label(top.Transform, "DamageCaption", "DAMAGE", 38, new Vector2(0, 0.5f), new Vector2(240, 60), new Vector2(540, 0), TextAnchor.MiddleLeft);
        window.WeaponDamage = Label(top.Transform, "WeaponDamage", "", 44, new Vector2(0, 0.5f), new Vector2(180, 60), new Vector2(760, 0), TextAnchor.MiddleLeft);
        Label(top.Transform, "FireRateCaption", "SHOTS/S", 38, new Vector2(0, 0.5f), new Vector2(240, 60), new Vector2(540, -70), TextAnchor.MiddleLeft);
        window.WeaponFireRate = Label(top.Transform, "WeaponFireRate", "", 44, new Vector2(0, 0.5f), new Vector2(180, 60), new Vector2(760, -70), TextAnchor.MiddleLeft);

        // Four cells of 200 and three gaps of 22 make 866 a side. With a top pivot the grid starts
        // 470 down, 35 below the card above, which ends at 290 + 145 = 435.
        var grid = Rect(root, "Grid", TopCenter, TopCenter, new Vector2(4 * Cell + 3 * Gap, 4 * Cell + 3 * Gap), new Vector2(0, -470));
        // The list is appended to, so a button's place in it equals its Index when the list starts
        // out empty.
        for (int i = 0; i < Order.Length; i++)
            window.SelectWeaponButtons.Add(CellAt(grid.Transform, Order[i], i));

        window.WeaponSelectMenu = Menu(root, "WeaponSelectMenu", CellBack);
        window.PremiumWeaponSelectMenu = Menu(root, "PremiumWeaponSelectMenu", PremiumBack);

        var tooltipBack = Image(root, "ToolTip", "Panel", new Color(0.05f, 0.05f, 0.08f, 0.9f), Center, new Vector2(220, 80), Vector2.Zero);
        tooltipBack.RaycastTarget = false;
        window.ToolTip = tooltipBack.GameObject.AddComponent<CanvasGroup>();
        // Keeps the floating tooltip from swallowing touches aimed at whatever lies under it.
        window.ToolTip.BlocksRaycasts = false;
        window.TooltipText = Label(tooltipBack.Transform, "Text", "", 40, Center, new Vector2(200, 70), Vector2.Zero);
    }

    private static SelectWeaponButton CellAt(Transform grid, WeaponType type, int index)
    {
        // Cells fill row by row and are placed by their centre, with y going down as negative.
        // Index 6 gives column 2, row 1, so x = 2 * 222 + 100 = 544 and y = -(222 + 100) = -322.
        int col = index % 4, row = index / 4;
        var pos = new Vector2(col * (Cell + Gap) + Cell / 2, -(row * (Cell + Gap) + Cell / 2));
        // With 14 weapons this holds from index 11, ThorsHammer, onwards. A weapon appended to
        // Order would shift the premium set by one.
        var premium = index >= Order.Length - 3;
        // A sibling made before the cell's back, so it lies behind it and shows as a rim 10 wide.
        // Two neighbouring rims take 20 of the 22 gap and do not touch.
        var border = Image(grid, type + "Border", "Panel", Selected, TopLeft, new Vector2(Cell + 20, Cell + 20), pos);
        border.RaycastTarget = false;
        border.Enabled = false;
        var back = Image(grid, type.ToString(), "Panel", premium ? PremiumBack : CellBack, TopLeft, new Vector2(Cell, Cell), pos);
        var cell = back.GameObject.AddComponent<SelectWeaponButton>();
        cell.WeaponType = type;
        cell.Index = index;
        cell.WeaponQuality = premium ? WeaponQuality.Premium : WeaponQuality.Default;
        // Rows 0 and 1 get DOWN, rows 2 and 3 get UP, so menus point towards the middle of the
        // grid.
        cell.MenuDirection = row < 2 ? MenuDirection.DOWN : MenuDirection.UP;
        cell.Button = back.GameObject.AddComponent<Button>();
        cell.RectTransform = back.RectTransform;
        cell.CanvasGroup = back.GameObject.AddComponent<CanvasGroup>();
        cell.Border = border;
        cell.WeaponIcon = Icon(back.Transform, "WeaponIcon", type.ToString(), Center, new Vector2(180, 90), new Vector2(0, 18));
        cell.WeaponIcon.RaycastTarget = false;
        cell.CostText = Label(back.Transform, "CostText", "", 34, BottomCenter, new Vector2(180, 50), new Vector2(0, 32));
        cell.LockImage = Icon(back.Transform, "LockImage", "Lock", TopRight, new Vector2(64, 64), new Vector2(-30, -30));
        cell.LockImage.RaycastTarget = false;
        // Covers the whole cell and comes after the icon, cost and lock, so it hides them while
        // shown. The tooltip is made later still and stays readable on top of it.
        var question = Image(back.Transform, "Question", "Panel", new Color(0.08f, 0.08f, 0.12f, 0.92f), Center, new Vector2(Cell, Cell), Vector2.Zero);
        question.RaycastTarget = false;
        Label(question.Transform, "Mark", "?", 110, Center, new Vector2(Cell, 130), new Vector2(0, 20));
        cell.Question = Hidden(question.GameObject);
        var tooltip = Rect(back.Transform, "Tooltip", BottomCenter, new Vector2(Cell, 50), new Vector2(0, 34));
        cell.TooltipText = Label(tooltip.Transform, "Text", "", 34, Center, new Vector2(Cell, 50), Vector2.Zero);
        cell.Tooltip = Hidden(tooltip.GameObject);
        // Zero-size markers parented to the cell, so they move with it. The menu points lie 8
        // outside its top and bottom edges; the tooltip point lies 40 above the top, half the
        // tooltip's height of 80.
        cell.MenuPointUp = Rect(back.Transform, "MenuPointUp", TopCenter, Vector2.Zero, new Vector2(0, 8)).Transform;
        cell.MenuPointDown = Rect(back.Transform, "MenuPointDown", BottomCenter, Vector2.Zero, new Vector2(0, -8)).Transform;
        cell.TooltipPoint = Rect(back.Transform, "TooltipPoint", TopCenter, Vector2.Zero, new Vector2(0, 40)).Transform;
        return cell;
    }

    /// <summary>A pop-up one cell wide: the weapon on its frame, then the select or buy button.</summary>
    private static WeaponSelectMenu Menu(Transform root, string name, Color back)
    {
        var rect = Rect(root, name, Center, new Vector2(0.5f, 1), new Vector2(Cell + 40, Cell + 150), Vector2.Zero);
        var menu = rect.GameObject.AddComponent<WeaponSelectMenu>();
        menu.RectTransform = rect;
        var bg = Image(rect.Transform, "BG", "Panel", new Color(0.3f, 0.34f, 0.48f, 0.98f), Center, Vector2.Zero, Vector2.Zero);
        bg.RectTransform.Stretch();
        menu.BG = bg.RectTransform;
        // The frame covers 20 to 220 of the menu's 350 height, measured from the top, and the
        // button spot 232 to 332. Changing Cell moves both, since the menu's height is Cell + 150.
        var frame = Image(rect.Transform, "Frame", "Panel", back, TopCenter, new Vector2(Cell, Cell), new Vector2(0, -20 - Cell / 2));
        frame.RaycastTarget = false;
        menu.Border = Image(frame.Transform, "Border", "Panel", Selected, Center, new Vector2(Cell + 12, Cell + 12), Vector2.Zero);
        menu.Border.RaycastTarget = false;
        menu.Border.Transform.SetSiblingIndex(0);
        menu.WeaponIcon = Icon(frame.Transform, "WeaponIcon", "Pistol", Center, new Vector2(180, 90), Vector2.Zero);
        menu.WeaponIcon.RaycastTarget = false;
        var lockIcon = Icon(frame.Transform, "Lock", "Lock", TopRight, new Vector2(64, 64), new Vector2(-30, -30));
        lockIcon.RaycastTarget = false;
        menu.Lock = lockIcon.GameObject;

        menu.ButtonSelectWeapon = TextButton(rect.Transform, "ButtonSelectWeapon", "Green", "SELECT", 44, BottomCenter, new Vector2(Cell, 100), new Vector2(0, 68));
        // Takes exactly the same spot as the select button and lies over it, so whoever shows the
        // menu has to pick which of the two is visible.
        menu.ButtonBuyWeapon = Button(rect.Transform, "ButtonBuyWeapon", "Blue", BottomCenter, new Vector2(Cell, 100), new Vector2(0, 68));
        Icon(menu.ButtonBuyWeapon.Transform, "Crystal", "Crystal", new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(42, 2));
        menu.CostTextOnButton = Label(menu.ButtonBuyWeapon.Transform, "Cost", "", 44, Center, new Vector2(130, 80), new Vector2(28, 4));
        Hidden(rect.GameObject);
        return menu;
    }
}
