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
    private string _text = "";
    private readonly List<string> _lines = new();
    private string? _laidText;
    private float _laidWidth = -1, _laidHeight = -1, _laidSize = -1, _laidMin, _laidMax;
    private bool _laidWrap, _laidBold, _laidAuto;
    private float _resolvedSize;
    private float _lineHeight;

    public TextLabel() => RaycastTarget = false;

    private float _fontSize = 36, _minFontSize = 10, _maxFontSize = 72, _lineSpacing = 1.1f;
    private bool _bold, _wrap = true, _autoSize;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            bool changed = !string.Equals(_text, value, StringComparison.Ordinal);
            _text = value;
            if (changed) MarkLayout();
        }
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
    public IReadOnlyList<string> Lines { get { Prepare(RectTransform.Rect); return _lines; } }

    /// <summary>Width and height the text needs on one line at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize => Measure(_text, FontSize);

    private Vector2 Measure(string s, float size) => EngineRuntime.Current.TextMeasurer.Measure(s, size, Bold);

    internal void Prepare(in Rect area)
    {
        if (string.Equals(_laidText, _text, StringComparison.Ordinal) && _laidWidth == area.Width && _laidHeight == area.Height && _laidSize == FontSize &&
            _laidWrap == Wrap && _laidBold == Bold && _laidAuto == AutoSize && _laidMin == MinFontSize && _laidMax == MaxFontSize) return;
        _laidText = _text; _laidWidth = area.Width; _laidHeight = area.Height; _laidSize = FontSize;
        _laidWrap = Wrap; _laidBold = Bold; _laidAuto = AutoSize; _laidMin = MinFontSize; _laidMax = MaxFontSize;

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
        foreach (var line in _lines) if (Measure(line, size).X > area.Width + 0.01f) return false;
        return true;
    }

    private void BreakLines(float width, float size)
    {
        _lines.Clear();
        _lineHeight = MathF.Max(Measure("Ag", size).Y, size) * LineSpacing;
        if (_text.Length == 0) return;
        int start = 0;
        while (start <= _text.Length)
        {
            int nl = _text.IndexOf('\n', start);
            int end = nl < 0 ? _text.Length : nl;
            var paragraph = _text.Substring(start, end - start);
            if (!Wrap || Measure(paragraph, size).X <= width) _lines.Add(paragraph);
            else WrapParagraph(paragraph, width, size);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void WrapParagraph(string paragraph, float width, float size)
    {
        var words = paragraph.Split(' ');
        string current = "";
        foreach (var word in words)
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Measure(candidate, size).X > width)
            {
                _lines.Add(current);
                current = word;
            }
            else current = candidate;
        }
        _lines.Add(current);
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
                r.Text(line with { X = line.X + d.X, Y = line.Y + d.Y }, _lines[i], size, oc, align, Bold);
                r.Text(line with { X = line.X - d.X, Y = line.Y + d.Y }, _lines[i], size, oc, align, Bold);
                r.Text(line with { X = line.X + d.X, Y = line.Y - d.Y }, _lines[i], size, oc, align, Bold);
                r.Text(line with { X = line.X - d.X, Y = line.Y - d.Y }, _lines[i], size, oc, align, Bold);
            }
            r.Text(line, _lines[i], size, color, align, Bold);
        }
    }
}
