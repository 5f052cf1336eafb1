using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

using Image = Raylib_cs.Image;

/// <summary>
/// Builds a font atlas's mipmap chain on the CPU: each level averages 2x2 texels of the one above (rounded to the
/// nearest value, as the GPU's own mipmap generation does), down to 1x1. Made while the fonts load, beside the
/// window opening, it spares the first GL call of the run a mipmap pass on a software rasteriser (the first of
/// which sets up its whole pipeline) and lets the upload be one plain copy of every level.
/// </summary>
internal static unsafe class AtlasMipmaps
{
    /// <summary>The number of levels of a full chain for a level-0 size.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// Replaces a single-level gray-and-alpha image with one holding its full chain, levels one after another as
    /// raylib uploads them. Any other image is left as it is (and false returned): its texture makes its mipmaps on the GPU.
    /// </summary>
    public static bool TryAdd(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 || image.Data == null) return false;
        const int channels = 2;
        int levels = LevelCount(image.Width, image.Height);
        long total = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        var data = (byte*)RL.MemAlloc((uint)total);
        if (data == null) return false;
        long top = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, data, total, top);
        byte* source = data;
        byte* target = data + top;
        int sw = image.Width, sh = image.Height;
        for (int i = 1; i < levels; i++)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            Halve(source, sw, sh, target, tw, th, channels);
            source = target;
            target += (long)tw * th * channels;
            (sw, sh) = (tw, th);
        }
        RL.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
        return true;
    }

    /// <summary>One level from the one above; a side of one texel repeats its texel where the block would pass the edge.</summary>
    internal static void Halve(byte* source, int sw, int sh, byte* target, int tw, int th, int channels)
    {
        for (int y = 0; y < th; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            byte* row0 = source + (long)y0 * sw * channels;
            byte* row1 = source + (long)y1 * sw * channels;
            byte* output = target + (long)y * tw * channels;
            for (int x = 0; x < tw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * channels, x1 = Math.Min(2 * x + 1, sw - 1) * channels;
                for (int c = 0; c < channels; c++)
                    output[x * channels + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }
}
