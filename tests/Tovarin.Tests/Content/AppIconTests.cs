using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Content;

/// <summary>The program's icon, painted for the window and the desktop's menus.</summary>
public class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_tile_with_the_four_yards_and_a_die_at_any_size(int size)
    {
        var icon = GameArt.AppIcon(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Rounded corners stay clear; the tile and the die in its middle are solid.
        Assert.Equal(0, icon.GetPixel(0, 0).A);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).A);
        var middle = icon.GetPixel(size / 2, size / 2 - size / 10);
        Assert.Equal(255, middle.A);
        Assert.True(middle.R > 200 && middle.G > 200 && middle.B > 200, $"the die is not white: {middle}");
        // Each yard shows its seat's colour near its outer corner: seat 1 top left, then clockwise.
        var corners = new[] { (0.22f, 0.22f), (0.78f, 0.22f), (0.78f, 0.78f), (0.22f, 0.78f) };
        for (int seat = 1; seat <= 4; seat++)
        {
            var (fx, fy) = corners[seat - 1];
            var got = icon.GetPixel((int)(fx * size), (int)(fy * size));
            var want = SeatPalette.Of(seat);
            Assert.Equal(255, got.A);
            Assert.True(Math.Abs(got.R - want.R * 255) < 70 && Math.Abs(got.G - want.G * 255) < 70 && Math.Abs(got.B - want.B * 255) < 70,
                $"seat {seat}'s yard at {size} px is {got}, not near {want}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(1025)]
    public void A_size_out_of_range_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.AppIcon(size));
}
