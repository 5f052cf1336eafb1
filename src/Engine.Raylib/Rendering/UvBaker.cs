/*
 * Draws a request's triangles flat at their UV positions, spreads their colours outwards over the
 * empty texels around them, and saves the picture. Bake runs the three steps in a fixed order,
 * each reading what the one before left: DrawLayout fills the first render target, Dilate copies
 * it into the second, and Write reads that one back. Both targets live for a single bake, while
 * the dilation shader is kept between bakes until Dispose. The outcome is reported through
 * LastPath and LastWritten.
 */
using Quelvar.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Bakes a mesh's UV layout on the GPU: the triangles are filled at their texture coordinates into a render target
/// cleared to the background, copied into a second target through a dilation shader, read back and written as an
/// RGB PNG. Call on the window's thread, inside a frame.
/// </summary>
internal sealed class UvBaker : IDisposable
{
    /// <summary>
    /// A texel that isn't background is copied as it is; a background one takes the nearest drawn
    /// colour within a square of radius texels each way, or stays background if there is none. With
    /// radius 2 that is 25 samples, the corners at squared distance 8; on a tie the first one
    /// scanned wins. The 0.004 threshold lies just above one 8-bit step (1/255 is about 0.0039), so
    /// a drawn colour that close to the background counts as empty.
    /// </summary>
    private const string DilateFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec4 background;
        uniform int radius;
        out vec4 finalColor;

        bool isBackground(vec4 c) { return distance(c.rgb, background.rgb) < 0.004; }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (!isBackground(c)) { finalColor = vec4(c.rgb, 1.0); return; }
            float best = 1e9;
            vec4 pick = background;
            for (int y = -radius; y <= radius; y++)
                for (int x = -radius; x <= radius; x++)
                {
                    vec4 s = texture(texture0, fragTexCoord + vec2(x, y) * texel);
                    float d = float(x * x + y * y);
                    if (!isBackground(s) && d < best) { best = d; pick = s; }
                }
            finalColor = vec4(pick.rgb, 1.0);
        }
        """;

    /// <summary>
    /// Compiled by the first bake that reaches Dilate.
    /// </summary>
    private Shader? _dilate;

    /// <summary>The last bake's file, and whether it was written.</summary>
    public string? LastPath { get; private set; }
    public bool LastWritten { get; private set; }

    /// <summary>
    /// Exceptions from drawing, dilating or writing are logged and not passed on, so callers learn
    /// of a failure from LastWritten, which is still false then.
    /// </summary>
    public void Bake(UvBakeRequest request)
    {
        LastPath = request.Path;
        LastWritten = false;
        int w = request.Width, h = request.Height;
        var background = UiRenderer.ToColor(request.Background with { A = 1f });
        var layout = RL.LoadRenderTexture(w, h);
        var dilated = RL.LoadRenderTexture(w, h);
        try
        {
            DrawLayout(request, layout, background);
            Dilate(request, layout, dilated, background);
            Write(request.Path, dilated);
        }
        catch (Exception e)
        {
            Log.Error($"The UV bake to '{request.Path}' failed: {e.Message}");
        }
        finally
        {
            RL.UnloadRenderTexture(layout);
            RL.UnloadRenderTexture(dilated);
        }
    }

    private static void DrawLayout(UvBakeRequest request, RenderTexture2D target, Raylib_cs.Color background)
    {
        int w = request.Width, h = request.Height;
        RL.BeginTextureMode(target);
        RL.ClearBackground(background);
        // Triangles may wind either way in UV space, as mirrored ones do, and all must be filled.
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        var uvs = request.Uvs;
        var indices = request.Indices;
        // Leftover indices that make no whole triangle are ignored: 7 indices give two triangles.
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = indices[i + k];
                if ((uint)v >= (uint)uvs.Length) break;
                var c = UiRenderer.ToColor(request.Colors[v] with { A = 1f });
                Rlgl.Color4ub(c.R, c.G, c.B, 255);
                // The target's rows run top-down; the layout's v runs bottom-up.
                Rlgl.Vertex2f(uvs[v].X * w, (1f - uvs[v].Y) * h);
            }
        }
        Rlgl.End();
        // Rlgl only queues vertices, so they are flushed here, while culling is still off and the
        // target still bound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
    }

    private void Dilate(UvBakeRequest request, RenderTexture2D source, RenderTexture2D target, Raylib_cs.Color background)
    {
        int w = request.Width, h = request.Height;
        _dilate ??= RL.LoadShaderFromMemory(null, DilateFragment);
        var shader = _dilate.Value;
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "texel"), new System.Numerics.Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        // Taken from the rounded 8-bit colour the target was cleared to, so the shader's
        // comparison matches the stored texels.
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "background"),
            new System.Numerics.Vector4(background.R / 255f, background.G / 255f, background.B / 255f, 1f), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "radius"), request.DilateRadius, ShaderUniformDataType.Int);
        RL.BeginTextureMode(target);
        RL.ClearBackground(background);
        RL.BeginShaderMode(shader);
        // A render target's texture is stored bottom-up: a negative height copies it the right way round.
        RL.DrawTextureRec(source.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    private void Write(string path, RenderTexture2D target)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // With the old file gone, a failed export can't leave an earlier picture that passes for
        // this one.
        if (File.Exists(path)) File.Delete(path);
        var image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            // The texture reads back bottom row first, while image files start at the top.
            RL.ImageFlipVertical(ref image);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            LastWritten = RL.ExportImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
        // ExportImage reports failure by its result, not by throwing, so Bake's catch would miss
        // it.
        if (!LastWritten) Log.Error($"The UV bake could not be written to '{path}'.");
    }

    /// <summary>
    /// Clearing the field makes a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        if (_dilate is { } shader) RL.UnloadShader(shader);
        _dilate = null;
    }
}
