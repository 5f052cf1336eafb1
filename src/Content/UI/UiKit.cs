/*
 * Small factories for the common pieces of the interface, with shared colours and anchor points.
 * They build on one another: Rect places an object, Image adds a picture to it, and Icon and the
 * buttons start from Image, while Label starts from Rect. Each returns the component it made,
 * already attached to its parent, so callers can nest or adjust it. PassTouchesOutsideControls is
 * different: it works on a finished tree and changes which graphics take touches.
 */
using System.Numerics;
using Quelvar.Content.Icons;
using Quelvar.Engine;

namespace Quelvar.Content.UI;

/// <summary>The look shared by the HUD and the windows: colours, outlined bold labels, icon buttons and panels.</summary>
internal static class UiKit
{
    public static readonly Color TextWhite = Color.White;
    public static readonly Color TextOutline = new(0.08f, 0.07f, 0.12f, 0.95f);
    public static readonly Color CoinGold = Color.FromBytes(0xF7, 0xC5, 0x31);
    public static readonly Color CrystalCyan = Color.FromBytes(0x35, 0xE0, 0xF0);
    public static readonly Color TicketOrange = Color.FromBytes(0xF2, 0x99, 0x4A);
    public static readonly Color PipActive = Color.FromBytes(0xF2, 0xC9, 0x4C);
    public static readonly Color PipDisabled = new(0.42f, 0.44f, 0.5f, 0.95f);
    public static readonly Color PipComplete = Color.FromBytes(0x43, 0xB6, 0x49);
    public static readonly Color Backdrop = new(0.06f, 0.07f, 0.1f, 0.6f);

    /// <summary>
    /// Anchors are fractions of the parent with y running upwards. Offsets from a top anchor are
    /// therefore negative to move down into the parent, and those from BottomCenter are positive.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 TopCenter = new(0.5f, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 0);

    /// <summary>
    /// The same point is used as lower and upper anchor, so the size is the real size and does not
    /// stretch with the parent.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position) =>
        UiBuilder.Rect(parent, name, anchor, anchor, pivot, size, position);

    /// <summary>
    /// With the pivot in the middle, the position is that of the piece's centre and not of its
    /// edge. A piece 96 wide at x 80 from a left anchor spans 32 to 128.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position) =>
        Rect(parent, name, anchor, Center, size, position);

    public static Image Image(Transform parent, string name, string? sprite, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = Rect(parent, name, anchor, size, position).GameObject.AddComponent<Image>();
        image.Sprite = sprite == null ? null : GameIcons.Get(sprite);
        image.Color = color;
        // A sprite with a border is sliced, so its corners keep their shape at any size. One
        // without a border keeps its proportions inside the box, and with no sprite there are none
        // to keep.
        if (image.Sprite != null && image.Sprite.Border != default) image.Type = ImageType.Sliced;
        else image.PreserveAspect = image.Sprite != null;
        return image;
    }

    public static Image Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position) =>
        Image(parent, name, sprite, Color.White, anchor, size, position);

    /// <summary>A bold white label with a dark outline.</summary>
    public static TextLabel Label(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 position,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(parent, name, anchor, box, position).GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = true;
        label.Color = TextWhite;
        label.Alignment = alignment;
        label.Wrap = false;
        var outline = label.GameObject.AddComponent<Outline>();
        outline.EffectColor = TextOutline;
        // The outline grows with the text but never falls below 2: size 84 gives 5.25, while size
        // 24 would give 1.5 and is raised to 2.
        outline.EffectDistance = new Vector2(MathF.Max(2, size / 16), -MathF.Max(2, size / 16));
        return label;
    }

    /// <summary>A button with a coloured nine-sliced background; the content is added by the caller.</summary>
    public static Button Button(Transform parent, string name, string background, Vector2 anchor, Vector2 size, Vector2 position)
    {
        // The background is only the end of the sprite's name: "Green" loads "ButtonGreen".
        var image = Image(parent, name, "Button" + background, Color.White, anchor, size, position);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A square button showing one icon.</summary>
    public static Button IconButton(Transform parent, string name, string background, string icon, Vector2 anchor, float size, Vector2 position)
    {
        var button = Button(parent, name, background, anchor, new Vector2(size, size), position);
        Icon(button.Transform, "Icon", icon, Center, new Vector2(size * 0.68f, size * 0.68f), new Vector2(0, 3));
        return button;
    }

    /// <summary>A button with a label in the middle.</summary>
    public static Button TextButton(Transform parent, string name, string background, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var button = Button(parent, name, background, anchor, size, position);
        var label = Label(button.Transform, "Text", text, fontSize, Center, size, new Vector2(0, 4));
        // Ties the label to the button's rectangle, so it follows a later change of size.
        // FillFailed looks this label up to move it aside for an icon.
        label.RectTransform.Stretch();
        return button;
    }

    /// <summary>
    /// Returns the object it was given, so hiding can be chained into an assignment.
    /// </summary>
    public static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>Only the buttons and other controls under <paramref name="root"/> take touches; the rest lets them through.</summary>
    public static void PassTouchesOutsideControls(Transform root)
    {
        // Inactive graphics are included, as they would otherwise block touches once shown. The
        // pass runs once and only switches touches off, so call it after the tree is complete:
        // graphics added later keep their own setting.
        foreach (var graphic in root.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (!InsideControl(graphic.Transform, root)) graphic.RaycastTarget = false;
    }

    private static bool InsideControl(Transform t, Transform root)
    {
        // Climbs from the graphic up to and including the root, so the label inside a button
        // counts as inside, and a control on the root itself covers everything below it. If the
        // root has no parent, the climb ends at null.
        for (var at = t; at != null && at != root.Parent; at = at.Parent)
            if (at.GameObject.GetComponent<Selectable>() != null) return true;
        return false;
    }
}
