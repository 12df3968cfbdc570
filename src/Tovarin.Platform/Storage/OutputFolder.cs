namespace Tovarin.Platform.Storage;

/// <summary>
/// Files a player names for output (a scene dump, a screenshot) go only into a folder that is already
/// there: a mistyped path should be told, not turned into a tree of new folders.
/// </summary>
public static class OutputFolder
{
    /// <summary>Why the folder of <paramref name="fullPath"/> cannot take a file; null when it can.</summary>
    public static string? Problem(string fullPath)
    {
        string? dir = Path.GetDirectoryName(fullPath);
        if (string.IsNullOrEmpty(dir) || Directory.Exists(dir))
            return null;
        return File.Exists(dir) ? $"{dir} is a file, not a folder" : $"the folder {dir} does not exist";
    }
}
