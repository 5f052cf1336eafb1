/*
 * Keeps the canvases sorted and takes each root through layout, drawing and hit testing. Layout
 * walks the tree from parent to child and stores CachedRect, the screen corners S0 to S3 and
 * OnScreen on every RectTransform it reaches; drawing and Raycast read those values instead of
 * computing them, so both depend on an earlier Layout. The camera fields and _projectWorld hold
 * the settings of the canvas being laid out and must be set before its tree is walked. Layout also
 * rebuilds _world, the list that DrawWorld and Raycast use for world-space canvases.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Lays out every canvas (after the components' updates and again after their late updates; a root whose tree,
/// screen and camera are as its last pass left them is skipped), draws them and routes the pointer through
/// <see cref="EventSystem"/>. Screen-space canvases draw themselves as UI collectors in sorting
/// order; world-space canvases are drawn first, far to near, projected through their camera.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _world = new();
    private readonly List<float> _worldDepth = new();
    private readonly UiRenderer _renderer = new();
    private readonly WorldCanvasCollector _worldCollector;
    /// <summary>
    /// Grows with each add or resort and breaks ties between canvases of equal sorting order, so
    /// the one added or resorted last lies on top.
    /// </summary>
    private int _sequence;
    private Matrix4x4 _viewProjection;
    private Matrix4x4 _view;
    private int _pixelWidth, _pixelHeight;
    private bool _projectWorld;
    /// <summary>
    /// Set only while a root is being laid out; the walk reports each transform it visits to it.
    /// </summary>
    private LayoutRecord? _record;

    public UiSystem(EngineRuntime runtime)
    {
        Events = new EventSystem(this);
        _worldCollector = new WorldCanvasCollector(this);
        runtime.AddUiCollector(_worldCollector);
    }

    public static UiSystem For(EngineRuntime runtime) => runtime.GetOrAddSystem(static r => new UiSystem(r));
    public static UiSystem Current => For(EngineRuntime.Current);

    public override int Order => 1000;
    public EventSystem Events { get; }
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public override void Update()
    {
        // Layout runs before the events so that the pointer is tested against this frame's
        // corners.
        Layout();
        Events.Process();
    }

    /// <summary>
    /// Picks up whatever late updates moved, so drawing does not use corners from before them.
    /// </summary>
    public override void LateUpdate() => Layout();

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = ++_sequence;
        Insert(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void ResortCanvas(Canvas canvas)
    {
        // The list is ordered only at insertion, so a canvas whose order changed has to be taken
        // out and put back. One that is not registered is left alone.
        if (!_canvases.Remove(canvas)) return;
        canvas.Sequence = ++_sequence;
        Insert(canvas);
    }

    private void Insert(Canvas canvas)
    {
        int i = 0;
        while (i < _canvases.Count && Compare(_canvases[i], canvas) <= 0) i++;
        _canvases.Insert(i, canvas);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    // --- layout ---

    /// <summary>Lays out all canvases now (the frame loop does it; tests and tools may call it directly).</summary>
    public void Layout()
    {
        _world.Clear();
        _worldDepth.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            // The root state is refreshed before it is read, because nested canvases are skipped
            // here and get their layout as part of their root's tree.
            canvas.RefreshRoot();
            if (!canvas.IsRoot || !canvas.IsActiveAndEnabled) continue;
            if (canvas.IsWorldSpace)
            {
                var cam = canvas.EventCamera;
                if (cam == null) continue;
                PrepareCamera(cam);
                float depth = Vector3.Transform(canvas.Transform.Position, _view).Z;
                LayoutRootIfChanged(canvas, true);
                // Keeps _world and _worldDepth in step, in descending view-space Z; canvases of
                // equal depth stay in canvas order.
                int k = 0;
                while (k < _worldDepth.Count && _worldDepth[k] >= depth) k++;
                _world.Insert(k, canvas);
                _worldDepth.Insert(k, depth);
            }
            else
            {
                // Clears what an earlier world-space canvas left behind. Otherwise a moving camera
                // would change the values compared in LayoutRootIfChanged and force screen-space
                // roots to be laid out again.
                _viewProjection = default;
                _pixelWidth = _pixelHeight = 0;
                LayoutRootIfChanged(canvas, false);
            }
        }
    }

    private void LayoutRootIfChanged(Canvas canvas, bool world)
    {
        var record = canvas.LayoutRecord;
        int w = Screen.Width, h = Screen.Height;
        // When nothing differs from the recorded pass, the rectangles and corners stored on the
        // tree are still valid and are kept.
        if (record.StillHolds(w, h, _viewProjection, _pixelWidth, _pixelHeight)) return;
        _record = record;
        record.Begin();
        LayoutRoot(canvas, world);
        record.End(w, h, _viewProjection, _pixelWidth, _pixelHeight);
        _record = null;
    }

    private void PrepareCamera(Camera cam)
    {
        _view = cam.ViewMatrix;
        _viewProjection = _view * cam.ProjectionMatrix;
        _pixelWidth = cam.PixelWidth;
        _pixelHeight = cam.PixelHeight;
    }

    private void LayoutRoot(Canvas canvas, bool world)
    {
        _projectWorld = world;
        var rt = canvas.RectTransform;
        // The root is placed first because its Rect and world matrix are read right after, and all
        // its descendants build on them.
        canvas.PlaceRoot();
        rt.CachedRect = rt.Rect;
        _record?.Visit(rt.Transform, rt);
        Project(rt);
        LayoutChildren(rt, true);
    }

    private void LayoutNode(RectTransform rt, in Rect parentRect, bool interactable)
    {
        var fitter = rt.FitterSlot;
        // The fitter goes before LayoutIn so that the rectangle computed there includes what it
        // changed.
        if (fitter != null) fitter.Apply(rt, parentRect);
        rt.LayoutIn(parentRect);
        _record?.Visit(rt.Transform, rt);
        Project(rt);
        // Lines are broken here, not when first drawn, so scrolling a label into view costs nothing.
        if (rt.GraphicSlot is TextLabel label) label.Prepare(rt.CachedRect);
        LayoutChildren(rt, interactable);
    }

    private void LayoutChildren(RectTransform rt, bool interactable)
    {
        var group = rt.GroupSlot;
        // A group normally can only switch interaction off for its subtree; one that ignores its
        // parents starts afresh with its own flag.
        if (group != null) interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
        rt.SelectableSlot?.RefreshVisual(interactable);
        // Arranging comes before the children are visited, so each child is laid out once, from
        // its arranged position.
        rt.LayoutSlot?.Arrange(rt.CachedRect);
        LayoutContents(rt.Transform, rt.CachedRect, interactable);
    }

    private void LayoutContents(Transform t, in Rect rect, bool interactable)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            if (child != null) LayoutNode(child, rect, interactable);
            else
            {
                // An object without a RectTransform has no rectangle of its own: it is recorded,
                // and its children are laid out in the rectangle of the nearest ancestor that has
                // one.
                _record?.Visit(go.Transform, null);
                LayoutContents(go.Transform, rect, interactable);
            }
        }
    }

    private void Project(RectTransform rt)
    {
        var r = rt.CachedRect;
        var m = rt.Transform.LocalToWorldMatrix;
        var w0 = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var w1 = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        var w2 = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        var w3 = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        if (!_projectWorld)
        {
            // World Y grows upwards and screen Y downwards, so on a screen 1080 high a corner at Y
            // 1000 lands at 80.
            float h = Screen.Height;
            rt.S0 = new Vector2(w0.X, h - w0.Y);
            rt.S1 = new Vector2(w1.X, h - w1.Y);
            rt.S2 = new Vector2(w2.X, h - w2.Y);
            rt.S3 = new Vector2(w3.X, h - w3.Y);
            rt.OnScreen = true;
            return;
        }
        // The single & is deliberate: && would stop at the first corner behind the camera and
        // leave old values in the remaining ones.
        bool front = ProjectPoint(w0, out rt.S0) & ProjectPoint(w1, out rt.S1) & ProjectPoint(w2, out rt.S2) & ProjectPoint(w3, out rt.S3);
        rt.OnScreen = front;
    }

    private bool ProjectPoint(Vector3 world, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), _viewProjection);
        // A W near or below zero means the point is at or behind the camera plane, where the
        // division would blow up or mirror it.
        if (clip.W <= 1e-5f) { screen = default; return false; }
        // Maps -1..1 to pixels with Y flipped: at 1920 by 1080, a point at (0.5, 0.5) after the
        // division lands at (1440, 270).
        screen = new Vector2((clip.X / clip.W + 1) * 0.5f * _pixelWidth, (1 - clip.Y / clip.W) * 0.5f * _pixelHeight);
        return true;
    }

    // --- drawing ---

    internal void DrawCanvas(Canvas canvas, UiDrawList ui)
    {
        _renderer.Begin(ui, Screen.Width, Screen.Height);
        DrawNode(canvas.RectTransform, 1f);
    }

    private void DrawWorld(UiDrawList ui)
    {
        _renderer.Begin(ui, Screen.Width, Screen.Height);
        for (int i = 0; i < _world.Count; i++)
        {
            var c = _world[i];
            // Checked again because a canvas may have been switched off since the layout that
            // listed it.
            if (c == null || !c.IsActiveAndEnabled) continue;
            DrawNode(c.RectTransform, 1f);
        }
    }

    private void DrawNode(RectTransform rt, float alpha)
    {
        var group = rt.GroupSlot;
        // Group alphas multiply down the tree, so 0.5 inside 0.5 draws at 0.25, unless the inner
        // group ignores its parents.
        if (group != null) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;
        var mask = rt.MaskSlot;
        var graphic = rt.GraphicSlot;
        // An element that is off screen or hidden by its mask setting skips only its own graphic;
        // its children are still visited, as they may lie elsewhere.
        if (graphic != null && rt.OnScreen && (mask == null || mask.ShowMaskGraphic) && _renderer.Visible(rt))
            DrawGraphic(graphic, rt, alpha);
        if (mask != null) _renderer.PushClip(UiRenderer.Bounds(rt));
        DrawContents(rt.Transform, alpha);
        if (mask != null) _renderer.PopClip();
    }

    private void DrawContents(Transform t, float alpha)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            if (child != null) DrawNode(child, alpha);
            else DrawContents(go.Transform, alpha);
        }
    }

    private void DrawGraphic(Graphic graphic, RectTransform rt, float alpha)
    {
        var outline = rt.OutlineSlot;
        if (outline != null && graphic is not TextLabel)
        {
            var oc = outline.EffectColor with { A = outline.EffectColor.A * alpha * graphic.Color.A };
            // Converts layout units to pixels: a rectangle 50 high that covers 100 pixels gives 2,
            // so an outline distance of 1 becomes 2 pixels.
            var scale = UiRenderer.Bounds(rt).Height / MathF.Max(1e-4f, rt.CachedRect.Height);
            var d = outline.EffectDistance * scale;
            Span<Vector2> offsets = stackalloc Vector2[] { new(d.X, -d.Y), new(-d.X, -d.Y), new(d.X, d.Y), new(-d.X, d.Y) };
            var s0 = rt.S0; var s1 = rt.S1; var s2 = rt.S2; var s3 = rt.S3;
            foreach (var o in offsets)
            {
                // The outline is the graphic drawn four times in the outline colour, shifted to
                // each diagonal, before the graphic itself covers the middle.
                rt.S0 = s0 + o; rt.S1 = s1 + o; rt.S2 = s2 + o; rt.S3 = s3 + o;
                graphic.Draw(_renderer, rt, oc);
            }
            // The corners must be put back: hit tests read them, and a root whose layout is
            // skipped would keep the shifted ones.
            rt.S0 = s0; rt.S1 = s1; rt.S2 = s2; rt.S3 = s3;
        }
        graphic.Draw(_renderer, rt, graphic.DrawColor(alpha));
    }

    // --- pointer hits ---

    /// <summary>The topmost raycast target under a screen point, honouring canvas order, groups and masks.</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult result)
    {
        result = default;
        // Goes backwards, since the canvas drawn last is on top. Screen-space canvases are tried
        // before world-space ones, which are drawn beneath them.
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.IsWorldSpace || !c.IsRoot || !c.IsActiveAndEnabled) continue;
            int depth = 0;
            if (RaycastNode(c.RectTransform, screenPoint, true, ref depth, ref result)) { result.Canvas = c; result.ScreenPosition = screenPoint; return true; }
        }
        for (int i = _world.Count - 1; i >= 0; i--)
        {
            var c = _world[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            int depth = 0;
            if (RaycastNode(c.RectTransform, screenPoint, true, ref depth, ref result)) { result.Canvas = c; result.ScreenPosition = screenPoint; return true; }
        }
        return false;
    }

    private static bool RaycastNode(RectTransform rt, Vector2 p, bool blocks, ref int depth, ref RaycastResult best)
    {
        var group = rt.GroupSlot;
        // With blocks false the walk still goes on, because a deeper group that ignores its
        // parents can turn hits back on.
        if (group != null) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        if (!rt.OnScreen) return best.GameObject != null;
        // A point outside a mask cannot hit anything below it, so the whole subtree is passed
        // over.
        if (rt.MaskSlot != null && !RectTransformUtility.PointInQuad(rt, p)) return best.GameObject != null;
        depth++;
        var g = rt.GraphicSlot;
        if (blocks && g != null && g.RaycastTarget && RectTransformUtility.PointInQuad(rt, p))
        {
            // Nodes are visited in drawing order, so a later hit replaces an earlier one and the
            // topmost remains. Depth counts the nodes entered so far: the second child of a root
            // whose first child has no children gets 3.
            best.GameObject = rt.GameObject;
            best.Graphic = g;
            best.Depth = depth;
        }
        RaycastContents(rt.Transform, p, blocks, ref depth, ref best);
        return best.GameObject != null;
    }

    private static void RaycastContents(Transform t, Vector2 p, bool blocks, ref int depth, ref RaycastResult best)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            if (child != null) RaycastNode(child, p, blocks, ref depth, ref best);
            else RaycastContents(go.Transform, p, blocks, ref depth, ref best);
        }
    }

    public override void Dispose() => _canvases.Clear();

    private sealed class WorldCanvasCollector(UiSystem system) : IUiCollector
    {
        /// <summary>
        /// The lowest possible order puts world-space canvases beneath the other collectors.
        /// </summary>
        public int UiOrder => int.MinValue;
        public void CollectUi(UiDrawList ui, int screenWidth, int screenHeight) => system.DrawWorld(ui);
    }
}
