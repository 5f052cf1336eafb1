/*
 * Compiles the mesh shaders and feeds them their uniforms, each variant being one program wrapped
 * in a raylib material. Variants picks the program for a draw from four flags, building it if
 * needed, and hands the scene's light, camera and fog to the programs that exist. A draw then sets
 * its own surface in one of three ways: SetSurface fills the material for raylib's DrawMesh, while
 * SetGroupSurface and SetBakedSurface write straight to the program in use for draws issued
 * through Rlgl. SetScene comes before the draws of a camera pass, since uniforms keep their values
 * in a program until they are overwritten.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>One compiled mesh shader variant with its raylib material and uniform locations.</summary>
internal sealed unsafe class MeshShader : IDisposable
{
    /// <summary>
    /// Locations are looked up once, in the constructor. A uniform the compiled program does not
    /// use gives -1, and the setters skip it.
    /// </summary>
    private readonly int _baseColor, _emission, _texParams, _lightDir, _lightColor, _ambient, _viewPos, _viewForward, _fogColor, _fogParams;
    private Raylib_cs.Material _material;

    public MeshShader(bool lit, bool instanced, bool textured, bool flatFaces = false)
    {
        Lit = lit;
        Instanced = instanced;
        Shader = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced, lit, textured, flatFaces), ShaderSource.Fragment(textured, flatFaces));
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException($"The {(lit ? "lit" : "unlit")} mesh shader did not compile.");
        // For an instanced variant the model matrix slot holds the location of a vertex attribute,
        // not of a uniform. SetBakedSurface writes that slot as a uniform, so it fits only
        // non-instanced variants.
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        _baseColor = RL.GetShaderLocation(Shader, "baseColor");
        _emission = RL.GetShaderLocation(Shader, "emissionColor");
        _texParams = RL.GetShaderLocation(Shader, "texParams");
        _lightDir = RL.GetShaderLocation(Shader, "lightDir");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambient = RL.GetShaderLocation(Shader, "ambientColor");
        _viewPos = RL.GetShaderLocation(Shader, "viewPos");
        _viewForward = RL.GetShaderLocation(Shader, "viewForward");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogParams = RL.GetShaderLocation(Shader, "fogParams");
        _material = RL.LoadMaterialDefault();
        // The material carries the program into DrawMesh and also owns it from here on: unloading
        // the material unloads the shader.
        _material.Shader = Shader;
        // Read before SetSurface can replace the map's texture; it stands in wherever a draw has
        // none.
        DefaultTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public bool Lit { get; }
    public bool Instanced { get; }
    public Shader Shader { get; }
    public Raylib_cs.Texture2D DefaultTexture { get; }
    public ref Raylib_cs.Material Material => ref _material;

    /// <summary>Uniforms shared by every draw of one camera pass.</summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 viewForward, bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        Set(_viewForward, viewForward);
        Set(_fogColor, fogColor);
        // The fog switch travels as the third component: fog on from 10 to 50 gives (10, 50, 1),
        // fog off (10, 50, 0).
        Set(_fogParams, new Vector3(fogStart, fogEnd, fog ? 1 : 0));
    }

    /// <summary>The uniforms and texture of one instanced group; the shader must be in use.</summary>
    public void SetGroupSurface(Vector3 emission, Raylib_cs.Texture2D texture, Vector2 tiling, bool bottomUpRows)
    {
        if (_emission >= 0) Rlgl.SetUniform(_emission, &emission, (int)ShaderUniformDataType.Vec3, 1);
        var tex = new Vector3(tiling.X, tiling.Y, bottomUpRows ? 1 : 0);
        if (_texParams >= 0) Rlgl.SetUniform(_texParams, &tex, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.ActiveTextureSlot(0);
        // An untextured group passes a default texture, whose Id is 0. Binding the default one
        // keeps the previous group's texture from staying in slot 0.
        Rlgl.EnableTexture(texture.Id != 0 ? texture.Id : DefaultTexture.Id);
    }

    public int MvpLocation => Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];

    /// <summary>
    /// The uniforms of a baked group drawn with this non-instanced variant, whose vertices are in the world with their
    /// colours: the model and normal matrices the identity, the base colour white. The shader must be in use.
    /// </summary>
    public void SetBakedSurface(Vector3 emission)
    {
        if (_emission >= 0) Rlgl.SetUniform(_emission, &emission, (int)ShaderUniformDataType.Vec3, 1);
        var white = Vector4.One;
        if (_baseColor >= 0) Rlgl.SetUniform(_baseColor, &white, (int)ShaderUniformDataType.Vec4, 1);
        int model = Shader.Locs[(int)ShaderLocationIndex.MatrixModel], normal = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (model >= 0) Rlgl.SetUniformMatrix(model, Matrix4x4.Identity);
        if (normal >= 0) Rlgl.SetUniformMatrix(normal, Matrix4x4.Identity);
    }

    /// <summary>Uniforms and the texture of one draw (or instanced group).</summary>
    public void SetSurface(Vector4 baseColor, Vector3 emission, Raylib_cs.Texture2D texture, Vector2 tiling, bool bottomUpRows)
    {
        Set(_baseColor, baseColor);
        Set(_emission, emission);
        Set(_texParams, new Vector3(tiling.X, tiling.Y, bottomUpRows ? 1 : 0));
        // Maps is a pointer, so the material copy that DrawMesh receives sees this texture too.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : DefaultTexture;
    }

    /// <summary>
    /// SetShaderValue binds the program itself, so callers need not have it in use, but it stays
    /// bound afterwards.
    /// </summary>
    private void Set(int location, Vector3 v)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec3);
    }

    private void Set(int location, Vector4 v)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// The variants: lit or not, instanced or not, textured or not, made at once, and the same with faces of one
    /// colour, made on first use.
    /// </summary>
    public sealed class Variants : IDisposable
    {
        /// <summary>
        /// Indexed by the four flags as bits; 8 to 15, the flat-faced ones, stay null until first
        /// asked for.
        /// </summary>
        private readonly MeshShader?[] _all = new MeshShader?[16];
        private Vector3 _lightDir, _lightColor, _ambient, _viewPos, _viewForward, _fogColor;
        private bool _fog;
        private float _fogStart, _fogEnd;
        private bool _sceneSet;

        public Variants()
        {
            // The bits must match those of the indexer: i = 5 is lit and textured, not instanced.
            for (int i = 0; i < 8; i++) _all[i] = new MeshShader(lit: (i & 1) != 0, instanced: (i & 2) != 0, textured: (i & 4) != 0);
        }

        public MeshShader this[bool lit, bool instanced, bool textured, bool flatFaces = false]
        {
            get
            {
                // Lit, instanced and flat-faced without a texture gives 1 | 2 | 8 = 11.
                int i = (lit ? 1 : 0) | (instanced ? 2 : 0) | (textured ? 4 : 0) | (flatFaces ? 8 : 0);
                var shader = _all[i];
                if (shader != null) return shader;
                shader = _all[i] = new MeshShader(lit, instanced, textured, flatFaces);
                // A variant first made in the middle of a pass missed that pass's SetScene, so it
                // gets the remembered values; without them it would draw with unset light and fog.
                if (_sceneSet) shader.SetScene(_lightDir, _lightColor, _ambient, _viewPos, _viewForward, _fog, _fogColor, _fogStart, _fogEnd);
                return shader;
            }
        }

        public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 viewForward, bool fog, Vector3 fogColor, float fogStart, float fogEnd)
        {
            (_lightDir, _lightColor, _ambient, _viewPos, _viewForward, _fog, _fogColor, _fogStart, _fogEnd) =
                (lightDir, lightColor, ambient, viewPos, viewForward, fog, fogColor, fogStart, fogEnd);
            _sceneSet = true;
            foreach (var shader in _all) shader?.SetScene(lightDir, lightColor, ambient, viewPos, viewForward, fog, fogColor, fogStart, fogEnd);
        }

        public void Dispose()
        {
            foreach (var shader in _all) shader?.Dispose();
        }
    }

    public void Dispose()
    {
        // Textures belong to the texture cache: leave only the default one for UnloadMaterial (which skips it).
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = DefaultTexture;
        // Frees the shader and the map array along with the material, so neither is unloaded
        // separately.
        RL.UnloadMaterial(_material);
    }
}
