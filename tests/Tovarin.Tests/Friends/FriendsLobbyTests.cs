/*
 * Runs friends' tables from end to end over real sockets: hosting from the lobby, finding tables
 * nearby, joining, starting and being sent back when the host leaves. Several engines live in one
 * test and none moves by itself, so the tests step or poll each one in turn and sleep briefly to
 * let packets arrive. Each wait has a limit and then fails. The finder is also tested alone
 * against many senders, and the typed address parser without any network.
 */
using Tovarin.Game.Friends;
using Tovarin.Game.Scenes;
using Tovarin.Tests.Lobby;

namespace Tovarin.Tests.Friends;

/// <summary>The lobby's way to a table: host, find it nearby with no typing, wait at the table, start.</summary>
public sealed class FriendsLobbyTests
{
    /// <summary>
    /// Steps both lobbies in turn on the test's own thread until the condition holds, testing it
    /// before each round. The condition may have side effects, as where it stores the row it found.
    /// After 20,000 rounds the test fails and names what was awaited.
    /// </summary>
    private static void StepBoth(LobbyFixture a, LobbyFixture b, Func<bool> until, string what)
    {
        for (int i = 0; i < 20_000; i++)
        {
            if (until())
                return;
            a.Host.Step();
            b.Host.Step();
            // Headless frames run faster than packets travel, so a short sleep every 20 rounds
            // gives the network some real time.
            if (i % 20 == 0)
                Thread.Sleep(1);
        }
        Assert.Fail($"gave up waiting for {what}");
    }

    // Other runs on this machine host lobby tables at the same time: each names its host apart.
    private static string UniqueName(string name) => name + Guid.NewGuid().ToString("N")[..4];

    [Fact]
    public void A_table_hosted_from_the_lobby_is_found_nearby_joined_by_a_tap_and_started_by_its_host()
    {
        using var host = new LobbyFixture();
        using var friend = new LobbyFixture();
        string hana = UniqueName("Hana");
        host.GuestToMainMenu(hana);
        friend.GuestToMainMenu("Lee");

        host.Tap("FriendsButton");
        Assert.True(host.Shown("FriendsPanel"));
        host.Tap("HostTwo");
        Assert.True(host.Shown("TablePanel"));
        // A table for two with only its host cannot start; the same button is checked again once
        // the friend has sat down.
        Assert.False(host.E("StartMatch").Button!.Interactable);
        int port = TableSession.Of(host.Host.Engine)!.Host!.Port;
        Assert.InRange(port, TableProtocol.DefaultPort, TableProtocol.LastLobbyPort);

        friend.Tap("FriendsButton");
        string row = "";
        StepBoth(host, friend, () =>
        {
            // Searches the rows for this run's own host name, as tables of other runs may fill
            // some of them. The text must also say 1 of 2, so the seats taken are checked as well.
            row = Enumerable.Range(1, FriendsPanel.FoundRows).Select(i => $"Found{i}")
                .FirstOrDefault(r => friend.Shown(r) && friend.Host.TextOf(friend.E(r)) == $"{hana}'s table (1 of 2)") ?? "";
            return row.Length > 0;
        }, "the table to be found");
        friend.Tap(row);
        // Each side learns of the other by messages, so both screens have to show the second seat
        // before the names are read.
        StepBoth(host, friend, () => friend.E("Seat2").ActiveInHierarchy && host.E("Seat2").ActiveInHierarchy, "both seats shown at the table");
        Assert.Equal("Lee", host.Host.TextOf(host.E("Seat2").FindChild("Name")!));
        Assert.Equal(hana, friend.Host.TextOf(friend.E("Seat1").FindChild("Name")!));
        Assert.True(host.E("StartMatch").Button!.Interactable);
        Assert.False(friend.E("StartMatch").ActiveInHierarchy);

        host.Tap("StartMatch");
        StepBoth(host, friend, () => host.Host.Engine.FindObjectOfType<TablePlay>() != null && friend.Host.Engine.FindObjectOfType<TablePlay>() != null,
            "both match screens");
        Assert.Equal(SceneNames.GameOffline, friend.Host.Engine.ActiveScene!.Name);
        // The lobby showed the friend in Seat2, yet the match gives seat 3: the two numberings
        // differ at a table for two.
        Assert.Equal(3, TableSession.Of(friend.Host.Engine)!.LocalSeat);

        // The host leaves the match: its friend is back in the lobby, where a panel says why.
        TableSession.Of(host.Host.Engine)!.End();
        StepBoth(host, friend, () => friend.Host.Engine.ActiveScene?.Name == SceneNames.Launcher && friend.Shown("TableClosedPanel"), "the friend back in the lobby with the panel");
        Assert.Equal(TableClient.HostLeft, friend.Host.TextOf(friend.E("TableClosedPanel").FindChild("Card")!.FindChild("Reason")!));
    }

    [Fact]
    public void Tables_on_one_machine_take_the_next_free_ports_of_a_range_and_a_finder_asking_the_range_lists_each_once()
    {
        // A port the system hands out stands for the first of the lobby's range, which parallel runs share.
        using var taken = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0));
        // Four ports, the first already held by the socket above, so the two tables have to settle
        // on two of the other three.
        int first = ((System.Net.IPEndPoint)taken.Client.LocalEndPoint!).Port, last = first + 3;
        using var a = new TableMachine(1);
        using var b = new TableMachine(2);
        using var looker = new TableMachine(3);

        // Without a lastPort only the one port is tried: it is taken, so the result is null and
        // the log says why. With lastPort, below, the host moves on to the next port.
        Assert.Null(TableSession.HostTable(a.Host.Engine, 2, first, "Exact", 0));
        Assert.Contains(a.Host.Log.Lines, l => l.Contains($"cannot listen on UDP port {first}", StringComparison.Ordinal));
        var tableA = TableSession.HostTable(a.Host.Engine, 2, first, "Amal", 0, lastPort: last)!.Host!;
        var tableB = TableSession.HostTable(b.Host.Engine, 3, first, "Bo", 0, lastPort: last)!.Host!;
        Assert.InRange(tableA.Port, first + 1, last);
        Assert.InRange(tableB.Port, first + 1, last);
        Assert.NotEqual(tableA.Port, tableB.Port);

        using var finder = new TableFinder(looker.Host.Engine.Log, first, last);
        finder.Start();
        // Asks a question every 20 rounds, as the panel does once a second; false if no round met the condition.
        bool Hear(int asks, Func<bool> until)
        {
            // Each question stands for 20 rounds of at least 5 ms, so 300 questions allow about 30
            // seconds or more, though the wait ends as soon as the condition holds.
            for (int round = 0; round < asks * 20; round++)
            {
                if (until())
                    return true;
                a.Host.Step();
                b.Host.Step();
                finder.Poll();
                Thread.Sleep(5);
                if (round % 20 == 19)
                    finder.Ask();
            }
            return until();
        }
        Assert.True(Hear(300, () => finder.Found.Count >= 2), $"both tables found: {string.Join(", ", finder.Found)}");
        // More answers, on loopback and to the broadcast, make no second row of either.
        Hear(3, () => false);
        // Sorted by name, because the order in which answers arrive is not fixed.
        Assert.Equal(new[] { ("Amal", tableA.Port, 2), ("Bo", tableB.Port, 3) },
            finder.Found.Select(t => (t.HostName, t.Address.Port, t.Seats)).OrderBy(t => t.HostName).ToArray());

        // A table that closes drops off the list after a few questions unanswered.
        b.Session!.End();
        // Ten questions are 200 rounds. The other table goes on answering, so it must stay while
        // the silent one goes.
        Assert.True(Hear(10, () => finder.Found.Count == 1), "the closed table dropped off");
        Assert.Equal("Amal", Assert.Single(finder.Found).HostName);
    }

    [Fact]
    public void A_flood_of_answers_lists_no_more_than_a_few_tables_and_a_malformed_answer_none()
    {
        using var looker = new TableMachine(4);
        using var finder = new TableFinder(looker.Host.Engine.Log, 1, 1);
        finder.Start();
        // Read after Start, as the answers are sent straight to the finder's own port without
        // being asked for.
        var to = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, finder.Port);
        // Each sender its own port: to the finder, each is another table.
        var senders = Enumerable.Range(0, TableFinder.MaxFound + 8).Select(_ => new LiteNetLib.NetManager(new LiteNetLib.EventBasedNetListener())).ToList();
        try
        {
            // Port 0 lets the system pick a free port for each sender, which is what makes them
            // count as different tables.
            senders.ForEach(s => Assert.True(s.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0)));
            var answer = TableDiscovery.Answer("Forged", 1, 4);
            // A valid answer one byte short, then three stray bytes. They go out before the valid
            // answers, when the list still has room for them.
            senders[0].SendUnconnectedMessage(answer[..^1], to);
            senders[0].SendUnconnectedMessage(new byte[] { 1, 2, 3 }, to);
            foreach (var s in senders.Skip(1))
                s.SendUnconnectedMessage(answer, to);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (finder.Found.Count < TableFinder.MaxFound && waited.Elapsed.TotalSeconds < 30)
            {
                finder.Poll();
                Thread.Sleep(5);
            }
            // The list is full by now; 20 more polls give the surplus answers time to come in, so
            // that the exact count below proves the limit.
            for (int i = 0; i < 20; i++)
            {
                finder.Poll();
                Thread.Sleep(5);
            }
            Assert.Equal(TableFinder.MaxFound, finder.Found.Count);
            Assert.DoesNotContain(finder.Found, t => t.Address.Port == senders[0].LocalPort);
        }
        finally
        {
            // Closes the senders' sockets even when an assertion above has failed.
            senders.ForEach(s => s.Stop());
        }
    }

    /// <summary>
    /// A missing port becomes 47474, and the square brackets of an IPv6 address are taken off, so
    /// its own colons are not read as the start of a port.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20:47474", "192.168.1.20", 47474)]
    [InlineData("friends.example.org", "friends.example.org", 47474)]
    [InlineData("[::1]:5000", "::1", 5000)]
    [InlineData("10.0.0.2:1", "10.0.0.2", 1)]
    public void A_typed_address_reads_as_a_host_and_a_port(string typed, string host, int port)
    {
        Assert.True(FriendsPanel.TryParseAddress(typed, out string h, out int p));
        Assert.Equal((host, port), (h, p));
    }

    /// <summary>
    /// A port must be a whole number from 1 to 65535, so 0, 70000, -5 and 12ab are refused; so are
    /// addresses with a scheme and names with a space.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:-5")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://example.org")]
    [InlineData("a b:47474")]
    [InlineData("host:12ab")]
    public void A_typed_address_that_is_not_a_host_and_port_is_refused(string typed) =>
        Assert.False(FriendsPanel.TryParseAddress(typed, out _, out _));
}
