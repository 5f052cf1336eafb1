using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A mesh drawn in its UV layout into a picture of its own: each triangle is filled at its texture coordinates with
/// its vertex colours, on a background, then grown outwards by a few pixels (a dilation) so that sampling at the
/// layout's edges does not pick up the background. The backend draws it and writes the PNG (RGB) to
/// <see cref="Path"/>; a headless run writes nothing.
/// </summary>
public sealed class UvBakeRequest
{
    public UvBakeRequest(string path, int width, int height, Color background, Vector2[] uvs, Color[] colors, int[] indices, int dilateRadius)
    {
        if (uvs.Length != colors.Length) throw new ArgumentException("Each texture coordinate needs its colour.", nameof(colors));
        Path = path;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Background = background;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        DilateRadius = Math.Clamp(dilateRadius, 0, 16);
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    public Color Background { get; }
    /// <summary>Texture coordinates, (0, 0) at the picture's bottom left.</summary>
    public Vector2[] Uvs { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    public int DilateRadius { get; }
}
