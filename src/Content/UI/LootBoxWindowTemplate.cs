/*
 * Builds the widgets of the loot-box window in code and stores them in the fields of the
 * LootBoxWindow it is given. Fill expects the root and panel to exist already: the box, tap area
 * and slot grid go inside the panel, while the offer, continue and close buttons hang from the
 * root. Register is a separate step that files BuildItem under ItemAddress, so slots can be
 * created by address. Both paths share ItemSize, which keeps grid cells and slots the same size.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>
/// The loot-box window's widgets: the filmed box with its glow, the box's rarity, a row of loot slots, the one-more
/// offers (ad and crystals), continue and "no thanks"; and the loot slot template at "UI/LootBoxItem".
/// </summary>
internal static class LootBoxWindowTemplate
{
    public const string ItemAddress = "UI/LootBoxItem";
    private static readonly Vector2 ItemSize = new(150, 170);
    private static readonly Color SlotColor = new(0.1f, 0.11f, 0.16f, 0.55f);

    public static void Register() => EngineRuntime.Templates.Register(ItemAddress, BuildItem);

    public static void Fill(WindowBase window, Transform root, RectTransform? panel)
    {
        // A window of another type throws InvalidCastException here. The panel is nullable in the
        // signature, but the ! below only quiets the compiler, so a null panel fails at its first
        // use.
        var loot = (LootBoxWindow)window;
        loot.CanvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        var p = panel!.Transform;
        panel.SizeDelta = new Vector2(940, 1180);
        loot.TitleImgT = p.Find("Title");
        loot.LootBoxTypeText = Label(p, "LootBoxType", "Common", 54, TopCenter, new Vector2(600, 80), new Vector2(0, -170));
        loot.LootBoxTypeText.Color = UiKit.CoinGold;

        // Made before the box image at the same centre, because later siblings are drawn on top:
        // the glow has to stay behind the box.
        var glow = Icon(p, "LightEffect", "Star", Center, new Vector2(600, 600), new Vector2(0, 150));
        glow.Color = new Color(1f, 0.9f, 0.45f, 0.55f);
        glow.RaycastTarget = false;
        loot.LootBoxUiLightEffect = Hidden(glow.GameObject);

        var raw = Rect(p, "LootBoxRawImg", Center, new Vector2(440, 440), new Vector2(0, 150)).GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        loot.LootBoxRawImg = raw;
        loot.LootItemAnimSpawnPoint = Rect(p, "LootItemSpawnPoint", Center, new Vector2(10, 10), new Vector2(0, 140)).Transform;

        // The whole box area takes the reveal taps.
        var tap = Image(p, "NextItemButton", "White", new Color(1, 1, 1, 0), Center, new Vector2(900, 520), new Vector2(0, 150));
        loot.NextItemFromBoxButton = tap.GameObject.AddComponent<Button>();
        var tapText = Label(p, "TapToCollect", "TAP TO COLLECT", 44, Center, new Vector2(700, 70), new Vector2(0, -110));
        tapText.RaycastTarget = false;
        loot.TapToCollectText = Hidden(tapText.GameObject).GetComponent<TextLabel>();

        var items = Rect(p, "ItemsContainer", Center, new Vector2(900, 360), new Vector2(0, -320));
        var grid = items.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = ItemSize;
        grid.Spacing = new Vector2(14, 14);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five 150-wide cells and four gaps of 14 take 806 of the container's 900; a sixth would
        // need 970. Two rows take 354 of its 360 height.
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        loot.ItemsContainer = items.Transform;

        var skip = TextButton(p, "SkipButton", "Gray", "SKIP", 40, TopRight, new Vector2(180, 90), new Vector2(-120, -170));
        loot.SkipAnimationsButton = skip;

        var ad = TextButton(root, "OpenForAdButton", "Green", "ONE MORE", 48, Center, new Vector2(440, 140), new Vector2(-235, -690));
        // Stretches the caption over the button, 130 narrower and shifted 55 right, to clear the
        // video icon. On the 440-wide button the text starts 100 left of centre and the icon ends
        // 105 left of it.
        ad.GetComponentInChildren<TextLabel>()!.RectTransform.Set(Vector2.Zero, Vector2.One, Center, new Vector2(-130, 0), new Vector2(55, 4));
        var video = Icon(ad.Transform, "Video", "Video", new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(70, 4));
        var rewarded = ad.GameObject.AddComponent<ShowRewardedButton>();
        rewarded.Button = ad;
        rewarded.VideoIcon = video;
        rewarded.RewardType = RewardType.LootBox;
        loot.OpenForAdButton = rewarded;
        Hidden(ad.GameObject);

        var crystals = Button(root, "OpenForCristalsButton", "Blue", Center, new Vector2(440, 140), new Vector2(235, -690));
        Icon(crystals.Transform, "Crystal", "Crystal", new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(80, 4));
        loot.PriceOpenForCristalButtonText = Label(crystals.Transform, "Price", "50", 56, Center, new Vector2(260, 120), new Vector2(50, 4));
        loot.OpenForCristalsButton = crystals;
        Hidden(crystals.GameObject);

        // Shares the height of the two offers and, at 520 wide, covers the inner part of both, so
        // it must not be shown together with them.
        loot.ContinueButton = TextButton(root, "ContinueButton", "Green", "CONTINUE", 56, Center, new Vector2(520, 140), new Vector2(0, -690));
        Hidden(loot.ContinueButton.GameObject);
        loot.CloseButton = TextButton(root, "CloseButton", "Gray", "NO THANKS", 44, Center, new Vector2(380, 100), new Vector2(0, -840));
        Hidden(loot.CloseButton.GameObject);
    }

    private static GameObject BuildItem()
    {
        var slot = Image(null!, "LootBoxItem", "Panel", SlotColor, Center, ItemSize, Vector2.Zero);
        slot.RaycastTarget = false;
        var item = slot.GameObject.AddComponent<LootBoxItem>();
        item.SlotFrame = slot;
        // Switches off just the frame's Image, not its object, so the Bg child with the icon and
        // value stays active.
        slot.Enabled = false;
        var bg = Image(slot.Transform, "Bg", "Panel", Color.White, Center, ItemSize, Vector2.Zero);
        bg.RaycastTarget = false;
        item.BgImgContainer = bg.Transform;
        item.ItemImg = Icon(bg.Transform, "Icon", "Pistol", Center, new Vector2(110, 90), new Vector2(0, 22));
        item.ItemImg.RaycastTarget = false;
        item.NameValueText = Label(bg.Transform, "Value", "0", 44, Center, new Vector2(140, 60), new Vector2(0, -50));
        item.NameValueText.RaycastTarget = false;
        return slot.GameObject;
    }
}
