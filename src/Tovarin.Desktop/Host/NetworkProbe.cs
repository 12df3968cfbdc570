/*
 * Answers whether the machine has a usable network address, from a cached result that callers can
 * poll cheaply. Reachability runs the probe itself the first time; later calls return the stored
 * answer and, once it is old enough, queue Refresh on the thread pool. The caller and the pool
 * thread share the answer, its time and a refresh flag through volatile and interlocked access,
 * without a lock. The probe and the clock can be passed in; by default they are ProbeInterfaces
 * and the system tick count.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Tovarin.Platform.Device;

namespace Tovarin.Desktop.Host;

/// <summary>
/// Whether any network interface could reach beyond this machine. Some screens ask every frame, so the
/// answer is kept for a couple of seconds and refreshed off the main thread.
/// </summary>
internal sealed class NetworkProbe
{
    public const long RefreshMilliseconds = 2000;

    private readonly Func<NetworkReachability> _probe;
    private readonly Func<long> _clock;
    /// <summary>
    /// -1 means nothing has been probed yet; otherwise this is a NetworkReachability cast to int.
    /// </summary>
    private volatile int _answer = -1;
    private long _answeredAt = long.MinValue;
    private int _refreshing;

    public NetworkProbe(Func<NetworkReachability>? probe = null, Func<long>? clockMilliseconds = null)
    {
        _probe = probe ?? ProbeInterfaces;
        _clock = clockMilliseconds ?? (() => Environment.TickCount64);
    }

    public NetworkReachability Reachability()
    {
        long now = _clock();
        int answer = _answer;
        if (answer < 0)
        {
            // The first question is answered at once.
            Store(_probe(), now);
            return (NetworkReachability)_answer;
        }
        // The exchange lets a single caller queue the refresh while others carry on. An answer
        // stored at 10000 turns stale at 12000, and the call that notices still returns the old
        // one.
        if (now - Interlocked.Read(ref _answeredAt) >= RefreshMilliseconds && Interlocked.Exchange(ref _refreshing, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static probe => probe.Refresh(), this, preferLocal: false);
        }
        return (NetworkReachability)answer;
    }

    private void Refresh()
    {
        try
        {
            Store(_probe(), _clock());
        }
        finally
        {
            // Cleared even when the probe throws; a flag left at 1 would stop all later refreshes.
            Volatile.Write(ref _refreshing, 0);
        }
    }

    private void Store(NetworkReachability answer, long at)
    {
        _answer = (int)answer;
        Interlocked.Exchange(ref _answeredAt, at);
    }

    /// <summary>Up, not loopback or tunnel, with an address that is not link-local.</summary>
    internal static NetworkReachability ProbeInterfaces()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up ||
                    nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                {
                    continue;
                }
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    if (Routable(unicast.Address))
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        // Reached when no address qualifies, and also when listing the interfaces fails.
        return NetworkReachability.NotReachable;
    }

    /// <summary>
    /// Refuses 169.254.x.x, which a machine gives itself when no address was assigned, and 0.x.x.x.
    /// Private ranges such as 192.168.x.x pass.
    /// </summary>
    internal static bool Routable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address))
            return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return !address.IsIPv6LinkLocal && !address.IsIPv6Multicast;
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = address.GetAddressBytes();
            return !(b[0] == 169 && b[1] == 254) && b[0] != 0;
        }
        return false;
    }
}
