/*
 * Capture keeps a frame's items, camera and lighting, and DrawFrame replays them as often as it is
 * called, one raylib draw per item, without needing the frame again. Capture has to run first,
 * because it fills the item lists, uploads the meshes and creates the two shaders that Draw relies
 * on. All of this needs raylib's window and GL context, and the GPU copies stay until Dispose.
 */
using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// A captured frame's draw items drawn the plain raylib way: its own GPU copy of every mesh, one DrawMesh per item with
/// the item's matrix, and the engine's lit and unlit GLSL loaded as ordinary raylib shaders (light, ambient and fog
/// set once, the colour per item). Textures are not bound (the game's meshes have none); the 2D layer is not drawn.
/// </summary>
internal sealed class RawItemDrawer : IDisposable
{
    private readonly List<DrawItem> _opaque = new(), _transparent = new();
    private readonly Dictionary<Engine.Mesh, GpuMesh> _meshes = new();
    private RawShader? _lit, _unlit;
    private Matrix4x4 _projection, _view;
    private Raylib_cs.Color _background;

    /// <summary>Takes the items, camera and lighting of a frame; meshes seen for the first time are uploaded.</summary>
    public void Capture(RenderFrame frame)
    {
        Copy(frame.Opaque, _opaque);
        Copy(frame.Transparent, _transparent);
        Triangles = 0;
        foreach (var item in _opaque.Concat(_transparent))
        {
            // Items sharing a mesh share one upload, but Triangles counts per item: a 100-triangle
            // mesh used by three items adds 300.
            if (!_meshes.ContainsKey(item.Mesh)) _meshes[item.Mesh] = GpuMesh.Upload(item.Mesh);
            Triangles += item.Mesh.TriangleCount;
        }
        _projection = GlSpace.Projection(frame.Camera.Projection);
        _view = GlSpace.View(frame.Camera.View);
        var bg = frame.Camera.Background;
        _background = new Raylib_cs.Color(bg.R8, bg.G8, bg.B8, (byte)255);

        // Normalizing a zero vector would give NaN in the shader, so a missing direction becomes
        // straight down, (0, -1, 0).
        var lightDir = frame.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(frame.LightDirection) : -Vector3.UnitY;
        var lightColor = new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B) * frame.LightIntensity;
        var ambient = new Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B);
        var fogColor = new Vector3(frame.FogColor.R, frame.FogColor.G, frame.FogColor.B);
        // Packs the fog range and its switch into one uniform: fog from 10 to 50 gives (10, 50, 1)
        // when on and (10, 50, 0) when off.
        var fog = new Vector3(frame.FogStart, frame.FogEnd, frame.Fog ? 1 : 0);
        var forward = Vector3.Transform(Vector3.UnitZ, frame.Camera.Rotation);
        _lit ??= new RawShader(lit: true);
        _unlit ??= new RawShader(lit: false);
        _lit.SetScene(lightDir, lightColor, ambient, frame.Camera.Position, forward, fogColor, fog);
        _unlit.SetScene(lightDir, lightColor, ambient, frame.Camera.Position, forward, fogColor, fog);
    }

    /// <summary>
    /// Items lacking a mesh, a material or triangles are dropped here, so later code dereferences
    /// both without checks and DrawCalls counts only what is drawn.
    /// </summary>
    private static void Copy(List<DrawItem> from, List<DrawItem> to)
    {
        to.Clear();
        foreach (var item in from)
            if (item.Mesh != null && item.Material != null && item.Mesh.TriangleCount > 0) to.Add(item);
    }

    public int DrawCalls => _opaque.Count + _transparent.Count;
    public long Triangles { get; private set; }

    public void DrawFrame()
    {
        RawScene.Begin(_background, _projection, _view);

        Rlgl.DisableColorBlend();
        for (int i = 0; i < _opaque.Count; i++) Draw(_opaque[i]);
        Rlgl.EnableColorBlend();
        // Transparent items come after the opaque ones and still test depth, but don't write it,
        // so they can't hide each other. The mask must go back on afterwards, or the next frame's
        // clear would leave the old depth values in place.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++) Draw(_transparent[i]);
        Rlgl.EnableDepthMask();

        RawScene.End();
    }

    private void Draw(DrawItem item)
    {
        var m = item.Material;
        var shader = m.Shader is ShaderKind.Lit or ShaderKind.Transparent ? _lit! : _unlit!;
        var e = m.GetVector(Engine.Material.EmissionColor);
        // Base colour and tint multiply per channel, so alphas of 0.5 and 0.5 give 0.25. The
        // uniforms belong to the shared shader and must be set before each item's draw.
        shader.SetColor(m.GetVector(Engine.Material.BaseColor) * item.Tint.ToVector4(), new Vector3(e.X, e.Y, e.Z));
        // Transposing moves a translation from M41, M42, M43 to M14, M24, M34, where raylib
        // expects it.
        RL.DrawMesh(_meshes[item.Mesh].Native, shader.Material, Matrix4x4.Transpose(item.World));
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        _meshes.Clear();
        _lit?.Dispose();
        _unlit?.Dispose();
    }

    private sealed class RawShader : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _baseColor, _emission;
        private Raylib_cs.Material _material;

        public RawShader(bool lit)
        {
            _shader = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced: false, lit, textured: false), ShaderSource.Fragment(textured: false));
            // These two locations are looked up once because they are used for each item; the
            // scene uniforms are looked up by name on every capture.
            _baseColor = RL.GetShaderLocation(_shader, "baseColor");
            _emission = RL.GetShaderLocation(_shader, "emissionColor");
            Set("texParams", new Vector3(1, 1, 0));
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 forward, Vector3 fogColor, Vector3 fog)
        {
            Set("lightDir", lightDir);
            Set("lightColor", lightColor);
            Set("ambientColor", ambient);
            Set("viewPos", eye);
            Set("viewForward", forward);
            Set("fogColor", fogColor);
            Set("fogParams", fog);
        }

        public Raylib_cs.Material Material => _material;

        public void SetColor(Vector4 color, Vector3 emission)
        {
            RL.SetShaderValue(_shader, _baseColor, color, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_shader, _emission, emission, ShaderUniformDataType.Vec3);
        }

        private void Set(string name, Vector3 v)
        {
            int loc = RL.GetShaderLocation(_shader, name);
            // The location is -1 when the linked shader has no such active uniform, so both
            // variants can be given the same scene values.
            if (loc >= 0) RL.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
        }

        /// <summary>
        /// UnloadMaterial also unloads the non-default shader assigned to the material, so _shader
        /// needs no unload of its own.
        /// </summary>
        public void Dispose() => RL.UnloadMaterial(_material);
    }
}
