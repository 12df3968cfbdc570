/*
 * Pins down the pixel buffer that decoders and renderers share: its byte order, its version
 * counter and the sizes and coordinates it refuses.
 */
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Media;

public class BitmapTests
{
    [Fact]
    public void Pixels_are_row_major_top_row_first_four_bytes_each()
    {
        var bitmap = new Bitmap(3, 2);

        bitmap.SetPixel(2, 1, new Color32(1, 2, 3, 4));

        // Pixel (2, 1) of a bitmap 3 wide starts at byte (1 * 3 + 2) * 4 = 20.
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, bitmap.Rgba[20..24]);
        Assert.Equal(new Color32(1, 2, 3, 4), bitmap.GetPixel(2, 1));
        Assert.Equal(Color32.Transparent, bitmap.GetPixel(0, 0));
    }

    [Fact]
    public void MarkChanged_moves_the_version_so_a_renderer_uploads_again()
    {
        var bitmap = new Bitmap(1, 1);
        int uploaded = bitmap.Version;

        bitmap.SetPixel(0, 0, Color32.Opaque(9, 9, 9));
        bitmap.MarkChanged();

        Assert.NotEqual(uploaded, bitmap.Version);
    }

    /// <summary>
    /// A 2 x 2 bitmap needs exactly 16 bytes, so 15 and 17 both fail. A zero or negative side is
    /// refused whatever the buffer holds.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    [InlineData(0, 2, 0)]
    [InlineData(2, -1, 0)]
    public void Wrong_sizes_or_buffer_lengths_are_refused(int width, int height, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => new Bitmap(width, height, new byte[bytes]));
    }

    /// <summary>
    /// Valid x runs from 0 to 2 and y from 0 to 1, so 3 and 2 are the first values out of range.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void Pixels_outside_the_bitmap_are_refused(int x, int y)
    {
        var bitmap = new Bitmap(3, 2);

        Assert.Throws<ArgumentOutOfRangeException>(() => bitmap.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => bitmap.SetPixel(x, y, Color32.Transparent));
    }
}
