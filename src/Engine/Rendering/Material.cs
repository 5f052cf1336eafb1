/*
 * Stores shader properties by name in three dictionaries, for vectors, floats and textures, with
 * colours kept as vectors and integers as floats. The typed properties such as Color and
 * MainTexture are shortcuts to fixed names in them. Each Set call raises a version number, by
 * which a reader can tell that cached state is out of date.
 */
using System.Numerics;

namespace Quelvar.Engine;

public enum ShaderKind { Lit, Unlit, Transparent, UnlitTransparent }

/// <summary>
/// Named shader properties ("_BaseColor", "_EmissionColor", "_BaseMap", ...). Renderers share a material until
/// a per-instance copy is asked for.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string BaseMap = "_BaseMap";

    private static int _nextId;
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        // Atomic, so materials made on different threads still get different ids; the first is 1.
        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        Shader = shader;
        _vectors[BaseColor] = Vector4.One;
        _vectors[EmissionColor] = Vector4.Zero;
    }

    public static Material Lit(Color color, string? name = null) => new(name ?? "Lit") { Color = color };
    public static Material Unlit(Color color, string? name = null) => new(name ?? "Unlit", ShaderKind.Unlit) { Color = color };

    public int Id { get; }
    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    /// <summary>Draw order among transparent materials: higher draws later.</summary>
    public int RenderQueue { get; set; }
    /// <summary>
    /// Rises on each Set call, even when the value is the same. Changing Shader, RenderQueue or
    /// MainTextureScale does not raise it.
    /// </summary>
    public int Version { get; private set; }
    /// <summary>Backend-owned cache of the drawn surface; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }
    public bool IsTransparent => Shader is ShaderKind.Transparent or ShaderKind.UnlitTransparent;

    public Color Color { get => GetColor(BaseColor); set => SetColor(BaseColor, value); }
    public Color Emission { get => GetColor(EmissionColor); set => SetColor(EmissionColor, value); }
    public Texture2D? MainTexture { get => GetTexture(BaseMap); set => SetTexture(BaseMap, value); }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>
    /// A texture set to null still counts as present, since its key stays in the dictionary.
    /// </summary>
    public bool HasProperty(string name) => _vectors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color c) { _vectors[name] = c.ToVector4(); Version++; }
    /// <summary>
    /// A missing colour reads as white, whereas GetVector gives zero for the same missing name.
    /// </summary>
    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.White;
    public void SetVector(string name, Vector4 v) { _vectors[name] = v; Version++; }
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public void SetFloat(string name, float v) { _floats[name] = v; Version++; }
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetInt(string name, int v) => SetFloat(name, v);
    /// <summary>
    /// The cast drops the fraction, so 2.9 reads as 2. Integers beyond 16,777,216 may come back
    /// rounded, being stored as floats.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetTexture(string name, Texture2D? t) { _textures[name] = t; Version++; }
    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public Material Clone(string? name = null)
    {
        // The copy gets its own id and an empty BackendHandle. Its dictionaries are filled
        // directly, so its Version starts at 0; textures are shared with the source, not
        // duplicated.
        var m = new Material(name ?? Name + " (Instance)", Shader) { RenderQueue = RenderQueue, MainTextureScale = MainTextureScale };
        foreach (var kv in _vectors) m._vectors[kv.Key] = kv.Value;
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        foreach (var kv in _textures) m._textures[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => $"Material({Name})";
}
