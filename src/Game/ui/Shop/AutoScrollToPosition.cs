/*
 * Turns a tile index into a normalized scroll position and tweens the scroll view there. Awake
 * caches the scroll view's rect and content and looks for a viewport; CenterOnItem measures the
 * centres of tile and viewport and turns the distance between them into a share of the hidden
 * content. The delayed entry runs the same calculation one frame later.
 */
using System.Collections;
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>Scrolls a scroll view so that one of its tiles sits in the middle of the viewport.</summary>
public class AutoScrollToPosition : Component
{
    public ScrollRect ScrollRect = null!;
    public RectTransform? MaskTransform;
    public RectTransform[] Elements = Array.Empty<RectTransform>();
    public float MoveDuration = 0.3f;

    private RectTransform? _mScrollTransform;
    private RectTransform? _mContent;
    private Tween? _moveTween;

    protected override void Awake()
    {
        ScrollRect ??= GetComponent<ScrollRect>()!;
        _mScrollTransform = ScrollRect?.RectTransform;
        _mContent = ScrollRect?.Content;
        Reset();
    }

    /// <summary>Finds the viewport when none is set: the first mask below this object, hidden ones included.</summary>
    public void Reset()
    {
        if (MaskTransform != null) return;
        var mask = GetComponentInChildren<Mask>(includeInactive: true);
        MaskTransform = mask?.RectTransform;
    }

    /// <summary>The world position of the target's centre, whatever its pivot.</summary>
    public Vector3 GetWidgetWorldPoint(RectTransform target)
    {
        var size = target.Rect;
        // The centre lies (0.5 - pivot) sizes away from the pivot: at width 200, pivot X 0 gives
        // +100, 0.5 gives 0 and 1 gives -100.
        var pivotOffset = new Vector3((0.5f - target.Pivot.X) * size.Width, (0.5f - target.Pivot.Y) * size.Height, 0);
        var local = target.Transform.LocalPosition + pivotOffset;
        var parent = target.Transform.Parent;
        return parent == null ? local : parent.TransformPoint(local);
    }

    public Vector3 GetWorldPointInWidget(RectTransform target, Vector3 worldPoint) => target.Transform.InverseTransformPoint(worldPoint);

    public void CenterOnItem(int index)
    {
        if (index < 0 || index >= Elements.Length || _mScrollTransform == null || _mContent == null) return;
        var viewport = MaskTransform ?? _mScrollTransform;
        // Both centres are brought into the scroll view's local space, since a difference of world
        // points would carry the canvas scale and not match the rect sizes below.
        var item = _mScrollTransform.Transform.InverseTransformPoint(GetWidgetWorldPoint(Elements[index]));
        var view = _mScrollTransform.Transform.InverseTransformPoint(GetWidgetWorldPoint(viewport));
        var offset = new Vector2(view.X - item.X, view.Y - item.Y);
        var content = _mContent.Rect;
        var port = viewport.Rect;
        float hiddenX = content.Width - port.Width, hiddenY = content.Height - port.Height;
        var current = ScrollRect.NormalizedPosition;
        // Position 0 to 1 spans only the hidden part. Content 1000 wide in a port of 400 hides
        // 600; a tile 150 right of the centre gives offset -150, so x rises by 0.25. An axis that
        // is off or hides nothing keeps its value, which also avoids dividing by zero.
        float x = current.X - (ScrollRect.Horizontal && hiddenX > 0 ? offset.X / hiddenX : 0);
        float y = current.Y - (ScrollRect.Vertical && hiddenY > 0 ? offset.Y / hiddenY : 0);
        // Tiles near an end cannot reach the middle without scrolling past the content, so the
        // position stops at the edge.
        if (ScrollRect.MovementType != MovementType.Unrestricted)
        {
            x = Math.Clamp(x, 0f, 1f);
            y = Math.Clamp(y, 0f, 1f);
        }
        // A tween still running would go on writing the same position and compete with the new
        // one.
        if (_moveTween != null && _moveTween.IsActive()) _moveTween.Kill();
        _moveTween = ScrollRect.TweenNormalizedPos(new Vector2(x, y), MoveDuration).SetUpdate(true);
    }

    /// <summary>Centres the tile a frame later, once a window made this frame has been laid out.</summary>
    public void CenterOnItemWithSkipFrame(int index) => StartCoroutine(CenterNextFrame(index));

    private IEnumerator CenterNextFrame(int index)
    {
        yield return null;
        CenterOnItem(index);
    }
}
