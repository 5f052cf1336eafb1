using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// What the last layout pass of one root canvas saw: every object it visited (its transform version, child count and
/// laid rectangle), the screen size and the camera. A root whose record still holds, and on which nothing marked a
/// change, lays out to the same rectangles again, so the pass skips it. A pass that saw something different from the
/// pass before leaves the root to be laid out again, as layout groups and fitters settle over two passes.
/// </summary>
internal sealed class LayoutRecord
{
    private struct Node
    {
        public Transform Transform;
        public RectTransform? Rect;
        public int Version;
        public int Children;
        public Rect Laid;
    }

    private List<Node> _nodes = new();
    private List<Node> _next = new();
    private int _screenWidth = -1, _screenHeight = -1;
    private Matrix4x4 _viewProjection;
    private int _pixelWidth, _pixelHeight;

    /// <summary>Set by anything that changes a rectangle, a text, an activity or a state the pass applies.</summary>
    public bool Dirty = true;

    /// <summary>Passes run (for tests).</summary>
    public int Passes;

    /// <summary>Lays the root out on every pass, as if something always changed (for comparisons in tests).</summary>
    public bool AlwaysLayOut;

    public bool StillHolds(int screenWidth, int screenHeight, in Matrix4x4 viewProjection, int pixelWidth, int pixelHeight)
    {
        if (Dirty || AlwaysLayOut || screenWidth != _screenWidth || screenHeight != _screenHeight || pixelWidth != _pixelWidth ||
            pixelHeight != _pixelHeight || viewProjection != _viewProjection) return false;
        var nodes = _nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var t = n.Transform;
            if (t.Version != n.Version || t.ChildCount != n.Children || !t.GameObject.ActiveInHierarchy) return false;
        }
        return true;
    }

    public void Begin()
    {
        Dirty = false;
        Passes++;
        _next.Clear();
    }

    public void Visit(Transform transform, RectTransform? rect) => _next.Add(new Node { Transform = transform, Rect = rect });

    /// <summary>Ends a pass; the root stays dirty unless the pass saw exactly what the one before it saw.</summary>
    public void End(int screenWidth, int screenHeight, in Matrix4x4 viewProjection, int pixelWidth, int pixelHeight)
    {
        var next = _next;
        bool same = next.Count == _nodes.Count && screenWidth == _screenWidth && screenHeight == _screenHeight &&
                    pixelWidth == _pixelWidth && pixelHeight == _pixelHeight && viewProjection == _viewProjection;
        for (int i = 0; i < next.Count; i++)
        {
            var n = next[i];
            n.Version = n.Transform.Version;
            n.Children = n.Transform.ChildCount;
            n.Laid = n.Rect?.CachedRect ?? default;
            next[i] = n;
            if (same)
            {
                var old = _nodes[i];
                same = old.Transform == n.Transform && old.Version == n.Version && old.Children == n.Children && SameRect(old.Laid, n.Laid);
            }
        }
        (_nodes, _next) = (next, _nodes);
        _next.Clear();
        _screenWidth = screenWidth; _screenHeight = screenHeight;
        _viewProjection = viewProjection;
        _pixelWidth = pixelWidth; _pixelHeight = pixelHeight;
        if (!same) Dirty = true;
    }

    private static bool SameRect(in Rect a, in Rect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>Marks every canvas on or above a component's object for layout.</summary>
    public static void MarkAbove(Component component)
    {
        if (component.GameObject == null) return;
        for (var t = component.Transform; t != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null) canvas.LayoutRecord.Dirty = true;
        }
    }
}
