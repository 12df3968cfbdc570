using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;

namespace Tovarin.Game.Friends;

/// <summary>A press from a seat's player, waiting for the match's next frame.</summary>
public readonly record struct PendingPress(int Seat, PressMessage Press);

/// <summary>
/// The host's side of the network: listens on a UDP port, takes players in join order, reads every message
/// strictly and throws out a peer that sends what no honest player sends. Knows nothing of the match: it
/// hands presses on and sends what the match applied.
/// </summary>
public sealed class TableHost : IDisposable
{
    private sealed class Player
    {
        public required NetPeer Peer;
        public required string Name;
        public required int Badge;
        public int Place;
        public bool Welcomed;
        public ulong Key;
        public double GoneAt;
        public byte[]? Png;
        public Picture? Picture;
        public bool SentPicture;

        // The pictures this player has been sent, by seat and owner, so that each goes once.
        public readonly HashSet<(int Seat, object Owner)> PicturesSent = new();
        public readonly FloodGate Flood = new();
        public double LastChat = double.NegativeInfinity;
    }

    /// <summary>A dropped player may take its seat back this long after the drop, in seconds.</summary>
    public const double RejoinSeconds = 60;

    /// <summary>At most one chat line a second per player; the rest are dropped.</summary>
    public const double ChatSpacingSeconds = 1.0;

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly ILog _log;
    private readonly List<Player> _players = new();
    // Seconds of real frames of the host's game (the flood gate and the chat spacing count in them).
    private readonly Func<double> _now;
    private readonly List<NetPeer> _sendTo = new();

    /// <param name="hostPlays">False for a standalone host: every seat is a player who joined, the first one seat 1.</param>
    public TableHost(ILog log, Func<double> now, int seats, string hostName, int hostBadge, bool hostPlays = true, byte[]? hostPng = null)
    {
        _hostPng = hostPng;
        HostPicture = hostPng != null ? TablePictures.Read(hostPng, out _) : null;
        _log = log;
        _now = now;
        HostPlays = hostPlays;
        Seats = Math.Clamp(seats, 2, 4);
        HostName = TableText.CleanName(hostName);
        HostBadge = Math.Clamp(hostBadge, 0, TableProtocol.BadgeCount - 1);
        _net = new NetManager(_listener)
        {
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            // A dropped player's seat goes to auto-play within a few seconds, not after the library's default.
            DisconnectTimeout = TableProtocol.DropAfterMs,
            PingInterval = TableProtocol.KeepAliveMs(TableProtocol.DropAfterMs),
            AutoRecycle = true,
        };
        _listener.ConnectionRequestEvent += OnRequest;
        _listener.PeerConnectedEvent += OnConnected;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
    }

    public int Seats { get; }

    private readonly byte[]? _hostPng;

    /// <summary>The host player's own picture, as the others see it.</summary>
    public Picture? HostPicture { get; }

    /// <summary>The picture of the player at <paramref name="seat"/> (as the roster numbers seats now); null without one.</summary>
    public Picture? PictureAt(int seat)
    {
        if (HostPlays && seat == PlaceSeat(0))
            return HostPicture;
        return _players.Find(p => PlaceSeat(p.Place) == seat)?.Picture;
    }

    // Sends every player the pictures it has not had yet under their present seat numbers.
    private void SendPictures()
    {
        foreach (var to in _players)
        {
            if (to.Peer.Tag is not Player { Welcomed: true })
                continue;
            if (HostPlays && _hostPng != null && to.PicturesSent.Add((PlaceSeat(0), this)))
                to.Peer.Send(TablePictures.Encode(_hostPng, PlaceSeat(0), fromHost: true), DeliveryMethod.ReliableOrdered);
            foreach (var from in _players)
            {
                if (from != to && from.Png != null && to.PicturesSent.Add((PlaceSeat(from.Place), from)))
                    to.Peer.Send(TablePictures.Encode(from.Png, PlaceSeat(from.Place), fromHost: true), DeliveryMethod.ReliableOrdered);
            }
        }
    }
    public string HostName { get; }
    public int HostBadge { get; }
    public int Port => _net.LocalPort;
    public bool Started { get; private set; }
    public int Players => _players.Count + First;

    /// <summary>The host's own player holds seat 1 (a standalone host has none).</summary>
    public bool HostPlays { get; }

    // The join place of the first player who knocks: 1 behind the host's own player, else 0.
    private int First => HostPlays ? 1 : 0;

    /// <summary>The seats of a started match, by join place (place 0 is the host's seat 1).</summary>
    public int[] SeatOfPlace { get; private set; } = Array.Empty<int>();

    /// <summary>The library's manager, for its statistics and timeouts in tests and measurements.</summary>
    public NetManager Net => _net;

    /// <summary>
    /// Milliseconds without a word from a player before its seat goes to auto-play. The keep-alive follows it:
    /// a quiet player (one waiting on the others) is heard several times within it.
    /// </summary>
    public int DropAfterMs
    {
        get => _net.DisconnectTimeout;
        set => TableProtocol.DropAfter(_net, value);
    }

    public readonly Queue<PendingPress> Presses = new();

    // Every input of the match in order, for a player who takes its seat back.
    private readonly List<byte[]> _history = new();
    private uint _lastTick;
    public readonly Queue<ChatMessage> Chats = new();

    /// <summary>Seats whose player is gone (their seat is auto-played).</summary>
    public readonly HashSet<int> Absent = new();

    /// <summary>Raised when the roster changes (a join or a leave before the start).</summary>
    public event Action? RosterChanged;

    public long BytesSent => _net.Statistics.BytesSent;

    /// <summary>Listens on the first free port from <paramref name="port"/> to <paramref name="lastPort"/>; with no last port, on that one alone (0: any free one).</summary>
    public bool Start(int port, int lastPort = 0)
    {
        _net.EnableStatistics = true;
        lastPort = Math.Max(port, lastPort);
        for (int p = port; p <= lastPort; p++)
        {
            if (_net.Start(IPAddress.Any, IPAddress.IPv6Any, p))
            {
                _log.Info($"table: hosting {Seats} seats on UDP port {_net.LocalPort}");
                return true;
            }
        }
        _log.Warn(lastPort == port ? $"table: cannot listen on UDP port {port}" : $"table: cannot listen on any UDP port from {port} to {lastPort}");
        return false;
    }

    public void Poll() => _net.PollEvents();

    public IReadOnlyList<RosterEntry> Roster()
    {
        var list = new List<RosterEntry>(_players.Count + 1);
        if (HostPlays)
            list.Add(new RosterEntry(PlaceSeat(0), HostName, HostBadge, true));
        foreach (var p in _players)
            list.Add(new RosterEntry(PlaceSeat(p.Place), p.Name, p.Badge, !Absent.Contains(PlaceSeat(p.Place))));
        return list;
    }

    private int PlaceSeat(int place) => Started && place < SeatOfPlace.Length ? SeatOfPlace[place] : place + 1;

    /// <summary>Every player who knocked has been welcomed (told its place).</summary>
    public bool AllWelcomed => _players.TrueForAll(p => p.Welcomed);

    /// <summary>Seats everyone in join order and tells each player its seat; false with fewer than two.</summary>
    public bool StartMatch()
    {
        if (Started || Players < 2)
            return false;
        Started = true;
        SeatOfPlace = Match.Rules.TurnOrder.SeatsInPlay(Players);
        var roster = TableProtocol.EncodeRoster(Roster());
        foreach (var p in _players)
        {
            p.Peer.Send(roster, DeliveryMethod.ReliableOrdered);
            p.Peer.Send(TableProtocol.EncodeStart(Players, SeatOfPlace[p.Place]), DeliveryMethod.ReliableOrdered);
        }
        SendPictures();
        _net.TriggerUpdate();
        _log.Info($"table: the match starts with {Players} players");
        return true;
    }

    /// <summary>Sends to every player, in the table's ordered stream unless told otherwise.</summary>
    public void Broadcast(byte[] message, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        _sendTo.Clear();
        _net.GetConnectedPeers(_sendTo);
        foreach (var peer in _sendTo)
        {
            // A player is sent the table's stream from its welcome on, never twice.
            if (peer.Tag is Player { Welcomed: true })
                peer.Send(message, delivery);
        }
    }

    /// <summary>Sends an input of the match and keeps it for players who come back.</summary>
    public void BroadcastInput(InputMessage input)
    {
        var message = TableProtocol.Encode(input);
        _history.Add(message);
        Broadcast(message);
    }

    /// <summary>Confirms every input up to <paramref name="frame"/>.</summary>
    public void BroadcastTick(uint frame)
    {
        _lastTick = frame;
        // In the table's one ordered stream: with ticks on a reliable-sequenced channel of their own, a lost
        // tick cost less on a lossy line, but now and then an input sent after it never reached a player.
        Broadcast(TableProtocol.EncodeTick(frame, (uint)_history.Count));
    }

    /// <summary>Sends what was queued this frame now, not at the library's next tick.</summary>
    public void Flush() => _net.TriggerUpdate();

    private void OnRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        if (!TableProtocol.TryDecodeHello(data, out var hello, out string error))
        {
            _log.Warn($"table: refused {request.RemoteEndPoint}: {error}");
            request.Reject(TableProtocol.EncodeClosed(hello.Version != 0 && hello.Version != TableProtocol.Version ? error : "This is not a Tovarin table."));
            return;
        }
        if (hello.Rejoin != 0 && Started)
        {
            Rejoin(request, hello);
            return;
        }
        if (Started || Players >= Seats)
        {
            _log.Info($"table: refused {hello.Name} at {request.RemoteEndPoint}: the table is {(Started ? "playing" : "full")}");
            request.Reject(TableProtocol.EncodeClosed(Started ? "This table's match has already started." : "This table is full."));
            return;
        }
        var peer = request.Accept();
        var player = new Player { Peer = peer, Name = hello.Name, Badge = hello.Badge, Place = _players.Count + First, Key = NewKey() };
        peer.Tag = player;
        _players.Add(player);
        _log.Info($"table: {player.Name} joined at place {player.Place + 1}");
    }

    // Not the match's random source: a key drawn from it would change the dice of a seeded match.
    private static ulong NewKey() => Math.Max(1UL, BitConverter.ToUInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)));

    private void Rejoin(ConnectionRequest request, HelloMessage hello)
    {
        var player = _players.Find(p => p.Key == hello.Rejoin && p.Peer.Tag == null);
        if (player == null || _now() - player.GoneAt > RejoinSeconds)
        {
            _log.Info($"table: refused a rejoin at {request.RemoteEndPoint}: {(player == null ? "no seat has that key" : "too late")}");
            request.Reject(TableProtocol.EncodeClosed("Your seat is played by auto-play for the rest of this match."));
            return;
        }
        var peer = request.Accept();
        player.Peer = peer;
        player.Welcomed = false;
        peer.Tag = player;
        _log.Info($"table: {player.Name} takes seat {SeatOfPlace[player.Place]} back");
    }

    private void OnConnected(NetPeer peer)
    {
        if (peer.Tag is not Player player)
            return;
        peer.Send(TableProtocol.EncodeWelcome(player.Place + 1, Seats, player.Key), DeliveryMethod.ReliableOrdered);
        if (Started)
        {
            // Back at its seat: the match so far, then the board goes on from where it is.
            int seat = SeatOfPlace[player.Place];
            Absent.Remove(seat);
            peer.Send(TableProtocol.EncodeRoster(Roster()), DeliveryMethod.ReliableOrdered);
            peer.Send(TableProtocol.EncodeStart(Players, seat), DeliveryMethod.ReliableOrdered);
            foreach (var input in _history)
                peer.Send(input, DeliveryMethod.ReliableOrdered);
            peer.Send(TableProtocol.EncodeTick(_lastTick, (uint)_history.Count), DeliveryMethod.ReliableOrdered);
        }
        player.Welcomed = true;
        Broadcast(TableProtocol.EncodeRoster(Roster()));
        SendPictures();
        RosterChanged?.Invoke();
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Player player)
            return;
        peer.Tag = null;
        if (!Started)
        {
            _players.Remove(player);
            for (int i = 0; i < _players.Count; i++)
                _players[i].Place = i + First;
            _log.Info($"table: {player.Name} left ({info.Reason})");
        }
        else
        {
            int seat = SeatOfPlace[player.Place];
            Absent.Add(seat);
            player.GoneAt = _now();
            _log.Info($"table: {player.Name} of seat {seat} is gone ({info.Reason}); auto-play takes the seat");
        }
        Broadcast(TableProtocol.EncodeRoster(Roster()));
        SendPictures();
        RosterChanged?.Invoke();
    }

    /// <summary>Throws a peer out with a log line; the table goes on for the others.</summary>
    public void Kick(int seat, string why)
    {
        foreach (var p in _players)
        {
            if (Started && SeatOfPlace[p.Place] == seat && p.Peer.Tag is Player)
                Kick(p, why);
        }
    }

    private void Kick(Player player, string why)
    {
        _log.Warn($"table: disconnected {player.Name} ({player.Peer.Address}): {why}");
        // A peer thrown out does not come back with its key.
        player.Key = 0;
        _net.DisconnectPeer(player.Peer, TableProtocol.EncodeClosed("The table's host disconnected you: " + why));
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not Player player)
            return;
        var data = reader.GetRemainingBytesSpan();
        if (data.Length > 0 && data[0] == (byte)TableMessageKind.Picture)
        {
            TakePicture(player, data[1..]);
            return;
        }
        if (!player.Flood.Take(_now()))
        {
            Kick(player, $"more than {FloodGate.PerSecond} messages a second");
            return;
        }
        if (!TableProtocol.TryDecodeFromPlayer(data, out var press, out var chat, out string error))
        {
            Kick(player, error);
            return;
        }
        if (data[0] == (byte)TableMessageKind.Press)
        {
            if (!Started)
            {
                Kick(player, "a press before the match started");
                return;
            }
            Presses.Enqueue(new PendingPress(SeatOfPlace[player.Place], press));
            return;
        }
        double now = _now();
        if (now - player.LastChat < ChatSpacingSeconds)
        {
            _log.Info($"table: {player.Name}'s chat line dropped: one a second");
            return;
        }
        player.LastChat = now;
        if (Chats.Count >= TableChat.MaxWaiting)
            return;
        int from = Started ? SeatOfPlace[player.Place] : player.Place + 1;
        Chats.Enqueue(chat with { Seat = from, Text = TableText.CleanLine(chat.Text) });
    }

    // One picture per player, read by the safe decoder before anyone else sees it.
    private void TakePicture(Player player, ReadOnlySpan<byte> png)
    {
        if (player.SentPicture)
        {
            Kick(player, "a second picture");
            return;
        }
        player.SentPicture = true;
        var picture = TablePictures.Read(png, out string error);
        if (picture == null)
        {
            Kick(player, error);
            return;
        }
        player.Png = png.ToArray();
        player.Picture = picture;
        SendPictures();
        RosterChanged?.Invoke();
    }

    /// <summary>Says who hosts here to a player looking for tables on the local network.</summary>
    private void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        var data = reader.GetRemainingBytesSpan();
        if (!TableDiscovery.IsQuestion(data) || Started)
            return;
        _net.SendUnconnectedMessage(TableDiscovery.Answer(HostName, Players, Seats), from);
    }

    /// <summary>Tells every player the table closes, then stops listening.</summary>
    public void Close(string why)
    {
        Broadcast(TableProtocol.EncodeClosed(why));
        _net.TriggerUpdate();
        _net.DisconnectAll(TableProtocol.EncodeClosed(why));
        _net.Stop();
        _log.Info($"table: closed ({why})");
    }

    public void Dispose()
    {
        if (_net.IsRunning)
            _net.Stop();
    }

    internal static string Describe(SocketError error) => error.ToString();
}
