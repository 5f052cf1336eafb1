/*
 * Builds the skin tab under a given root and hands its parts to the SelectPlayerSkinWindow, which
 * drives them afterwards. Fill lays out the flat controls from top to bottom, then BuildStage adds
 * the 3D previews with their camera and light. The Swipe component ties the two halves together:
 * it gets the drag area, arrows and scrollbar first and the list of previews last. Fill adds
 * objects and list entries without clearing old ones, so a second run on the same window would
 * double them.
 */
using System.Numerics;
using CodeBase.UI.Windows;
using Quelvar.Content.Templates.Level;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>
/// The skin tab: the carousel picture (filmed by the preview stage's camera) with arrows and a scrollbar, the bonus and
/// buy button of the centred skin, and two rows of skin buttons. The stage (previews on pedestals, camera, light) is a
/// plain child here; the window moves it into the world when it opens.
/// </summary>
internal static class SkinCarouselTemplate
{
    private const float ButtonSize = 140, ButtonGap = 22;
    private static readonly Color Back = new(0.1f, 0.11f, 0.16f, 0.85f);
    private static readonly Color Selected = Color.FromBytes(0x7C, 0xE0, 0x5A);

    // The colour skins share the first preview (-1); priced ones follow by price.
    private static readonly int[] Previews = { -1, 10, 9, 11, 12, 14, 13, 15 };
    /// <summary>
    /// Ids 6, 7 and 8 have no entry in Previews: they are the colour skins that share its -1. The
    /// other seven ids stand in the same order in both arrays, so keep the two in step when a
    /// priced skin is added or moved.
    /// </summary>
    private static readonly int[] Buttons = { 6, 7, 8, 10, 9, 11, 12, 14, 13, 15 };

    public static void Fill(SelectPlayerSkinWindow window, BackpackWindow backpack, Transform root)
    {
        window.ParentWindow = backpack;
        // Positions down the tab are centres measured from the top edge of the root, so a change
        // of height moves both edges. This panel covers 130 to 790, and the scrollbar centred at
        // 820 begins at 806.
        var picture = Image(root, "PreviewBack", "Panel", Back, TopCenter, new Vector2(900, 660), new Vector2(0, -460));
        window.PreviewImage = Rect(picture.Transform, "Preview", Center, new Vector2(880, 640), Vector2.Zero).GameObject.AddComponent<RawImage>();

        var swipe = root.GameObject.AddComponent<Swipe>();
        window.Swipe = swipe;
        swipe.DurationToScale = 9f;
        swipe.DurationToMove = 0.3f;
        swipe.ScaleTo = 0.7f;
        swipe.Spacing = 2.1f;
        var drag = window.PreviewImage.GameObject.AddComponent<SwipeDragArea>();
        drag.Swipe = swipe;
        drag.Area = window.PreviewImage.GetComponent<RectTransform>();

        swipe.ButtonLeft = Arrow(picture.Transform, "ButtonLeft", new Vector2(0, 0.5f), new Vector2(70, 0), true);
        swipe.ButtonRight = Arrow(picture.Transform, "ButtonRight", new Vector2(1, 0.5f), new Vector2(-70, 0), false);

        var bar = Image(root, "Scrollbar", "Panel", new Color(0.05f, 0.06f, 0.09f, 0.9f), TopCenter, new Vector2(700, 28), new Vector2(0, -820));
        var area = UiBuilder.Stretched(bar.Transform, "SlidingArea");
        var handle = Image(area.Transform, "Handle", "Panel", Color.FromBytes(0xF2, 0xC9, 0x4C), Center, Vector2.Zero, Vector2.Zero);
        // Replaces the centred anchors given by Image. With a size of zero the anchors alone set
        // the handle's extent: 15% of the sliding area's width and its full height.
        handle.RectTransform.Set(Vector2.Zero, new Vector2(0.15f, 1), Center, Vector2.Zero, Vector2.Zero);
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle.RectTransform;
        // One share of the bar per preview: eight previews give 0.125. The 1f matters, because an
        // integer division would give 0.
        scrollbar.Size = 1f / Previews.Length;
        swipe.Scrollbar = scrollbar;
        swipe.ScrollbarRectTransform = bar.RectTransform;

        var bonus = Image(root, "TextBonusPanel", "Panel", new Color(0.05f, 0.06f, 0.09f, 0.9f), TopCenter, new Vector2(560, 76), new Vector2(0, -890));
        window.BonusText = Label(bonus.Transform, "BonusText", "", 44, Center, new Vector2(540, 70), new Vector2(0, 2));
        window.BonusText.Color = Color.FromBytes(0x7C, 0xE0, 0x5A);
        // Only the panel is switched off, which hides the label inside it as well. The window
        // keeps references to both, so it can fill in the text before showing the panel.
        window.TextBonusPanel = Hidden(bonus.GameObject);

        window.BuySkinButton = Button(root, "BuySkinButton", "Blue", TopCenter, new Vector2(320, 110), new Vector2(0, -1000));
        window.CurrencyIcon = Icon(window.BuySkinButton.Transform, "Currency", "Crystal", new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(60, 2));
        window.CostTextOnButton = Label(window.BuySkinButton.Transform, "Cost", "", 52, Center, new Vector2(200, 90), new Vector2(34, 4));
        Hidden(window.BuySkinButton.GameObject);

        // Five columns and two rows come to 788 by 302. The 5 is repeated in SkinButton, so change
        // both together; an eleventh id would start a third row below this rectangle.
        var grid = Rect(root, "SkinButtons", TopCenter, TopCenter, new Vector2(5 * ButtonSize + 4 * ButtonGap, 2 * ButtonSize + ButtonGap), new Vector2(0, -1085));
        for (int i = 0; i < Buttons.Length; i++) window.SkinButtons.Add(SkinButton(grid.Transform, Buttons[i], i));

        BuildStage(window, swipe, root);
    }

    private static Button Arrow(Transform parent, string name, Vector2 anchor, Vector2 position, bool left)
    {
        // The icon's pivot is its centre, so the half turn for the left arrow changes where it
        // points and not where it sits.
        var icon = Icon(parent, name, "Arrow", anchor, new Vector2(96, 96), position);
        // The arrow sprite points right.
        if (left) icon.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 180);
        return icon.GameObject.AddComponent<Button>();
    }

    private static SwitchCharacterSkinButton SkinButton(Transform grid, int id, int index)
    {
        // Fills row by row. Index 7 gives column 2 and row 1, so the tile's centre is at x 2 * 162
        // + 70 = 394 and y -(162 + 70) = -232 from the grid's top left corner.
        int col = index % 5, row = index / 5;
        var pos = new Vector2(col * (ButtonSize + ButtonGap) + ButtonSize / 2, -(row * (ButtonSize + ButtonGap) + ButtonSize / 2));
        // Shares the tile's centre but is 18 larger, so a rim of 9 shows on each side. Two
        // neighbouring rims still leave 4 of the gap of 22. It is created before the tile, which
        // makes it the earlier sibling.
        var border = Image(grid, "Border" + id, "Panel", Selected, TopLeft, new Vector2(ButtonSize + 18, ButtonSize + 18), pos);
        border.RaycastTarget = false;
        border.Enabled = false;
        var back = Image(grid, "Skin" + id, "Panel", new Color(0.14f, 0.16f, 0.22f, 0.95f), TopLeft, new Vector2(ButtonSize, ButtonSize), pos);
        var button = back.GameObject.AddComponent<SwitchCharacterSkinButton>();
        button.Id = id;
        button.Button = back.GameObject.AddComponent<Button>();
        button.Border = border;
        button.Icon = Icon(back.Transform, "Icon", "Skin", Center, new Vector2(104, 104), Vector2.Zero);
        // The icon and the lock lie over the tile, so they give up touches and leave them to the
        // tile's own image, which carries the Button.
        button.Icon.RaycastTarget = false;
        button.Lock = Icon(back.Transform, "Lock", "Lock", TopRight, new Vector2(52, 52), new Vector2(-24, -24));
        button.Lock.RaycastTarget = false;
        return button;
    }

    private static void BuildStage(SelectPlayerSkinWindow window, Swipe swipe, Transform root)
    {
        var stage = new GameObject("SkinPreviewStage", root);
        // Switched off before anything is put in it, so the camera, light and rigs are added under
        // an inactive parent. Nothing in this class switches it on again.
        stage.SetActive(false);
        window.PreviewStage = stage;

        var cameraObject = new GameObject("PreviewCamera", stage.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0, 1.35f, -4.6f);
        cameraObject.Transform.LocalRotation = MathUtil.FromEuler(8, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 38;
        camera.NearClip = 0.5f;
        camera.FarClip = 30;
        camera.BackgroundColor = new Color(0.22f, 0.27f, 0.38f);
        window.PreviewCamera = camera;

        var light = new GameObject("PreviewLight", stage.Transform);
        light.Transform.LocalRotation = MathUtil.FromEuler(40, 30, 0);
        light.AddComponent<Light>().Intensity = 1.1f;

        foreach (var id in Previews)
        {
            var preview = new GameObject("Preview" + id, stage.Transform);
            var skinRef = new GameObject("SkinRef", preview.Transform);
            // The half turn is on this inner object, so the preview root and its pedestal stay
            // unturned and only the rig faces about.
            skinRef.Transform.LocalRotation = MathUtil.FromEuler(0, 180, 0);
            var rig = HumanoidRig.Build(new RigStyle
            {
                BodyColor = new Color(0.15f, 0.55f, 0.95f),
                AccentColor = new Color(0.2f, 0.22f, 0.3f),
                Hat = HatKind.Cap,
                HatColor = new Color(0.95f, 0.35f, 0.2f),
            }, skinRef.Transform, name: "Rig");
            // A rig without renderers passes null instead of failing on index 0.
            Templates.Combat.PlayerCombatParts.AddOutline(rig, rig.Renderers.Count > 0 ? rig.Renderers[0] : null);
            // A height of 0.12 centred at -0.06 puts the top of the pedestal at y 0, level with
            // the rig's origin.
            Shapes.Cylinder(preview.Transform, "Pedestal", 0.6f, 0.12f, new Vector3(0, -0.06f, 0), new Color(0.45f, 0.48f, 0.56f));
            var reference = preview.AddComponent<SkinPreviewRef>();
            reference.SkinId = id;
            reference.SkinRef = skinRef.Transform;
            reference.SkinRenderer = rig;
            // The list takes the order of Previews, which is therefore the order of the carousel.
            swipe.SkinPreviews.Add(reference);
        }
    }
}
