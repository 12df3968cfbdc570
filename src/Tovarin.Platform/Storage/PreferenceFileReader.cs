using Tovarin.Platform.Diagnostics;

namespace Tovarin.Platform.Storage;

/// <summary>
/// Reads the record file whole. Tells apart a file that is not there, a thing that cannot be a record
/// (a folder, a pipe, a file too large) and a file that cannot be read just now: a disk error or a denied
/// read says nothing about the record, so it is tried again and, if it lasts, the game does not start.
/// </summary>
internal sealed class PreferenceFileReader
{
    public static readonly PreferenceFileReader Default = new();

    /// <summary>One whole read; throws as <see cref="SafeFile.OpenRead"/> does. Tests put their faults here.</summary>
    public Func<string, int, byte[]> ReadOnce { get; init; } = ReadUnchanged;

    public Action<TimeSpan> Pause { get; init; } = Thread.Sleep;

    /// <summary>Five tries over about a third of a second: long enough for a passing fault, short enough for a start.</summary>
    public int Tries { get; init; } = 5;

    public TimeSpan FirstPause { get; init; } = TimeSpan.FromMilliseconds(20);

    /// <summary>Creates the copy of the file as it was read, kept beside it; tests make it fail.</summary>
    public Func<string, FileStream> CreateCopy { get; init; } = SafeFile.CreateNew;

    /// <summary>What a read found: bytes, nothing, or (Unusable) why the thing there cannot be a record.</summary>
    public readonly record struct Outcome(byte[]? Bytes, string? Unusable)
    {
        public bool Missing => Bytes == null && Unusable == null;
    }

    /// <exception cref="PreferenceReadException">The file is there but could not be read in any try.</exception>
    public Outcome Read(string path, int maxBytes, ILog log)
    {
        TimeSpan pause = FirstPause;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                byte[] bytes = ReadOnce(path, maxBytes);
                if (attempt > 1)
                    log.Info($"read the player record {path} at try {attempt}");
                return new Outcome(bytes, null);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return default;
            }
            catch (Exception e) when (e is NotRegularFileException or RecordTooLargeException)
            {
                return new Outcome(null, e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                string why = Reason(path, e);
                if (attempt >= Tries)
                {
                    var refusal = new PreferenceReadException(path, why);
                    log.Warn($"{refusal.Message} (tried {attempt} times)");
                    throw refusal;
                }
                if (attempt == 1)
                    log.Info($"cannot read the player record {path} ({why}); trying again");
                Pause(pause);
                pause *= 2;
            }
        }
    }

    // The store's messages name the file once; the reason alone goes in brackets.
    private static string Reason(string path, Exception e)
    {
        string message = e.Message;
        return message.StartsWith(path + ": ", StringComparison.Ordinal) ? message[(path.Length + 2)..] : message;
    }

    // A file rewritten while it is read (by an editor saving over it) gives neither version: the size and
    // the time of the last write must be the same before and after.
    private static byte[] ReadUnchanged(string path, int maxBytes)
    {
        (long, long) before = Stamp(path);
        byte[] bytes;
        using (FileStream stream = SafeFile.OpenReadNoFollow(path))
        {
            long length = stream.Length;
            if (length > maxBytes)
                throw new RecordTooLargeException(path, length, maxBytes);
            bytes = new byte[length];
            int total = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (total != bytes.Length || stream.Read(new byte[1], 0, 1) != 0)
                throw new IOException($"{path} changed while it was read");
        }
        if (Stamp(path) != before)
            throw new IOException($"{path} changed while it was read");
        return bytes;
    }

    private static (long Length, long Written) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : (-1, 0);
    }
}

/// <summary>A record file larger than any record: it is kept aside, as a file that cannot be a record.</summary>
internal sealed class RecordTooLargeException(string path, long length, int maxBytes)
    : IOException($"{path} is {length} bytes, more than the {maxBytes} allowed");

/// <summary>
/// The record file is there but could not be read (a disk error, a denied read, a file that kept
/// changing). Starting from defaults would show a new player and, at the first save, overwrite the
/// real record, so the game stops instead and leaves the file as it is.
/// </summary>
public sealed class PreferenceReadException(string path, string reason)
    : IOException($"cannot read the player record {path} ({reason}); it is left as it is. Check the disk and the file's permissions, then start again")
{
    public string FilePath { get; } = path;
}
