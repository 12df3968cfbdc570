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
    public DataFolder(string? explicitPath, Func<string, string?> environment, ILog? log = null)
    {
        _path = Resolve(explicitPath, environment);
        _log = log ?? NullLog.Instance;
    }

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
    public static string Resolve(string? explicitPath, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(explicitPath))
            return System.IO.Path.GetFullPath(explicitPath);

        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !System.IO.Path.IsPathFullyQualified(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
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
