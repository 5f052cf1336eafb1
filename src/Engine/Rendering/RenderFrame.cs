using System.Numerics;

namespace Quelvar.Engine;

/// <summary>One mesh to draw with a material at a world matrix (left-handed world space).</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    /// <summary>Per-draw tint multiplied with the material colour (particles, fades); white for none.</summary>
    public Color Tint;
}

public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float Near;
    public float Far;
    public bool Orthographic;
    public float OrthographicSize;
    public Color Background;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public RenderTexture? Target;
}

/// <summary>
/// Everything the backend needs to draw one frame. The engine fills it each frame, reusing its lists, so
/// building it allocates nothing in steady state.
/// </summary>
public sealed class RenderFrame
{
    public readonly List<DrawItem> Opaque = new();
    // Room for a few effects' bursts at once (a blast is ~50 particles, each an item), so a fight's first blasts
    // find the list big enough instead of growing it mid-fight.
    public readonly List<DrawItem> Transparent = new(256);
    /// <summary>Extra cameras drawing into render textures, with their own draw lists, drawn before the main view.</summary>
    public readonly List<(CameraState Camera, List<DrawItem> Items)> Offscreen = new();
    public readonly UiDrawList Ui = new();
    public CameraState Camera;
    public bool HasCamera;
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color LightColor = Color.White;
    public float LightIntensity = 1f;
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;
    public int ScreenWidth;
    public int ScreenHeight;
    public int FrameNumber;
    /// <summary>Set by the engine when a screenshot is wanted this frame; the backend writes it after drawing.</summary>
    public string? ScreenshotPath;
    /// <summary>Set by the engine when a mesh's UV layout is to be baked this frame.</summary>
    public UvBakeRequest? UvBake;

    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        foreach (var (_, items) in Offscreen) items.Clear();
        Ui.Clear();
        HasCamera = false;
        ScreenshotPath = null;
        UvBake = null;
    }
}

/// <summary>Adds draw items beyond mesh renderers (particles, lines, trails, world canvases).</summary>
public interface IRenderCollector
{
    void Collect(RenderFrame frame, in CameraState camera);
}

/// <summary>Adds 2D draw commands (screen canvases, overlays); called in ascending <see cref="UiOrder"/>.</summary>
public interface IUiCollector
{
    int UiOrder { get; }
    void CollectUi(UiDrawList ui, int screenWidth, int screenHeight);
}

/// <summary>Draws a finished frame: the desktop backend through GL, the null backend not at all.</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);
}

public sealed class NullRenderBackend : IRenderBackend
{
    public int FramesRendered { get; private set; }
    public void Render(RenderFrame frame) => FramesRendered++;
}
