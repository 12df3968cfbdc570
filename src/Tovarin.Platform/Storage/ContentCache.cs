using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Platform.Storage;

/// <summary>
/// Pictures and sounds that the game makes in code, kept in a folder of the data folder so that a start
/// reads them instead of painting or synthesising them again. One file per entry: a fixed header (what the
/// entry is, the key of what made it, its size, a checksum) and the raw pixels or samples, read straight
/// into the array the game keeps. A file made from another key, cut short or damaged is refused and made
/// again, never trusted; a kill while writing leaves only a temporary file, removed at the next start.
/// Thread-safe: entries are read and written from the workers that paint them.
/// </summary>
public sealed class ContentCache
{
    public const string FolderName = "content-cache";

    /// <summary>Bump when the header or the payloads change shape.</summary>
    internal const int FormatVersion = 1;

    internal const int HeaderBytes = 48;
    private const uint Magic = 0x43434F54; // "TOCC"
    private const int MaxPayloadBytes = 64 << 20;
    private const int MaxSide = 8192;

    private static readonly System.Buffers.SearchValues<char> EntryCharacters =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-._");

    private readonly ILog _log;
    private int _read, _made, _refused, _writeFailures;

    private enum Kind
    {
        Pixels = 1,
        Samples = 2,
    }

    private ContentCache(string folder, ILog log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    /// <summary>Entries read whole from the cache.</summary>
    public int Read => _read;

    /// <summary>Entries made again and written: missing, made from another key or refused.</summary>
    public int Made => _made;

    /// <summary>Files that were there but could not be used (damaged, cut short, unreadable).</summary>
    public int Refused => _refused;

    /// <summary>
    /// The cache in <paramref name="dataFolder"/>, its folder made when missing and emptied of the temporary
    /// files a killed write left. Call it while holding the data folder's lock. Null (with a log line) when
    /// the folder cannot be used: the game then makes everything as if there were no cache.
    /// </summary>
    public static ContentCache? Open(string dataFolder, ILog log)
    {
        string folder = System.IO.Path.Combine(dataFolder, FolderName);
        try
        {
            var info = new DirectoryInfo(folder);
            if (info.Exists && info.LinkTarget != null)
            {
                log.Warn($"content cache: {folder} is a link; pictures and sounds are made at every start");
                return null;
            }
            if (File.Exists(folder))
            {
                log.Warn($"content cache: {folder} is not a folder; pictures and sounds are made at every start");
                return null;
            }
            Directory.CreateDirectory(folder);
            // Every ".tmp" in the cache's own folder is a write that a kill cut off.
            TemporaryFiles.RemoveStale(folder, _ => true, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"content cache: cannot use {folder} ({e.Message}); pictures and sounds are made at every start");
            return null;
        }
        return new ContentCache(folder, log);
    }

    /// <summary>A key from the text that names what an entry is made from (painter, its version, the inputs).</summary>
    public static ulong KeyOf(string madeFrom) => Checksum64.Of(madeFrom);

    /// <summary>
    /// True when the cache holds pixels made from <paramref name="key"/>, with their size; only the header is
    /// read, so that the pixels are read when first needed (a damaged payload is found then).
    /// </summary>
    public bool HasPixels(string entry, ulong key, out int width, out int height)
    {
        using var file = ReadEntry(entry, key, Kind.Pixels, out width, out height, out _);
        return file != null;
    }

    /// <summary>The straight-alpha RGBA pixels of an entry made from <paramref name="key"/>, or null when it must be made.</summary>
    public byte[]? ReadPixels(string entry, ulong key, out int width, out int height)
    {
        width = height = 0;
        if (ReadEntry(entry, key, Kind.Pixels, out int a, out int b, out var sums) is not { } file)
            return null;
        using (file)
        {
            var pixels = new byte[a * b * 4];
            if (!ReadPayload(file, entry, pixels, sums))
                return null;
            width = a;
            height = b;
            return pixels;
        }
    }

    /// <summary>The mono samples of an entry made from <paramref name="key"/>, or null when it must be made.</summary>
    public float[]? ReadSamples(string entry, ulong key, out int sampleRate)
    {
        sampleRate = 0;
        if (ReadEntry(entry, key, Kind.Samples, out int a, out int b, out var sums) is not { } file)
            return null;
        using (file)
        {
            var samples = new float[b];
            if (!ReadPayload(file, entry, MemoryMarshal.AsBytes(samples.AsSpan()), sums))
                return null;
            sampleRate = a;
            return samples;
        }
    }

    public void WritePixels(string entry, ulong key, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} x {height} pixels need {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Write(entry, key, Kind.Pixels, width, height, rgba);
    }

    public void WriteSamples(string entry, ulong key, int sampleRate, ReadOnlySpan<float> samples) =>
        Write(entry, key, Kind.Samples, sampleRate, samples.Length, MemoryMarshal.AsBytes(samples));

    /// <summary>The file of an entry; entry names are the game's own (letters, digits, '-', '.').</summary>
    internal string PathOf(string entry)
    {
        if (entry.Length == 0 || entry[0] == '.' || entry.AsSpan().ContainsAnyExcept(EntryCharacters))
            throw new ArgumentException($"'{entry}' is not a cache entry name", nameof(entry));
        return System.IO.Path.Combine(Folder, entry + ".bin");
    }

    /// <summary>The entry's file positioned at its payload, with its size and the checksums its header promises.</summary>
    private FileStream? ReadEntry(string entry, ulong key, Kind kind, out int a, out int b, out (ulong Sum, ulong HeaderSum) sums)
    {
        a = b = 0;
        sums = default;
        string path = PathOf(entry);
        FileStream file;
        try
        {
            // Only a regular file, never through a link: a pipe or device planted here must not hang the start.
            file = SafeFile.OpenReadNoFollow(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(entry, "it cannot be read: " + e.Message);
        }
        try
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes)
                return Refuse(entry, "it is cut short", file);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != (int)kind)
            {
                return Refuse(entry, "it is not a cache entry of this version and kind", file);
            }
            if (BinaryPrimitives.ReadUInt64LittleEndian(header[24..]) != key)
            {
                // Made by another version of the game or from other inputs: expected after an update.
                file.Dispose();
                return null;
            }
            a = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            b = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
            long payload = PayloadBytes(kind, a, b);
            if (payload < 0)
                return Refuse(entry, $"it claims an impossible size ({a}, {b})", file);
            if (file.Length != HeaderBytes + payload)
                return Refuse(entry, $"it is {file.Length} bytes, not the {HeaderBytes + payload} it claims", file);
            sums = (BinaryPrimitives.ReadUInt64LittleEndian(header[32..]), Checksum64.Of(header[..32]));
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(entry, "it cannot be read: " + e.Message, file);
        }
    }

    private bool ReadPayload(FileStream file, string entry, Span<byte> into, (ulong Sum, ulong HeaderSum) sums)
    {
        try
        {
            if (file.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) != into.Length)
            {
                Refuse(entry, "it is cut short");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(entry, "it cannot be read: " + e.Message);
            return false;
        }
        if (Sum(sums.HeaderSum, into) != sums.Sum)
        {
            Refuse(entry, "its contents do not match their checksum (damaged)");
            return false;
        }
        Interlocked.Increment(ref _read);
        return true;
    }

    private static long PayloadBytes(Kind kind, int a, int b) => kind switch
    {
        Kind.Pixels when a is >= 1 and <= MaxSide && b is >= 1 and <= MaxSide && (long)a * b * 4 <= MaxPayloadBytes => (long)a * b * 4,
        Kind.Samples when a is >= 1000 and <= 384_000 && b >= 1 && (long)b * 4 <= MaxPayloadBytes => (long)b * 4,
        _ => -1,
    };

    private static ulong Sum(ulong headerSum, ReadOnlySpan<byte> payload)
    {
        Span<ulong> both = stackalloc ulong[2];
        both[0] = headerSum;
        both[1] = Checksum64.Of(payload);
        return Checksum64.Of(MemoryMarshal.AsBytes(both));
    }

    private FileStream? Refuse(string entry, string why, FileStream? file = null)
    {
        file?.Dispose();
        Interlocked.Increment(ref _refused);
        _log.Warn($"content cache: {PathOf(entry)} is not usable ({why}); making it again");
        return null;
    }

    private void Write(string entry, ulong key, Kind kind, int a, int b, ReadOnlySpan<byte> payload)
    {
        string path = PathOf(entry);
        var header = new byte[HeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), (int)kind);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), a);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), b);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(24), key);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(32), Sum(Checksum64.Of(header.AsSpan(0, 32)), payload));
        // A fresh name created new (never through a planted link), then renamed over the entry: no reader
        // sees half a file. Not synced: a file lost or torn by a power cut fails its checksum and is made again.
        string temp = TemporaryFiles.Beside(path);
        try
        {
            using (var file = SafeFile.CreateNew(temp))
            {
                file.Write(header);
                file.Write(payload);
            }
            File.Move(temp, path, overwrite: true);
            Interlocked.Increment(ref _made);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Harmless: the next start removes it.
            }
            // One line for a run of failures (a full disk, a folder made read-only or removed), not one per picture.
            if (Interlocked.Increment(ref _writeFailures) == 1)
                _log.Warn($"content cache: cannot write {path} ({e.Message}); what cannot be written is made again at the next start");
        }
    }
}
