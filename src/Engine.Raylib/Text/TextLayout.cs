using System.Numerics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Places the lines of a text command: the block is centred vertically in its rect, each line is placed
/// horizontally by the alignment, and origins are whole pixels so glyphs stay sharp.
/// </summary>
internal ref struct TextLayout
{
    private readonly ReadOnlySpan<char> _text;
    private readonly Rect _rect;
    private readonly float _size;
    private readonly TextAlign _align;
    private int _next;
    private float _y;

    public TextLayout(ReadOnlySpan<char> text, Rect rect, float fontSize, TextAlign align)
    {
        _text = text;
        _rect = rect;
        _size = fontSize;
        _align = align;
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        _y = rect.Y + (rect.Height - FontFace.BlockHeight(lines, fontSize)) / 2;
        _next = 0;
    }

    /// <summary>The next line's character range and the top-left of its first glyph cell.</summary>
    public bool NextLine(FontFace face, out int start, out int end, out Vector2 origin)
    {
        start = _next;
        end = 0;
        origin = default;
        if (start > _text.Length) return false;
        end = _text[start..].IndexOf('\n');
        end = end < 0 ? _text.Length : start + end;
        _next = end + 1;
        float width = face.LineWidth(_text, start, end, _size);
        float x = _align switch
        {
            TextAlign.Center => _rect.X + (_rect.Width - width) / 2,
            TextAlign.Right => _rect.XMax - width,
            _ => _rect.X,
        };
        origin = new Vector2(MathF.Round(x), MathF.Round(_y));
        _y += _size * FontFace.LineSpacing;
        return true;
    }
}
