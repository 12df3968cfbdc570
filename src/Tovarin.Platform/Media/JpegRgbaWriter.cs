using System.Runtime.InteropServices;
using JpegLibrary;

namespace Tovarin.Platform.Media;

/// <summary>
/// Receives JpegLibrary's 8x8 sample blocks (subsampled components already stretched to full size, placed at
/// pixel offsets) and stores component c in byte c of each RGBA pixel; <see cref="JpegColour"/> converts afterwards.
/// </summary>
internal sealed class JpegRgbaWriter : JpegBlockOutputWriter
{
    private readonly Bitmap _target;

    public JpegRgbaWriter(Bitmap target) => _target = target;

    public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y)
    {
        int width = _target.Width;
        int height = _target.Height;
        // Blocks past the right or bottom edge are padding.
        if ((uint)componentIndex > 2 || x < 0 || y < 0 || x >= width || y >= height)
        {
            return;
        }

        ReadOnlySpan<short> block = MemoryMarshal.CreateReadOnlySpan(ref blockRef, 64);
        byte[] rgba = _target.Rgba;
        int columns = Math.Min(8, width - x);
        int rows = Math.Min(8, height - y);
        for (int r = 0; r < rows; r++)
        {
            int destination = ((y + r) * width + x) * 4 + componentIndex;
            for (int c = 0; c < columns; c++)
            {
                rgba[destination + c * 4] = (byte)Math.Clamp(block[r * 8 + c], (short)0, (short)255);
            }
        }
    }
}
