using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>A Texture2D's pixels on the GPU, uploaded again when its Version changes.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    public Raylib_cs.Texture2D Native;
    public int Version;
    public int Generation;
    public FilterMode Filter;

    public static GpuTexture Upload(Texture2D texture, int generation)
    {
        var gpu = new GpuTexture { Generation = generation, Version = texture.Version, Filter = texture.Filter };
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu.Native = RL.LoadTextureFromImage(image);
        }
        gpu.ApplyFilter();
        return gpu;
    }

    public void Refresh(Texture2D texture)
    {
        fixed (byte* p = texture.Pixels) RL.UpdateTexture(Native, p);
        Version = texture.Version;
        Filter = texture.Filter;
        ApplyFilter();
    }

    private void ApplyFilter()
    {
        if (Filter == FilterMode.Trilinear)
        {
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
    public int Generation;

    public static GpuRenderTarget Create(RenderTexture texture, int generation)
    {
        var gpu = new GpuRenderTarget { Generation = generation, Native = RL.LoadRenderTexture(Math.Max(1, texture.Width), Math.Max(1, texture.Height)) };
        RL.SetTextureFilter(gpu.Native.Texture, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return gpu;
    }

    public void Dispose()
    {
        if (Native.Id != 0) RL.UnloadRenderTexture(Native);
        Native = default;
    }
}
