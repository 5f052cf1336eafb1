/*
 * Checks that TextLabel gives the same result from a span of characters or a number as from a
 * string, and that this path does not allocate once warm. Label creates labels of a known glyph
 * width, and Texts reads back the text commands of the last built frame, so a test must step a
 * host with buildFrames on before calling it. The last test uses UiDrawList alone, to show that it
 * keeps its own copy of the characters.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

/// <summary>A label set from characters or a number instead of a string: the same text, layout and drawing, no string.</summary>
[Collection(AllocationCounts.Name)]
public class TextLabelCharsTests
{
    private static TextLabel Label(Canvas canvas, string name, Vector2 position, float width = 100)
    {
        var label = UiFixture.Rect(canvas, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(width, 200), position)
            .GameObject.AddComponent<TextLabel>();
        label.FontSize = 20; // the headless measurer: 11 units a glyph, so 9 glyphs to a line of 100
        return label;
    }

    /// <summary>The text commands of the last frame, as (characters, rect, size, align).</summary>
    private static List<(string Text, Rect Rect, float Size, TextAlign Align)> Texts(HeadlessHost host)
    {
        // The characters are copied into new strings, so the result stays valid after later
        // frames. That allocates, so it must stay out of any measured stretch.
        var ui = host.Runtime.LastFrame.Ui;
        var texts = new List<(string, Rect, float, TextAlign)>();
        foreach (var c in ui.Commands)
            if (c.Kind == UiCommandKind.Text) texts.Add((new string(ui.TextOf(c)), c.Rect, c.FontSize, c.Align));
        return texts;
    }

    [Theory]
    [InlineData("1234567", new[] { "1234567" })]
    [InlineData("aaaa  bbbb cccc", new[] { "aaaa ", "bbbb cccc" })] // the space before a break stays on the line
    [InlineData("aaaa bbbb  cccc", new[] { "aaaa bbbb", "cccc" })]  // a line does not start with the space it broke at
    [InlineData("   aaaa bbbb cccc", new[] { "aaaa bbbb", "cccc" })]   // nor with the spaces a wrapped paragraph opens with
    [InlineData("  lead\nx\n", new[] { "  lead", "x", "" })]
    [InlineData("unbreakablewords here", new[] { "unbreakablewords", "here" })]
    [InlineData("", new string[0])]
    public void Characters_lay_out_measure_and_draw_as_the_same_string_does(string text, string[] lines)
    {
        using var host = new HeadlessHost(1080, 1920, buildFrames: true);
        var canvas = UiFixture.Canvas();
        // The two labels differ only in how they get their text and in x, 600 units apart, which
        // the drawing check below relies on.
        var fromString = Label(canvas, "FromString", new Vector2(-300, 0));
        var fromChars = Label(canvas, "FromChars", new Vector2(300, 0));
        fromString.Text = text;
        fromChars.SetText(text.AsSpan());

        // At 11 units a glyph, "bbbb cccc" takes 99 of the 100 units and fits on one line, while
        // the 16 letters of "unbreakablewords" take 176 and overflow without being split.
        Assert.Equal(lines, fromString.Lines);
        Assert.Equal(lines, fromChars.Lines);
        Assert.Equal(text, fromChars.Text);
        Assert.Equal(fromString.PreferredSize, fromChars.PreferredSize);

        // Turned on after the fixed-size checks, so both ways of choosing the font size are
        // compared, and with them the line breaks that follow.
        fromString.AutoSize = fromChars.AutoSize = true;
        Assert.Equal(fromString.ResolvedFontSize, fromChars.ResolvedFontSize);
        Assert.Equal(fromString.Lines, fromChars.Lines);

        fromString.GameObject.AddComponent<Outline>();
        fromChars.GameObject.AddComponent<Outline>();
        host.Step();
        var drawn = Texts(host);
        Assert.Equal(0, drawn.Count % 2);
        // The commands of the first label come before those of the second, so command i pairs with
        // half + i. The outline adds commands to both halves alike, and for empty text the loop
        // may have nothing to compare.
        int half = drawn.Count / 2;
        for (int i = 0; i < half; i++)
        {
            var (a, b) = (drawn[i], drawn[half + i]);
            Assert.Equal((a.Text, a.Size, a.Align, a.Rect.Y, a.Rect.Width), (b.Text, b.Size, b.Align, b.Rect.Y, b.Rect.Width));
            // X is left out of the tuple above and checked here as the constant distance, 300 -
            // (-300) = 600.
            Assert.Equal(600, b.Rect.X - a.Rect.X, 3);
        }
    }

    [Fact]
    public void A_number_writes_the_invariant_digits_and_a_string_set_after_it_takes_over()
    {
        using var host = new HeadlessHost(1080, 1920, buildFrames: true);
        var label = Label(UiFixture.Canvas(), "Count", Vector2.Zero);
        // The range ends matter: the magnitude of long.MinValue does not fit in a long, so writing
        // its digits by negating the value first would overflow.
        foreach (long n in new[] { 0L, 7, -42, 1_234_567, long.MinValue, long.MaxValue })
        {
            label.SetNumber(n);
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
            // Text and Chars are two views of one content and must agree after a number is set.
            Assert.Equal(label.Text, new string(label.Chars));
        }
        label.Text = "gold";
        Assert.Equal("gold", new string(label.Chars));
        Assert.Equal(new[] { "gold" }, label.Lines);
        // Going back to a number after a string checks the other direction: the lines of "gold"
        // must not survive.
        label.SetNumber(5);
        Assert.Equal(new[] { "5" }, label.Lines);
    }

    [Fact]
    public void Counting_up_every_frame_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost(1080, 1920, buildFrames: true);
        var label = Label(UiFixture.Canvas(), "Coins", Vector2.Zero);
        label.GameObject.AddComponent<Outline>();
        int count = 100;
        // The warm-up lets buffers and caches reach their full size. It counts from 100 to 159, so
        // the text already has the three digits it keeps throughout the measurement.
        for (int i = 0; i < 60; i++) { label.SetNumber(count++); host.Step(); }

        // This counter covers the current thread only, so allocations made on other threads would
        // not show up in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) { label.SetNumber(count++); host.Step(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The label was set 360 times starting from 100, so the last value is 459; seeing it drawn
        // proves that the measured frames did real work.
        Assert.Equal("459", new string(Texts(host)[^1].Text));
    }

    [Fact]
    public void A_draw_list_keeps_the_characters_it_was_given_after_their_buffer_changes()
    {
        var list = new UiDrawList();
        // The buffer lives on the stack and belongs to the caller, who is free to overwrite it
        // once Text has returned.
        Span<char> buffer = stackalloc char[] { '1', '2' };
        list.Text(new Rect(0, 0, 10, 10), buffer, 12, Color.White);
        list.Text(new Rect(0, 0, 10, 10), "plain", 12, Color.White);
        // Overwriting the source after the call would turn the first text into "92" if the list
        // had kept a reference to it.
        buffer[0] = '9';
        Assert.Equal("12", new string(list.TextOf(list.Commands[0])));
        // The second text checks that each command finds its own stretch of the stored characters.
        Assert.Equal("plain", new string(list.TextOf(list.Commands[1])));
        list.Clear();
        Assert.True(list.TextChars.IsEmpty);
    }
}
