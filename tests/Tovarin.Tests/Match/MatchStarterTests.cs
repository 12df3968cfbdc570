/*
 * Checks what starting a match charges, what it writes to the stored record and which requests it
 * refuses. Tests seed a headless host's preferences, parse a text such as "online:5000" into a
 * choice and pass it to MatchStarter.Start, whose null result means started and whose string is
 * the refusal to show. They then read the preferences back with -1 as the fallback, so a key
 * nobody wrote cannot pass for a stored zero.
 */
using Tovarin.Game;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;

namespace Tovarin.Tests.Match;

public class MatchStarterTests
{
    /// <summary>
    /// Stores FirstTime together with the balance, so the start works from these coins; the
    /// new-player test stores neither and gets the starting coins instead. The caller disposes the
    /// host.
    /// </summary>
    private static HeadlessHost Host(int coins)
    {
        var host = new HeadlessHost();
        TovarinGame.Register(host.Engine);
        host.Prefs.SetInt("FirstTime", 1);
        host.Prefs.SetInt("Coins", coins);
        return host;
    }

    private static MatchChoice Choice(string text) => MatchChoice.Parse(text, out _)!;

    /// <summary>
    /// Both balances sit one coin under the price: 499 against the fee of 500, 4999 against the
    /// stake of 5000.
    /// </summary>
    [Theory]
    [InlineData("computer:2", 499)]
    [InlineData("online:5000", 4999)]
    public void A_short_balance_refuses_with_the_lobbys_message_and_changes_nothing(string kind, int coins)
    {
        using var host = Host(coins);
        Assert.Equal("Not Enough Coins. Buy From Shop", MatchStarter.Start(host.Engine, Choice(kind)));
        // A frame passes first, so a scene load that was merely queued would show up in the scene
        // check below.
        host.Step();
        Assert.Equal(coins, host.Prefs.GetInt("Coins", -1));
        Assert.False(host.Prefs.HasKey("GamesPlayed"));
        Assert.Null(host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_new_player_gets_the_starting_coins_before_the_entry_fee()
    {
        using var host = new HeadlessHost();
        TovarinGame.Register(host.Engine);
        Assert.Null(MatchStarter.Start(host.Engine, Choice("computer:1")));
        // 5000 starting coins less the 500 fee leave 4500, while TotalCoins stays at 5000 because
        // the fee is not taken from it.
        Assert.Equal((4500, 5000, 1, 1), (host.Prefs.GetInt("Coins", -1), host.Prefs.GetInt("TotalCoins", -1), host.Prefs.GetInt("GamesPlayed", -1), host.Prefs.GetInt("SpinnerTurns", -1)));
    }

    [Fact]
    public void A_computer_match_takes_the_entry_fee_and_counts_a_game()
    {
        using var host = Host(1500);
        Assert.Null(MatchStarter.Start(host.Engine, Choice("computer:3")));
        host.Step();
        Assert.Equal(1000, host.Prefs.GetInt("Coins", -1));
        Assert.Equal(1, host.Prefs.GetInt("GamesPlayed", -1));
        var s = AdsManager.Of(host.Engine)!;
        // The 3 of "computer:3" ends up in botSelectedNum; the match itself has two players.
        Assert.Equal((2, true, false, 3), (s.playercount, s.isbot, s.isOnlinneMode, s.botSelectedNum));
        Assert.Equal(SceneNames.GameOffline, host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_online_match_takes_the_stake_and_draws_an_opponent_and_a_badge()
    {
        using var host = Host(6000);
        // The draws are taken in this order: first the opponent's index, then the badge's.
        host.Random.QueueInts(15, 27);
        Assert.Null(MatchStarter.Start(host.Engine, Choice("online:5000")));
        host.Step();
        Assert.Equal(1000, host.Prefs.GetInt("Coins", -1));
        Assert.Equal(5000, host.Prefs.GetInt("BetAmount", -1));
        Assert.Equal(15, host.Prefs.GetInt("OnlinePlayerNum", -1));
        Assert.Equal(27, host.Prefs.GetInt("badgeOther", -1));
        Assert.Equal(1, host.Prefs.GetInt("GamesPlayed", -1));
        var s = AdsManager.Of(host.Engine)!;
        Assert.Equal((2, true, true, 5000), (s.playercount, s.isbot, s.isOnlinneMode, s.betamount));
        // These two checks keep the scripted draws real indices: 15 must lie inside the avatar
        // list, and 27 is the last of 28 badges.
        Assert.True(Opponents.OnlineAvatars.Count > 15);
        Assert.Equal(28, GameArt.Badges.Count);
    }

    [Theory]
    [InlineData("computer:1", 500)]
    [InlineData("online:500", 500)]
    [InlineData("online:5000", 5000)]
    public void A_games_played_count_at_its_top_stays_there_instead_of_wrapping(string kind, int cost)
    {
        using var host = Host(6000);
        // One more game would wrap this count to a negative number; the fee must still be taken,
        // so 6000 becomes 5500 or 1000.
        host.Prefs.SetInt("GamesPlayed", int.MaxValue);
        Assert.Null(MatchStarter.Start(host.Engine, Choice(kind)));
        Assert.Equal(int.MaxValue, host.Prefs.GetInt("GamesPlayed", -1));
        Assert.Equal(6000 - cost, host.Prefs.GetInt("Coins", -1));
    }

    /// <summary>
    /// The cases cover counts outside the range of their kind, a zero and a negative stake, an
    /// unknown kind and a missing number.
    /// </summary>
    [Theory]
    [InlineData("local:1")]
    [InlineData("local:5")]
    [InlineData("computer:4")]
    [InlineData("online:0")]
    [InlineData("online:-5")]
    [InlineData("wizard:2")]
    [InlineData("local")]
    public void Odd_match_kinds_are_refused_with_a_message(string text)
    {
        Assert.Null(MatchChoice.Parse(text, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
