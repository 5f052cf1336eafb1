using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

using Image = Raylib_cs.Image;

/// <summary>A font face's atlas on the GPU, mipmapped and trilinear so one 64 px atlas reads cleanly from 12 to 56 px.</summary>
internal sealed class FontTexture : IDisposable
{
    public FontTexture(FontFace face)
    {
        Face = face;
        var atlas = face.TakeAtlas();
        Texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        var t = Texture;
        // An atlas loaded with its mipmaps has them uploaded already.
        if (t.Mipmaps <= 1) RL.GenTextureMipmaps(ref t);
        RL.SetTextureFilter(t, TextureFilter.Trilinear);
        Texture = t;
    }

    public FontFace Face { get; }
    public Raylib_cs.Texture2D Texture { get; }

    public void Dispose() => RL.UnloadTexture(Texture);
}
