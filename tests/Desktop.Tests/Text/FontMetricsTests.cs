/*
 * Checks text measuring, glyph lookup and line layout against the real font files, which have to
 * lie beside the test assembly. Sizes are compared with each other or with values worked out from
 * FontFace's own constants and methods, so few figures depend on the font's exact glyphs. xUnit
 * makes a new instance of the class for each test case, so each case loads its own FontSet and
 * Dispose releases it.
 */
using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Text;

/// <summary>The real font's metrics; rasterising and measuring need no window.</summary>
public class FontMetricsTests : IDisposable
{
    private readonly FontSet _fonts = FontSet.Load() ?? throw new InvalidOperationException("fonts missing beside the test assembly");

    public void Dispose() => _fonts.Dispose();

    [Fact]
    public void Widths_follow_the_glyphs_and_scale_with_size()
    {
        var m = _fonts.Measurer;
        var narrow = m.Measure("iiii", 32);
        var wide = m.Measure("WWWW", 32);
        Assert.True(wide.X > narrow.X * 2, $"W should be much wider than i ({wide.X} vs {narrow.X})");
        Assert.Equal(32f, wide.Y);
        Assert.Equal(m.Measure("Quelvar", 20).X * 2, m.Measure("Quelvar", 40).X, 2);
        Assert.True(m.Measure("Quelvar", 32, bold: true).X > m.Measure("Quelvar", 32).X);
        // Empty text is zero wide but still one line high.
        Assert.Equal(new Vector2(0, 18), m.Measure("", 18));
    }

    [Fact]
    public void Lines_stack_and_the_widest_line_sets_the_width()
    {
        var m = _fonts.Measurer;
        var one = m.Measure("long line here", 20);
        var two = m.Measure("long line here\nshort", 20);
        Assert.Equal(one.X, two.X, 3);
        // The first line takes the size itself, 20, and each further line adds size times
        // LineSpacing.
        Assert.Equal(20 + 20 * FontFace.LineSpacing, two.Y, 3);
    }

    [Fact]
    public void Symbols_have_their_own_glyphs_and_unknown_ones_fall_back_to_the_question_mark()
    {
        var face = _fonts.Regular;
        // The fallback glyph's index is the yardstick: a symbol that resolves to it has no glyph
        // of its own.
        int question = face.GlyphIndex('?');
        foreach (var symbol in "×·…→✓★")
        {
            int g = face.GlyphIndex(symbol);
            Assert.NotEqual(question, g);
            Assert.True(face.Sources[g].Width > 0, $"'{symbol}' has an empty glyph");
        }
        Assert.Equal(question, face.GlyphIndex(0x4E2D)); // a CJK ideograph, not in the atlas
        // A surrogate pair is one (unknown) character, not two.
        Assert.Equal(_fonts.Measurer.Measure("?", 30).X, _fonts.Measurer.Measure("\U0001F600", 30).X, 3);
    }

    [Theory]
    [InlineData(TextAlign.Left, 10f)]
    [InlineData(TextAlign.Center, 60f)]
    [InlineData(TextAlign.Right, 110f)]
    public void Layout_aligns_each_line_and_centres_the_block_vertically(TextAlign align, float emptyLineX)
    {
        var face = _fonts.Regular;
        var rect = new Rect(10, 20, 100, 80);
        var layout = new TextLayout("abc\n", rect, 20, align);

        Assert.True(layout.NextLine(face, out int start, out int end, out var first));
        // The end index is exclusive, so "abc" is 0 to 3 and the newline belongs to neither line.
        Assert.Equal((0, 3), (start, end));
        float width = face.LineWidth("abc", 0, 3, 20);
        float expectedX = align switch { TextAlign.Left => 10, TextAlign.Center => 10 + (100 - width) / 2, _ => 110 - width };
        Assert.Equal(MathF.Round(expectedX), first.X);
        float blockHeight = FontFace.BlockHeight(2, 20);
        Assert.Equal(MathF.Round(20 + (80 - blockHeight) / 2), first.Y);

        Assert.True(layout.NextLine(face, out start, out end, out var second));
        // The trailing newline opens a second, empty line. Having no width, it shows the bare
        // alignment point: 10 at the left, 10 + 100 / 2 = 60 in the centre, 10 + 100 = 110 at the
        // right.
        Assert.Equal(start, end);
        Assert.Equal(emptyLineX, second.X);
        Assert.Equal(first.Y + 20 * FontFace.LineSpacing, second.Y, 0);
        Assert.False(layout.NextLine(face, out _, out _, out _));
    }
}
