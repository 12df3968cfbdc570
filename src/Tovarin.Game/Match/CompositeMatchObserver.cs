namespace Tovarin.Game.Match;

/// <summary>Passes every match event on to several observers, in order.</summary>
public sealed class CompositeMatchObserver : IMatchObserver
{
    private readonly IMatchObserver[] _all;

    public CompositeMatchObserver(params IMatchObserver?[] observers) => _all = observers.OfType<IMatchObserver>().ToArray();

    public void MatchStarted(OfflineGameController m) { foreach (var o in _all) o.MatchStarted(m); }
    public void TurnStarted(OfflineGameController m, int seat) { foreach (var o in _all) o.TurnStarted(m, seat); }
    public void Rolled(OfflineGameController m, int seat, int value) { foreach (var o in _all) o.Rolled(m, seat, value); }
    public void Offered(OfflineGameController m, int seat, IReadOnlyList<int> pawns) { foreach (var o in _all) o.Offered(m, seat, pawns); }
    public void Moved(OfflineGameController m, int seat, PawnController p, int from, int to) { foreach (var o in _all) o.Moved(m, seat, p, from, to); }
    public void Captured(OfflineGameController m, int seat, PawnController mover, PawnController captured, PathObject sq) { foreach (var o in _all) o.Captured(m, seat, mover, captured, sq); }
    public void Won(OfflineGameController m, int seat) { foreach (var o in _all) o.Won(m, seat); }
    public void TimedOut(OfflineGameController m, int seat) { foreach (var o in _all) o.TimedOut(m, seat); }
    public void AutoPlaySwitched(OfflineGameController m, bool on) { foreach (var o in _all) o.AutoPlaySwitched(m, on); }
    public void Chatted(OfflineGameController m, ChatKind kind, int detail, int? wait) { foreach (var o in _all) o.Chatted(m, kind, detail, wait); }
    public void CardOpened(OfflineGameController m, int seat, OpponentCardStats? stats, bool refused) { foreach (var o in _all) o.CardOpened(m, seat, stats, refused); }
}
