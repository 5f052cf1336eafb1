/*
 * Turns a prepared frame's 2D commands into raylib calls in list order, so later commands cover
 * earlier ones. Draw dispatches by kind and keeps a stack of clip rects whose top is the scissor
 * in force. DrawText takes line origins from TextLayout and glyph cells from the font's face. The
 * commands and the PreparedUiText given to Draw must belong together, because a text command may
 * be only a character range in that copy.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>Draws a frame's 2D commands in order through raylib's batched 2D calls.</summary>
internal sealed class UiRenderer
{
    private readonly FontSet? _fonts;
    /// <summary>
    /// An entry is already cut to the one below it, so the top alone is the clip in force.
    /// </summary>
    private readonly List<Rect> _clips = new();

    public UiRenderer(FontSet? fonts) => _fonts = fonts;

    public void Draw(List<PreparedUiCommand> commands, PreparedUiText text)
    {
        _clips.Clear();
        for (int i = 0; i < commands.Count; i++)
        {
            var prepared = commands[i];
            var c = prepared.Command;
            switch (c.Kind)
            {
                case UiCommandKind.Rect:
                    if (c.Color.A > 0) RL.DrawRectangleRec(ToRectangle(c.Rect), ToColor(c.Color));
                    break;
                case UiCommandKind.Image: DrawImage(prepared); break;
                case UiCommandKind.Text: DrawText(c, text.Of(c)); break;
                case UiCommandKind.Line:
                    RL.DrawLineEx(c.From, c.To, MathF.Max(1, c.Thickness), ToColor(c.Color));
                    break;
                case UiCommandKind.PushClip:
                    // Inside a clip from 0 to 100 across, pushing 50 to 150 stores 50 to 100.
                    _clips.Add(_clips.Count > 0 ? _clips[^1].Intersect(c.Rect) : c.Rect);
                    Scissor(_clips[^1]);
                    break;
                case UiCommandKind.PopClip:
                    if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                    // raylib holds one scissor, not a stack, so the outer clip has to be set
                    // again.
                    if (_clips.Count > 0) Scissor(_clips[^1]);
                    else RL.EndScissorMode();
                    break;
            }
        }
        // A push left without its pop would otherwise go on clipping what is drawn after this
        // list.
        if (_clips.Count > 0) RL.EndScissorMode();
    }

    private static void Scissor(Rect r)
    {
        // Edges round outwards to keep partly covered pixels: X 10.4 and XMax 30.6 give x 10 and w
        // 31 - 10 = 21.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        RL.BeginScissorMode(x, y, w, h);
    }

    private static void DrawImage(in PreparedUiCommand prepared)
    {
        var c = prepared.Command;
        if (prepared.Texture == null)
        {
            RL.DrawRectangleRec(ToRectangle(c.Rect), ToColor(c.Color));
            return;
        }
        var texture = GpuResources.Texture(prepared.Texture, out bool bottomUp);
        var s = c.Source;
        if (s.Width == 0 || s.Height == 0) s = new Rect(0, 0, prepared.TextureWidth, prepared.TextureHeight);
        // A render texture holds its picture upside down: read the mirrored rows, flipped back.
        var source = bottomUp
            ? new Rectangle(s.X, prepared.TextureHeight - s.Y - s.Height, s.Width, -s.Height)
            : new Rectangle(s.X, s.Y, s.Width, s.Height);
        var r = c.Rect;
        // raylib rotates about the origin point, placed at dest's position, so the centre and half
        // the size turn the picture about its middle.
        var dest = new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);
        RL.DrawTexturePro(texture, source, dest, new Vector2(r.Width / 2, r.Height / 2), c.Rotation, ToColor(c.Color));
    }

    private void DrawText(in UiCommand c, ReadOnlySpan<char> text)
    {
        if (_fonts == null || text.IsEmpty || c.FontSize <= 0 || c.Color.A <= 0) return;
        var font = c.Bold ? _fonts.BoldTexture : _fonts.RegularTexture;
        var face = font.Face;
        float size = c.FontSize, scale = size / FontFace.BaseSize;
        var tint = ToColor(c.Color);
        var layout = new TextLayout(text, c.Rect, size, c.Align);
        while (layout.NextLine(face, out int start, out int end, out var origin))
        {
            float pen = origin.X;
            for (int i = start; i < end;)
            {
                // Moves i past what it read, which is why the loop has no step of its own.
                int cp = FontFace.NextCodepoint(text, ref i);
                // Lines split at '\n' only, so "\r\n" text leaves a '\r' that must neither draw
                // nor advance the pen.
                if (cp == '\r') continue;
                int g = face.GlyphIndex(cp);
                if (cp != ' ' && cp != '\t' && cp != 0xA0)
                {
                    var src = face.Sources[g];
                    var off = face.Offsets[g];
                    const float pad = FontFace.Padding;
                    var source = new Rectangle(src.X - pad, src.Y - pad, src.Width + 2 * pad, src.Height + 2 * pad);
                    // The cell grows by the padding on both sides and starts that much earlier, so
                    // the glyph stays put: pad 2 and scale 0.5 draw a 10 wide glyph 7 wide, 1
                    // pixel further left.
                    var dest = new Rectangle(pen + (off.X - pad) * scale, origin.Y + (off.Y - pad) * scale, source.Width * scale, source.Height * scale);
                    RL.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0, tint);
                }
                pen += face.Advances[g] * scale;
            }
        }
    }

    internal static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Raylib_cs.Color ToColor(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
