namespace Tovarin.Platform.Media;

/// <summary>Where a decoder puts its pixels: a whole bitmap, or a smaller copy made as they arrive.</summary>
internal interface IPixelRows
{
    /// <summary>RGBA pixels of row <paramref name="y"/> at x = <paramref name="x0"/>, x0 + dx, x0 + 2 dx, ...</summary>
    void AddRow(int y, int x0, int dx, ReadOnlySpan<byte> rgba);
}
