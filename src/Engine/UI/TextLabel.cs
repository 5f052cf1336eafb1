using System.Numerics;

namespace Quelvar.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label: word-wrapped to its rectangle when <see cref="Wrap"/> is on, and with <see cref="AutoSize"/> the
/// largest font size between the minimum and maximum that fits the rectangle. Measured with the runtime's text
/// measurer; the lines are recomputed only when the text, size or rectangle changes.
/// </summary>
public sealed class TextLabel : Graphic
{
    private readonly record struct LineRange(int Start, int Length);

    // The label's characters live in this buffer however they were set; the string is kept when one was given
    // and built on demand otherwise, so a counter set from a number every frame makes no string.
    private char[] _chars = Array.Empty<char>();
    private int _length;
    private string? _text = "";
    private int _textVersion;
    private readonly List<LineRange> _lines = new();
    private List<string>? _lineStrings;
    private int _laidVersion = -1;
    private float _laidWidth = -1, _laidHeight = -1, _laidSize = -1, _laidMin, _laidMax;
    private bool _laidWrap, _laidBold, _laidAuto;
    private float _resolvedSize;
    private float _lineHeight;

    public TextLabel() => RaycastTarget = false;

    private float _fontSize = 36, _minFontSize = 10, _maxFontSize = 72, _lineSpacing = 1.1f;
    private bool _bold, _wrap = true, _autoSize;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            bool changed = !value.AsSpan().SequenceEqual(Chars);
            if (changed) Store(value);
            _text = value;
        }
    }

    /// <summary>The label's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    /// <summary>Sets the text from characters; nothing changes (and nothing is laid out again) when they are the same.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        Store(chars);
        _text = null;
    }

    /// <summary>Sets the text to a whole number as the invariant culture writes it, without a string.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }

    private void Store(ReadOnlySpan<char> chars)
    {
        if (chars.Length > _chars.Length) _chars = new char[Math.Max(Math.Max(chars.Length, 16), _chars.Length * 2)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _textVersion++;
        MarkLayout();
    }

    public float FontSize { get => _fontSize; set => Change(ref _fontSize, value); }
    public bool Bold { get => _bold; set => Change(ref _bold, value); }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get => _wrap; set => Change(ref _wrap, value); }
    public bool AutoSize { get => _autoSize; set => Change(ref _autoSize, value); }
    public float MinFontSize { get => _minFontSize; set => Change(ref _minFontSize, value); }
    public float MaxFontSize { get => _maxFontSize; set => Change(ref _maxFontSize, value); }
    /// <summary>Multiplier of the font size giving the distance between lines.</summary>
    public float LineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value); }

    /// <summary>The font size the label draws with after auto-sizing (in canvas units).</summary>
    public float ResolvedFontSize { get { Prepare(RectTransform.Rect); return _resolvedSize; } }

    /// <summary>The lines the text breaks into at its current size and width.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Prepare(RectTransform.Rect);
            if (_lineStrings == null)
            {
                _lineStrings = new List<string>(_lines.Count);
                foreach (var line in _lines) _lineStrings.Add(new string(Line(line)));
            }
            return _lineStrings;
        }
    }

    /// <summary>Width and height the text needs on one line at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize => Measure(Chars, FontSize);

    private Vector2 Measure(ReadOnlySpan<char> s, float size) => EngineRuntime.Current.TextMeasurer.Measure(s, size, Bold);

    private ReadOnlySpan<char> Line(LineRange line) => _chars.AsSpan(line.Start, line.Length);

    internal void Prepare(in Rect area)
    {
        if (_laidVersion == _textVersion && _laidWidth == area.Width && _laidHeight == area.Height && _laidSize == FontSize &&
            _laidWrap == Wrap && _laidBold == Bold && _laidAuto == AutoSize && _laidMin == MinFontSize && _laidMax == MaxFontSize) return;
        _laidVersion = _textVersion; _laidWidth = area.Width; _laidHeight = area.Height; _laidSize = FontSize;
        _laidWrap = Wrap; _laidBold = Bold; _laidAuto = AutoSize; _laidMin = MinFontSize; _laidMax = MaxFontSize;
        _lineStrings = null;

        if (!AutoSize) { _resolvedSize = FontSize; BreakLines(area.Width, FontSize); return; }

        // Largest whole size that fits; sizes below the minimum are not tried.
        int lo = (int)MathF.Ceiling(MinFontSize), hi = (int)MathF.Floor(MaxFontSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(area, mid)) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        _resolvedSize = best;
        BreakLines(area.Width, best);
    }

    private bool Fits(in Rect area, float size)
    {
        BreakLines(area.Width, size);
        if (_lines.Count * _lineHeight > area.Height + 0.01f) return false;
        foreach (var line in _lines) if (Measure(Line(line), size).X > area.Width + 0.01f) return false;
        return true;
    }

    private void BreakLines(float width, float size)
    {
        _lines.Clear();
        _lineHeight = MathF.Max(Measure("Ag", size).Y, size) * LineSpacing;
        var text = Chars;
        if (text.Length == 0) return;
        int start = 0;
        while (true)
        {
            int nl = text[start..].IndexOf('\n');
            int end = nl < 0 ? text.Length : start + nl;
            if (!Wrap || Measure(text[start..end], size).X <= width) _lines.Add(new LineRange(start, end - start));
            else WrapParagraph(start, end, width, size);
            if (nl < 0) break;
            start = end + 1;
        }
    }

    /// <summary>
    /// Breaks a paragraph at single spaces into lines that fit the width. A line is the run from its first word to
    /// its last, so a line's characters stay one range of the text; a line starting at a space leaves that space out.
    /// </summary>
    private void WrapParagraph(int paragraphStart, int paragraphEnd, float width, float size)
    {
        var text = Chars;
        int lineStart = paragraphStart, lineEnd = paragraphStart;
        int wordStart = paragraphStart;
        while (true)
        {
            int space = text[wordStart..paragraphEnd].IndexOf(' ');
            int wordEnd = space < 0 ? paragraphEnd : wordStart + space;
            int candidateStart = lineEnd == lineStart ? wordStart : lineStart;
            if (lineEnd > lineStart && Measure(text[candidateStart..wordEnd], size).X > width)
            {
                _lines.Add(new LineRange(lineStart, lineEnd - lineStart));
                lineStart = wordStart;
            }
            else lineStart = candidateStart;
            lineEnd = wordEnd;
            if (space < 0) break;
            wordStart = wordEnd + 1;
        }
        _lines.Add(new LineRange(lineStart, lineEnd - lineStart));
    }

    internal override void Draw(UiRenderer r, RectTransform rect, Color color)
    {
        var area = rect.CachedRect;
        Prepare(area);
        if (_lines.Count == 0 || area.Height <= 0) return;
        var bounds = UiRenderer.Bounds(rect);
        float scale = bounds.Height / area.Height;
        float size = _resolvedSize * scale, lineH = _lineHeight * scale;
        float total = lineH * _lines.Count;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float y = row switch { 0 => bounds.Y, 1 => bounds.Y + (bounds.Height - total) * 0.5f, _ => bounds.YMax - total };
        var align = col switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };
        var outline = rect.OutlineSlot;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = new Rect(bounds.X, y + i * lineH, bounds.Width, lineH);
            if (outline != null)
            {
                var d = outline.EffectDistance * scale;
                var oc = outline.EffectColor with { A = outline.EffectColor.A * color.A };
                r.Text(line with { X = line.X + d.X, Y = line.Y + d.Y }, Line(_lines[i]), size, oc, align, Bold);
                r.Text(line with { X = line.X - d.X, Y = line.Y + d.Y }, Line(_lines[i]), size, oc, align, Bold);
                r.Text(line with { X = line.X + d.X, Y = line.Y - d.Y }, Line(_lines[i]), size, oc, align, Bold);
                r.Text(line with { X = line.X - d.X, Y = line.Y - d.Y }, Line(_lines[i]), size, oc, align, Bold);
            }
            r.Text(line, Line(_lines[i]), size, color, align, Bold);
        }
    }
}
