using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Game.Friends;

/// <summary>A table found on the local network.</summary>
public readonly record struct FoundTable(IPEndPoint Address, string HostName, int Players, int Seats);

/// <summary>
/// Finding tables on the local network: a broadcast question on the lobby's table ports, answered by every host that
/// has a seat free. The answer names the host and the seats; nothing else about anyone.
/// </summary>
public static class TableDiscovery
{
    private static readonly byte[] Question = "TVRN?"u8.ToArray();
    private static readonly byte[] AnswerMark = "TVRN!"u8.ToArray();

    public static bool IsQuestion(ReadOnlySpan<byte> data) =>
        data.Length == Question.Length + 2 && data[..Question.Length].SequenceEqual(Question)
        && BinaryPrimitives.ReadUInt16LittleEndian(data[Question.Length..]) == TableProtocol.Version;

    public static byte[] Ask()
    {
        var b = new byte[Question.Length + 2];
        Question.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(Question.Length), TableProtocol.Version);
        return b;
    }

    public static byte[] Answer(string hostName, int players, int seats)
    {
        var name = TableProtocol.Utf8Capped(hostName, TableProtocol.MaxNameBytes);
        var b = new byte[AnswerMark.Length + 4 + name.Length];
        AnswerMark.CopyTo(b, 0);
        int at = AnswerMark.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), TableProtocol.Version);
        b[at + 2] = (byte)(players * 16 + seats);
        b[at + 3] = (byte)name.Length;
        name.CopyTo(b, at + 4);
        return b;
    }

    public static bool TryReadAnswer(ReadOnlySpan<byte> data, IPEndPoint from, out FoundTable table)
    {
        table = default;
        int at = AnswerMark.Length;
        if (data.Length < at + 4 || !data[..at].SequenceEqual(AnswerMark) || BinaryPrimitives.ReadUInt16LittleEndian(data[at..]) != TableProtocol.Version)
            return false;
        int players = data[at + 2] / 16, seats = data[at + 2] % 16, length = data[at + 3];
        if (seats is < 2 or > 4 || players < 1 || players > seats || length > TableProtocol.MaxNameBytes || data.Length != at + 4 + length)
            return false;
        string name;
        try
        {
            name = new System.Text.UTF8Encoding(false, true).GetString(data.Slice(at + 4, length));
        }
        catch (System.Text.DecoderFallbackException)
        {
            return false;
        }
        table = new FoundTable(from, TableText.CleanName(name), players, seats);
        return true;
    }
}

/// <summary>Looks for tables on the local network: asks every port of the lobby's range once a second and lists the answers.</summary>
public sealed class TableFinder : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly int _firstPort, _lastPort;
    private readonly ILog _log;

    public TableFinder(ILog log, int firstPort = TableProtocol.DefaultPort, int lastPort = TableProtocol.LastLobbyPort)
    {
        _log = log;
        _firstPort = firstPort;
        _lastPort = Math.Max(firstPort, lastPort);
        _net = new NetManager(_listener) { UnconnectedMessagesEnabled = true, BroadcastReceiveEnabled = true };
        _listener.NetworkReceiveUnconnectedEvent += (from, reader, type) =>
        {
            if (TableDiscovery.TryReadAnswer(reader.GetRemainingBytesSpan(), from, out var table))
                Add(table);
        };
    }

    public const int MaxFound = 32;

    /// <summary>The tables that answered one of the last few questions, in the order first heard.</summary>
    public readonly List<FoundTable> Found = new();

    // The question each table of Found last answered: one silent for two questions has closed or started.
    private readonly List<int> _heardAt = new();
    private int _asked;

    private void Add(FoundTable table)
    {
        var from = table.Address;
        // A table on this machine answers twice, to the broadcast from a local address and on loopback: one
        // row of it is enough, at the loopback address, which reaches it wherever the broadcast went.
        bool here = IsThisMachine(from.Address);
        int same = Found.FindIndex(t => t.Address.Equals(from) || (here && t.Address.Port == from.Port && IsThisMachine(t.Address.Address)));
        if (same < 0)
        {
            // Answers can come from anyone on the network: a flood of them lists no more than a few.
            if (Found.Count >= MaxFound)
                return;
            Found.Add(table);
            _heardAt.Add(_asked);
            return;
        }
        Found[same] = IPAddress.IsLoopback(from.Address) || !IPAddress.IsLoopback(Found[same].Address.Address)
            ? table
            : table with { Address = Found[same].Address };
        _heardAt[same] = _asked;
    }

    private HashSet<IPAddress>? _ownAddresses;

    private bool IsThisMachine(IPAddress address)
    {
        if (IPAddress.IsLoopback(address))
            return true;
        if (_ownAddresses == null)
        {
            _ownAddresses = new HashSet<IPAddress>();
            try
            {
                foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
                {
                    foreach (var a in nic.GetIPProperties().UnicastAddresses)
                        _ownAddresses.Add(a.Address);
                }
            }
            catch (System.Net.NetworkInformation.NetworkInformationException e)
            {
                _log.Warn($"table finder: cannot list this machine's addresses ({e.Message})");
            }
        }
        return _ownAddresses.Contains(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
    }

    public void Start()
    {
        if (!_net.Start())
            _log.Warn("table finder: cannot open a UDP port");
        Ask();
    }

    public void Ask()
    {
        _asked++;
        for (int i = Found.Count - 1; i >= 0; i--)
        {
            if (_asked - _heardAt[i] > 2)
            {
                Found.RemoveAt(i);
                _heardAt.RemoveAt(i);
            }
        }
        var question = TableDiscovery.Ask();
        for (int port = _firstPort; port <= _lastPort; port++)
        {
            _net.SendBroadcast(question, port);
            // Loopback too: a table on this machine answers even where broadcasts do not come back.
            _net.SendUnconnectedMessage(question, new IPEndPoint(IPAddress.Loopback, port));
        }
    }

    /// <summary>The port the answers come back to.</summary>
    public int Port => _net.LocalPort;

    public void Poll() => _net.PollEvents();

    public void Dispose() => _net.Stop();
}
