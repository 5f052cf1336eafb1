using System.Numerics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>A transparent draw with its surface resolved.</summary>
internal struct PreparedItem
{
    public MeshSlot Mesh;
    public Matrix4x4 World;
    public Vector4 Color;
    public Vector3 Emission;
    public TextureSlot? Texture;
    public Vector2 Tiling;
    public bool Lit;
}

/// <summary>A 2D command with its texture resolved to a slot and its size kept.</summary>
internal struct PreparedUiCommand
{
    public UiCommand Command;
    public TextureSlot? Texture;
    public int TextureWidth;
    public int TextureHeight;
}

/// <summary>One camera's pass: the opaque instances by group, then the transparent items in order.</summary>
internal sealed class PreparedPass
{
    public CameraState Camera;
    public TextureSlot? Target;
    public readonly InstanceBatch Opaque = new();
    public readonly List<PreparedItem> Transparent = new();
}

/// <summary>
/// A frame as the drawing side needs it, copied out of the engine's <see cref="RenderFrame"/> so it can be drawn
/// while the engine builds the next one: nothing in it refers back to live engine state except immutable text.
/// </summary>
public sealed class PreparedFrame
{
    internal readonly PreparedPass Main = new();
    internal readonly List<PreparedPass> Offscreen = new();
    internal int OffscreenCount;
    internal readonly List<PreparedUiCommand> Ui = new();
    internal readonly PreparedUiText UiText = new();
    internal bool HasCamera;
    internal Color Background;
    internal Vector3 LightDirection;
    internal Vector3 LightColor;
    internal Vector3 Ambient;
    internal bool Fog;
    internal Vector3 FogColor;
    internal float FogStart;
    internal float FogEnd;
    internal string? ScreenshotPath;
    internal UvBakeRequest? UvBake;
}
