namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// A prepared frame's copy of the characters its text commands were given as (a label's kept buffer rather than a
/// string): the labels may change them while the drawing thread still draws the frame.
/// </summary>
internal sealed class PreparedUiText
{
    private char[] _chars = new char[256];
    private int _count;

    public void CopyFrom(ReadOnlySpan<char> chars)
    {
        if (chars.Length > _chars.Length) _chars = new char[Math.Max(chars.Length, _chars.Length * 2)];
        chars.CopyTo(_chars);
        _count = chars.Length;
    }

    /// <summary>A text command's characters: its string, or its range of the copy.</summary>
    public ReadOnlySpan<char> Of(in UiCommand command) =>
        command.Text != null ? command.Text.AsSpan() : _chars.AsSpan(0, _count).Slice(command.TextStart, command.TextLength);
}
