using System.Numerics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>Text metrics of the shipped fonts, exactly as the UI renderer lays the text out.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontFace _regular;
    private readonly FontFace _bold;

    internal RaylibTextMeasurer(FontFace regular, FontFace bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public Vector2 Measure(string text, float fontSize, bool bold = false) => Measure(text.AsSpan(), fontSize, bold);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false) => (bold ? _bold : _regular).Measure(text, fontSize);
}
