namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// The GPU copies of meshes and textures for one window, on the drawing thread: applies the uploads a prepared
/// frame carries and now and then frees the copies whose engine objects are gone.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private const int SweepInterval = 600;
    private static int _lastGeneration;
    private readonly GpuCache<Mesh, MeshSlot> _meshes = new();
    private readonly GpuCache<Texture2D, TextureSlot> _textures = new();
    private int _framesSinceSweep;

    /// <summary>Tells this window's slots apart from those of an earlier window.</summary>
    public int Generation { get; } = Interlocked.Increment(ref _lastGeneration);
    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;
    /// <summary>Tracked copies that hold GL objects (a mesh without triangles holds none).</summary>
    public int MeshesOnGpu => _meshes.CountWhere(m => m.Gpu is { IsEmpty: false });
    public int TexturesOnGpu => _textures.CountWhere(t => t.Gpu != null || t.Target != null);

    /// <summary>Uploads everything the capture has queued so far.</summary>
    public void Apply(FrameCapture capture)
    {
        while (capture.MeshUploads.TryDequeue(out var upload))
        {
            var slot = upload.Slot;
            if (slot.Gpu == null) slot.Gpu = GpuMesh.Upload(upload.Plan, upload.Data);
            else slot.Gpu.Refresh(upload.Plan, upload.Data);
            if (!slot.Tracked) { slot.Tracked = true; _meshes.Track(slot.Source, slot); }
        }
        while (capture.TextureUploads.TryDequeue(out var upload))
        {
            var slot = upload.Slot;
            if (slot.IsTarget) slot.Target ??= GpuRenderTarget.Create(upload.Width, upload.Height, upload.Filter);
            else if (slot.Gpu == null) slot.Gpu = GpuTexture.Upload(upload.Pixels!, upload.Width, upload.Height, upload.Filter);
            else slot.Gpu.Refresh(upload.Pixels!, upload.Filter);
            if (!slot.Tracked) { slot.Tracked = true; _textures.Track(slot.Source, slot); }
        }
    }

    /// <summary>The uploaded mesh, or null when it has no triangles.</summary>
    public static GpuMesh? Mesh(MeshSlot slot) => slot.Gpu is { IsEmpty: false } gpu ? gpu : null;

    /// <summary>The texture to sample; render textures come back with their rows bottom-up.</summary>
    public static Raylib_cs.Texture2D Texture(TextureSlot slot, out bool bottomUp)
    {
        bottomUp = slot.IsTarget;
        if (slot.IsTarget) return slot.Target != null ? slot.Target.Native.Texture : default;
        return slot.Gpu != null ? slot.Gpu.Native : default;
    }

    /// <summary>Called once a frame; now and then frees the copies of meshes and textures nobody holds.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < SweepInterval) return;
        _framesSinceSweep = 0;
        _meshes.Sweep();
        _textures.Sweep();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
    }
}
