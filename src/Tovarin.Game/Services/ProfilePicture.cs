using System.Numerics;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Services;

/// <summary>
/// The player's picture file "Profilepic.jpg" in the data folder. It holds PNG data despite its name,
/// so it is decoded by content. A missing file is normal and means no picture.
/// </summary>
public static class ProfilePicture
{
    public const string FileName = "Profilepic.jpg";

    /// <summary>The side of the square picture the game keeps, in pixels.</summary>
    public const int Side = 128;

    public static string PathIn(DataFolder folder) => Path.Combine(folder.Path, FileName);

    /// <summary>
    /// The picture of the whole file with its pivot at the centre, or null when there is no file or it
    /// cannot be decoded (then a log line says why, and the reader keeps the picture it had).
    /// </summary>
    public static Picture? TryLoad(DataFolder folder, ILog log) => TryLoad(PathIn(folder), log);

    public static Picture? TryLoad(string path, ILog log)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var dir = Path.GetDirectoryName(path);
        if (dir == null || !Directory.Exists(dir) || !File.Exists(path))
            return null;
        try
        {
            return Picture.Whole(PictureCodec.LoadFile(path), FileName);
        }
        catch (PictureDecodeException e)
        {
            log.Warn($"profile picture {path} not shown: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes the bytes to <paramref name="path"/> through a temporary file created new beside it and
    /// renamed over it, so a planted link is never followed and a kill leaves the old picture or the
    /// new one. Returns null on success, else why it failed.
    /// </summary>
    public static string? WriteFile(string path, byte[] bytes)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null)
                Directory.CreateDirectory(dir);
            using (var stream = SafeFile.CreateNew(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the temporary name is unique and harmless.
            }
            return e.Message;
        }
    }

    /// <summary>Saves a picture as PNG into "Profilepic.jpg"; null on success, else why it failed.</summary>
    public static string? Save(DataFolder folder, Bitmap bitmap) => WriteFile(PathIn(folder), PictureCodec.EncodePng(bitmap));

    /// <summary>The middle square of a picture, scaled to <paramref name="side"/> by averaging the pixels each one covers.</summary>
    public static Bitmap SquareThumbnail(Bitmap source, int side = Side)
    {
        int crop = Math.Min(source.Width, source.Height);
        int x0 = (source.Width - crop) / 2, y0 = (source.Height - crop) / 2;
        var result = new Bitmap(side, side);
        for (int y = 0; y < side; y++)
        {
            int sy0 = y0 + y * crop / side, sy1 = Math.Max(sy0 + 1, y0 + (y + 1) * crop / side);
            for (int x = 0; x < side; x++)
            {
                int sx0 = x0 + x * crop / side, sx1 = Math.Max(sx0 + 1, x0 + (x + 1) * crop / side);
                Vector4 sum = Vector4.Zero;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        var c = source.GetPixel(sx, sy);
                        sum += new Vector4(c.R, c.G, c.B, c.A);
                    }
                }
                sum /= (sx1 - sx0) * (sy1 - sy0);
                result.SetPixel(x, y, new Color32(Round(sum.X), Round(sum.Y), Round(sum.Z), Round(sum.W)));
            }
        }
        result.MarkChanged();
        return result;
    }

    private static byte Round(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
