/*
 * Tests how TextLayout wraps, shrinks, aligns and places text, without a real font. HalfWidth
 * supplies round glyph widths, so expected positions can be worked out by hand: at size 20 a glyph
 * is 10 units wide. Most tests go through Lay, which calls SetText and then Arrange, and read the
 * drawn glyphs back through Lines. The last two call Update with a Text element instead, which
 * takes its options from that element.
 */
using System.Numerics;
using Tovarin.Desktop.Rendering;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph half a font size wide; 'W' a whole one; '~' missing (drawn as '?').</summary>
    private sealed class HalfWidth : IGlyphMetrics
    {
        /// <summary>
        /// The glyph number is the character code itself, which lets Lines cast drawn glyphs back
        /// to characters.
        /// </summary>
        public int GlyphOf(int codepoint) => codepoint == '~' ? '?' : codepoint;
        public float Advance(int glyph) => glyph == 'W' ? 1f : 0.5f;
        /// <summary>
        /// A space has a width but nothing to draw, so it moves the glyphs after it and is absent
        /// from the drawn ones.
        /// </summary>
        public bool HasInk(int glyph) => glyph != ' ';
    }

    private static readonly HalfWidth Metrics = new();

    private static TextLayout Lay(string text, float size, float w, float h, bool wrap = true, bool bestFit = false,
        TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Top)
    {
        var layout = new TextLayout();
        layout.SetText(text, Metrics);
        layout.Arrange(size, new Vector2(w, h), wrap, bestFit, align, valign, Metrics);
        return layout;
    }

    /// <summary>The drawn glyphs of each line, as text.</summary>
    private static string[] Lines(TextLayout layout)
    {
        // Glyphs with the same Y belong to one line, and the sorted keys put the lines from top to
        // bottom. Spaces are not drawn, so "aaaa bbbb" comes back as "aaaabbbb", and a line
        // without ink does not appear at all.
        var lines = new SortedDictionary<float, string>();
        for (int i = 0; i < layout.DrawCount; i++)
        {
            lines.TryGetValue(layout.DrawY[i], out var s);
            lines[layout.DrawY[i]] = (s ?? "") + (char)layout.DrawGlyph[i];
        }
        return lines.Values.ToArray();
    }

    /// <summary>
    /// In the first case "aaaa bbbb" takes 90 units, and " cccc" would make it 140, so the last
    /// word moves down. In the last case "see play" would fit in 80 units, yet the link starts on a
    /// line of its own: a word too wide for the box goes to a new line before it is broken.
    /// </summary>
    [Theory]
    // 10 units per glyph at size 20: a 100-unit box holds 10 glyphs.
    [InlineData("aaaa bbbb cccc", new[] { "aaaabbbb", "cccc" })]
    [InlineData("aaaaaaaaaaaaaaa", new[] { "aaaaaaaaaa", "aaaaa" })]
    [InlineData("aa\nbb", new[] { "aa", "bb" })]
    [InlineData("aaaa    bbbbbbbbbb", new[] { "aaaa", "bbbbbbbbbb" })]
    // A link wider than the box breaks after a slash or a question mark, before a dot.
    [InlineData("go https://ab.cd/efgh?id=kl", new[] { "go", "https://", "ab.cd/", "efgh?id=kl" })]
    [InlineData("see play.example.com.tovarin", new[] { "see", "play", ".example", ".com", ".tovarin" })]
    public void Wrapping_breaks_at_spaces_then_where_a_link_breaks_then_inside_words(string text, string[] expected)
    {
        var layout = Lay(text, 20, 100, 1000);
        Assert.Equal(expected, Lines(layout));
        // LineCount is the layout's own count, compared separately because Lines sees only lines
        // with ink.
        Assert.Equal(expected.Length, layout.LineCount);
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        var layout = Lay("aaaa bbbb cccc\ndd", 20, 50, 1000, wrap: false);
        // The first line is 14 glyphs, 140 units in a box of 50, and runs past the edge instead of
        // breaking.
        Assert.Equal(new[] { "aaaabbbbcccc", "dd" }, Lines(layout));
    }

    [Theory]
    [InlineData(false, 20f)]
    [InlineData(true, 10f)]
    public void Best_fit_shrinks_until_the_text_fits_the_box(bool bestFit, float largestSize)
    {
        // 20 glyphs at half the size each: 200 units at size 20, the box is 100 wide, one line high.
        var layout = Lay("aaaaaaaaaaaaaaaaaaaa", 20, 100, 20, wrap: false, bestFit: bestFit);
        // The size found may lie up to 0.3 below the exact one but never above it, since a larger
        // size would overflow.
        Assert.InRange(layout.Size, largestSize - 0.3f, largestSize);
        if (bestFit)
            Assert.True(layout.Width <= 100.5f);
    }

    [Fact]
    public void Best_fit_with_wrapping_uses_more_lines_before_shrinking()
    {
        // At size 20 the text needs 2 lines of 10 glyphs: 40 units high, the box has room for exactly that.
        var layout = Lay("aaaaaaaaa aaaaaaaaa", 20, 100, 40, bestFit: true);
        // On one line the 19 glyphs would take 190 units. Split at the space, each half takes 90
        // and the two lines are exactly 40 high, so an exact fit must not cause shrinking.
        Assert.Equal(20f, layout.Size);
        Assert.Equal(2, layout.LineCount);
    }

    [Theory]
    [InlineData(TextAlign.Left, TextVAlign.Top, 0f, 0f)]
    [InlineData(TextAlign.Center, TextVAlign.Middle, 40f, 40f)]
    [InlineData(TextAlign.Right, TextVAlign.Bottom, 80f, 80f)]
    public void Alignment_places_the_line_in_the_box(TextAlign align, TextVAlign valign, float x, float y)
    {
        // "ab" is 20 units wide and one line of 20 high, which leaves 80 free each way: half of it
        // before centred text, all of it before right or bottom text.
        var layout = Lay("ab", 20, 100, 100, align: align, valign: valign);
        Assert.Equal(x, layout.DrawX[0]);
        Assert.Equal(y, layout.DrawY[0]);
    }

    /// <summary>
    /// The caret counts what is not drawn: a trailing space moves it on to 30, and a trailing
    /// newline takes it to the start of the next line, 20 down. Empty text still has a caret, at
    /// the origin.
    /// </summary>
    [Theory]
    [InlineData("ab", 20f, 0f)]
    [InlineData("ab ", 30f, 0f)]
    [InlineData("ab\n", 0f, 20f)]
    [InlineData("", 0f, 0f)]
    public void The_caret_stands_after_the_last_character(string text, float x, float y)
    {
        var layout = Lay(text, 20, 100, 100);
        Assert.Equal(new Vector2(x, y), layout.Caret);
    }

    [Fact]
    public void Missing_characters_and_surrogate_pairs_become_one_glyph_each()
    {
        var layout = Lay("a~\U0001F600b", 20, 1000, 100);
        // The string holds five chars, but the surrogate pair is one code point, so four glyphs
        // are drawn and 'b' starts after three of them, at 30.
        Assert.Equal(4, layout.DrawCount);
        Assert.Equal('?', layout.DrawGlyph[1]);
        Assert.Equal(30f, layout.DrawX[3]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_one_line_text_never_wraps_and_shrinks_to_the_width_whatever_its_other_options(bool wrapAndFit)
    {
        // "10,000,000" is 50 units wide at size 10: 100 at size 20, in a box 50 wide and 40 high.
        var text = new Text { Value = "10,000,000", FontSize = 20, Wrap = wrapAndFit, BestFit = wrapAndFit, OneLine = true };
        var layout = new TextLayout();
        // The box is high enough for two lines at size 20, so a layout that obeyed Wrap would not
        // need to shrink; OneLine has to win over both options.
        layout.Update(text, new Vector2(50, 40), Metrics);
        Assert.Equal(1, layout.LineCount);
        Assert.InRange(layout.Size, 9.7f, 10f);
        Assert.Equal(new[] { "10,000,000" }, Lines(layout));
    }

    [Fact]
    public void A_changed_text_is_laid_out_again_and_an_unchanged_one_is_not()
    {
        var text = new Text { Value = "aa", FontSize = 20, Wrap = false, BestFit = false };
        var layout = new TextLayout();
        // Update returns whether it laid the text out: true at first, false for the same input,
        // then true after a new value or a new box size.
        Assert.True(layout.Update(text, new Vector2(100, 100), Metrics));
        Assert.False(layout.Update(text, new Vector2(100, 100), Metrics));
        text.Value = "aaaa";
        Assert.True(layout.Update(text, new Vector2(100, 100), Metrics));
        Assert.Equal(4, layout.DrawCount);
        Assert.True(layout.Update(text, new Vector2(120, 100), Metrics));
    }
}
