using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Friends;

/// <summary>
/// This machine's place at a table of friends, hosted here or joined: kept across scene loads, it reads the
/// network once a frame and opens the match screen when the host starts the match. One per engine.
/// </summary>
public sealed class TableSession : Component
{
    public TableHost? Host { get; private set; }
    public TableClient? Client { get; private set; }

    /// <summary>The match screen is open for this table's match.</summary>
    public bool Playing { get; private set; }

    /// <summary>The seat played from this machine (1 to 4); 0 before the start.</summary>
    public int LocalSeat => Host != null ? (Host.HostPlays ? 1 : 0) : Client?.Seat ?? 0;

    /// <summary>A standalone host starts the match as soon as every seat is taken.</summary>
    public bool StartsWhenFull { get; private set; }

    public int Players => Host?.Players ?? Client?.Players ?? 0;

    public bool IsHost => Host != null;

    /// <summary>The picture of the player at <paramref name="seat"/> as this machine has it; null for none (or its own).</summary>
    public Tovarin.Platform.Media.Picture? PictureAt(int seat) =>
        seat is < 1 or > 4 ? null : Host?.PictureAt(seat) ?? Client?.Pictures[seat];

    public static TableSession? Of(Engine engine) => engine.GetSingleton<TableSession>();

    /// <summary>Opens a table of <paramref name="seats"/> here; null (with a log line) when the port cannot be had.</summary>
    /// <param name="lastPort">With it, the first free port from <paramref name="port"/> to this one is taken.</param>
    public static TableSession? HostTable(Engine engine, int seats, int port, string name, int badge, bool standalone = false, int lastPort = 0)
    {
        var host = new TableHost(engine.Log, () => engine.Clock.UnscaledTime, seats, name, badge, hostPlays: !standalone,
            hostPng: standalone ? null : TablePictures.OwnPng(engine.DataFolder, engine.Log));
        if (!host.Start(port, lastPort))
        {
            host.Dispose();
            return null;
        }
        var session = Create(engine);
        session.Host = host;
        session.StartsWhenFull = standalone;
        return session;
    }

    /// <summary>Knocks at the table at <paramref name="address"/>:<paramref name="port"/>.</summary>
    /// <param name="rejoin">The seat's key from an earlier welcome, to take that seat back within <see cref="TableHost.RejoinSeconds"/>.</param>
    public static TableSession Join(Engine engine, string address, int port, string name, int badge, ulong rejoin = 0)
    {
        var session = Create(engine);
        session.Client = new TableClient(engine.Log);
        session.Client.Connect(address, port, name, badge, rejoin, TablePictures.OwnPng(engine.DataFolder, engine.Log));
        return session;
    }

    private static TableSession Create(Engine engine)
    {
        Of(engine)?.End();
        var element = engine.Persistent.CreateElement("Table");
        var session = element.AddComponent<TableSession>();
        engine.SetSingleton(session);
        return session;
    }

    /// <summary>The host starts the match with the seats filled so far; false with fewer than two.</summary>
    public bool StartMatch()
    {
        if (Host == null || !Host.StartMatch())
            return false;
        OpenMatch(Host.Players);
        return true;
    }

    private void OpenMatch(int players)
    {
        var settings = AdsManager.Ensure(Engine).Settings;
        // Every seat a person: the match of one shared screen, with no fee, stake or reward.
        settings.playercount = players;
        settings.isbot = false;
        settings.isOnlinneMode = false;
        Playing = true;
        Engine.Clock.TimeScale = 1f;
        Scenes.LoadScene(SceneNames.GameOffline);
    }

    /// <summary>
    /// Holds the frames to the wall clock (a headless run steps as fast as it can, which at a table would
    /// only spin ahead of the host and run out its --until before the match has begun).
    /// </summary>
    public bool PaceToWallClock { get; set; }

    private System.Diagnostics.Stopwatch? _wall;
    private long _pacedFrames;

    private void Pace()
    {
        _wall ??= System.Diagnostics.Stopwatch.StartNew();
        _pacedFrames++;
        double ahead = _pacedFrames * Platform.Timing.GameClock.FrameSeconds - _wall.Elapsed.TotalSeconds;
        if (ahead > 0)
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    protected override void Update()
    {
        if (PaceToWallClock && Engine.FramesBehind > 0)
        {
            // Missed frames run unpaced; the pace starts again from where they end.
            _wall = null;
            _pacedFrames = 0;
        }
        else if (PaceToWallClock)
        {
            Pace();
        }
        Host?.Poll();
        if (StartsWhenFull && !Playing && Host is { Started: false } h && h.Players == h.Seats && h.AllWelcomed)
            StartMatch();
        if (Client == null)
            return;
        Client.Poll();
        if (Client.State == TableClientState.Playing)
            KeepTicket();
        if (!Playing && Client.State == TableClientState.Playing)
            OpenMatch(Client.Players);
        else if (Client.State == TableClientState.Closed)
            BackToLobby(Client.ClosedBecause);
    }

    // The way back to this machine's seat, on disk while its match runs: a game killed mid-match finds it at
    // its next start. Written again now and then, so that its expiry stays a minute past the last sign of life.
    private RejoinTicket? _ticket;
    private DateTimeOffset _ticketWritten;
    private bool _seatDone;
    private const double TicketRefreshSeconds = 10;

    private void KeepTicket()
    {
        if (_seatDone || Client is not { Key: not 0 } client)
            return;
        var now = DateTimeOffset.UtcNow;
        if (_ticket != null && (now - _ticketWritten).TotalSeconds < TicketRefreshSeconds)
            return;
        _ticket = RejoinTicket.From(client.Address, client.Port, client.Key, now);
        _ticketWritten = now;
        _ticket.Save(Engine.DataFolder, Engine.Log);
    }

    /// <summary>The match is over: there is no seat to come back to.</summary>
    public void ForgetSeat()
    {
        _seatDone = true;
        DropTicket();
    }

    private void DropTicket()
    {
        if (_ticket == null)
            return;
        _ticket = null;
        RejoinTicket.Remove(Engine.DataFolder, Engine.Log);
    }

    /// <summary>Ends the table here and shows the player why, in the lobby.</summary>
    public void BackToLobby(string why)
    {
        bool inMatch = Playing;
        var engine = Engine;
        // A lost host keeps the seat a minute from now: the lobby offers the way back while it lasts.
        RejoinTicket? back = null;
        if (Client is { Lost: true, Key: not 0 } lost && !_seatDone)
        {
            back = RejoinTicket.From(lost.Address, lost.Port, lost.Key, DateTimeOffset.UtcNow);
            back.Save(engine.DataFolder, engine.Log);
            _ticket = null;
        }
        End();
        engine.Clock.TimeScale = 1f;
        engine.Device.ShowToast(why);
        engine.Log.Info($"table: back to the lobby: {why}");
        engine.SetSingleton(new TableNotice(why, back));
        if (inMatch || engine.ActiveScene?.Name != SceneNames.Launcher)
            engine.Scenes.LoadScene(SceneNames.Launcher);
    }

    /// <summary>Why the last table closed, and the way back to its seat when it was lost, once: the lobby shows it in a panel.</summary>
    public static TableNotice? TakeNotice(Engine engine)
    {
        var notice = engine.GetSingleton<TableNotice>();
        engine.SetSingleton<TableNotice>(null);
        return notice;
    }

    /// <summary>Knocks again at the table of <paramref name="ticket"/> with the seat's key; the ticket is used up.</summary>
    public static TableSession Rejoin(Engine engine, RejoinTicket ticket, string name, int badge)
    {
        RejoinTicket.Remove(engine.DataFolder, engine.Log);
        engine.Log.Info($"table: taking back {ticket}");
        return Join(engine, ticket.Address, ticket.Port, name, badge, ticket.Key);
    }

    /// <summary>Leaves the table (a host closes it for everyone).</summary>
    public void End()
    {
        if (Engine.GetSingleton<TableSession>() == this)
            Engine.SetSingleton<TableSession>(null);
        Host?.Close("The table's host has left. The match is over.");
        Host?.Dispose();
        Client?.Leave();
        Client?.Dispose();
        // Left or closed: nothing to come back to (a lost host's ticket was taken out of this session's hands).
        DropTicket();
        Host = null;
        Client = null;
        Playing = false;
        Engine.FramesBehind = 0;
        Engine.Destroy(Element);
    }
}

/// <summary>Why a table closed, kept on the engine until the lobby shows it; with the way back to the seat when the host was lost.</summary>
public sealed record TableNotice(string Text, RejoinTicket? Rejoin = null);
