using System.Runtime.InteropServices;
using JpegLibrary;

namespace Tovarin.Platform.Media;

/// <summary>
/// Receives JpegLibrary's 8x8 sample blocks as <see cref="JpegRgbaWriter"/> does, but adds them to a
/// <see cref="SquareShrink"/> (component c as channel c) instead of storing the whole picture.
/// </summary>
internal sealed class JpegShrinkWriter : JpegBlockOutputWriter
{
    private readonly SquareShrink _target;
    private readonly int _width;
    private readonly int _height;
    private readonly byte[] _samples = new byte[64];

    public JpegShrinkWriter(SquareShrink target, int width, int height)
    {
        _target = target;
        _width = width;
        _height = height;
    }

    public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y)
    {
        // Blocks past the right or bottom edge are padding.
        if ((uint)componentIndex > 2 || x < 0 || y < 0 || x >= _width || y >= _height)
        {
            return;
        }

        ReadOnlySpan<short> block = MemoryMarshal.CreateReadOnlySpan(ref blockRef, 64);
        int columns = Math.Min(8, _width - x);
        int rows = Math.Min(8, _height - y);
        for (int i = 0; i < 64; i++)
        {
            _samples[i] = (byte)Math.Clamp(block[i], (short)0, (short)255);
        }

        _target.AddChannel(componentIndex, x, y, columns, rows, _samples, 8);
    }
}
