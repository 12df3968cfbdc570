using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tovarin.Tests.Friends;

/// <summary>
/// A UDP relay on loopback between players and a table's host that loses and delays datagrams, for tests and
/// measurements (the library's own loss and latency simulation exists only in its debug builds). Each player's
/// address gets a socket of its own towards the host, so the host sees one peer per player, as through a router.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _host;
    private readonly double _loss;
    private readonly int _minDelayMs, _maxDelayMs;
    private readonly Random _random;
    private readonly ConcurrentDictionary<EndPoint, Socket> _backs = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Thread> _threads = new();
    private long _dropped, _passed;

    /// <param name="loss">The chance (0 to 1) that a datagram is lost, each way.</param>
    public LossyRelay(int hostPort, double loss, int minDelayMs, int maxDelayMs, int seed)
    {
        _host = new IPEndPoint(IPAddress.Loopback, hostPort);
        _loss = loss;
        _minDelayMs = minDelayMs;
        _maxDelayMs = maxDelayMs;
        _random = new Random(seed);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
        Start(() => Pump(_front, from => Back(from), toHost: true));
    }

    public int Port { get; }

    /// <summary>While set, every datagram is lost both ways: the line between the players and the host is cut.</summary>
    public bool Cut
    {
        get => _cut;
        set => _cut = value;
    }

    private volatile bool _cut;
    public long Dropped => Interlocked.Read(ref _dropped);
    public long Passed => Interlocked.Read(ref _passed);

    private Socket Back(EndPoint player) => _backs.GetOrAdd(player, p =>
    {
        var back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Start(() => Pump(back, _ => _front, toHost: false, player: p));
        return back;
    });

    private void Start(Action body)
    {
        var t = new Thread(() => body()) { IsBackground = true, Name = "lossy relay" };
        lock (_threads)
            _threads.Add(t);
        t.Start();
    }

    private void Pump(Socket from, Func<EndPoint, Socket> via, bool toHost, EndPoint? player = null)
    {
        var buffer = new byte[2048];
        while (!_stop.IsCancellationRequested)
        {
            EndPoint sender = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try
            {
                n = from.ReceiveFrom(buffer, ref sender);
            }
            catch (SocketException)
            {
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            bool drop;
            int delay;
            lock (_random)
            {
                drop = _random.NextDouble() < _loss;
                delay = _random.Next(_minDelayMs, _maxDelayMs + 1);
            }
            if (drop || Cut)
            {
                Interlocked.Increment(ref _dropped);
                continue;
            }
            Interlocked.Increment(ref _passed);
            var data = buffer.AsSpan(0, n).ToArray();
            var socket = via(sender);
            var to = toHost ? _host : player!;
            _ = Task.Delay(delay, _stop.Token).ContinueWith(_ =>
            {
                try
                {
                    socket.SendTo(data, to);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }
            }, TaskScheduler.Default);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _front.Dispose();
        foreach (var s in _backs.Values)
            s.Dispose();
        _stop.Dispose();
    }
}
