/*
 * Checks where Flow rows, Flow columns and Grid put children inside a box, with y growing
 * downwards. Most tests only ask Centres for positions from counts or sizes and compare them as
 * text through Show, so no scene is needed. The last one loads a scene in a headless host and
 * calls Arrange, which writes the positions to real elements.
 */
using System.Numerics;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Engine;

public class LayoutTests
{
    // Centres as "x,y x,y ...", so a table row reads like the screen.
    private static string Show(IEnumerable<Vector2> centres) => string.Join(" ", centres.Select(c => $"{c.X:0.##},{c.Y:0.##}"));

    /// <summary>
    /// First row: three widths and two gaps are 3 x 220 + 2 x 50 = 760, leaving 70 on each side of
    /// 900, so the centres start at 70 + 110 = 180 and go up by 270. Padding shrinks the box before
    /// aligning: with 100 on the left, 210 of content is centred in the 800 that remain and starts
    /// at 395.
    /// </summary>
    [Theory]
    // count, width, spacing, padding left/right, align: three 220-wide buttons in a 900-wide card
    [InlineData(3, 220, 50, 0, 0, Align.Center, "180,50 450,50 720,50")]
    [InlineData(1, 220, 50, 0, 0, Align.Center, "450,50")]
    [InlineData(0, 220, 50, 0, 0, Align.Center, "")]
    // Wider than the box: it overflows both sides evenly.
    [InlineData(4, 240, 20, 0, 0, Align.Center, "60,50 320,50 580,50 840,50")]
    [InlineData(2, 100, 10, 30, 0, Align.Start, "80,50 190,50")]
    [InlineData(2, 100, 10, 0, 30, Align.End, "710,50 820,50")]
    [InlineData(2, 100, 10, 100, 0, Align.Center, "445,50 555,50")]
    [InlineData(2, 500, 0, 0, 0, Align.Center, "200,50 700,50")]
    public void A_row_places_children_side_by_side(int count, float width, float spacing, float padLeft, float padRight, Align align, string expected)
    {
        var row = Flow.Row(new Bounds(0, 0, 900, 100), spacing) with { Padding = new Padding(padLeft, 0, padRight, 0), Align = align };
        Assert.Equal(expected, Show(row.Centres(count, new Vector2(width, 60))));
    }

    /// <summary>
    /// The content is 3 x 100 + 2 x 20 = 340 high. At the end it starts at 800 - 340 = 460, so the
    /// first centre is 510; centred, it starts 130 below the top, at 330.
    /// </summary>
    [Theory]
    // align along, cross align, padding top: three 100-high rows in a 400 x 600 box from (50, 200)
    [InlineData(Align.Start, Align.Center, 0, "250,250 250,370 250,490")]
    [InlineData(Align.Start, Align.Center, 40, "250,290 250,410 250,530")]
    [InlineData(Align.Center, Align.Center, 0, "250,380 250,500 250,620")]
    [InlineData(Align.End, Align.Start, 0, "150,510 150,630 150,750")]
    [InlineData(Align.End, Align.End, 0, "350,510 350,630 350,750")]
    public void A_column_runs_down_and_aligns_across(Align align, Align cross, float padTop, string expected)
    {
        var column = Flow.Column(new Bounds(50, 200, 400, 600), 20) with { Align = align, Cross = cross, Padding = new Padding(0, padTop, 0, 0) };
        Assert.Equal(expected, Show(column.Centres(3, new Vector2(200, 100))));
    }

    [Fact]
    public void Children_of_different_sizes_keep_their_gaps()
    {
        var row = Flow.Row(new Bounds(0, 0, 1000, 200), 10) with { Cross = Align.End };
        var sizes = new[] { new Vector2(100, 50), new Vector2(300, 200), new Vector2(50, 20) };
        // The widths and gaps add up to 470, so the row starts at 265. Each centre depends on the
        // widths before it, and each child's bottom edge sits on the box's, at 200: 200 - 50 / 2 =
        // 175.
        Assert.Equal("315,175 525,100 710,190", Show(row.Centres(sizes)));
    }

    /// <summary>
    /// The columns are aligned as a block of full width, so a short last row starts under the first
    /// column instead of being centred: the fourth of five children is at x 180 again, 600 + 36
    /// further down.
    /// </summary>
    [Theory]
    // count, columns, cell, spacing, padding (left/top), align
    [InlineData(5, 3, 320, 600, 40, 36, 0, 40, Align.Center, "180,340 540,340 900,340 180,976 540,976")]
    [InlineData(4, 4, 240, 330, 30, 36, 0, 40, Align.Center, "135,205 405,205 675,205 945,205")]
    [InlineData(3, 2, 100, 50, 10, 10, 20, 0, Align.Start, "70,25 180,25 70,85")]
    [InlineData(2, 2, 100, 50, 10, 10, 0, 0, Align.End, "920,25 1030,25")]
    [InlineData(0, 3, 100, 50, 10, 10, 0, 0, Align.Center, "")]
    public void A_grid_fills_rows_then_goes_down(int count, int columns, float cellW, float cellH, float gapX, float gapY,
        float padLeft, float padTop, Align align, string expected)
    {
        var grid = new Grid(new Bounds(0, 0, 1080, 2000), columns, new Vector2(cellW, cellH))
        {
            Spacing = new Vector2(gapX, gapY),
            Padding = new Padding(padLeft, padTop, 0, 0),
            Align = align,
        };
        Assert.Equal(expected, Show(grid.Centres(count)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 3)]
    public void A_grid_is_as_tall_as_its_rows(int count, int rows)
    {
        var grid = new Grid(new Bounds(0, 0, 300, 0), 3, new Vector2(100, 50)) { Spacing = new Vector2(0, 10), Padding = new Padding(0, 5, 0, 7) };
        Assert.Equal(rows, grid.RowsFor(count));
        // The 12 is the padding, 5 above and 7 below, and stays even with no children. Gaps count
        // only between rows: seven children give 12 + 3 x 50 + 2 x 10 = 182.
        Assert.Equal(12 + (rows == 0 ? 0 : rows * 50 + (rows - 1) * 10), grid.HeightFor(count));
    }

    [Fact]
    public void Arranging_moves_the_same_children_and_keeps_their_sizes()
    {
        using var host = new HeadlessHost();
        // Filled by the scene's build callback, so it holds the elements only after Load below.
        Element[] kids = [];
        host.Engine.Scenes.Register("S", s =>
        {
            var parent = s.CreateElement("Parent").Place(540, 960, 1080, 1920);
            kids = [parent.CreateChild("A").Place(0, 0, 100, 40), parent.CreateChild("B").Place(0, 0, 200, 40)];
        });
        host.Load("S");

        Flow.Row(new Bounds(0, 0, 1080, 100), 20).Arrange(kids);
        Assert.Equal("430,50 600,50", Show(kids.Select(k => k.AnchoredPosition)));
        // Another arrangement of the same children is another container around them.
        (Flow.Column(new Bounds(0, 0, 1080, 400), 20) with { Align = Align.Start }).Arrange(kids);
        Assert.Equal("540,20 540,80", Show(kids.Select(k => k.AnchoredPosition)));
        Assert.Equal(new[] { new Vector2(100, 40), new Vector2(200, 40) }, kids.Select(k => k.SizeDelta));

        // Each child is centred in its cell of 300 x 100, not stretched to it, so the first is at
        // 150,50.
        new Grid(new Bounds(0, 0, 600, 400), 2, new Vector2(300, 100)).Arrange(kids);
        Assert.Equal("150,50 450,50", Show(kids.Select(k => k.AnchoredPosition)));
    }
}
