namespace Quelvar.Engine;

/// <summary>Live renderers and collectors, and the per-frame build of the <see cref="RenderFrame"/>.</summary>
internal sealed class RenderRegistry
{
    /// <summary>
    /// A live renderer with what culling needs kept beside it: its transform, its mesh and the world box, valid while
    /// the transform's version and the mesh's bounds are the ones it was made from. A frame walks these in order and
    /// looks at the renderer and its object only for what is in view.
    /// </summary>
    private struct Entry
    {
        public MeshRenderer Renderer;
        public Transform Transform;
        public Mesh? Mesh;
        public Bounds MeshBounds;
        public Bounds WorldBounds;
        public int Version;
        public bool Valid;
    }

    private readonly EngineRuntime runtime;
    private Entry[] _entries = new Entry[256];
    private int _count, _holes;
    private readonly List<IRenderCollector> _collectors = new();
    private readonly List<IUiCollector> _uiCollectors = new();
    private readonly Comparison<DrawItem> _backToFront;
    private System.Numerics.Vector3 _eye;

    public readonly RenderFrame Frame = new();
    public int RendererCount => _count - _holes;
    internal int Capacity => _entries.Length;

    public RenderRegistry(EngineRuntime runtime)
    {
        this.runtime = runtime;
        _backToFront = (a, b) =>
        {
            int q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (q != 0) return q;
            float da = System.Numerics.Vector3.DistanceSquared(a.World.Translation, _eye);
            float db = System.Numerics.Vector3.DistanceSquared(b.World.Translation, _eye);
            return db.CompareTo(da);
        };
    }

    public void Add(MeshRenderer r)
    {
        if (ReferenceEquals(r.Registry, this)) return;
        // Holes are otherwise closed by a build, and a run without a window never builds a frame.
        if (_count == _entries.Length) Compact();
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        r.Registry = this;
        r.RegistryIndex = _count;
        _entries[_count++] = new Entry { Renderer = r, Transform = r.Transform, Mesh = r.Mesh };
        // Most renderers draw one opaque item: the list grows here, as the scene grows, rather than in the middle of
        // a later frame that happens to see more of it.
        if (Frame.Opaque.Capacity < _count) Frame.Opaque.Capacity = Math.Max(_count, Frame.Opaque.Capacity * 2);
    }

    /// <summary>Leaves a hole, closed at the next build, so taking many renderers away stays linear.</summary>
    public void Remove(MeshRenderer r)
    {
        if (!ReferenceEquals(r.Registry, this)) return;
        _entries[r.RegistryIndex] = default;
        _holes++;
        r.Registry = null;
        r.RegistryIndex = -1;
    }

    /// <summary>A registered renderer's mesh was replaced.</summary>
    public void OnMeshChanged(MeshRenderer r)
    {
        if (!ReferenceEquals(r.Registry, this)) return;
        ref var e = ref _entries[r.RegistryIndex];
        e.Mesh = r.Mesh;
        e.Valid = false;
    }

    /// <summary>Closes the holes left by removals, keeping the order (the draw order of opaque items).</summary>
    private void Compact()
    {
        if (_holes == 0) return;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _entries[i].Renderer;
            if (r is null) continue;
            if (n != i)
            {
                _entries[n] = _entries[i];
                r.RegistryIndex = n;
            }
            n++;
        }
        Array.Clear(_entries, n, _count - n);
        _count = n;
        _holes = 0;
    }

    public void AddCollector(IRenderCollector c) { if (!_collectors.Contains(c)) _collectors.Add(c); }
    public void RemoveCollector(IRenderCollector c) => _collectors.Remove(c);

    public void AddUiCollector(IUiCollector c)
    {
        if (_uiCollectors.Contains(c)) return;
        int i = 0;
        while (i < _uiCollectors.Count && _uiCollectors[i].UiOrder <= c.UiOrder) i++;
        _uiCollectors.Insert(i, c);
    }

    public void RemoveUiCollector(IUiCollector c) => _uiCollectors.Remove(c);

    public RenderFrame Build(int screenWidth, int screenHeight)
    {
        Compact();
        var f = Frame;
        f.Clear();
        f.ScreenWidth = screenWidth;
        f.ScreenHeight = screenHeight;
        f.FrameNumber = runtime.TimeState.FrameCount;
        var settings = runtime.RenderSettings;
        f.Ambient = settings.AmbientLight;
        f.Fog = settings.Fog;
        f.FogColor = settings.FogColor;
        f.FogStart = settings.FogStartDistance;
        f.FogEnd = settings.FogEndDistance;
        var light = Light.Main;
        if (light != null && light.IsActiveAndEnabled)
        {
            f.LightDirection = light.Direction;
            f.LightColor = light.Color;
            f.LightIntensity = light.Intensity;
        }

        BuildOffscreen(f);
        var camera = Camera.Main;
        int hiddenBelow = ScreenCovers.Of(runtime).HiddenBelow;
        if (camera != null && hiddenBelow == ScreenCovers.NothingHidden)
        {
            f.Camera = StateOf(camera);
            f.HasCamera = true;
            Collect(f, f.Camera, f.Opaque, f.Transparent, camera.CullingMask);
        }
        else f.Camera.Background = settings.SkyColor;

        for (int i = 0; i < _uiCollectors.Count; i++)
        {
            if (_uiCollectors[i].UiOrder < hiddenBelow) continue;
            try { _uiCollectors[i].CollectUi(f.Ui, screenWidth, screenHeight); }
            catch (Exception e) { Log.Exception(e, "UI collect"); }
        }
        return f;
    }

    /// <summary>Cameras drawing into render textures see the mesh renderers only (collectors serve the main view).</summary>
    private void BuildOffscreen(RenderFrame f)
    {
        int n = 0;
        var cameras = Camera.AllCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture == null || !cam.IsActiveAndEnabled) continue;
            List<DrawItem> items;
            if (n < f.Offscreen.Count) items = f.Offscreen[n].Items;
            else { items = new List<DrawItem>(); f.Offscreen.Add((default, items)); }
            items.Clear();
            _offscreenTransparent.Clear();
            var state = StateOf(cam);
            CollectRenderers(state, items, _offscreenTransparent, cam.CullingMask);
            _eye = state.Position;
            if (_offscreenTransparent.Count > 1) _offscreenTransparent.Sort(_backToFront);
            items.AddRange(_offscreenTransparent);
            f.Offscreen[n] = (state, items);
            n++;
        }
        if (f.Offscreen.Count > n) f.Offscreen.RemoveRange(n, f.Offscreen.Count - n);
    }

    private readonly List<DrawItem> _offscreenTransparent = new();

    private void Collect(RenderFrame f, in CameraState cam, List<DrawItem> opaque, List<DrawItem> transparent, int mask)
    {
        CollectRenderers(cam, opaque, transparent, mask);
        for (int i = 0; i < _collectors.Count; i++)
        {
            try { _collectors[i].Collect(f, cam); }
            catch (Exception e) { Log.Exception(e, "Render collect"); }
        }
        _eye = cam.Position;
        if (transparent.Count > 1) transparent.Sort(_backToFront);
    }

    private void CollectRenderers(in CameraState cam, List<DrawItem> opaque, List<DrawItem> transparent, int mask)
    {
        var frustum = new Frustum(cam.View * cam.Projection);
        var entries = _entries;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            // The renderers' objects lie scattered: each entry's transform and renderer are asked for a few entries
            // ahead, and its object once the renderer that points to it has had time to arrive.
            if (i + PrefetchAhead < count)
            {
                ref var ahead = ref entries[i + PrefetchAhead];
                CacheHints.Prefetch(ahead.Transform, Transform.PrefetchLines);
                CacheHints.Prefetch(ahead.Renderer, RendererPrefetchLines);
            }
            if (i + PrefetchAhead / 2 < count) CacheHints.Prefetch(entries[i + PrefetchAhead / 2].Renderer?.GameObject, 1);
            ref var e = ref entries[i];
            var mesh = e.Mesh;
            if (mesh == null) continue;   // no mesh, or a hole
            // Culling first, from the kept box; the renderer's own switches and layer only for what is in view.
            var t = e.Transform;
            int version = t.Version;
            var meshBounds = mesh.Bounds;
            if (!e.Valid || version != e.Version || !Same(meshBounds, e.MeshBounds))
            {
                e.WorldBounds = meshBounds.Transformed(t.LocalToWorldMatrix);
                e.MeshBounds = meshBounds;
                e.Version = version;
                e.Valid = true;
            }
            if (!frustum.Intersects(e.WorldBounds)) continue;
            var r = e.Renderer;
            if (!r.Visible || ((1 << r.GameObject.Layer) & mask) == 0) continue;
            if (r.MinScreenHeight > 0 && !cam.Orthographic && TooSmall(e.WorldBounds, cam, r.MinScreenHeight)) continue;
            if (r.FoldedInto is { } into && FoldsIn(into, in cam, in frustum, mask)) continue;
            var drawn = r.LowDetailMesh is { } low && !cam.Orthographic && TooSmall(e.WorldBounds, cam, r.LowDetailBelow) &&
                        (r.LowDetailFolds is not { } folded || Rests(r, folded)) ? low : mesh;
            var item = new DrawItem { Mesh = drawn, Material = r.SharedMaterial!, World = t.LocalToWorldMatrix, Tint = Color.White };
            (item.Material.IsTransparent ? transparent : opaque).Add(item);
        }
    }

    private const int PrefetchAhead = 8;
    private const int RendererPrefetchLines = 2;

    /// <summary>
    /// Whether <paramref name="host"/> draws its low-detail mesh in place of the child folded into it this frame: the
    /// same tests its own entry makes (in view, shown, of the mask's layers, not too small to draw, small enough for
    /// the low detail), from its world box as that entry works it out, and the child at rest.
    /// </summary>
    private static bool FoldsIn(MeshRenderer host, in CameraState cam, in Frustum frustum, int mask)
    {
        var mesh = host.Mesh;
        if (cam.Orthographic || mesh == null || host.LowDetailMesh == null || host.LowDetailFolds is not { } part) return false;
        if (!host.Visible || ((1 << host.GameObject.Layer) & mask) == 0) return false;
        var bounds = mesh.Bounds.Transformed(host.Transform.LocalToWorldMatrix);
        if (!frustum.Intersects(bounds)) return false;
        if (host.MinScreenHeight > 0 && TooSmall(bounds, cam, host.MinScreenHeight)) return false;
        return TooSmall(bounds, cam, host.LowDetailBelow) && Rests(host, part);
    }

    /// <summary>
    /// The folded child sits where its host's low-detail mesh draws it: on the host, at its rest place, turned by at
    /// most about half a degree, unscaled, shown with the host's material, which is opaque (overlapping see-through
    /// shapes blend where one shape would not).
    /// </summary>
    private static bool Rests(MeshRenderer host, MeshRenderer part)
    {
        var t = part.Transform;
        if (!ReferenceEquals(t.Parent, host.Transform) || !part.Visible || !ReferenceEquals(part.SharedMaterial, host.SharedMaterial)) return false;
        if (host.SharedMaterial!.IsTransparent || part.GameObject.Layer != host.GameObject.Layer) return false;
        var q = t.LocalRotation;
        return MathF.Abs(q.W) >= 1 - RestTurn && t.LocalScale == System.Numerics.Vector3.One &&
               System.Numerics.Vector3.DistanceSquared(t.LocalPosition, host.FoldedRestPosition) <= RestShift * RestShift;
    }

    /// <summary>1 - cos(half the angle) of about half a degree, and a millimetre: under a pixel wherever a fold stands in.</summary>
    private const float RestTurn = 1e-5f, RestShift = 1e-3f;

    // The bounding sphere's share of the screen height: radius x cot(fov / 2) / distance (the projection's M22 is the cotangent).
    private static bool TooSmall(in Bounds box, in CameraState cam, float minShare)
    {
        float reach = box.Extents.LengthSquared() * cam.Projection.M22 * cam.Projection.M22;
        return reach < minShare * minShare * System.Numerics.Vector3.DistanceSquared(box.Center, cam.Position);
    }

    private static bool Same(in Bounds a, in Bounds b) => a.Center == b.Center && a.Size == b.Size;

    internal static CameraState StateOf(Camera c) => new()
    {
        Position = c.Transform.Position,
        Rotation = c.Transform.Rotation,
        FieldOfView = c.FieldOfView,
        Near = c.NearClip,
        Far = c.FarClip,
        Orthographic = c.Orthographic,
        OrthographicSize = c.OrthographicSize,
        Background = c.BackgroundColor,
        View = c.ViewMatrix,
        Projection = c.ProjectionMatrix,
        Target = c.TargetTexture,
    };
}
