namespace Quelvar.Engine.RaylibHost;

/// <summary>Finds or makes the GPU copy of an engine mesh or texture; one per window.</summary>
internal sealed class GpuResources : IDisposable
{
    private const int SweepInterval = 600;
    private static int _lastGeneration;
    private readonly GpuCache<Mesh, GpuMesh> _meshes = new();
    private readonly GpuCache<Texture2D, GpuTexture> _textures = new();
    private readonly GpuCache<RenderTexture, GpuRenderTarget> _targets = new();
    private readonly int _generation = Interlocked.Increment(ref _lastGeneration);
    private int _framesSinceSweep;

    public int MeshCount => _meshes.Count;

    /// <summary>The uploaded mesh, or null when it has no triangles.</summary>
    public GpuMesh? Mesh(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu && gpu.Generation == _generation)
        {
            if (gpu.Version != mesh.Version) gpu.Refresh(mesh);
        }
        else
        {
            gpu = GpuMesh.Upload(mesh, _generation);
            mesh.BackendHandle = gpu;
            _meshes.Track(mesh, gpu);
        }
        return gpu.IsEmpty ? null : gpu;
    }

    /// <summary>The texture to sample; render textures come back with their rows bottom-up.</summary>
    public Raylib_cs.Texture2D Texture(Texture2D texture, out bool bottomUp)
    {
        if (texture is RenderTexture rt)
        {
            bottomUp = true;
            return Target(rt).Native.Texture;
        }
        bottomUp = false;
        if (texture.BackendHandle is GpuTexture gpu && gpu.Generation == _generation)
        {
            if (gpu.Version != texture.Version || gpu.Filter != texture.Filter) gpu.Refresh(texture);
        }
        else
        {
            gpu = GpuTexture.Upload(texture, _generation);
            texture.BackendHandle = gpu;
            _textures.Track(texture, gpu);
        }
        return gpu.Native;
    }

    public GpuRenderTarget Target(RenderTexture texture)
    {
        if (texture.BackendHandle is GpuRenderTarget gpu && gpu.Generation == _generation) return gpu;
        gpu = GpuRenderTarget.Create(texture, _generation);
        texture.BackendHandle = gpu;
        _targets.Track(texture, gpu);
        return gpu;
    }

    /// <summary>Called once a frame; now and then frees the copies of meshes and textures nobody holds.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < SweepInterval) return;
        _framesSinceSweep = 0;
        _meshes.Sweep();
        _textures.Sweep();
        _targets.Sweep();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _targets.Dispose();
    }
}
