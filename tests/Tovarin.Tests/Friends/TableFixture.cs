using Tovarin.Game;
using Tovarin.Game.Economy;
using Tovarin.Game.Friends;
using Tovarin.Game.Match;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Hosting;

namespace Tovarin.Tests.Friends;

/// <summary>One machine at a table: its own engine, its own match record, its own table session.</summary>
public sealed class TableMachine : IDisposable
{
    /// <param name="dataFolder">A folder of an earlier machine: the same player's game started again.</param>
    /// <param name="signedIn">The lobby opens on its main menu (a named player who has seen the welcome), as a player's own game would.</param>
    public TableMachine(int seed, string? dataFolder = null, bool signedIn = false)
    {
        Host = new HeadlessHost(dataFolder, seed: seed, memoryRecord: true);
        if (signedIn)
        {
            Host.Prefs.SetString(PlayerRecord.PlayerName.Key, "Friend 1");
            Host.Prefs.SetInt(PlayerRecord.WelcomeScreenShowed.Key, 1);
            Host.Prefs.SetInt(PlayerRecord.Reviewdone.Key, 1);
        }
        TovarinGame.Register(Host.Engine);
        AdsManager.Ensure(Host.Engine);
        NewRecord();
        Host.Load(SceneNames.Launcher);
    }

    /// <summary>Records the next match afresh, as a new --match-log would (a seat taken back replays its match from the start).</summary>
    public void NewRecord()
    {
        Record = new MemoryStream();
        Writer = new MatchLogWriter(Record, 1);
        Host.Engine.SetSingleton<IMatchObserver>(Writer);
    }

    public HeadlessHost Host { get; }
    public MemoryStream Record { get; private set; } = null!;
    public MatchLogWriter Writer { get; private set; } = null!;
    public TableSession? Session => TableSession.Of(Host.Engine);
    public TablePlay? Play => Host.Engine.FindObjectOfType<TablePlay>();
    public OfflineGameController? Match => Host.Engine.ActiveScene?.Name == SceneNames.GameOffline ? Host.Engine.FindObjectOfType<OfflineGameController>() : null;
    public bool InLobby => Host.Engine.ActiveScene?.Name == SceneNames.Launcher;

    public string RecordText => System.Text.Encoding.UTF8.GetString(Record.ToArray());

    public string TicketPath => RejoinTicket.PathIn(Host.Engine.DataFolder);

    /// <summary>Taps an element of the lobby by name as a player would; it must be shown and on top.</summary>
    public void Tap(string name)
    {
        var e = Host.FindByName(name);
        Assert.True(Host.IsTappable(e), $"{name} cannot be tapped: it is hidden or covered");
        Host.Tap(e);
    }

    public void Dispose()
    {
        Session?.End();
        Host.Dispose();
    }
}

/// <summary>
/// A table of two to four machines in one process over loopback: the first hosts, the others join. Frames are
/// stepped machine by machine; the host runs at most a few frames ahead of its slowest player, as a person at
/// the real speed of the game would be.
/// </summary>
public sealed class TableFixture : IDisposable
{
    public const int MaxLead = 12;

    private readonly Random _choices;

    /// <param name="standalone">The first machine is a standalone host with no player (as <c>tovarin serve</c> runs it).</param>
    /// <param name="relay">Makes the relay the players knock through (given the host's port), to lose and delay their datagrams.</param>
    /// <param name="prepare">Runs on each machine (with its index) before any table opens: a profile picture, say.</param>
    public TableFixture(int players, int seed = 7, bool standalone = false, Func<int, LossyRelay>? relay = null, Action<TableMachine, int>? prepare = null)
    {
        _choices = new Random(seed);
        Standalone = standalone;
        int machines = standalone ? players + 1 : players;
        for (int i = 0; i < machines; i++)
        {
            Machines.Add(new TableMachine(seed * 10 + i));
            prepare?.Invoke(Machines[i], i);
        }
        var session = TableSession.HostTable(HostMachine.Host.Engine, players, 0, "Hosting Hana", 3, standalone);
        Assert.NotNull(session);
        Port = session!.Host!.Port;
        Relay = relay?.Invoke(Port);
        for (int i = 1; i < machines; i++)
            TableSession.Join(Machines[i].Host.Engine, "127.0.0.1", Relay?.Port ?? Port, $"Friend {i}", i);
    }

    public bool Standalone { get; }

    public LossyRelay? Relay { get; }

    public List<TableMachine> Machines { get; } = new();
    public TableMachine HostMachine => Machines[0];
    public IEnumerable<TableMachine> Players => Machines.Skip(1);
    public int Port { get; }

    /// <summary>
    /// Steps every machine until the condition holds; fails the test after <paramref name="seconds"/> of wall
    /// clock (a loaded machine steps slowly, and the network's own timers run on the wall clock).
    /// </summary>
    public void Until(Func<bool> condition, string what, double seconds = 240, Action? eachRound = null)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"gave up waiting for {what} after {seconds:0} s");
            Round();
            eachRound?.Invoke();
        }
    }

    /// <summary>Steps until the host's own clock has run <paramref name="seconds"/> further.</summary>
    public void HostSeconds(double seconds)
    {
        var clock = HostMachine.Host.Engine.Clock;
        double until = clock.UnscaledTime + seconds;
        Until(() => clock.UnscaledTime >= until, $"{seconds} s of the host's clock");
    }

    /// <summary>One frame for every machine that may take one.</summary>
    public void Round()
    {
        long slowest = long.MaxValue;
        foreach (var m in Players)
        {
            if (m.Play is { } p && m.Session != null)
                slowest = Math.Min(slowest, p.Frame);
        }
        var hostPlay = HostMachine.Play;
        bool hostMay = hostPlay == null || slowest == long.MaxValue || hostPlay.Frame - slowest < MaxLead;
        if (hostMay)
            HostMachine.Host.Step();
        foreach (var m in Players)
            m.Host.Step();
        if (!hostMay)
            Thread.Sleep(Relay != null ? 1 : 0);
    }

    public void SeatEveryone()
    {
        Until(() => HostMachine.Session!.Host!.Players == Machines.Count
                    && Players.All(m => m.Session?.Client?.State == TableClientState.Seated), "every player seated");
    }

    public void Start()
    {
        if (!Standalone)
        {
            SeatEveryone();
            Assert.True(HostMachine.Session!.StartMatch());
        }
        Until(() => Machines.All(m => m.Play != null), "every machine's match screen");
    }

    /// <summary>Each machine's player presses whatever its turn waits for: the dice, or a pawn chosen by the seed.</summary>
    public void PressWhatIsAwaited(Func<TableMachine, bool>? plays = null)
    {
        foreach (var m in Machines)
        {
            if (m.Play is not { } play || m.Match is not { } match || (plays != null && !plays(m)))
                continue;
            var view = play.View();
            if (view.Over || view.TurnSeat != m.Session?.LocalSeat)
                continue;
            if (view.DiceAwaited)
            {
                match.Dice[view.TurnSeat - 1].Button!.Press();
            }
            else if (view.OfferedPawns != 0)
            {
                var offered = Enumerable.Range(0, 4).Where(i => (view.OfferedPawns & (1 << i)) != 0).ToArray();
                match.PawnAt(view.TurnSeat, offered[_choices.Next(offered.Length)]).Pressed();
            }
        }
    }

    public void PlayToTheEnd(Func<TableMachine, bool>? plays = null) =>
        Until(() => Machines.Where(m => m.Session != null).All(m => m.Match is { IsOver: true }), "the end of the match",
            eachRound: () => PressWhatIsAwaited(plays));

    public void Dispose()
    {
        foreach (var m in Machines)
            m.Dispose();
        Relay?.Dispose();
    }
}
