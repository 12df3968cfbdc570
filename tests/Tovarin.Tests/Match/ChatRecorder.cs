/*
 * Listens to a match as an IMatchObserver and appends chat and opponent card events to two public
 * lists, in the order they arrive. Fixture creates the recorder and registers it while the match
 * fixture is being set up; tests then play and read the lists. The other observer callbacks do
 * nothing.
 */
using Tovarin.Game.Match;

namespace Tovarin.Tests.Match;

/// <summary>Keeps the chat and card events of a match, with the game time they happened at.</summary>
public sealed class ChatRecorder : IMatchObserver
{
    /// <summary>
    /// Detail is the phrase or emoji index, or the text length for a typed message. Wait is the
    /// drawn reply delay in seconds, null when no reply was planned and on the replies themselves.
    /// </summary>
    public readonly List<(double Time, ChatKind Kind, int Detail, int? Wait)> Chat = new();
    public readonly List<(int Seat, OpponentCardStats? Stats, bool Refused)> Cards = new();

    public static MatchFixture Fixture(out ChatRecorder recorder, int players = 2, bool bot = false, bool online = false,
        Action<Tovarin.Platform.Hosting.HeadlessHost>? before = null)
    {
        // A local is needed because a lambda cannot capture an out parameter.
        var r = new ChatRecorder();
        recorder = r;
        return new MatchFixture(players, bot, online, before: h =>
        {
            // Registered ahead of the caller's own hook, so that hook already finds the observer
            // in place.
            h.Engine.SetSingleton<IMatchObserver>(r);
            before?.Invoke(h);
        });
    }

    public void MatchStarted(OfflineGameController match) { }
    public void TurnStarted(OfflineGameController match, int seat) { }
    public void Rolled(OfflineGameController match, int seat, int value) { }
    public void Offered(OfflineGameController match, int seat, IReadOnlyList<int> pawns) { }
    public void Moved(OfflineGameController match, int seat, PawnController pawn, int from, int to) { }
    public void Captured(OfflineGameController match, int seat, PawnController mover, PawnController captured, PathObject square) { }
    public void Won(OfflineGameController match, int seat) { }
    public void TimedOut(OfflineGameController match, int seat) { }
    public void AutoPlaySwitched(OfflineGameController match, bool on) { }

    public void Chatted(OfflineGameController match, ChatKind kind, int detail, int? replyWait) =>
        Chat.Add((match.Engine.Clock.Time, kind, detail, replyWait));

    public void CardOpened(OfflineGameController match, int seat, OpponentCardStats? stats, bool refused) =>
        Cards.Add((seat, stats, refused));
}
