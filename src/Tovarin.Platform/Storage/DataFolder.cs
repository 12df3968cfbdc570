using Tovarin.Platform.Diagnostics;

namespace Tovarin.Platform.Storage;

/// <summary>
/// The folder that keeps the player record, the log and the picture files across runs:
/// an explicit path (from --data-dir), else $XDG_DATA_HOME/Tovarin, else ~/.local/share/Tovarin.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Tovarin";

    private readonly string _path;
    private readonly ILog _log;
    private bool _created;

    public DataFolder(string? explicitPath, ILog? log = null)
        : this(explicitPath, Environment.GetEnvironmentVariable, log)
    {
    }

    /// <param name="environment">Looks up an environment variable; tests pass a fake one.</param>
    /// <exception cref="DataFolderException">Neither --data-dir nor the environment names a usable folder.</exception>
    public DataFolder(string? explicitPath, Func<string, string?> environment, ILog? log = null)
    {
        _path = Resolve(explicitPath, environment, KindOnDisk, out string? note);
        Note = note;
        _log = log ?? NullLog.Instance;
    }

    /// <summary>Why a variable the rules would have used was passed over, for the run to say once; else null.</summary>
    public string? Note { get; }

    public enum EntryKind { Missing, Folder, Other }

    /// <summary>The absolute folder path; the folder is created on first use.</summary>
    public string Path
    {
        get
        {
            EnsureCreated();
            return _path;
        }
    }

    public string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>The folder the rules pick, without touching the disk.</summary>
    public static string Resolve(string? explicitPath, Func<string, string?> environment) =>
        Resolve(explicitPath, environment, null, out _);

    /// <summary>
    /// The folder the rules pick. As the XDG rules say, an XDG_DATA_HOME that is not an absolute path is
    /// ignored (as is one that is not a folder, when <paramref name="disk"/> can tell), with a note saying so;
    /// then HOME must be an absolute path to a folder, or there is no folder to use.
    /// </summary>
    /// <param name="disk">What is at a path; null checks nothing on disk.</param>
    public static string Resolve(string? explicitPath, Func<string, string?> environment, Func<string, EntryKind>? disk, out string? note)
    {
        note = null;
        if (!string.IsNullOrEmpty(explicitPath))
            return System.IO.Path.GetFullPath(explicitPath);

        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
        {
            if (!System.IO.Path.IsPathFullyQualified(xdg))
                note = $"XDG_DATA_HOME is not an absolute path ({Shown(xdg)}), so it is ignored";
            else if (disk?.Invoke(xdg) == EntryKind.Other)
                note = $"XDG_DATA_HOME ({Shown(xdg)}) is not a folder, so it is ignored";
            else
                return System.IO.Path.Combine(xdg, AppFolderName);
        }

        // No guess past HOME: a folder under the current one would be a different record every time.
        string? home = environment("HOME");
        string? wrong = string.IsNullOrEmpty(home) ? "HOME is not set"
            : !System.IO.Path.IsPathFullyQualified(home) ? $"HOME is not an absolute path ({Shown(home)})"
            : disk?.Invoke(home) switch
            {
                EntryKind.Missing => $"HOME ({Shown(home)}) does not exist",
                EntryKind.Other => $"HOME ({Shown(home)}) is not a folder",
                _ => null,
            };
        if (wrong != null)
            throw new DataFolderException($"{wrong}{(note != null ? " and " + note : "")}; name the data folder with --data-dir DIR");
        return System.IO.Path.Combine(home!, ".local", "share", AppFolderName);
    }

    private static EntryKind KindOnDisk(string path) =>
        Directory.Exists(path) ? EntryKind.Folder : File.Exists(path) ? EntryKind.Other : EntryKind.Missing;

    // An environment value on one line, quoted, its control characters escaped.
    private static string Shown(string value)
    {
        var b = new System.Text.StringBuilder("\"");
        foreach (char c in value)
            b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return b.Append('"').ToString();
    }

    private void EnsureCreated()
    {
        if (_created)
            return;
        _created = true;
        try
        {
            Directory.CreateDirectory(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving will fail and say so; the game still runs from defaults.
            _log.Warn($"cannot create the data folder {_path}: {e.Message}");
        }
    }
}

/// <summary>No folder to keep the record in: the environment names none that can be used.</summary>
public sealed class DataFolderException(string message) : IOException(message);
