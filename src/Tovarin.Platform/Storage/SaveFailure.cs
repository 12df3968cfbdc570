namespace Tovarin.Platform.Storage;

/// <summary>Why a save did not reach the disk, as a player is told it.</summary>
public enum SaveFailureReason
{
    DiskFull,
    ReadOnly,
    Error,
}

/// <summary>A failed save of a file of the data folder: which file, why in words, and the system's own message.</summary>
public sealed record SaveFailure(string Path, SaveFailureReason Reason, string Detail)
{
    /// <summary>Why, in the player's words: "the disk is full", "the data folder is read-only" or "a disk error".</summary>
    public string Words => Reason switch
    {
        SaveFailureReason.DiskFull => "the disk is full",
        SaveFailureReason.ReadOnly => "the data folder is read-only",
        _ => "a disk error",
    };

    internal static SaveFailure Of(string path, SaveStep step, int errno, string detail)
    {
        var reason = errno switch
        {
            LibC.ENOSPC or LibC.EDQUOT => SaveFailureReason.DiskFull,
            LibC.EROFS => SaveFailureReason.ReadOnly,
            // Not allowed to create or rename in the folder: read-only for this user.
            LibC.EACCES or LibC.EPERM when step is SaveStep.Create or SaveStep.Rename => SaveFailureReason.ReadOnly,
            _ => SaveFailureReason.Error,
        };
        return new SaveFailure(path, reason, detail);
    }

}
