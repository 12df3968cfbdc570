using LiteNetLib;
using LiteNetLib.Utils;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Game.Friends;

public enum TableClientState
{
    Knocking,
    Seated,
    Playing,
    Closed,
}

/// <summary>
/// A player's side of the network: knocks at a table, reads what the host sends as strictly as the host reads
/// players, and queues the match's inputs for the match screen. A host that sends garbage is left.
/// </summary>
public sealed class TableClient : IDisposable
{
    public const string HostLeft = "The table's host has left. The match is over.";
    public const string LostHost = "The table's host cannot be reached. Your seat is kept for a minute.";

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly ILog _log;
    private NetPeer? _host;

    public TableClient(ILog log)
    {
        _log = log;
        _net = new NetManager(_listener)
        {
            DisconnectTimeout = TableProtocol.DropAfterMs,
            PingInterval = TableProtocol.KeepAliveMs(TableProtocol.DropAfterMs),
            AutoRecycle = true,
            EnableStatistics = true,
        };
        _listener.PeerConnectedEvent += peer => _host = peer;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    public TableClientState State { get; private set; } = TableClientState.Knocking;

    /// <summary>Why the table closed for this player, in words to show.</summary>
    public string ClosedBecause { get; private set; } = "";

    public int Place { get; private set; }

    /// <summary>The seat's key from the welcome: with it this player takes its seat back after a drop.</summary>
    public ulong Key { get; private set; }
    public int Seats { get; private set; }
    public int Seat { get; private set; }
    public int Players { get; private set; }
    public RosterEntry[] Roster { get; private set; } = Array.Empty<RosterEntry>();

    private TableConfirmation _confirmation = new();

    /// <summary>The host has sent every input up to this match frame, and every one of them is here.</summary>
    public long Confirmed => _confirmation.Frame;

    /// <summary>The other players' pictures by seat (as the roster numbers seats now), each read by the safe decoder.</summary>
    public readonly Tovarin.Platform.Media.Picture?[] Pictures = new Tovarin.Platform.Media.Picture?[5];

    public readonly Queue<InputMessage> Inputs = new();
    public readonly Queue<ChatMessage> Chats = new();

    public NetManager Net => _net;

    /// <summary>Milliseconds without a word from the host before this player counts it lost; the keep-alive follows it.</summary>
    public int DropAfterMs
    {
        get => _net.DisconnectTimeout;
        set => TableProtocol.DropAfter(_net, value);
    }

    public event Action? Started;

    // Sent once, right after the welcome.
    private byte[]? _ownPng;

    /// <summary>The table's address and port as this player knocked at them.</summary>
    public string Address { get; private set; } = "";
    public int Port { get; private set; }

    /// <summary>
    /// The host went quiet or dropped this player during the match, without closing the table: the seat is
    /// kept a while, and this player may take it back with its key.
    /// </summary>
    public bool Lost { get; private set; }

    public bool Connect(string address, int port, string name, int badge, ulong rejoin = 0, byte[]? picture = null)
    {
        _ownPng = picture;
        Address = address;
        Port = port;
        if (!_net.Start())
        {
            Close("Cannot open a UDP port on this machine.");
            return false;
        }
        var hello = new NetDataWriter();
        hello.Put(TableProtocol.EncodeHello(new HelloMessage(TableProtocol.Version, name, badge, rejoin)));
        if (_net.Connect(address, port, hello) == null)
        {
            Close($"Cannot reach {address}:{port}.");
            return false;
        }
        _log.Info($"table: knocking at {address}:{port}");
        return true;
    }

    public void Poll() => _net.PollEvents();

    public void Send(PressMessage press)
    {
        _host?.Send(TableProtocol.Encode(press), DeliveryMethod.ReliableOrdered);
        _net.TriggerUpdate();
    }

    public void Send(ChatMessage chat)
    {
        _host?.Send(TableProtocol.Encode(chat, fromHost: false), DeliveryMethod.ReliableOrdered);
        _net.TriggerUpdate();
    }

    /// <summary>Sends raw bytes: for tests that play a hostile peer.</summary>
    internal void SendRaw(byte[] data) => _host?.Send(data, DeliveryMethod.ReliableOrdered);

    public void Leave()
    {
        if (State == TableClientState.Closed)
            return;
        State = TableClientState.Closed;
        ClosedBecause = "You left the table.";
        _net.DisconnectAll();
        _net.Stop();
    }

    private void Close(string why)
    {
        if (State == TableClientState.Closed)
            return;
        State = TableClientState.Closed;
        ClosedBecause = why;
        _log.Info($"table: closed for this player: {why}");
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        string why = HostLeft;
        if (info.AdditionalData.AvailableBytes > 0
            && TableProtocol.TryDecodeFromHost(info.AdditionalData.GetRemainingBytesSpan(), out var m) && m.Kind == TableMessageKind.Closed)
            why = m.Text;
        else if (info.Reason == DisconnectReason.ConnectionFailed)
            why = "No table answered at that address.";
        else if (State == TableClientState.Playing && Key != 0 && info.Reason is DisconnectReason.Timeout or DisconnectReason.PeerNotFound
                     or DisconnectReason.RemoteConnectionClose or DisconnectReason.NetworkUnreachable or DisconnectReason.HostUnreachable)
        {
            // No word from the host that the table closed: the line went, and the seat waits.
            Lost = true;
            why = LostHost;
        }
        Close(why);
        _host = null;
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var raw = reader.GetRemainingBytesSpan();
        if (raw.Length >= 2 && raw[0] == (byte)TableMessageKind.PictureOf)
        {
            var picture = raw[1] is >= 1 and <= 4 ? TablePictures.Read(raw[2..], out string error) : null;
            if (picture != null)
                Pictures[raw[1]] = picture;
            else
                _log.Warn($"table: a seat's picture from the host is not shown");
            return;
        }
        if (!TableProtocol.TryDecodeFromHost(raw, out var m))
        {
            _log.Warn("table: the host sent a malformed message; leaving the table");
            Close("The table's host sent something this game cannot read.");
            _net.DisconnectAll();
            return;
        }
        switch (m.Kind)
        {
            case TableMessageKind.Welcome:
                Place = m.Seat;
                Seats = m.Players;
                Key = m.Key;
                if (_ownPng != null)
                {
                    peer.Send(TablePictures.Encode(_ownPng, 0, fromHost: false), DeliveryMethod.ReliableOrdered);
                    _ownPng = null;
                }
                if (State == TableClientState.Knocking)
                    State = TableClientState.Seated;
                break;
            case TableMessageKind.Roster:
                Roster = m.Roster;
                break;
            case TableMessageKind.Start:
                Players = m.Players;
                Seat = m.Seat;
                State = TableClientState.Playing;
                Started?.Invoke();
                break;
            case TableMessageKind.Input:
                Inputs.Enqueue(m.Input);
                _confirmation.OnInput(m.Input.Frame);
                break;
            case TableMessageKind.Tick:
                _confirmation.OnTick(m.Frame, m.Inputs);
                break;
            case TableMessageKind.ChatFromSeat:
                if (Chats.Count < TableChat.MaxWaiting)
                    Chats.Enqueue(m.Chat);
                break;
            case TableMessageKind.Closed:
                Close(m.Text);
                break;
        }
    }

    public void Dispose()
    {
        if (_net.IsRunning)
            _net.Stop();
    }
}
