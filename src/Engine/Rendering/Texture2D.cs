namespace Quelvar.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>An RGBA8 image on the CPU; the backend uploads it on first use and when <see cref="Version"/> changes.</summary>
public class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, first row at the top.</summary>
    public byte[] Pixels { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => Version++;
}

/// <summary>A texture that a camera draws into (its pixels live on the GPU; <see cref="Texture2D.Pixels"/> is unused).</summary>
public sealed class RenderTexture(int width, int height, string name = "RenderTexture") : Texture2D(width, height, name)
{
}

/// <summary>A region of a texture used by UI images.</summary>
public sealed class Sprite(Texture2D texture, Rect region, string name)
{
    public Sprite(Texture2D texture, string name) : this(texture, new Rect(0, 0, texture.Width, texture.Height), name) { }
    public Texture2D Texture { get; } = texture;
    /// <summary>Pixel region within the texture, origin top-left.</summary>
    public Rect Region { get; } = region;
    public string Name { get; } = name;
    /// <summary>Nine-slice borders in pixels (left, top, right, bottom); zero for a plain sprite.</summary>
    public System.Numerics.Vector4 Border { get; init; }
}
