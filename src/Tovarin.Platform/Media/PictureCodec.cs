using System.Globalization;

namespace Tovarin.Platform.Media;

/// <summary>
/// Turns untrusted PNG and JPEG bytes into a <see cref="Bitmap"/>. The format is chosen by the first bytes,
/// never by a file name. Every failure is a <see cref="PictureDecodeException"/> with a message fit for a log line.
/// </summary>
public static class PictureCodec
{
    public const int MaxFileBytes = 8 * 1024 * 1024;
    public const int MaxDimension = 4096;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    public static Bitmap Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return DecodeChecked(data);
    }

    public static Bitmap Decode(ReadOnlySpan<byte> data)
    {
        // Refuse before copying, so a huge span is never duplicated.
        CheckFileLength(data.Length);
        return DecodeChecked(data.ToArray());
    }

    /// <summary>
    /// The picture's middle square at <paramref name="side"/> x <paramref name="side"/> (averaged over the pixels
    /// each one covers, or stretched smoothly from a smaller square), made while decoding: the whole picture is
    /// never held, so a large one costs no more memory than a small one. Every check of <see cref="Decode(byte[])"/> applies.
    /// </summary>
    public static Bitmap DecodeSquare(byte[] data, int side)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckSide(side);
        return DecodeChecked(data, file => PngPictureDecoder.DecodeSquare(file, side), file => JpegPictureDecoder.DecodeSquare(file, side));
    }

    /// <summary>The middle square of a bitmap already in memory, made the same way as by <see cref="DecodeSquare"/>.</summary>
    public static Bitmap SquareOf(Bitmap source, int side)
    {
        ArgumentNullException.ThrowIfNull(source);
        CheckSide(side);
        var shrink = new SquareShrink(source.Width, source.Height, side);
        int stride = source.Width * 4;
        for (int y = 0; y < source.Height; y++)
        {
            shrink.AddRow(y, 0, 1, source.Rgba.AsSpan(y * stride, stride));
        }

        return shrink.ToBitmap();
    }

    public static bool TryDecode(byte[] data, out Bitmap? bitmap, out string? error)
    {
        try
        {
            bitmap = Decode(data);
            error = null;
            return true;
        }
        catch (PictureDecodeException e)
        {
            bitmap = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>RGBA, 8 bits per channel.</summary>
    public static byte[] EncodePng(Bitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        return PngEncoding.Encode(bitmap.Rgba, bitmap.Width, bitmap.Height);
    }

    /// <summary>Rows of RGBA pixels, 8 bits per channel, top row first (a screenshot's buffer).</summary>
    public static byte[] EncodePng(ReadOnlySpan<byte> rgba, int width, int height) => PngEncoding.Encode(rgba, width, height);

    /// <summary>Reads at most <see cref="MaxFileBytes"/> + 1 bytes, then decodes by content.</summary>
    public static Bitmap LoadFile(string path) => Load(path, Decode);

    /// <summary>Reads the file as <see cref="LoadFile"/> does, then decodes only its middle square as <see cref="DecodeSquare"/> does.</summary>
    /// <param name="followLinks">False for the game's own files of the data folder: a link there is refused, never read through.</param>
    public static Bitmap LoadSquare(string path, int side, bool followLinks = true)
    {
        CheckSide(side);
        return Load(path, data => DecodeSquare(data, side), followLinks);
    }

    private static Bitmap Load(string path, Func<byte[], Bitmap> decode, bool followLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] data;
        try
        {
            data = ReadLimited(path, followLinks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException or System.Security.SecurityException)
        {
            throw new PictureDecodeException($"cannot read {path}: {e.Message}", e);
        }
        catch (PictureDecodeException e)
        {
            throw new PictureDecodeException($"{path}: {e.Message}", e);
        }

        try
        {
            return decode(data);
        }
        catch (PictureDecodeException e)
        {
            throw new PictureDecodeException($"{path}: {e.Message}", e);
        }
    }

    private static void CheckSide(int side)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(side, MaxDimension);
    }

    /// <summary>Refuses a zero or too large size; called on header values before any pixel memory exists.</summary>
    internal static void CheckImageSize(long width, long height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new PictureDecodeException($"image is {width} x {height}, which is empty");
        }

        if (width > MaxDimension || height > MaxDimension)
        {
            throw new PictureDecodeException(
                $"image is {width} x {height}, more than {MaxDimension} x {MaxDimension}");
        }
    }

    private static Bitmap DecodeChecked(byte[] data) => DecodeChecked(data, PngPictureDecoder.Decode, JpegPictureDecoder.Decode);

    private static Bitmap DecodeChecked(byte[] data, Func<byte[], Bitmap> png, Func<byte[], Bitmap> jpeg)
    {
        CheckFileLength(data.Length);
        if (data.Length == 0)
        {
            throw new PictureDecodeException("file is empty");
        }

        ReadOnlySpan<byte> head = data;
        if (head.StartsWith(PngSignature))
        {
            return Guard("PNG", data, png);
        }

        if (head.StartsWith(JpegSignature))
        {
            return Guard("JPEG", data, jpeg);
        }

        throw new PictureDecodeException("not a PNG or JPEG file");
    }

    private static Bitmap Guard(string format, byte[] data, Func<byte[], Bitmap> decode)
    {
        try
        {
            return decode(data);
        }
        catch (PictureDecodeException)
        {
            throw;
        }
        catch (Exception e)
        {
            // Library code meets hostile bytes here; whatever it throws becomes one clear refusal.
            throw new PictureDecodeException($"{format} data is damaged: {e.Message}", e);
        }
    }

    private static void CheckFileLength(long length)
    {
        if (length > MaxFileBytes)
        {
            double tenths = Math.Ceiling(length * 10.0 / (1024 * 1024)) / 10;
            throw new PictureDecodeException(string.Create(CultureInfo.InvariantCulture,
                $"file is {tenths:0.#} MB, more than {MaxFileBytes / (1024 * 1024)} MB"));
        }
    }

    private static byte[] ReadLimited(string path, bool followLinks)
    {
        // Only a regular file: a pipe or device in its place must not hang or flood the game.
        using FileStream stream = followLinks ? Storage.SafeFile.OpenRead(path) : Storage.SafeFile.OpenReadNoFollow(path);
        CheckFileLength(stream.Length);
        // The length can lie (a growing file, a device); the loop never holds more than MaxFileBytes + 1.
        var buffer = new byte[Math.Clamp(stream.Length, 0, MaxFileBytes) + 1];
        int total = 0;
        while (true)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
            if (total > MaxFileBytes)
            {
                CheckFileLength(total);
            }

            if (total == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, MaxFileBytes + 1L));
            }
        }

        Array.Resize(ref buffer, total);
        return buffer;
    }
}

/// <summary>The one failure of <see cref="PictureCodec"/>: bad, unsupported or oversized picture data.</summary>
public sealed class PictureDecodeException : Exception
{
    public PictureDecodeException(string message)
        : base(message)
    {
    }

    public PictureDecodeException(string message, Exception? inner)
        : base(message, inner)
    {
    }
}
