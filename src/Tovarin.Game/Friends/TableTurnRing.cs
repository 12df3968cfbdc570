using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Friends;

/// <summary>
/// The online match's turn ring and seconds at a table: how long the seat to play has before auto-play acts
/// for it. Counted in the table's match frames from the moment the board began to wait for this press, so
/// every machine, playing the same inputs at the same frames, shows the same ring.
/// </summary>
public sealed class TableTurnRing : Component
{
    public TablePlay Play { get; private set; } = null!;

    private TurnView _view;
    private long _frame = -1, _since;
    private int _shownSeat;

    /// <summary>The fill of the ring now (1 when a wait begins, 0 when auto-play acts); 0 when nothing waits.</summary>
    public float Fill { get; private set; }

    /// <summary>The seat whose ring shows; 0 for none.</summary>
    public int Seat => _shownSeat;

    /// <summary>Added after the table's link, so that it reads the board once that frame's inputs are played.</summary>
    public static TableTurnRing Attach(TablePlay play)
    {
        var ring = play.Element.AddComponent<TableTurnRing>();
        ring.Play = play;
        return ring;
    }

    protected override void Start()
    {
        foreach (var panel in Play.Match.Players)
        {
            if (panel?.GetComponent<TurnCountdown>() is { } countdown)
                countdown.InAnyMode = true;
        }
    }

    protected override void Update()
    {
        long frame = Play.Frame;
        // A player's machine holds its frame while it waits for the host: the ring holds with it.
        if (frame == _frame)
            return;
        _frame = frame;
        var view = Play.View();
        if (view != _view)
        {
            _view = view;
            _since = frame;
        }
        bool waits = !view.Over && (view.DiceAwaited || view.OfferedPawns != 0);
        Fill = waits ? Math.Clamp(1f - (float)(frame - _since) / TablePlay.TurnFrames, 0f, 1f) : 0f;
        Show(waits ? view.TurnSeat : 0);
    }

    private void Show(int seat)
    {
        var rings = Play.Match.Timers;
        if (seat != _shownSeat)
        {
            if (_shownSeat is >= 1 and <= 4)
                rings[_shownSeat - 1]?.Element.SetActive(false);
            _shownSeat = seat;
            if (seat is >= 1 and <= 4)
                rings[seat - 1]?.Element.SetActive(true);
        }
        if (seat is >= 1 and <= 4 && rings[seat - 1] is { } ring)
            ring.FillAmount = Fill;
    }
}
