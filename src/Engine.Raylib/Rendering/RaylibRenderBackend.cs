using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Draws the engine's frames into the raylib window: offscreen cameras into their render textures, then the main
/// camera's opaque groups (instanced when a group has more than one item) and transparent items in the given
/// order, then the 2D commands, then the screenshot read-back when one was asked for. Needs the window's GL context.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly GpuResources _resources = new();
    private readonly DrawBatcher _batcher = new();
    private readonly UiRenderer _ui;
    private readonly MeshShader _litSingle, _litInstanced, _unlitSingle, _unlitInstanced;
    private RenderFrame _frame = null!;

    /// <param name="fonts">The UI fonts (uploaded here); null draws no text.</param>
    public RaylibRenderBackend(FontSet? fonts)
    {
        fonts?.Upload();
        _ui = new UiRenderer(fonts, _resources);
        _litSingle = new MeshShader(lit: true, instanced: false);
        _litInstanced = new MeshShader(lit: true, instanced: true);
        _unlitSingle = new MeshShader(lit: false, instanced: false);
        _unlitInstanced = new MeshShader(lit: false, instanced: true);
    }

    /// <summary>The path of the last screenshot asked for, and whether it was written.</summary>
    public string? LastScreenshotPath { get; private set; }
    public bool LastScreenshotWritten { get; private set; }
    public int FramesRendered { get; private set; }
    /// <summary>Draw calls of the last frame (an instanced group counts once).</summary>
    public int DrawCalls { get; private set; }

    public void Render(RenderFrame frame)
    {
        _frame = frame;
        DrawCalls = 0;
        RL.BeginDrawing();
        try
        {
            for (int i = 0; i < frame.Offscreen.Count; i++)
            {
                var (camera, items) = frame.Offscreen[i];
                if (camera.Target == null) continue;
                var target = _resources.Target(camera.Target);
                RL.BeginTextureMode(target.Native);
                RL.ClearBackground(UiRenderer.ToColor(camera.Background));
                DrawScene(camera, items, null);
                RL.EndTextureMode();
            }

            RL.ClearBackground(UiRenderer.ToColor(frame.Camera.Background));
            if (frame.HasCamera) DrawScene(frame.Camera, frame.Opaque, frame.Transparent);
            _ui.Draw(frame.Ui, frame.ScreenWidth, frame.ScreenHeight);
            if (frame.ScreenshotPath != null) WriteScreenshot(frame.ScreenshotPath);
        }
        finally
        {
            RL.EndDrawing();
            _resources.EndFrame();
            FramesRendered++;
        }
    }

    /// <summary>One camera pass. With no separate transparent list, the transparent items of <paramref name="items"/> follow the opaque ones.</summary>
    private void DrawScene(in CameraState camera, List<DrawItem> items, List<DrawItem>? transparent)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(GlSpace.Projection(camera.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(GlSpace.View(camera.View));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(GlSpace.CullFront);

        var f = _frame;
        var lightDir = f.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(f.LightDirection) : -Vector3.UnitY;
        var lightColor = Rgb(f.LightColor) * f.LightIntensity;
        SetScene(_litSingle, lightDir, lightColor, camera.Position);
        SetScene(_litInstanced, lightDir, lightColor, camera.Position);
        SetScene(_unlitSingle, lightDir, lightColor, camera.Position);
        SetScene(_unlitInstanced, lightDir, lightColor, camera.Position);

        Rlgl.DisableColorBlend();
        _batcher.Build(items, skipTransparent: true);
        for (int g = 0; g < _batcher.GroupCount; g++) DrawGroup(_batcher[g]);
        Rlgl.EnableColorBlend();

        Rlgl.DisableDepthMask();
        if (transparent != null) DrawInOrder(transparent, onlyTransparent: false);
        else DrawInOrder(items, onlyTransparent: true);
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(GlSpace.CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void SetScene(MeshShader shader, Vector3 lightDir, Vector3 lightColor, Vector3 eye)
    {
        var f = _frame;
        shader.SetScene(lightDir, lightColor, Rgb(f.Ambient), eye, f.Fog, Rgb(f.FogColor), f.FogStart, f.FogEnd);
    }

    private unsafe void DrawGroup(DrawGroup group)
    {
        var gpu = _resources.Mesh(group.Mesh);
        if (gpu == null || group.Count == 0) return;
        bool lit = group.Material.Shader is ShaderKind.Lit or ShaderKind.Transparent;
        if (group.Count == 1)
        {
            var shader = Surface(lit ? _litSingle : _unlitSingle, group.Material, group.Tint);
            RL.DrawMesh(gpu.Native, shader.Material, group.Transforms[0]);
        }
        else
        {
            var shader = Surface(lit ? _litInstanced : _unlitInstanced, group.Material, group.Tint);
            fixed (Matrix4x4* transforms = group.Transforms)
                RL.DrawMeshInstanced(gpu.Native, shader.Material, transforms, group.Count);
        }
        DrawCalls++;
    }

    private void DrawInOrder(List<DrawItem> items, bool onlyTransparent)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Mesh == null || item.Material == null) continue;
            if (onlyTransparent && !item.Material.IsTransparent) continue;
            var gpu = _resources.Mesh(item.Mesh);
            if (gpu == null) continue;
            bool lit = item.Material.Shader is ShaderKind.Lit or ShaderKind.Transparent;
            var shader = Surface(lit ? _litSingle : _unlitSingle, item.Material, item.Tint);
            RL.DrawMesh(gpu.Native, shader.Material, GlSpace.Model(item.World));
            DrawCalls++;
        }
    }

    private MeshShader Surface(MeshShader shader, Material material, Color tint)
    {
        var baseColor = material.GetVector(Material.BaseColor) * tint.ToVector4();
        var emission = material.GetVector(Material.EmissionColor);
        var map = material.MainTexture;
        Raylib_cs.Texture2D texture = default;
        bool bottomUp = false;
        if (map != null) texture = _resources.Texture(map, out bottomUp);
        shader.SetSurface(baseColor, new Vector3(emission.X, emission.Y, emission.Z), texture, material.MainTextureScale, bottomUp);
        return shader;
    }

    private void WriteScreenshot(string path)
    {
        LastScreenshotPath = path;
        LastScreenshotWritten = false;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Flush the batched 2D draws so the read-back sees them.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            LastScreenshotWritten = RL.ExportImage(image, path);
            RL.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot '{path}' could not be written: {e.Message}");
        }
        if (!LastScreenshotWritten) Log.Error($"Screenshot '{path}' could not be written.");
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _resources.Dispose();
        _litSingle.Dispose();
        _litInstanced.Dispose();
        _unlitSingle.Dispose();
        _unlitInstanced.Dispose();
    }
}
