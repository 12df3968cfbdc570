/*
 * Turns two match flags into one kind, and a kind into its word for the match record.
 */
namespace Tovarin.Game.Match;

public enum MatchKind
{
    Local,
    Computer,
    Online,
}

public static class MatchKinds
{
    /// <summary>
    /// Without a bot the online flag is ignored.
    /// </summary>
    public static MatchKind Of(bool isbot, bool isOnlinneMode) =>
        !isbot ? MatchKind.Local : isOnlinneMode ? MatchKind.Online : MatchKind.Computer;

    public static string Name(this MatchKind kind) => kind switch
    {
        MatchKind.Local => "local",
        MatchKind.Computer => "computer",
        _ => "online",
    };
}
