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
    public string? Text;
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

    public IReadOnlyList<UiCommand> Commands => _commands;
    public int Count => _commands.Count;
    public void Clear() => _commands.Clear();

    public void Rect(Rect rect, Color color) => _commands.Add(new UiCommand { Kind = UiCommandKind.Rect, Rect = rect, Color = color });

    public void Image(Rect rect, Texture2D texture, Rect source, Color color, float rotation = 0) =>
        _commands.Add(new UiCommand { Kind = UiCommandKind.Image, Rect = rect, Texture = texture, Source = source, Color = color, Rotation = rotation });

    public void Text(Rect rect, string text, float fontSize, Color color, TextAlign align = TextAlign.Left, bool bold = false) =>
        _commands.Add(new UiCommand { Kind = UiCommandKind.Text, Rect = rect, Text = text, FontSize = fontSize, Color = color, Align = align, Bold = bold });

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        _commands.Add(new UiCommand { Kind = UiCommandKind.Line, From = from, To = to, Thickness = thickness, Color = color });

    public void PushClip(Rect rect) => _commands.Add(new UiCommand { Kind = UiCommandKind.PushClip, Rect = rect });
    public void PopClip() => _commands.Add(new UiCommand { Kind = UiCommandKind.PopClip });
}

/// <summary>Measures text as the backend will draw it. The desktop host installs the font's real metrics.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold = false);
}

/// <summary>Approximate metrics for headless runs: glyphs are 0.55 em wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold = false) => new(text.Length * fontSize * 0.55f, fontSize);
}
