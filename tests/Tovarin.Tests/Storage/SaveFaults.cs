using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>Faults injected into a save's steps, named as the tables write them: "write EIO", "rename ENOSPC".</summary>
internal static class SaveFaults
{
    public const int EIO = 5;
    public const int ENOSPC = 28;
    public const int EROFS = 30;
    public const int EACCES = 13;

    /// <summary>Every step of a save with EIO and ENOSPC (the folder's sync fails only with EIO).</summary>
    public static readonly string[] All =
    [
        "create EROFS", "write EIO", "write ENOSPC", "fsync EIO", "fsync ENOSPC", "rename EIO", "rename ENOSPC", "folder-fsync EIO",
    ];

    public static (SaveStep Step, int Errno) Parse(string fault)
    {
        var parts = fault.Split(' ');
        var step = parts[0] switch
        {
            "create" => SaveStep.Create,
            "write" => SaveStep.Write,
            "fsync" => SaveStep.SyncFile,
            "rename" => SaveStep.Rename,
            "folder-fsync" => SaveStep.SyncFolder,
            _ => throw new ArgumentException(fault),
        };
        int errno = parts[1] switch
        {
            "EIO" => EIO,
            "ENOSPC" => ENOSPC,
            "EROFS" => EROFS,
            "EACCES" => EACCES,
            _ => throw new ArgumentException(fault),
        };
        return (step, errno);
    }

    /// <summary>Makes every later save of the store fail at the fault's step, until <see cref="Clear"/>.</summary>
    public static void Inject(PreferenceStore store, string fault)
    {
        var (step, errno) = Parse(fault);
        store.SaveFault = s => s == step ? errno : 0;
    }

    public static void Clear(PreferenceStore store) => store.SaveFault = null;

    /// <summary>The words the player is shown for the fault.</summary>
    public static string Words(string fault) => Parse(fault).Errno switch
    {
        ENOSPC => "the disk is full",
        EROFS => "the data folder is read-only",
        _ => "a disk error",
    };
}
