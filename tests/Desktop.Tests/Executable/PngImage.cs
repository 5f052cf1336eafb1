/*
 * Loads a PNG through raylib into a managed byte array, so tests can read single pixels or search
 * a region by colour. Load is the only way to make one, and the indexer and Find work on its copy.
 */
using RL = Raylib_cs.Raylib;

namespace Quelvar.Desktop.Tests.Executable;

/// <summary>A decoded PNG as RGBA bytes (raylib's image loading needs no window).</summary>
internal sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe PngImage Load(string path)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var image = RL.LoadImage(path);
        Assert.True(image.Data != null && image.Width > 0, $"{path} is not a readable image");
        try
        {
            // Forces four bytes per pixel, which the array size and the indexer's arithmetic rely
            // on whatever the file's own format.
            RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new PngImage(image.Width, image.Height, bytes);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Rows lie one after another: at width 256, pixel (1, 1) starts at byte (256 + 1) * 4
            // = 1028.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>Pixels inside a region matching a test, with the mean x of those found.</summary>
    public (int Count, double MeanX) Find(Func<(int R, int G, int B), bool> match, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        // A negative end means the picture's edge; ends are exclusive.
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        int count = 0;
        long sumX = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(this[x, y])) { count++; sumX += x; }
        // With no match the mean is NaN, which fails both < and > comparisons.
        return (count, count == 0 ? double.NaN : (double)sumX / count);
    }
}
