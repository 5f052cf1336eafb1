/*
 * Wraps the raylib handles behind sampled textures and render targets. GpuResources creates each
 * on a slot's first upload; later pixels go into the same texture, while an existing target stays
 * as created. Both set their filter after creation and free their handle on Dispose.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

using Image = Raylib_cs.Image;

/// <summary>A Texture2D's pixels on the GPU, uploaded again when its Version changes.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    public Raylib_cs.Texture2D Native;
    public FilterMode Filter;

    /// <param name="pixels">Row-major RGBA bytes, <paramref name="width"/> x <paramref name="height"/>.</param>
    public static GpuTexture Upload(byte[] pixels, int width, int height, FilterMode filter)
    {
        var gpu = new GpuTexture { Filter = filter };
        fixed (byte* p = pixels)
        {
            // The image borrows the pinned array only for this call, so it must not be passed to
            // UnloadImage.
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu.Native = RL.LoadTextureFromImage(image);
        }
        gpu.ApplyFilter();
        return gpu;
    }

    public void Refresh(byte[] pixels, FilterMode filter)
    {
        // Writes over the size given at upload, so the pixels must have those same dimensions.
        fixed (byte* p = pixels) RL.UpdateTexture(Native, p);
        Filter = filter;
        ApplyFilter();
    }

    private void ApplyFilter()
    {
        if (Filter == FilterMode.Trilinear)
        {
            // Needed after every pixel change, as UpdateTexture writes only the base level; by ref
            // because the mipmap count is stored in Native.
            RL.GenTextureMipmaps(ref Native);
            RL.SetTextureFilter(Native, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(Native, Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (Native.Id != 0) RL.UnloadTexture(Native);
        Native = default;
    }
}

/// <summary>The framebuffer a camera draws into for a RenderTexture.</summary>
internal sealed class GpuRenderTarget : IDisposable
{
    public RenderTexture2D Native;

    public static GpuRenderTarget Create(int width, int height, FilterMode filter)
    {
        // A 0 x 720 request becomes 1 x 720.
        var gpu = new GpuRenderTarget { Native = RL.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height)) };
        // Trilinear falls back to bilinear here, as no mipmaps are generated.
        RL.SetTextureFilter(gpu.Native.Texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return gpu;
    }

    public void Dispose()
    {
        if (Native.Id != 0) RL.UnloadRenderTexture(Native);
        // Zeroes the id, so a second Dispose does nothing.
        Native = default;
    }
}
