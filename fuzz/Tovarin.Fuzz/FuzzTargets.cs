using Tovarin.Game.Services;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scripting;
using Tovarin.Platform.Storage;

namespace Tovarin.Fuzz;

/// <summary>
/// The four readers of outside bytes, each called the way the game calls it and catching only what its
/// caller catches. Anything else that escapes is a crash. The bytes go through a real file, as in the game.
/// </summary>
public static class FuzzTargets
{
    public static readonly string[] Names = ["picture", "prefs", "script", "checklog"];

    public static Action<byte[]> For(string name, string scratch) => name switch
    {
        "picture" => data => Picture(data, scratch),
        "prefs" => data => Prefs(data, scratch),
        "script" => data => ScriptFile(data, scratch),
        "checklog" => data => CheckLog(data, scratch),
        _ => throw new ArgumentException($"unknown target '{name}'; the targets are {string.Join(", ", Names)}"),
    };

    /// <summary>
    /// A saved, downloaded or dropped profile picture as the game loads it (straight to its shown square),
    /// then the same bytes decoded whole, as the shipped pictures are.
    /// </summary>
    public static void Picture(byte[] data, string scratch)
    {
        string path = Fresh(scratch, ProfilePicture.FileName, data);
        ProfilePicture.TryLoad(path, NullLog.Instance);
        try
        {
            PictureCodec.Decode(data);
        }
        catch (PictureDecodeException)
        {
        }
    }

    /// <summary>
    /// prefs.json read at start-up, every key read back, one change set saved; the saved file must then
    /// read again whole, or the record would be lost at the next start. Nothing is caught: whatever the
    /// bytes, the store repairs or starts anew, and its refusal to start (a read error) is for the disk only.
    /// </summary>
    public static void Prefs(byte[] data, string scratch)
    {
        Fresh(scratch, PreferenceStore.FileName, data);
        var store = new PreferenceStore(scratch, NullLog.Instance);
        foreach (string key in store.Keys)
        {
            store.GetInt(key, 0);
            store.GetString(key, "");
        }
        using (store.Change())
        {
            store.SetInt("Coins", store.GetInt("Coins", 0));
            store.SetString("PlayerName", store.GetString("PlayerName", "Player"));
        }
        var log = new MemoryLog();
        var again = new PreferenceStore(scratch, log);
        if (again.LoadNotice != null || log.Lines.Any(l => l.Contains("could not be read", StringComparison.Ordinal) || l.Contains("is damaged", StringComparison.Ordinal)))
            throw new InvalidDataException("the record saved from this file does not read back: " + string.Join(" | ", log.Lines));
        var lost = store.Keys.Except(again.Keys).ToList();
        if (lost.Count > 0)
            throw new InvalidDataException("keys lost by a save and a reload: " + string.Join(", ", lost));
    }

    /// <summary>The file of --script, with the handling of Program.cs.</summary>
    public static void ScriptFile(byte[] data, string scratch)
    {
        string path = Fresh(scratch, "run.script", data);
        try
        {
            Script.Load(path);
        }
        catch (ScriptException)
        {
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The file of check-log, with the handling of Program.cs.</summary>
    public static void CheckLog(byte[] data, string scratch)
    {
        string path = Fresh(scratch, "match.log", data);
        try
        {
            MatchLogChecker.CheckFile(path, out var checker);
            _ = $"{checker.Lines} {checker.Matches} {checker.ChatSends} {checker.IdleDraws} {checker.RepliesPlanned} {checker.RepliesArrived}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // One input per clean folder: left-over files (kept corrupt copies) would change the next run.
    private static string Fresh(string scratch, string fileName, byte[] data)
    {
        if (Directory.Exists(scratch))
        {
            foreach (string entry in Directory.EnumerateFileSystemEntries(scratch))
            {
                if (Directory.Exists(entry))
                    Directory.Delete(entry, recursive: true);
                else
                    File.Delete(entry);
            }
        }
        else
        {
            Directory.CreateDirectory(scratch);
        }
        string path = Path.Combine(scratch, fileName);
        File.WriteAllBytes(path, data);
        return path;
    }
}
