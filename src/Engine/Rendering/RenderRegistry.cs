namespace Quelvar.Engine;

/// <summary>Live renderers and collectors, and the per-frame build of the <see cref="RenderFrame"/>.</summary>
internal sealed class RenderRegistry
{
    private readonly EngineRuntime runtime;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<IRenderCollector> _collectors = new();
    private readonly List<IUiCollector> _uiCollectors = new();
    private readonly Comparison<DrawItem> _backToFront;
    private System.Numerics.Vector3 _eye;

    public readonly RenderFrame Frame = new();
    public int RendererCount => _renderers.Count;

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

    public void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    public void Remove(MeshRenderer r) => _renderers.Remove(r);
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
        if (camera != null)
        {
            f.Camera = StateOf(camera);
            f.HasCamera = true;
            Collect(f, f.Camera, f.Opaque, f.Transparent, camera.CullingMask);
        }
        else f.Camera.Background = settings.SkyColor;

        for (int i = 0; i < _uiCollectors.Count; i++)
        {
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
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Visible || ((1 << r.GameObject.Layer) & mask) == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (!frustum.Intersects(r.Mesh!.Bounds.Transformed(world))) continue;
            var item = new DrawItem { Mesh = r.Mesh!, Material = r.SharedMaterial!, World = world, Tint = Color.White };
            (item.Material.IsTransparent ? transparent : opaque).Add(item);
        }
    }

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
