/*
 * Lays out names and chat with the game's font stack, without a window, and checks which glyphs
 * are drawn, where, and from which source. Glyph numbers below MainCount belong to the main font;
 * ExtraOf tells whether a higher one comes from a fallback face or the emoji set. Lay does the
 * layout for the tests and Visual lists its glyphs from left to right. Most tests use one shared
 * stack, but the one that counts opened fonts builds its own. The last test checks the outline
 * filler by itself.
 */
using System.Numerics;
using Tovarin.Desktop.Host;
using Tovarin.Desktop.Rendering;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Tests;

/// <summary>Names and chat in every script: drawn from Quicksand, the fallback fonts or the emoji set, in reading order.</summary>
public sealed class ScriptTextTests
{
    /// <summary>The game's font stack as the window builds it, without a window: Quicksand at one size, the shipped fallbacks.</summary>
    private static FontStack NewStack(MemoryLog? log = null)
    {
        // The code points, presence flags, advances and ink flags run in parallel, so index i must
        // mean the same character in all of them.
        int[] wanted = Codepoints.Wanted();
        var raster = FontSet.LoadRasters(WindowHost.ReadFont(), new[] { 32 }, wanted, null, new List<string>())![0];
        var advance = new float[wanted.Length];
        var ink = new bool[wanted.Length];
        for (int i = 0; i < wanted.Length; i++)
        {
            // Dividing by the base size makes the advance independent of it: 16 pixels at a base
            // size of 32 becomes 0.5. A glyph has ink only if its rectangle has both width and
            // height, which a space lacks.
            advance[i] = raster.Advance[i] / raster.BaseSize;
            ink[i] = raster.RecW[i] > 0 && raster.RecH[i] > 0;
        }
        return FontStack.Shipped(wanted, raster.Present, advance, ink, log ?? new MemoryLog());
    }

    /// <summary>
    /// Built on first use and then kept for the whole class. Fallback fonts opened by one test stay
    /// open for the next, so it must not be used to count them.
    /// </summary>
    private static readonly Lazy<FontStack> Shared = new(() => NewStack());

    /// <summary>
    /// The text has to be set before it is arranged. The size is 40, and the default width of
    /// 10,000 keeps these short texts on one line even if wrapping were on.
    /// </summary>
    private static TextLayout Lay(FontStack stack, string text, float width = 10_000, bool wrap = false)
    {
        var layout = new TextLayout();
        layout.SetText(text, stack);
        layout.Arrange(40, new Vector2(width, 10_000), wrap, false, TextAlign.Left, TextVAlign.Top, stack);
        return layout;
    }

    /// <summary>The drawn glyphs but spaces, from left to right on the first line.</summary>
    private static int[] Visual(FontStack stack, TextLayout layout) =>
        Enumerable.Range(0, layout.DrawCount).OrderBy(i => layout.DrawX[i]).Select(i => layout.DrawGlyph[i])
            .Where(g => g != stack.GlyphOf(' ')).ToArray();

    /// <summary>
    /// The numbers are the fewest glyphs expected from fallback fonts and the exact count of emoji
    /// pictures. The last row has five Cyrillic letters and one Han character, so 6, and one emoji.
    /// A family joined from three people, or a thumb with a skin tone, counts as one picture.
    /// </summary>
    [Theory]
    [InlineData("Жуков", 5, 0)]
    [InlineData("Αλέξανδρος", 10, 0)]
    [InlineData("محمد علي", 4, 0)]
    [InlineData("שרה כהן", 6, 0)]
    [InlineData("अर्जुन", 3, 0)]
    [InlineData("王伟", 2, 0)]
    [InlineData("さくら", 3, 0)]
    [InlineData("김민준", 3, 0)]
    [InlineData("Ana 👨‍👩‍👧 👍🏽 ❤️", 0, 3)]
    [InlineData("Zoë Жуков 李 😀", 6, 1)]
    public void A_name_in_any_script_is_drawn_with_no_question_mark_and_no_box(string name, int fallbackAtLeast, int emoji)
    {
        var stack = Shared.Value;
        var layout = Lay(stack, name);
        int question = stack.GlyphOf('?');
        int fromFaces = 0, pictures = 0;
        // Only the first DrawCount entries of the layout's arrays belong to this text.
        for (int i = 0; i < layout.DrawCount; i++)
        {
            int g = layout.DrawGlyph[i];
            Assert.NotEqual(question, g);
            Assert.NotEqual(stack.Box, g);
            if (g < stack.MainCount)
                continue;
            var extra = stack.ExtraOf(g);
            if (extra.Kind == FontStack.ExtraKind.Face)
            {
                fromFaces++;
                // The glyph has a picture with ink at an atlas size.
                var image = stack.RasteriseGlyph(g, 64);
                // A pixel above 200 of 255 must exist, so an empty or very faint image does not
                // pass as a drawn glyph.
                Assert.NotNull(image);
                Assert.Contains(image!.Pixels, b => b > 200);
            }
            else if (extra.Kind == FontStack.ExtraKind.Emoji)
            {
                pictures++;
                var picture = stack.EmojiPicture(g, 64);
                Assert.NotNull(picture);
                Assert.Equal(64, picture!.W);
            }
        }
        Assert.True(fromFaces >= fallbackAtLeast, $"{fromFaces} glyphs from the fallback fonts");
        Assert.Equal(emoji, pictures);
        Assert.True(layout.Width > 0);
    }

    [Fact]
    public void Latin_text_opens_no_fallback_font_and_one_script_opens_only_its_own()
    {
        // A stack of its own starts with no face opened, which makes the counts below exact, and
        // its log shows which file was loaded.
        var log = new MemoryLog();
        using var stack = NewStack(log);
        var latin = Lay(stack, "Zoë Ångström, 1 234 €");
        Assert.Equal(0, stack.FacesOpened);
        Assert.All(Enumerable.Range(0, latin.DrawCount), i => Assert.True(latin.DrawGlyph[i] < stack.MainCount));

        Lay(stack, "Жуков");
        Assert.Equal(1, stack.FacesOpened);
        // Greek is added to Cyrillic and the count stays at 1, so the face already open serves
        // both.
        Lay(stack, "Жукова Ξ");
        Assert.Equal(1, stack.FacesOpened);
        Assert.Contains(log.Lines, l => l.Contains("NotoSans-Bold.ttf", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first strong letter sets the direction of the line. With Hebrew first, a following Bob
    /// ends up at the left; with Bob first, Hebrew words are reversed in place and the closing
    /// exclamation mark stays at the right end.
    /// </summary>
    [Theory]
    // Pure right to left: the last letter read is drawn first from the left.
    [InlineData("שלום", "םולש")]
    [InlineData("שלום Bob", "Bob םולש")]
    [InlineData("Ana שרה", "Ana הרש")]
    // Digits keep their order inside right-to-left text.
    [InlineData("שלום 42", "42 םולש")]
    [InlineData("Bob שלום 42 עולם!", "Bob םלוע 42 םולש!")]
    public void Right_to_left_runs_are_drawn_in_visual_order_and_left_to_right_runs_inside_keep_theirs(string text, string visual)
    {
        // Hebrew letters do not change shape by position, so a letter laid out alone gives the
        // glyph it has inside a word. Spaces are left out on both sides of the comparison.
        var stack = Shared.Value;
        // Each letter alone, in the order they should show from the left.
        var expected = visual.Where(c => c != ' ').Select(c => Lay(stack, c.ToString()).DrawGlyph[0]).ToArray();
        Assert.Equal(expected, Visual(stack, Lay(stack, text)));
    }

    [Theory]
    // Arabic letters join: the shaped word's glyphs are not the letters' own isolated forms.
    [InlineData("محمد")]
    [InlineData("سلام")]
    // A Devanagari conjunct: fewer glyphs than code points.
    [InlineData("क्ष")]
    [InlineData("अर्जुन")]
    public void Arabic_and_Devanagari_are_shaped(string word)
    {
        var stack = Shared.Value;
        var shaped = Lay(stack, word);
        // Each char is laid out by itself, which works because these letters are single UTF-16
        // units. Shaping shows either as fewer glyphs than letters or as a different set of
        // glyphs.
        var alone = word.Select(c => Lay(stack, c.ToString())).SelectMany(l => l.DrawGlyph.Take(l.DrawCount)).ToArray();
        var glyphs = shaped.DrawGlyph.Take(shaped.DrawCount).ToArray();
        Assert.True(glyphs.Length < alone.Length || !glyphs.ToHashSet().SetEquals(alone),
            $"{glyphs.Length} glyphs as the {alone.Length} letters alone");
        Assert.DoesNotContain(stack.Box, glyphs);
    }

    [Theory]
    [InlineData("\U0010FFFD")]
    [InlineData("\u0F40")]
    public void A_character_no_font_has_is_one_box_never_a_question_mark(string text)
    {
        var stack = Shared.Value;
        var layout = Lay(stack, "a" + text + "b");
        // The first character takes two UTF-16 units, so a layout working on units instead of code
        // points would draw four glyphs here, not three.
        Assert.Equal(3, layout.DrawCount);
        Assert.Equal(stack.Box, layout.DrawGlyph[1]);
        // A box without ink would leave a gap that tells the reader nothing.
        Assert.True(stack.HasInk(stack.Box));
        Assert.Equal(stack.GlyphOf('b'), layout.DrawGlyph[2]);
        // The distance to the next glyph is the box's advance, given per unit of text size, times
        // the size of 40 used by Lay.
        Assert.Equal(FontStack.BoxAdvance * 40, layout.DrawX[2] - layout.DrawX[1], 3);
    }

    /// <summary>
    /// The Chinese and emoji rows have no spaces, so their lines must break between characters; the
    /// Russian row can break between words.
    /// </summary>
    [Theory]
    [InlineData("王伟李娜张敏刘洋陈静杨丽黄强赵军吴勇周艳徐杰孙磊马超朱平胡明郭刚何丹高飞林峰罗斌")]
    [InlineData("👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍👍")]
    [InlineData("Привет, как дела? Сегодня играем в лудо до победы")]
    public void Text_from_other_fonts_and_emoji_wraps_inside_its_box(string text)
    {
        var stack = Shared.Value;
        var layout = Lay(stack, text, width: 300, wrap: true);
        Assert.True(layout.LineCount > 1);
        Assert.True(layout.Width <= 300.5f, $"widest line {layout.Width}");
        // This looks at where a glyph starts; the width check above covers where the lines end.
        for (int i = 0; i < layout.DrawCount; i++)
            Assert.True(layout.DrawX[i] >= 0 && layout.DrawX[i] < 300, $"glyph {i} at {layout.DrawX[i]}");
    }

    [Fact]
    public void The_outline_filler_covers_whole_pixels_fully_and_cut_pixels_by_their_share()
    {
        // A rectangle from x 1.5 to 4.5 and y 1 to 3, drawn clockwise; the same counter-clockwise.
        foreach (bool clockwise in new[] { true, false })
        {
            // Both directions go through the same checks, since an outline may wind either way and
            // must fill alike.
            var raster = new OutlineRaster(6, 4);
            raster.MoveTo(1.5f, 1);
            if (clockwise)
            {
                raster.LineTo(4.5f, 1);
                raster.LineTo(4.5f, 3);
                raster.LineTo(1.5f, 3);
            }
            else
            {
                raster.LineTo(1.5f, 3);
                raster.LineTo(4.5f, 3);
                raster.LineTo(4.5f, 1);
            }
            raster.Close();
            var a = raster.Coverage();
            // Row 1 starts at byte 6 of the 6 by 4 result. Pixels 1 and 4 are half covered, 0.5 ×
            // 255 = 127.5, rounded to 128; pixels 2 and 3 are full. Row 2 must be the same, and
            // rows 0 and 3 lie outside the rectangle.
            Assert.Equal(new byte[] { 0, 128, 255, 255, 128, 0 }, a.AsSpan(6, 6).ToArray());
            Assert.Equal(a.AsSpan(6, 6).ToArray(), a.AsSpan(12, 6).ToArray());
            Assert.All(a.AsSpan(0, 6).ToArray(), v => Assert.Equal(0, v));
            Assert.All(a.AsSpan(18, 6).ToArray(), v => Assert.Equal(0, v));
        }
    }
}
