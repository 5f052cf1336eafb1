/*
 * Checks the mipmap chain built on the CPU for gray-and-alpha images: its length, the bytes of its
 * levels, which images are turned down, and that a loaded font's atlas has all of it. The
 * byte-level test gets an image from GrayAlpha, lets AtlasMipmaps.TryAdd extend it through the
 * ref, and reads the levels back as one contiguous run. Images own native memory, so a test that
 * makes one also unloads it.
 */
using Quelvar.Engine.RaylibHost;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Desktop.Tests.Text;

using Image = Raylib_cs.Image;

/// <summary>The font atlas's mipmaps made on the CPU: the chain the GPU would make, laid out as raylib uploads it.</summary>
public unsafe class AtlasMipmapsTests
{
    /// <summary>
    /// Levels halve, rounding down and stopping at 1, until both sides are 1: 5x3, 2x1, 1x1 is
    /// three levels, and 1024 halves ten times, which makes eleven.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, 11)]
    [InlineData(4, 1, 3)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    public void A_full_chain_ends_at_one_texel(int width, int height, int levels) =>
        Assert.Equal(levels, AtlasMipmaps.LevelCount(width, height));

    [Fact]
    public void Each_level_is_the_rounded_average_of_two_by_two_texels_of_the_one_above()
    {
        // 4x2 texels of (gray, alpha).
        byte[] top = { 0, 255, 10, 255, 200, 0, 201, 1, 4, 255, 6, 253, 100, 0, 103, 2 };
        var image = GrayAlpha(4, 2, top);
        Assert.True(AtlasMipmaps.TryAdd(ref image));
        try
        {
            Assert.Equal(3, image.Mipmaps);
            // The levels lie back to back at two bytes a texel: 8 + 2 + 1 texels are 22 bytes,
            // with the levels starting at bytes 0, 16 and 20.
            var data = new ReadOnlySpan<byte>(image.Data, (4 * 2 + 2 * 1 + 1) * 2).ToArray();
            Assert.Equal(top, data[..16]);
            // (0+10+4+6)/4 = 5, (255+255+255+253)/4 = 254.5 -> 255; (200+201+100+103)/4 = 151, (0+1+0+2)/4 = 0.75 -> 1.
            Assert.Equal(new byte[] { 5, 255, 151, 1 }, data[16..20]);
            // The last level from a one-texel-high level: each texel counts twice.
            Assert.Equal(new byte[] { 78, 128 }, data[20..22]);
        }
        finally { RL.UnloadImage(image); }
    }

    [Fact]
    public void Only_single_level_gray_and_alpha_images_are_given_a_chain()
    {
        var colour = RL.GenImageColor(4, 4, Color.White);
        Assert.False(AtlasMipmaps.TryAdd(ref colour));
        Assert.Equal(1, colour.Mipmaps);
        RL.UnloadImage(colour);
    }

    [Fact]
    public void The_loaded_fonts_carry_their_whole_chain()
    {
        using var fonts = FontSet.Load() ?? throw new InvalidOperationException("fonts missing beside the test assembly");
        var atlas = fonts.Regular.Atlas;
        Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
        Assert.Equal(AtlasMipmaps.LevelCount(atlas.Width, atlas.Height), atlas.Mipmaps);
    }

    private static Image GrayAlpha(int width, int height, byte[] texels)
    {
        // The pixels come from raylib's allocator because UnloadImage frees them with its
        // counterpart; a pinned managed array could not be freed that way.
        var data = (byte*)RL.MemAlloc((uint)texels.Length);
        texels.CopyTo(new Span<byte>(data, texels.Length));
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
