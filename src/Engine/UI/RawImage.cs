namespace Quelvar.Engine;

/// <summary>Draws a whole texture (a render texture, for example) with a UV rectangle (0..1, origin bottom-left).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Draw(UiRenderer r, RectTransform rect, Color color)
    {
        if (Texture == null) { r.Emit(rect, 0, 0, 1, 1, UiRenderer.WhiteTexture, new Rect(0, 0, 1, 1), color, true); return; }
        var uv = UvRect;
        var src = new Rect(uv.X * Texture.Width, (1 - uv.YMax) * Texture.Height, uv.Width * Texture.Width, uv.Height * Texture.Height);
        r.Emit(rect, 0, 0, 1, 1, Texture, src, color, false);
    }
}
