/*
 * Fans each match event out to a fixed set of observers, so a match can report to one
 * IMatchObserver while several listen. Each method calls its namesake on every observer with the
 * same arguments. The calls run directly one after another, so an exception from one observer
 * keeps the later ones from hearing that event and reaches the caller.
 */
namespace Tovarin.Game.Match;

/// <summary>Passes every match event on to several observers, in order.</summary>
public sealed class CompositeMatchObserver : IMatchObserver
{
    private readonly IMatchObserver[] _all;

    /// <summary>
    /// OfType drops nulls, so an optional observer may be passed as null. ToArray copies, so later
    /// changes to the caller's array have no effect.
    /// </summary>
    public CompositeMatchObserver(params IMatchObserver?[] observers) => _all = observers.OfType<IMatchObserver>().ToArray();

    public void MatchStarted(OfflineGameController match) { foreach (var o in _all) o.MatchStarted(match); }
    public void TurnStarted(OfflineGameController match, int seat) { foreach (var o in _all) o.TurnStarted(match, seat); }
    public void Rolled(OfflineGameController match, int seat, int value) { foreach (var o in _all) o.Rolled(match, seat, value); }
    public void Offered(OfflineGameController match, int seat, IReadOnlyList<int> pawns) { foreach (var o in _all) o.Offered(match, seat, pawns); }
    public void Moved(OfflineGameController match, int seat, PawnController pawn, int from, int to) { foreach (var o in _all) o.Moved(match, seat, pawn, from, to); }
    public void Captured(OfflineGameController match, int seat, PawnController mover, PawnController captured, PathObject square) { foreach (var o in _all) o.Captured(match, seat, mover, captured, square); }
    public void Won(OfflineGameController match, int seat) { foreach (var o in _all) o.Won(match, seat); }
    public void TimedOut(OfflineGameController match, int seat) { foreach (var o in _all) o.TimedOut(match, seat); }
    public void AutoPlaySwitched(OfflineGameController match, bool on) { foreach (var o in _all) o.AutoPlaySwitched(match, on); }
    /// <summary>
    /// Chatted and CardOpened have empty default bodies in the interface: without these two
    /// forwards the class would still compile, but the events would end here.
    /// </summary>
    public void Chatted(OfflineGameController match, ChatKind kind, int detail, int? replyWait) { foreach (var o in _all) o.Chatted(match, kind, detail, replyWait); }
    public void CardOpened(OfflineGameController match, int seat, OpponentCardStats? stats, bool refused) { foreach (var o in _all) o.CardOpened(match, seat, stats, refused); }
}
