using System.Collections.Concurrent;
using System.Numerics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>Hands out the GPU slots of meshes and textures, queueing their uploads into the frame being prepared.</summary>
internal interface ISlotSource
{
    MeshSlot Mesh(Mesh mesh);
    TextureSlot Texture(Texture2D texture);
}

/// <summary>
/// Copies an engine frame into a <see cref="PreparedFrame"/>: resolves materials to colours and textures, groups
/// the opaque items, and queues the mesh data and pixels that changed since they were last prepared. Runs on the
/// thread that runs the engine; reads engine objects, touches no GL. The uploads wait in queues of their own, not
/// in the frame, so none is lost when a frame is captured but never drawn; the drawing thread takes them all
/// before it draws.
/// </summary>
internal sealed class FrameCapture : ISlotSource
{
    private readonly int _generation;
    /// <summary>The unit boxes by the faces they leave out (<see cref="BoxFaces"/>' bits), made as first needed.</summary>
    private readonly Mesh?[] _unitBoxes = new Mesh?[64];

    public FrameCapture(int generation) => _generation = generation;

    public ConcurrentQueue<MeshUpload> MeshUploads { get; } = new();
    public ConcurrentQueue<TextureUpload> TextureUploads { get; } = new();
    /// <summary>Mesh and texture uploads queued so far (a steady scene queues none).</summary>
    public long UploadsQueued { get; private set; }

    public void Capture(RenderFrame frame, PreparedFrame into)
    {
        into.ScreenshotPath = frame.ScreenshotPath;
        into.UvBake = frame.UvBake;
        into.Background = frame.Camera.Background;
        into.HasCamera = frame.HasCamera;
        into.LightDirection = frame.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(frame.LightDirection) : -Vector3.UnitY;
        into.LightColor = Rgb(frame.LightColor) * frame.LightIntensity;
        into.Ambient = Rgb(frame.Ambient);
        into.Fog = frame.Fog;
        into.FogColor = Rgb(frame.FogColor);
        into.FogStart = frame.FogStart;
        into.FogEnd = frame.FogEnd;

        into.OffscreenCount = 0;
        for (int i = 0; i < frame.Offscreen.Count; i++)
        {
            var (camera, items) = frame.Offscreen[i];
            if (camera.Target == null) continue;
            if (into.OffscreenCount == into.Offscreen.Count) into.Offscreen.Add(new PreparedPass());
            var pass = into.Offscreen[into.OffscreenCount++];
            pass.Camera = camera;
            pass.Target = Texture(camera.Target);
            pass.Opaque.Build(items, this, skipTransparent: true);
            pass.Opaque.Bake(camera.Orthographic ? null : camera.Position);
            CaptureTransparent(items, pass.Transparent, onlyTransparent: true);
        }

        var main = into.Main;
        main.Camera = frame.Camera;
        main.Target = null;
        if (frame.HasCamera)
        {
            main.Opaque.Build(frame.Opaque, this, skipTransparent: true);
            main.Opaque.SortNearestFirst(frame.Camera.Position, Vector3.Transform(Vector3.UnitZ, frame.Camera.Rotation));
            main.Opaque.Bake(frame.Camera.Orthographic ? null : frame.Camera.Position);
            CaptureTransparent(frame.Transparent, main.Transparent, onlyTransparent: false);
        }
        else
        {
            main.Opaque.Build(EmptyItems, this);
            main.Opaque.Bake();
            main.Transparent.Clear();
        }

        into.Ui.Clear();
        into.UiText.CopyFrom(frame.Ui.TextChars);
        var commands = frame.Ui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var prepared = new PreparedUiCommand { Command = c };
            if (c.Texture != null)
            {
                prepared.Texture = Texture(c.Texture);
                prepared.TextureWidth = c.Texture.Width;
                prepared.TextureHeight = c.Texture.Height;
                prepared.Command.Texture = null;
            }
            into.Ui.Add(prepared);
        }
    }

    private static readonly List<DrawItem> EmptyItems = new();

    private void CaptureTransparent(List<DrawItem> items, List<PreparedItem> into, bool onlyTransparent)
    {
        into.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Mesh == null || item.Material == null) continue;
            if (onlyTransparent && !item.Material.IsTransparent) continue;
            var surface = MaterialSurface.Of(item.Material);
            var mesh = Mesh(item.Mesh);
            into.Add(new PreparedItem
            {
                Mesh = surface.Texture == null ? mesh.Untextured ?? mesh : mesh,
                World = item.World,
                Color = surface.BaseColor * item.Tint.ToVector4(),
                Emission = surface.Emission,
                Texture = surface.Texture != null ? Texture(surface.Texture) : null,
                Tiling = item.Material.MainTextureScale,
                Lit = surface.Lit,
            });
        }
    }

    public MeshSlot Mesh(Mesh mesh)
    {
        if (mesh.BackendHandle is not MeshSlot slot || slot.Generation != _generation)
        {
            slot = new MeshSlot { Generation = _generation, Source = new WeakReference<Mesh>(mesh) };
            mesh.BackendHandle = slot;
        }
        if (slot.PreparedVersion != mesh.Version)
        {
            bool first = slot.PreparedVersion == int.MinValue;
            slot.PreparedVersion = mesh.Version;
            // The unit box relies on its faces' last corners; every other mesh qualifies by its own faces.
            bool unitBox = Array.IndexOf(_unitBoxes, mesh) >= 0;
            slot.FlatFaces = unitBox || MeshLayout.HasFlatFaces(mesh);
            slot.EndsFacesOnLastCorner = unitBox;
            slot.Box = !unitBox && SharedBox.TryPlace(mesh, out slot.BoxPlacement) ? Mesh(UnitBox(mesh.CoveredFaces)) : null;
            // Only a mesh as first drawn gets the untextured copy and is baked: one whose data changes later is
            // redone too often for either to pay.
            slot.Untextured = first && !unitBox && slot.Box == null && slot.FlatFaces ? Untextured(mesh, slot) : null;
            var plan = MeshLayout.Plan(mesh);
            var data = plan.VertexCount > 0 ? MeshLayout.Build(mesh, plan) : null;
            slot.Baked = first ? BakedShape.Of(plan, data) : null;
            UploadsQueued++;
            MeshUploads.Enqueue(new MeshUpload(slot, plan, data));
        }
        return slot;
    }

    private Mesh UnitBox(BoxFaces covered) => _unitBoxes[(int)covered & 63] ??= SharedBox.Build(covered & (BoxFaces)63);

    private MeshSlot? Untextured(Mesh mesh, MeshSlot of)
    {
        if (MeshLayout.PlanFacesByLastCorner(mesh) is not { } plan) return null;
        var slot = new MeshSlot
        {
            Generation = _generation, Source = of.Source, PreparedVersion = mesh.Version, FlatFaces = true, EndsFacesOnLastCorner = true,
        };
        var data = MeshLayout.Build(mesh, plan);
        slot.Baked = BakedShape.Of(plan, data);
        UploadsQueued++;
        MeshUploads.Enqueue(new MeshUpload(slot, plan, data));
        return slot;
    }

    public TextureSlot Texture(Texture2D texture)
    {
        bool isTarget = texture is RenderTexture;
        if (texture.BackendHandle is not TextureSlot slot || slot.Generation != _generation)
        {
            slot = new TextureSlot { Generation = _generation, IsTarget = isTarget, Source = new WeakReference<Texture2D>(texture) };
            texture.BackendHandle = slot;
        }
        if (slot.PreparedVersion != texture.Version || slot.PreparedFilter != texture.Filter)
        {
            slot.PreparedVersion = texture.Version;
            slot.PreparedFilter = texture.Filter;
            // A render texture's pixels live on the GPU: only its size and filter travel.
            var pixels = isTarget ? null : (byte[])texture.Pixels.Clone();
            UploadsQueued++;
            TextureUploads.Enqueue(new TextureUpload(slot, texture.Width, texture.Height, texture.Filter, pixels));
        }
        return slot;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}

/// <summary>What the backend reads of a material, cached on it until its properties change.</summary>
internal sealed class MaterialSurface
{
    public int Version = -1;
    public bool Lit;
    public Vector4 BaseColor;
    public Vector3 Emission;
    public Texture2D? Texture;

    public static MaterialSurface Of(Material material)
    {
        if (material.BackendHandle is not MaterialSurface s) material.BackendHandle = s = new MaterialSurface();
        if (s.Version != material.Version)
        {
            s.Version = material.Version;
            s.BaseColor = material.GetVector(Material.BaseColor);
            var e = material.GetVector(Material.EmissionColor);
            s.Emission = new Vector3(e.X, e.Y, e.Z);
            s.Texture = material.MainTexture;
        }
        s.Lit = material.Shader is ShaderKind.Lit or ShaderKind.Transparent;
        return s;
    }
}
