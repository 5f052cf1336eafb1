using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(int sortingOrder = 0, bool scaler = true)
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (scaler) go.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), size, position);
        return rt;
    }

    /// <summary>A centred image of the given size at an anchored position.</summary>
    public static Image Image(Component parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), size, position);
        return rt.GameObject.AddComponent<Image>();
    }

    public static Button Button(Component parent, string name, Vector2 size, Vector2 position = default)
    {
        var image = Image(parent, name, size, position);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>Name of the topmost hit at a screen point after a layout, or null.</summary>
    public static string? HitName(Vector2 screen)
    {
        var ui = UiSystem.Current;
        ui.Layout();
        return ui.Raycast(screen, out var hit) ? hit.GameObject!.Name : null;
    }
}
