/*
 * Checks the painted boards, themes, pawns and dice by sampling pixels of the finished pictures,
 * so a change in a painter or in the board geometry fails here when the two drift apart. Board
 * tests turn a cell or grid point into a fraction of the picture through At, then judge the colour
 * found there by seat family, brightness or saturation. The other tests compare whole pictures, by
 * thumbnail difference, by overlap of white masks, or by counting pips. The tests share no state
 * of their own and can run in any order.
 */
using System.Numerics;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Match;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Content;

/// <summary>What the pictures must show: the board laid out by its geometry, and pictures told apart.</summary>
public class LookTests
{
    /// <summary>
    /// Indexes 0 to 10, so a twelfth board would go untested by the two board theories until this
    /// count grows.
    /// </summary>
    public static TheoryData<int> BoardIndexes() => new(Enumerable.Range(0, 11));

    /// <summary>
    /// Grid positions are measured in cells, while the probe wants fractions of the picture's width
    /// and height, so the check does not depend on the picture's size.
    /// </summary>
    private static Rgba At(Picture board, Vector2 grid)
    {
        var f = BoardGeometry.ToBoardFraction(grid);
        return PictureProbe.At(board, f.X, f.Y);
    }

    [Theory]
    [MemberData(nameof(BoardIndexes))]
    public void Every_board_shows_its_seats_colours_where_the_geometry_puts_them(int index)
    {
        var board = GameArt.Boards[index];
        var name = GameArt.BoardNames[index];
        for (int seat = 1; seat <= 4; seat++)
        {
            var places = new List<(string What, Vector2 Grid)>();
            // A yard spot shows its seat on its rim; its middle is an empty, light hollow, not a pawn.
            for (int i = 0; i < 4; i++)
            {
                var spot = BoardGeometry.YardSpot(seat, i);
                // The rim is sampled 0.68 of a cell to the right of the spot's centre; a spot
                // painted smaller than that would fail here.
                places.Add(("yard spot rim " + i, spot + new Vector2(0.68f, 0)));
                var middle = At(board, spot);
                // The three channels must sum to more than 1.6, an average of about 0.53. A pure
                // red of (1, 0, 0) sums to 1 and fails.
                Assert.True(middle.R + middle.G + middle.B > 1.6f, $"{name}: seat {seat} yard spot {i} is filled in ({middle}); an empty spot must not look like a pawn");
            }
            places.Add(("start", BoardGeometry.CellCentre(BoardGeometry.StartCell(seat))));
            places.Add(("star", BoardGeometry.CellCentre(BoardGeometry.StarCell(seat))));
            places.AddRange(BoardGeometry.HomeColumn(seat).Select((c, i) => ("home " + i, BoardGeometry.CellCentre(c))));
            // The centre triangle beside the seat's home column.
            places.Add(("centre", BoardGeometry.Turn(new Vector2(7.5f, 8.4f), seat - 1)));
            foreach (var (what, grid) in places)
            {
                var c = At(board, grid);
                Assert.True(PictureProbe.SeatFamily(c) == seat, $"{name}: seat {seat} {what} at {grid} reads as {c}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(BoardIndexes))]
    public void Plain_ring_squares_are_light_and_neutral(int index)
    {
        var board = GameArt.Boards[index];
        // Start, star and home entry squares may carry colour or a sign, so they are left out of
        // the plain squares.
        var special = new HashSet<(int, int)>();
        for (int seat = 1; seat <= 4; seat++)
        {
            special.Add(BoardGeometry.StartCell(seat));
            special.Add(BoardGeometry.StarCell(seat));
            special.Add(BoardGeometry.HomeEntryCell(seat));
        }
        foreach (var cell in BoardGeometry.Ring.Where(c => !special.Contains(c)))
        {
            var c = At(board, BoardGeometry.CellCentre(cell));
            var (_, sat, value) = Tovarin.Game.Content.Painting.Colour.ToHsv(c);
            Assert.True(value > 0.85f && sat < 0.2f, $"{GameArt.BoardNames[index]}: ring square {cell} is {c}");
        }
    }

    [Fact]
    public void Boards_differ_from_each_other_and_so_do_themes()
    {
        AllDiffer(GameArt.Boards, GameArt.BoardNames, 0.02f);
        AllDiffer(GameArt.Themes, GameArt.ThemeNames, 0.04f);
    }

    private static void AllDiffer(IReadOnlyList<Picture> pictures, IReadOnlyList<string> names, float least)
    {
        var thumbs = pictures.Select(p => PictureProbe.Thumbnail(p)).ToArray();
        for (int i = 0; i < thumbs.Length; i++)
        {
            // Starting at i + 1 compares a pair once and never a picture with itself; three
            // pictures give the pairs 0-1, 0-2 and 1-2.
            for (int j = i + 1; j < thumbs.Length; j++)
            {
                float d = PictureProbe.MeanDifference(thumbs[i], thumbs[j]);
                Assert.True(d > least, $"{names[i]} and {names[j]} differ by only {d:F3}");
            }
        }
    }

    [Fact]
    public void Pawns_differ_by_the_shape_of_their_sign_not_only_by_colour()
    {
        var masks = Enumerable.Range(1, 4).Select(s => PictureProbe.WhiteMask(GameArt.Pawn(s, NullLog.Instance))).ToArray();
        Assert.All(masks, m => Assert.True(m.Count(b => b) > 150, "a pawn's sign is too small to see"));
        for (int i = 0; i < 4; i++)
        {
            for (int j = i + 1; j < 4; j++)
            {
                int both = 0, either = 0;
                for (int k = 0; k < masks[i].Length; k++)
                {
                    both += masks[i][k] && masks[j][k] ? 1 : 0;
                    either += masks[i][k] || masks[j][k] ? 1 : 0;
                }
                // The shared pixels must stay under 70% of the pixels covered by either sign. Two
                // signs of 200 pixels sharing 160 cover 240, and 160 is below 168, so they pass;
                // sharing 170 they cover 230, and 170 is above 161, so they fail.
                Assert.True(both < either * 0.7f, $"the signs of seats {i + 1} and {j + 1} overlap {both} of {either} pixels");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Dice_face_n_shows_n_pips(int n)
    {
        // Face 1's pip is red, the others dark: count both as blobs that are not white.
        var face = GameArt.DiceFaces[n - 1];
        int blobs = n == 1 ? RedBlobs(face) : PictureProbe.DarkBlobs(face);
        Assert.Equal(n, blobs);
    }

    private static int RedBlobs(Picture p)
    {
        // Counts runs of red along a single row, three pixels off the middle. A run is counted
        // where it begins, so one that reaches the right edge still counts once.
        int count = 0;
        bool inside = false;
        for (int x = 0; x < p.Width; x++)
        {
            var c = PictureProbe.At(p, (x + 0.5f) / p.Width, 0.5f - 3f / p.Height);
            bool red = PictureProbe.SeatFamily(c) == 3;
            if (red && !inside)
                count++;
            inside = red;
        }
        return count;
    }
}
