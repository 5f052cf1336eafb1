using System.Numerics;

namespace Quelvar.Engine;

public enum UiCommandKind { Rect, Image, Text, PushClip, PopClip, Line }

public enum TextAlign { Left, Center, Right }

/// <summary>One 2D draw command, in screen pixels from the top-left.</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public Rect Rect;
    public Color Color;
    public Texture2D? Texture;
    /// <summary>Texture region in pixels (images).</summary>
    public Rect Source;
    /// <summary>The text of a command given as a string; null for one given as characters (<see cref="UiDrawList.TextOf"/>).</summary>
    public string? Text;
    /// <summary>Where a command given as characters keeps them in its list's character buffer.</summary>
    public int TextStart, TextLength;
    public float FontSize;
    public TextAlign Align;
    public bool Bold;
    public float Rotation;
    public Vector2 From;
    public Vector2 To;
    public float Thickness;
}

/// <summary>Ordered 2D commands drawn over the 3D view, later commands on top.</summary>
public sealed class UiDrawList
{
    private readonly List<UiCommand> _commands = new();
    private char[] _chars = new char[256];
    private int _charCount;

    public IReadOnlyList<UiCommand> Commands => _commands;
    public int Count => _commands.Count;
    /// <summary>The characters of every text command given as characters this frame, one after another.</summary>
    public ReadOnlySpan<char> TextChars => _chars.AsSpan(0, _charCount);

    public void Clear()
    {
        _commands.Clear();
        _charCount = 0;
    }

    /// <summary>A text command's characters, however it was given.</summary>
    public ReadOnlySpan<char> TextOf(in UiCommand command) =>
        command.Text != null ? command.Text.AsSpan() : TextChars.Slice(command.TextStart, command.TextLength);

    public void Rect(Rect rect, Color color) => _commands.Add(new UiCommand { Kind = UiCommandKind.Rect, Rect = rect, Color = color });

    public void Image(Rect rect, Texture2D texture, Rect source, Color color, float rotation = 0) =>
        _commands.Add(new UiCommand { Kind = UiCommandKind.Image, Rect = rect, Texture = texture, Source = source, Color = color, Rotation = rotation });

    public void Text(Rect rect, string text, float fontSize, Color color, TextAlign align = TextAlign.Left, bool bold = false) =>
        _commands.Add(new UiCommand { Kind = UiCommandKind.Text, Rect = rect, Text = text, FontSize = fontSize, Color = color, Align = align, Bold = bold });

    /// <summary>A text command whose characters are copied into the list, so the caller may change its own right after.</summary>
    public void Text(Rect rect, ReadOnlySpan<char> text, float fontSize, Color color, TextAlign align = TextAlign.Left, bool bold = false)
    {
        if (_charCount + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        text.CopyTo(_chars.AsSpan(_charCount));
        _commands.Add(new UiCommand
        {
            Kind = UiCommandKind.Text, Rect = rect, TextStart = _charCount, TextLength = text.Length,
            FontSize = fontSize, Color = color, Align = align, Bold = bold,
        });
        _charCount += text.Length;
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        _commands.Add(new UiCommand { Kind = UiCommandKind.Line, From = from, To = to, Thickness = thickness, Color = color });

    public void PushClip(Rect rect) => _commands.Add(new UiCommand { Kind = UiCommandKind.PushClip, Rect = rect });
    public void PopClip() => _commands.Add(new UiCommand { Kind = UiCommandKind.PopClip });
}

/// <summary>Measures text as the backend will draw it. The desktop host installs the font's real metrics.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold = false);

    /// <summary>The same metrics for characters that are not a string (a label's kept buffer, a line of it).</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false) => Measure(text.ToString(), fontSize, bold);
}

/// <summary>Approximate metrics for headless runs: glyphs are 0.55 em wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold = false) => Measure(text.AsSpan(), fontSize, bold);
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false) => new(text.Length * fontSize * 0.55f, fontSize);
}
