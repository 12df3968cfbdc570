/*
 * Puts one stored counter at int.MaxValue, takes a lobby path that adds to it and checks that it
 * has not moved; a plain addition would wrap to a negative number.
 */
using Tovarin.Game.Lobby;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;

namespace Tovarin.Tests.Lobby;

/// <summary>Every lobby path that counts something up stops at the record's largest integer.</summary>
public class LobbyCounterTests
{
    /// <summary>
    /// The record is filled before the lobby starts. FirstTime keeps the opening grant away, so the
    /// coins begin at exactly 3000.
    /// </summary>
    private static LobbyFixture AtTop(string key, bool offline)
    {
        var f = new LobbyFixture(h =>
        {
            h.Prefs.SetInt("FirstTime", 1);
            h.Prefs.SetInt("Coins", 3000);
            h.Prefs.SetString("PlayerName", "Sam");
            h.Prefs.SetInt(key, int.MaxValue);
        }, offline);
        f.PastSplash();
        return f;
    }

    [Theory]
    [InlineData("computer match", "GamesPlayed")]
    [InlineData("search", "GamesPlayed")]
    [InlineData("lobby start", "reviewindex")]
    [InlineData("rewarded video", "TotalCoins")]
    public void A_counter_at_its_top_stays_there_instead_of_wrapping(string path, string key)
    {
        using var f = AtTop(key, offline: path == "computer match");
        switch (path)
        {
            case "computer match":
                f.Tap("ComputerButton");
                f.Settle();
                f.Tap("PlayComputer");
                // The stake of 500 has left the 3000 coins, which proves that the match was really
                // entered.
                Assert.Equal(2500, f.Prefs.GetInt("Coins", -1));
                break;
            case "search":
                f.Tap("OnlineButton");
                // Queued random values make the search run the same way each time.
                f.Host.Random.QueueFloats(4f);
                f.Host.Random.QueueInts(3, 4);
                f.Tap("FindOpponent");
                Assert.Equal(2500, f.Prefs.GetInt("Coins", -1));
                Assert.True(f.Host.StepUntil(() => f.Host.Engine.Scenes.ActiveSceneName == SceneNames.GameOffline, 20));
                break;
            case "lobby start":
                // The count went up once at the first start; a second start counts again.
                f.Host.Load(SceneNames.Launcher);
                f.PastSplash();
                break;
            case "rewarded video":
                f.Host.Get<AdsControl>().success();
                // The reward of 250 still reaches the balance, though the total beside it can grow
                // no further.
                Assert.Equal(3250, f.Prefs.GetInt("Coins", -1));
                break;
        }
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(key, -1));
    }
}
