using System.Security.Cryptography;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Platform.Storage;

/// <summary>
/// The temporary files written beside a file of the data folder before they are renamed over it
/// ("push-id.txt.0123456789ab.tmp"). A kill between the two steps leaves one behind; the next start,
/// holding the folder's lock, removes them.
/// </summary>
public static class TemporaryFiles
{
    private const int SuffixHexDigits = 12;
    private static readonly System.Buffers.SearchValues<char> LowerHex = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>A fresh name beside <paramref name="path"/>, for a file created new (never an existing one).</summary>
    public static string Beside(string path) =>
        path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SuffixHexDigits / 2)) + ".tmp";

    /// <summary>
    /// Removes what a killed save of one of <paramref name="fileNames"/> left in <paramref name="folder"/>:
    /// "NAME.&lt;12 hex digits&gt;.tmp" and the older fixed "NAME.tmp". A link is removed itself, never
    /// followed; a folder of such a name is left alone. Only call it while holding the folder's lock,
    /// or it may remove a file another copy is about to rename. Never throws; returns how many went.
    /// </summary>
    public static int RemoveStale(string folder, IEnumerable<string> fileNames, ILog log)
    {
        var names = new HashSet<string>(fileNames, StringComparer.Ordinal);
        return RemoveStale(folder, name => IsLeftoverOf(name, names), log);
    }

    /// <summary>
    /// Removes every "*.tmp" of <paramref name="folder"/> that <paramref name="isLeftover"/> names, as
    /// <see cref="RemoveStale(string, IEnumerable{string}, ILog)"/> does; for a folder whose temporaries are all its own.
    /// </summary>
    public static int RemoveStale(string folder, Func<string, bool> isLeftover, ILog log)
    {
        int removed = 0;
        IEnumerable<FileSystemInfo> entries;
        try
        {
            entries = new DirectoryInfo(folder).EnumerateFileSystemInfos("*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        try
        {
            foreach (FileSystemInfo entry in entries)
            {
                if (!isLeftover(entry.Name))
                    continue;
                if (entry is DirectoryInfo && entry.LinkTarget == null)
                    continue;
                try
                {
                    File.Delete(entry.FullName);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warn($"cannot remove the temporary file {entry.FullName} left by an earlier run: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder went away or cannot be listed; nothing reads these files, the next start tries again.
        }
        if (removed > 0)
            log.Info($"removed {removed} temporary file{(removed == 1 ? "" : "s")} left in {folder} by an earlier run");
        return removed;
    }

    /// <summary>True for "NAME.tmp" and "NAME.&lt;12 lowercase hex digits&gt;.tmp" of one of the names.</summary>
    internal static bool IsLeftoverOf(string entry, IReadOnlySet<string> names)
    {
        if (!entry.EndsWith(".tmp", StringComparison.Ordinal))
            return false;
        string stem = entry[..^".tmp".Length];
        if (names.Contains(stem))
            return true;
        int dot = stem.Length - SuffixHexDigits - 1;
        return dot > 0 && stem[dot] == '.' && names.Contains(stem[..dot])
            && stem.AsSpan(dot + 1).IndexOfAnyExcept(LowerHex) < 0;
    }
}
