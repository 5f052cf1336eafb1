using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Draws the engine's frames into the raylib window in two steps: <see cref="Capture"/> copies an engine frame
/// into a <see cref="PreparedFrame"/> on the engine's thread, and <see cref="Present"/> draws a prepared frame on
/// the window's thread: offscreen cameras into their render textures, then the main camera's opaque groups (one
/// instanced draw per mesh and surface) and transparent items in the given order, then the 2D commands, then the
/// screenshot read-back when one was asked for. <see cref="Render"/> does both at once.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly GpuResources _resources = new();
    private readonly FrameCapture _capture;
    private readonly UiRenderer _ui;
    private readonly MeshShader.Variants _shaders;
    private readonly PreparedFrame _own = new();

    /// <param name="fonts">The UI fonts (uploaded here); null draws no text.</param>
    public RaylibRenderBackend(FontSet? fonts)
    {
        fonts?.Upload();
        _capture = new FrameCapture(_resources.Generation);
        _ui = new UiRenderer(fonts);
        _shaders = new MeshShader.Variants();
    }

    /// <summary>The path of the last screenshot asked for, and whether it was written.</summary>
    public string? LastScreenshotPath { get; private set; }
    public bool LastScreenshotWritten { get; private set; }
    public int FramesRendered { get; private set; }
    /// <summary>Mesh and texture uploads captured so far.</summary>
    public long UploadsQueued => _capture.UploadsQueued;
    /// <summary>Draw calls of the last frame (an instanced group counts once).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>When set, each frame's issue and show are timed into it by step.</summary>
    public IssueTimes? IssueTimes { get; set; }

    public void Render(RenderFrame frame)
    {
        Capture(frame, _own);
        Present(_own);
        Show();
    }

    /// <summary>Copies <paramref name="frame"/> into <paramref name="into"/>; call on the engine's thread, one capture at a time.</summary>
    public void Capture(RenderFrame frame, PreparedFrame into)
    {
        _capture.Capture(frame, into);
    }

    /// <summary>
    /// Draws a prepared frame (null: an empty one) and starts the GL work on it; it is shown by the next call or by
    /// <see cref="Show"/>. Leaving the swap for later lets the rasteriser work on this frame while the window's
    /// thread waits for the engine, instead of waiting for it here; the host shows it before the engine starts on
    /// the next frame, so the rasteriser's threads do not share their cores with the engine's. Call on the window's
    /// thread.
    /// </summary>
    public void Present(PreparedFrame? frame)
    {
        Show();
        var times = IssueTimes;
        long started = times != null ? IssueTimes.Now : 0;
        DrawCalls = 0;
        RL.BeginDrawing();
        _shown = false;
        try
        {
            if (frame == null)
            {
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                return;
            }
            _resources.Apply(_capture);
            for (int i = 0; i < frame.OffscreenCount; i++)
            {
                var pass = frame.Offscreen[i];
                var target = pass.Target?.Target;
                if (target == null) continue;
                RL.BeginTextureMode(target.Native);
                RL.ClearBackground(UiRenderer.ToColor(pass.Camera.Background));
                DrawScene(frame, pass);
                RL.EndTextureMode();
            }

            if (frame.UvBake != null) _uvBaker.Bake(frame.UvBake);

            RL.ClearBackground(UiRenderer.ToColor(frame.Background));
            if (frame.HasCamera) DrawScene(frame, frame.Main);
            long ui = times != null ? IssueTimes.Now : 0;
            _ui.Draw(frame.Ui, frame.UiText);
            if (times != null)
            {
                Rlgl.DrawRenderBatchActive();
                times.Ui += IssueTimes.Now - ui;
            }
            if (frame.ScreenshotPath != null) WriteScreenshot(frame.ScreenshotPath);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            GlFlush.Flush();
            FramesRendered++;
            if (times != null)
            {
                times.Present += IssueTimes.Now - started;
                times.Frames++;
            }
        }
    }

    /// <summary>Shows the frame drawn last, if it is not shown yet, and reads the window's events.</summary>
    public void Show()
    {
        if (_shown) return;
        long started = IssueTimes != null ? IssueTimes.Now : 0;
        RL.EndDrawing();
        if (IssueTimes != null) IssueTimes.Show += IssueTimes.Now - started;
        _resources.EndFrame();
        _shown = true;
    }

    private bool _shown = true;
    private readonly UvBaker _uvBaker = new();

    private void DrawScene(PreparedFrame f, PreparedPass pass)
    {
        ref var camera = ref pass.Camera;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(GlSpace.Projection(camera.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(GlSpace.View(camera.View));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(GlSpace.CullFront);

        var forward = Vector3.Transform(Vector3.UnitZ, camera.Rotation);
        _shaders.SetScene(f.LightDirection, f.LightColor, f.Ambient, camera.Position, forward, f.Fog, f.FogColor, f.FogStart, f.FogEnd);

        Rlgl.DisableColorBlend();
        DrawCalls += InstancedPass.Draw(pass.Opaque, _shaders, GlSpace.ViewProjection(camera.View, camera.Projection), IssueTimes);
        Rlgl.EnableColorBlend();

        Rlgl.DisableDepthMask();
        long transparent = IssueTimes != null ? IssueTimes.Now : 0;
        DrawInOrder(pass.Transparent);
        if (IssueTimes != null) IssueTimes.Transparent += IssueTimes.Now - transparent;
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(GlSpace.CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DrawInOrder(List<PreparedItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var gpu = GpuResources.Mesh(item.Mesh);
            if (gpu == null) continue;
            var shader = _shaders[item.Lit, instanced: false, textured: item.Texture != null, flatFaces: item.Mesh.EndsFacesOnLastCorner];
            Raylib_cs.Texture2D texture = default;
            bool bottomUp = false;
            if (item.Texture != null) texture = GpuResources.Texture(item.Texture, out bottomUp);
            shader.SetSurface(item.Color, item.Emission, texture, item.Tiling, bottomUp);
            RL.DrawMesh(gpu.Native, shader.Material, GlSpace.Model(item.World));
            DrawCalls++;
        }
    }

    private void WriteScreenshot(string path)
    {
        LastScreenshotPath = path;
        LastScreenshotWritten = false;
        string? problem = null;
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
            problem = e.Message;
        }
        if (!LastScreenshotWritten) Log.Error($"Screenshot '{path}' could not be written{(problem != null ? ": " + problem : ".")}");
    }

    public void Dispose()
    {
        Show();
        _resources.Dispose();
        _shaders.Dispose();
        _uvBaker.Dispose();
    }
}
