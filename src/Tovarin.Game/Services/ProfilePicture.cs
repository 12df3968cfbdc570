using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Services;

/// <summary>
/// The player's picture file "Profilepic.jpg" in the data folder. It holds PNG data despite its name,
/// so it is decoded by content. A missing file is normal and means no picture.
/// </summary>
public static class ProfilePicture
{
    public const string FileName = "Profilepic.jpg";

    /// <summary>The side of the square picture the social sign-in gives, in pixels.</summary>
    public const int Side = 128;

    /// <summary>
    /// The side of the one copy every place shows, in pixels: the shop's badge preview draws the picture
    /// 380 canvas units wide (the opponent search 252, the others less), so this is crisp up to a window
    /// of the canvas's own size.
    /// </summary>
    public const int ShownSide = 384;

    public static string PathIn(DataFolder folder) => Path.Combine(folder.Path, FileName);

    /// <summary>
    /// The picture's middle square at <see cref="ShownSide"/> with its pivot at the centre, or null when there
    /// is no file or it cannot be decoded (then a log line says why, and the reader keeps the picture it had).
    /// Decodes every time: the places that show the picture go through <see cref="ProfilePictureCache"/>.
    /// </summary>
    public static Picture? TryLoad(DataFolder folder, ILog log) => TryLoad(PathIn(folder), log);

    /// <summary>
    /// Clears the corners of a square picture, with a soft edge, so that it sits inside the round frames
    /// every place shows it in, as the painted avatars do. In place; returns the same bitmap.
    /// </summary>
    public static Bitmap RoundOff(Bitmap square)
    {
        float r = Math.Min(square.Width, square.Height) / 2f;
        float cx = square.Width / 2f, cy = square.Height / 2f;
        byte[] rgba = square.Rgba;
        for (int y = 0; y < square.Height; y++)
        {
            float dy = y + 0.5f - cy;
            for (int x = 0; x < square.Width; x++)
            {
                float dx = x + 0.5f - cx;
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (cover >= 1f)
                    continue;
                int a = ((y * square.Width) + x) * 4 + 3;
                rgba[a] = (byte)MathF.Round(rgba[a] * cover);
            }
        }
        square.MarkChanged();
        return square;
    }

    public static Picture? TryLoad(string path, ILog log) => TryLoad(path, log, out _);

    /// <param name="unreadable">True when the file could not be read at all (as opposed to read and found unusable).</param>
    internal static Picture? TryLoad(string path, ILog log, out bool unreadable)
    {
        unreadable = false;
        if (string.IsNullOrEmpty(path))
            return null;
        var dir = Path.GetDirectoryName(path);
        if (dir == null || !Directory.Exists(dir) || !File.Exists(path))
            return null;
        try
        {
            return Picture.Whole(RoundOff(PictureCodec.LoadSquare(path, ShownSide, followLinks: false)), FileName);
        }
        catch (PictureDecodeException e)
        {
            // A link or a pipe in its place stays what it is; only a failing read is worth another look.
            unreadable = e.InnerException is (IOException and not NotRegularFileException) or UnauthorizedAccessException;
            log.Warn($"profile picture {path} not shown: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The body of every reader's <c>LoadSprite</c>: the shared picture of the file onto <paramref name="image"/>;
    /// null, and the image left as it is, without a usable file.
    /// </summary>
    public static Picture? LoadOnto(Component reader, string path, Image? image)
    {
        var picture = ProfilePictureCache.Of(reader.Engine).Get(path, reader.Engine.Log);
        if (picture != null && image != null)
            image.Picture = picture;
        return picture;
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
    public static Bitmap SquareThumbnail(Bitmap source, int side = ShownSide) => PictureCodec.SquareOf(source, side);
}
