namespace Tovarin.Game.Match;

/// <summary>
/// Hears what happens in a match as it happens (the match record, the simulation's checks).
/// Kept on the engine, so it outlives scene loads.
/// </summary>
public interface IMatchObserver
{
    void MatchStarted(OfflineGameController match);
    void TurnStarted(OfflineGameController match, int seat);
    void Rolled(OfflineGameController match, int seat, int value);
    void Offered(OfflineGameController match, int seat, IReadOnlyList<int> pawns);
    void Moved(OfflineGameController match, int seat, PawnController pawn, int from, int to);
    void Captured(OfflineGameController match, int seat, PawnController mover, PawnController captured, PathObject square);
    void Won(OfflineGameController match, int seat);
    void TimedOut(OfflineGameController match, int seat);
    void AutoPlaySwitched(OfflineGameController match, bool on);

    /// <summary>A chat send, the idle loop's draw (with the planned reply wait in seconds when one was drawn), or a reply arriving.</summary>
    void Chatted(OfflineGameController match, ChatKind kind, int detail, int? replyWait) { }

    /// <summary>A profile card opened for a seat (with the opponent's drawn numbers), or its refusal.</summary>
    void CardOpened(OfflineGameController match, int seat, OpponentCardStats? stats, bool refused) { }
}
