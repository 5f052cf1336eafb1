using System.Numerics;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>
/// Lays every window under the UI root out in the part of the screen the banner ad leaves free while the banner
/// shows: the window keeps its layout and is scaled down from the top edge until its bottom edge meets the banner's
/// top, so no button of it lies under the banner's backdrop (which takes the touches there). With no banner the
/// windows fill the screen again.
/// </summary>
public sealed class WindowsAboveBanner : Component
{
    /// <summary>The banner's backdrop at the bottom of the root; the banner counts as shown while it is drawn.</summary>
    public Image? Banner;

    private RectTransform? _root;

    /// <summary>The height the banner takes from the bottom of the root, in the root's units (0 with no banner).</summary>
    public float ReservedHeight => Banner != null && Banner.IsActiveAndEnabled ? Banner.RectTransform.Rect.Height : 0f;

    protected override void Awake() => _root = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (_root == null) return;
        float reserved = ReservedHeight;
        float height = _root.Rect.Height;
        float scale = reserved > 0 && height > reserved ? (height - reserved) / height : 1f;
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var window = child.GameObject.GetComponent<WindowBase>();
            // The closing iris has no controls and must cover the whole screen.
            if (window == null || window is CircleSplash) continue;
            Fit(child, scale, height);
        }
    }

    // The window keeps its stretched rectangle; scaled about its centre and raised by half of what it lost, its top
    // edge stays put and its bottom edge rises to the banner's top.
    private static void Fit(Transform window, float scale, float height)
    {
        var rect = window.GameObject.GetComponent<RectTransform>();
        if (rect == null) return;
        var wanted = new Vector3(scale, scale, 1);
        if (window.LocalScale != wanted) window.LocalScale = wanted;
        var position = new Vector2(0, (1 - scale) * height / 2);
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
    }
}
