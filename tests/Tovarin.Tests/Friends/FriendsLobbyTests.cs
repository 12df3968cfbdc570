using Tovarin.Game.Friends;
using Tovarin.Game.Scenes;
using Tovarin.Tests.Lobby;

namespace Tovarin.Tests.Friends;

/// <summary>The lobby's way to a table: host, find it nearby with no typing, wait at the table, start.</summary>
public sealed class FriendsLobbyTests
{
    private static void StepBoth(LobbyFixture a, LobbyFixture b, Func<bool> until, string what)
    {
        for (int i = 0; i < 20_000; i++)
        {
            if (until())
                return;
            a.Host.Step();
            b.Host.Step();
            if (i % 20 == 0)
                Thread.Sleep(1);
        }
        Assert.Fail($"gave up waiting for {what}");
    }

    [Fact]
    public void A_table_hosted_from_the_lobby_is_found_nearby_joined_by_a_tap_and_started_by_its_host()
    {
        using var host = new LobbyFixture();
        using var friend = new LobbyFixture();
        host.GuestToMainMenu("Hana");
        friend.GuestToMainMenu("Lee");

        host.Tap("FriendsButton");
        Assert.True(host.Shown("FriendsPanel"));
        host.Tap("HostTwo");
        Assert.True(host.Shown("TablePanel"));
        Assert.False(host.E("StartMatch").Button!.Interactable);

        friend.Tap("FriendsButton");
        StepBoth(host, friend, () => friend.Shown("Found1"), "the table to be found");
        Assert.Equal("Hana's table (1 of 2)", friend.Host.TextOf(friend.E("Found1")));
        friend.Tap("Found1");
        StepBoth(host, friend, () => friend.E("Seat2").ActiveInHierarchy && host.E("Seat2").ActiveInHierarchy, "both seats shown at the table");
        Assert.Equal("Lee", host.Host.TextOf(host.E("Seat2").FindChild("Name")!));
        Assert.Equal("Hana", friend.Host.TextOf(friend.E("Seat1").FindChild("Name")!));
        Assert.True(host.E("StartMatch").Button!.Interactable);
        Assert.False(friend.E("StartMatch").ActiveInHierarchy);

        host.Tap("StartMatch");
        StepBoth(host, friend, () => host.Host.Engine.FindObjectOfType<TablePlay>() != null && friend.Host.Engine.FindObjectOfType<TablePlay>() != null,
            "both match screens");
        Assert.Equal(SceneNames.GameOffline, friend.Host.Engine.ActiveScene!.Name);
        Assert.Equal(3, TableSession.Of(friend.Host.Engine)!.LocalSeat);

        // The host leaves the match: its friend is back in the lobby, where a panel says why.
        TableSession.Of(host.Host.Engine)!.End();
        StepBoth(host, friend, () => friend.Host.Engine.ActiveScene?.Name == SceneNames.Launcher && friend.Shown("TableClosedPanel"), "the friend back in the lobby with the panel");
        Assert.Equal(TableClient.HostLeft, friend.Host.TextOf(friend.E("TableClosedPanel").FindChild("Card")!.FindChild("Reason")!));
    }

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
