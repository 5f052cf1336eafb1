using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

using Image = Raylib_cs.Image;

/// <summary>
/// A TrueType font rasterised once at <see cref="BaseSize"/> px: glyph metrics plus an atlas image on the CPU, with
/// its mipmaps.
/// Nothing here touches GL, so measuring text works without a window; <see cref="FontTexture"/> uploads the atlas.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    public const int BaseSize = 64;
    public const int Padding = 4;
    /// <summary>Distance between baselines of consecutive lines, in font sizes.</summary>
    public const float LineSpacing = 1.2f;

    private readonly Dictionary<int, int> _glyphOfCodepoint = new();
    private int _fallback;
    private Image _atlas;

    private FontFace(string name, int count)
    {
        Name = name;
        Sources = new Rectangle[count];
        Offsets = new Vector2[count];
        Advances = new float[count];
    }

    public string Name { get; }
    /// <summary>Glyph rectangles in the atlas, without padding.</summary>
    public Rectangle[] Sources { get; }
    /// <summary>Glyph top-left relative to the pen at the top of the line, at the base size.</summary>
    public Vector2[] Offsets { get; }
    public float[] Advances { get; }
    public int GlyphCount => Advances.Length;
    public Image Atlas => _atlas;

    /// <summary>ASCII, Latin-1, and the punctuation and symbols the game's texts use.</summary>
    public static int[] DefaultCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x221E, 0x25A0, 0x25B2, 0x25B6, 0x25BC, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2717,
        });
        return list.ToArray();
    }

    /// <summary>Rasterises the font file; null (with a log line) when it is missing or unreadable.</summary>
    public static FontFace? Load(string path, int[]? codepoints = null)
    {
        if (!File.Exists(path)) { Log.Error($"Font file not found: {path}"); return null; }
        var bytes = File.ReadAllBytes(path);
        codepoints ??= DefaultCodepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) { Log.Error($"Font file could not be read: {path}"); return null; }

        var face = new FontFace(Path.GetFileNameWithoutExtension(path), codepoints.Length);
        Rectangle* recs = null;
        face._atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        AtlasMipmaps.TryAdd(ref face._atlas);
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            face.Sources[i] = recs[i];
            face.Offsets[i] = new Vector2(g.OffsetX, g.OffsetY);
            face.Advances[i] = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width;
            face._glyphOfCodepoint.TryAdd(g.Value, i);
        }
        face._fallback = face._glyphOfCodepoint.GetValueOrDefault('?');
        RL.MemFree(recs);
        RL.UnloadFontData(glyphs, codepoints.Length);
        return face;
    }

    public int GlyphIndex(int codepoint) => _glyphOfCodepoint.TryGetValue(codepoint, out int i) ? i : _fallback;

    /// <summary>Reads the code point at <paramref name="i"/> and moves past it (surrogate pairs count as one).</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i])) return char.ConvertToUtf32(c, text[i++]);
        return c;
    }

    /// <summary>Width in pixels of text[start..end) at a font size (no line breaks inside).</summary>
    public float LineWidth(ReadOnlySpan<char> text, int start, int end, float fontSize)
    {
        float width = 0;
        for (int i = start; i < end;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\r') continue;
            width += Advances[GlyphIndex(cp)];
        }
        return width * fontSize / BaseSize;
    }

    /// <summary>Size of a block of text: the widest line, and one font size plus a line step per extra line.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return new Vector2(0, fontSize);
        float widest = 0;
        int lines = 0, start = 0;
        while (true)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            widest = MathF.Max(widest, LineWidth(text, start, end, fontSize));
            lines++;
            if (end >= text.Length) break;
            start = end + 1;
        }
        return new Vector2(widest, BlockHeight(lines, fontSize));
    }

    public static float BlockHeight(int lines, float fontSize) => fontSize * (1 + (Math.Max(1, lines) - 1) * LineSpacing);

    /// <summary>Hands the atlas image to the caller (who uploads and unloads it).</summary>
    public Image TakeAtlas()
    {
        var image = _atlas;
        _atlas = default;
        return image;
    }

    public void Dispose()
    {
        if (_atlas.Data != null) RL.UnloadImage(_atlas);
        _atlas = default;
    }
}
