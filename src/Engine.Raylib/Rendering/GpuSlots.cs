namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// What a mesh's BackendHandle holds: the version the frame capture last prepared (written by the engine's
/// thread) and the GPU copy (written by the drawing thread). Neither thread touches the other's field.
/// </summary>
internal sealed class MeshSlot : IDisposable
{
    public required int Generation;
    public required WeakReference<Mesh> Source;
    public int PreparedVersion = int.MinValue;
    /// <summary>Set with the prepared version: the triangles are each of one colour (a flat-coloured draw shows them unchanged).</summary>
    public bool FlatFaces;
    /// <summary>Set with the prepared version: the shared unit box this mesh is drawn as, untextured, and the matrix placing it.</summary>
    public MeshSlot? Box;
    public System.Numerics.Matrix4x4 BoxPlacement;
    /// <summary>
    /// Set with the first prepared version of a mesh of one-coloured faces: its copy for untextured draws, each
    /// triangle ending on a corner that carries its colour (<see cref="MeshLayout.PlanFacesByLastCorner"/>), or null.
    /// </summary>
    public MeshSlot? Untextured;
    /// <summary>Set with the prepared version: the uploaded vertices kept for baking, when there are few of them.</summary>
    public BakedShape? Baked;
    /// <summary>This copy is only right drawn with faces of one colour.</summary>
    public bool EndsFacesOnLastCorner;
    public GpuMesh? Gpu;
    public bool Tracked;

    public void Dispose()
    {
        Gpu?.Dispose();
        Gpu = null;
    }
}

/// <summary>The same for a texture or render texture.</summary>
internal sealed class TextureSlot : IDisposable
{
    public required int Generation;
    public required bool IsTarget;
    public required WeakReference<Texture2D> Source;
    public int PreparedVersion = int.MinValue;
    public FilterMode PreparedFilter;
    public GpuTexture? Gpu;
    public GpuRenderTarget? Target;
    public bool Tracked;

    public void Dispose()
    {
        Gpu?.Dispose();
        Target?.Dispose();
        Gpu = null;
        Target = null;
    }
}

/// <summary>New mesh data for the drawing thread to upload; no data for a mesh without triangles.</summary>
internal readonly record struct MeshUpload(MeshSlot Slot, MeshLayout.Layout Plan, MeshLayout.Data? Data);

/// <summary>New pixels (or, for a render texture, its size) for the drawing thread to upload.</summary>
internal readonly record struct TextureUpload(TextureSlot Slot, int Width, int Height, FilterMode Filter, byte[]? Pixels);
