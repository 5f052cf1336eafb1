/*
 * Collects named paint callbacks, then lays them out in rows and renders them into a single
 * texture. Add only records entries; Build sorts them, assigns each a position, sizes the texture
 * from the result, and then paints and copies each image. The lookups read the sprite dictionary
 * that Build fills, so they find nothing before it has run. A non-null Texture marks the atlas as
 * built and closes it to further entries.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Named sprites packed into one texture. Add painted entries, then <see cref="Build"/> packs them into rows
/// (tallest first) with a gap between them so filtering does not bleed.
/// </summary>
public sealed class SpriteAtlas
{
    private sealed record Entry(string Name, int Width, int Height, Action<SpritePainter> Paint, Vector4 Border);

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name = "Atlas") => Name = name;

    public string Name { get; }
    public Texture2D? Texture { get; private set; }
    public IReadOnlyCollection<string> Names => _sprites.Keys;
    public int Count => _sprites.Count;

    /// <summary>Adds a sprite painted by <paramref name="paint"/> into a <paramref name="width"/> x <paramref name="height"/> image.</summary>
    public SpriteAtlas Add(string name, int width, int height, Action<SpritePainter> paint, Vector4 border = default)
    {
        if (Texture != null) throw new InvalidOperationException("The atlas is already built.");
        foreach (var e in _entries) if (e.Name == name) throw new ArgumentException($"Sprite '{name}' is already in the atlas.", nameof(name));
        _entries.Add(new Entry(name, width, height, paint, border));
        return this;
    }

    public SpriteAtlas Build(int maxWidth = 1024, int gap = 2)
    {
        // A repeated call returns the existing atlas and ignores its arguments.
        if (Texture != null) return this;
        // Similar heights share a row, which wastes less space; the ordinal name order makes ties
        // come out the same whatever order entries were added in.
        var order = _entries.OrderByDescending(e => e.Height).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
        var places = new Dictionary<Entry, (int x, int y)>();
        int x = gap, y = gap, rowH = 0, width = gap;
        foreach (var e in order)
        {
            // With a maximum of 100 and a gap of 2, a 60 wide sprite leaves x at 64, so a 50 wide
            // one (64 + 50 + 2 = 116) starts a new row. The x > gap test keeps an oversized sprite
            // from leaving an empty row; it widens the texture instead.
            if (x + e.Width + gap > maxWidth && x > gap) { x = gap; y += rowH + gap; rowH = 0; }
            places[e] = (x, y);
            x += e.Width + gap;
            width = Math.Max(width, x);
            rowH = Math.Max(rowH, e.Height);
        }
        int height = y + rowH + gap;
        var texture = new Texture2D(NextPow2(width), NextPow2(height), Name);
        foreach (var e in order)
        {
            var painter = new SpritePainter(e.Width, e.Height);
            e.Paint(painter);
            var (px, py) = places[e];
            painter.CopyTo(texture, px, py);
            _sprites[e.Name] = new Sprite(texture, new Rect(px, py, e.Width, e.Height), e.Name) { Border = e.Border };
        }
        texture.Apply();
        // Assigned only after painting succeeds, so an exception from a paint callback does not
        // mark the atlas as built.
        Texture = texture;
        return this;
    }

    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named '{name}' in atlas '{Name}'.");

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);
    public bool Contains(string name) => _sprites.ContainsKey(name);

    /// <summary>
    /// Smallest power of two not below v: 65 gives 128, 64 stays 64.
    /// </summary>
    private static int NextPow2(int v) { int p = 1; while (p < v) p <<= 1; return p; }
}
