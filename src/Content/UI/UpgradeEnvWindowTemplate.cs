/*
 * Builds the upgrade window's frame and the prefab for one of its rows. Register stores BuildRow
 * under RowAddress; Fill lays out the fader, the panel and an empty container, then gives the
 * window that prefab with the row height and gap, leaving the rows themselves to the window. Since
 * Fill asks the registry for the row, Register has to run before a window is filled.
 */
using System.Numerics;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>
/// The upgrade window: a panel in the lower half that grows with its rows, and the row template ("Windows/UpgradeEnvButton"):
/// icon, name, level and a price button that turns into a free-by-video button.
/// </summary>
internal static class UpgradeEnvWindowTemplate
{
    public const string RowAddress = "Windows/UpgradeEnvButton";
    private const float Width = 900;
    private static readonly Vector2 RowSize = new(860, 124);
    /// <summary>
    /// PriceSize and PricePlace are shared by the price button and the video button in BuildRow, so
    /// that one can stand exactly where the other was.
    /// </summary>
    private static readonly Vector2 PriceSize = new(280, 100);
    private static readonly Vector2 PricePlace = new(-160, 0);
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.07f);
    private static readonly Color LevelColor = Color.FromBytes(0xF2, 0xC9, 0x4C);

    public static void Register() => EngineRuntime.Templates.Register(RowAddress, BuildRow);

    public static void Fill(UpgradeEnvWindow window, Transform root)
    {
        var fader = Image(root, "Fader", "White", Backdrop, Center, Vector2.Zero, Vector2.Zero);
        fader.RectTransform.Stretch();
        fader.RaycastTarget = false;
        window.Fader = Hidden(fader.GameObject);

        // The panel passes touches through, so the joystick still works beside the rows.
        var panel = Image(root, "Panel", "Panel", Color.White, Center, new Vector2(Width, 300), Vector2.Zero);
        panel.RaycastTarget = false;
        var rt = panel.RectTransform;
        // With the pivot on the top edge, the position below puts that edge 60 units under the
        // centre, and a change of height moves only the bottom: at 300 the panel runs from -60 to
        // -360.
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0, -60);
        window.Panel = rt;
        var title = Label(panel.Transform, "Title", "UPGRADES", 60, TopCenter, new Vector2(Width - 120, 100), new Vector2(0, -62));
        title.RaycastTarget = false;

        // The container hangs from the panel's top centre, below a header whose height comes from
        // the window itself. It is as wide as a row, 860 in a 900 panel, which leaves 20 on each
        // side.
        var container = Rect(panel.Transform, "Container", TopCenter, new Vector2(0.5f, 1f), new Vector2(RowSize.X, 10), new Vector2(0, -window.HeaderHeight));
        window.Container = container;
        // Taken from the template's own size, so the height the window works with stays in step
        // with the rows it creates.
        window.RowHeight = RowSize.Y;
        window.RowGap = 12;
        window.UpgradeButtonViewPrefab = EngineRuntime.Templates.Get(RowAddress);
    }

    /// <summary>
    /// The row is created without a parent, and its changeable parts are stored in the
    /// UpgradeButtonView. The texts and icons set here are only starting values.
    /// </summary>
    private static GameObject BuildRow()
    {
        var go = new GameObject("UpgradeEnvButton");
        var rt = go.AddComponent<RectTransform>();
        // Top centre throughout, as for the container, so a row's position is counted down from
        // the container's top edge.
        rt.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), RowSize, Vector2.Zero);
        var background = go.AddComponent<Image>();
        background.Sprite = Icons.GameIcons.Get("White");
        background.Type = ImageType.Sliced;
        background.Color = RowColor;
        background.RaycastTarget = false;
        var view = go.AddComponent<UpgradeButtonView>();
        view.RectTransform = rt;
        var t = go.Transform;
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);

        view.Icon = Icon(t, "Icon", "Star", left, new Vector2(92, 92), new Vector2(70, 0));
        view.Name = Label(t, "Name", "", 46, left, new Vector2(380, 60), new Vector2(320, 22), TextAnchor.MiddleLeft);
        view.Level = Label(t, "Level", "Level 1", 34, left, new Vector2(380, 46), new Vector2(320, -30), TextAnchor.MiddleLeft);
        view.Level.Color = LevelColor;

        // The paid look: a green price button that greys out at the maximum.
        var price = Button(t, "PriceButton", "Green", right, PriceSize, PricePlace);
        view.Button = price;
        view.ButtonImage = price.GetComponent<Image>();
        // The grey cover is created before the icon and the cost, so those stay readable on top of
        // it. Only its image component is switched off, not the object, so enabling the component
        // is enough to show it.
        var blocked = Image(price.Transform, "Blocked", "ButtonGray", Color.White, Center, PriceSize, Vector2.Zero);
        blocked.RectTransform.Stretch();
        blocked.RaycastTarget = false;
        blocked.Enabled = false;
        view.ButtonImageBlocked = blocked;
        view.CurrencyIcon = Icon(price.Transform, "CurrencyIcon", "Coin", Center, new Vector2(60, 60), new Vector2(-78, 2));
        view.Cost = Label(price.Transform, "Cost", "0", 48, Center, new Vector2(170, 80), new Vector2(38, 4));

        // The free look: a purple video button in the same place.
        var rewardedButton = Button(t, "RewardedButton", "Purple", right, PriceSize, PricePlace);
        view.ImageRewarded = rewardedButton.GetComponent<Image>();
        var rewarded = rewardedButton.GameObject.AddComponent<ShowRewardedButton>();
        rewarded.Button = rewardedButton;
        // Reads back the image stored in the view two lines earlier, so that assignment has to
        // come first.
        rewarded.ButtonBgImg = view.ImageRewarded;
        rewarded.VideoIcon = Icon(rewardedButton.Transform, "VideoIcon", "Video", Center, new Vector2(64, 64), new Vector2(-80, 2));
        rewarded.TicketsCost = 1;
        rewarded.HideAfterUse = false;
        view.ShowRewardedButton = rewarded;
        view.FreeText = Label(rewardedButton.Transform, "FreeText", "FREE", 46, Center, new Vector2(170, 80), new Vector2(40, 4)).GameObject;
        // Both buttons occupy the same place, so one has to be off; a new row starts with the paid
        // look.
        rewardedButton.GameObject.SetActive(false);

        var arrow = Icon(t, "TutorialArrow", "Arrow", right, new Vector2(90, 90), new Vector2(-340, 0));
        arrow.RaycastTarget = false;
        view.TutorialArrow = Hidden(arrow.GameObject);
        // Called last, so that the row's controls already exist when the tree is handed over.
        PassTouchesOutsideControls(t);
        return go;
    }
}
