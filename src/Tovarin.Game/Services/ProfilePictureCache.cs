using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Services;

/// <summary>
/// The player's picture as every place shows it: decoded once, at <see cref="ProfilePicture.ShownSide"/>, and
/// the same <see cref="Picture"/> (so one texture) for the lobby, the search, the profile, the shop and the
/// match until the file changes. A file written or removed by the game is forgotten at once; one changed by
/// hand is noticed by its size and times on the next look.
/// </summary>
public sealed class ProfilePictureCache
{
    private string? _path;
    private Stamp _stamp;
    private Picture? _picture;

    /// <summary>The engine's one cache, made on first use; it lives as long as the engine, across scene loads.</summary>
    public static ProfilePictureCache Of(Engine engine)
    {
        var cache = engine.GetSingleton<ProfilePictureCache>();
        if (cache == null)
        {
            cache = new ProfilePictureCache();
            engine.SetSingleton(cache);
        }
        return cache;
    }

    /// <summary>How many times a file was read and decoded.</summary>
    public int Decodes { get; private set; }

    /// <summary>
    /// The picture of the file at <paramref name="path"/>, or null without a usable one. A file that was
    /// refused is not decoded (or logged) again until it changes; one that could not be read is tried again.
    /// </summary>
    public Picture? Get(string path, ILog log)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        string full = Path.GetFullPath(path);
        var stamp = Stamp.Of(full);
        if (stamp == null)
        {
            Forget();
            return null;
        }
        if (_path == full && _stamp == stamp)
            return _picture;

        Decodes++;
        var picture = ProfilePicture.TryLoad(full, log, out bool unreadable);
        if (unreadable)
        {
            Forget();
            return null;
        }
        // The stamp from before the read: a file replaced while it was read is read again next time.
        (_path, _stamp, _picture) = (full, stamp.Value, picture);
        return picture;
    }

    /// <summary>After the game wrote a picture it already has in memory: that picture stands for the new file.</summary>
    public void Remember(string path, Picture picture)
    {
        string full = Path.GetFullPath(path);
        if (Stamp.Of(full) is { } stamp)
            (_path, _stamp, _picture) = (full, stamp, picture);
        else
            Forget();
    }

    /// <summary>After the file was written or removed: the next look reads it again.</summary>
    public void Forget() => (_path, _stamp, _picture) = (null, default, null);

    /// <summary>After a file was written: forgets the picture if it was of that file.</summary>
    public void Forget(string path)
    {
        if (_path == Path.GetFullPath(path))
            Forget();
    }

    // Size, last write and creation time; a picture written by the game replaces the file, so a new one
    // differs in its creation time even within one tick of the clock that stamps writes.
    private readonly record struct Stamp(long Length, DateTime Written, DateTime Created)
    {
        public static Stamp? Of(string path)
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists)
                    return null;
                return new Stamp(info.Length, info.LastWriteTimeUtc, info.CreationTimeUtc);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
