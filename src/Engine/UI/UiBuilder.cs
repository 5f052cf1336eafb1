/*
 * Creates game objects with their UI components already configured, for interfaces made in code.
 * Rect is the common base: the stretched, image and label helpers call it for the object and its
 * layout, then add their own part. Button combines Image and Label, with the label as a child of
 * the background. Each helper returns the main component rather than the game object, so callers
 * can go on configuring it.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Helpers that build common UI objects in code (overlays, tools, tests).</summary>
public static class UiBuilder
{
    public static Canvas ScreenCanvas(string name, int sortingOrder, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(anchorMin, anchorMax, pivot, size, position);
        return rt;
    }

    public static RectTransform Stretched(Transform parent, string name, float inset = 0)
    {
        // Anchors from zero to one tie the rectangle to all of its parent; Stretch then applies
        // the inset.
        var rt = Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.Stretch(inset);
        return rt;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 position, Sprite? sprite = null)
    {
        // Passing one anchor as both minimum and maximum pins the element to a point of its
        // parent, with its pivot at its own centre.
        var rt = Rect(parent, name, anchor, anchor, new Vector2(0.5f), size, position);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static TextLabel Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = Rect(parent, name, anchor, anchor, new Vector2(0.5f), size, position);
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>A button with a coloured background and a centred label.</summary>
    public static Button Button(Transform parent, string name, string text, Color background, Vector2 anchor, Vector2 size, Vector2 position,
        float fontSize = 48, Sprite? sprite = null)
    {
        var image = Image(parent, name, background, anchor, size, position, sprite);
        // Slicing is chosen only for a sprite that has a border; otherwise the image keeps its
        // default type.
        if (sprite != null && sprite.Border != default) image.Type = ImageType.Sliced;
        // Sits on the same object as the background image, so both share one rectangle.
        var button = image.GameObject.AddComponent<Button>();
        var label = Label(image.Transform, "Text", text, fontSize, Color.White, new Vector2(0.5f), size, Vector2.Zero);
        // Replaces the fixed size given just above, so the text area follows the button when it is
        // resized.
        label.RectTransform.Stretch();
        return button;
    }
}
