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
}
