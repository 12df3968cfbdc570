using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Economy;

/// <summary>
/// What the lobby (or the command line) chose for the next match: the number of seats, the kind of match,
/// the computer's level and the stake. In memory for the run only. The kept services object owns the one
/// of an engine; the lobby and <c>MatchStarter</c> write it and the match reads it.
/// </summary>
public sealed class MatchSettings
{
    public int playercount;
    public bool isbot;
    public int botSelectedNum = 1;
    public bool isOnlinneMode;
    public bool RewardGiven;
    public int betamount;

    /// <summary>The settings of <paramref name="engine"/>'s services object; null while it has none.</summary>
    public static MatchSettings? Of(Engine engine) => engine.GetSingleton<MatchSettings>();
}
