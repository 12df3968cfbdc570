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
        if (PaceToWallClock)
            Pace();
        Host?.Poll();
        if (StartsWhenFull && !Playing && Host is { Started: false } h && h.Players == h.Seats && h.AllWelcomed)
            StartMatch();
        if (Client == null)
            return;
        Client.Poll();
        if (!Playing && Client.State == TableClientState.Playing)
            OpenMatch(Client.Players);
        else if (Client.State == TableClientState.Closed)
            BackToLobby(Client.ClosedBecause);
    }

    /// <summary>Ends the table here and shows the player why, in the lobby.</summary>
    public void BackToLobby(string why)
    {
        bool inMatch = Playing;
        var engine = Engine;
        End();
        engine.Clock.TimeScale = 1f;
        engine.Device.ShowToast(why);
        engine.Log.Info($"table: back to the lobby: {why}");
        engine.SetSingleton(new TableNotice(why));
        if (inMatch || engine.ActiveScene?.Name != SceneNames.Launcher)
            engine.Scenes.LoadScene(SceneNames.Launcher);
    }

    /// <summary>The reason the last table closed, once: the lobby shows it in a panel.</summary>
    public static string? TakeNotice(Engine engine)
    {
        var notice = engine.GetSingleton<TableNotice>();
        engine.SetSingleton<TableNotice>(null);
        return notice?.Text;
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
        Host = null;
        Client = null;
        Playing = false;
        Engine.Destroy(Element);
    }
}

/// <summary>Why a table closed, kept on the engine until the lobby shows it.</summary>
public sealed record TableNotice(string Text);
