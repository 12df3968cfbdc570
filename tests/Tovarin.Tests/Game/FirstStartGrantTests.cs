/*
 * Starts the game without a window at its first scene and reads the stored record back, to check
 * that the opening grant is given once and that a stored balance survives whatever form it has.
 * StartGame is the way in for each test; given a data folder, it works on the prefs.json there, so
 * a test can plant a file beforehand or start a second game on what the first one saved. The last
 * two tests look at the balance as the lobby shows it and at the services object that lives on
 * across scenes.
 */
using System.Globalization;
using Tovarin.Game;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Hosting;

namespace Tovarin.Tests.Game;

public class FirstStartGrantTests
{
    /// <summary>
    /// Loading the first scene activates the lobby, so on a fresh record the grant has already been
    /// made when this returns.
    /// </summary>
    private static HeadlessHost StartGame(string? dataDir = null)
    {
        var host = new HeadlessHost(dataDir);
        TovarinGame.Register(host.Engine);
        host.Load(TovarinGame.FirstScene);
        return host;
    }

    [Fact]
    public void A_fresh_record_gets_exactly_the_grant_on_the_first_lobby_activation()
    {
        using var host = StartGame();
        // Comparing the full sorted key list also proves that nothing beyond the grant was
        // written.
        Assert.Equal(
            new[] { "Coins", "FirstTime", "SpinnerTurns", "TotalCoins" },
            host.Prefs.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // The fallback of -1 keeps a missing key from passing for a stored value.
        Assert.Equal(5000, host.Prefs.GetInt("Coins", -1));
        Assert.Equal(5000, host.Prefs.GetInt("TotalCoins", -1));
        Assert.Equal(1, host.Prefs.GetInt("FirstTime", -1));
        Assert.Equal(1, host.Prefs.GetInt("SpinnerTurns", -1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    [InlineData(-40)]
    public void A_granted_record_is_never_granted_again_whatever_its_balance(int coins)
    {
        using var host = StartGame();
        // The start above has made the grant; its values are now overwritten, while FirstTime
        // stays as it was.
        host.Prefs.SetInt("Coins", coins);
        host.Prefs.SetInt("SpinnerTurns", 0);
        host.Prefs.DeleteKey("PlayerName");

        // Every later activation of the lobby, and a fresh load of it, leaves the record alone.
        var lobby = host.Get<Launcher>().Element;
        // Switching the object off and on activates the same lobby again; the two loads after it
        // leave the scene and build a new lobby.
        lobby.SetActive(false);
        lobby.SetActive(true);
        host.Load(SceneNames.GameOffline);
        host.Load(SceneNames.Launcher);
        // The lobby only clamps a negative balance to 0; it never grants again.
        Assert.Equal(Math.Max(coins, 0), host.Prefs.GetInt("Coins", -1));
        // A second grant would show here as one spin again.
        Assert.Equal(0, host.Prefs.GetInt("SpinnerTurns", -1));
        Assert.Equal(5000, host.Prefs.GetInt("TotalCoins", -1));
    }

    /// <summary>
    /// Each row gives the JSON value on disk, the number the game reads and the raw JSON after a
    /// save. Readable numbers are rewritten as plain integers within range, so 2147483648 becomes
    /// 2147483647 and -1 becomes 0. A number held as text keeps its quotes, and a value that is no
    /// number reads as 0 but stays on disk as it was.
    /// </summary>
    [Theory]
    [InlineData("5000.0", 5000, "5000")]
    [InlineData("5e3", 5000, "5000")]
    [InlineData("\"5000\"", 5000, "\"5000\"")]
    [InlineData("2147483648", int.MaxValue, "2147483647")]
    [InlineData("-1", 0, "0")]
    [InlineData("true", 0, "true")]
    [InlineData("null", 0, "null")]
    [InlineData("{\"a\": 1}", 0, "{\"a\": 1}")]
    public void The_lobby_keeps_a_stored_balance_it_can_read_and_never_zeroes_one_it_cannot(string stored, int shown, string afterwards)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovarin-odd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string original = $"{{\"FirstTime\": \"1\", \"Coins\": {stored}}}";
            File.WriteAllText(Path.Combine(dir, "prefs.json"), original);
            // The host is closed at the end of this block, before the file it saved is read.
            using (var host = StartGame(dir))
            {
                Assert.Equal(shown, host.Prefs.GetInt("Coins", 0));
                Assert.Equal(1, host.Prefs.GetInt("FirstTime", 0)); // a text "1" is no reason to grant again
                // TryGetInt tells a value that cannot be read from a true zero: the rows for -1
                // and true both show 0, but only the second must log its line, and just once.
                bool unreadable = !host.Prefs.TryGetInt("Coins", out _);
                Assert.Equal(unreadable ? 1 : 0, host.Log.Lines.Count(l => l.Contains("\"Coins\" is not a whole number", StringComparison.Ordinal)));
                host.Prefs.SetInt("Rank", 2); // any later save
            }
            using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
            // The raw text keeps the quotes, so 5000 and "5000" count as different here.
            Assert.Equal(afterwards, written.RootElement.GetProperty("Coins").GetRawText());
            // Whenever a save changed how a number the player had is written, the file as it was is kept beside it.
            var kept = Directory.GetFiles(dir, "prefs.json.original-*");
            // This holds for 5000.0, 5e3 and 2147483648. The row for -1 is left out by the second
            // condition, as its change to 0 is the lobby's own clamp.
            if (afterwards != stored && shown > 0)
                Assert.Equal(original, File.ReadAllText(Assert.Single(kept)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_record_that_survives_a_restart_is_not_granted_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovarin-grant-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed before the second opens the same folder, as after a real
            // restart.
            using (var first = StartGame(dir))
                first.Prefs.SetInt("Coins", 10);
            // Declared inside the try block, this host is closed before the finally block deletes
            // its folder.
            using var second = StartGame(dir);
            Assert.Equal(10, second.Prefs.GetInt("Coins", -1));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("en-US", "5,000")]
    [InlineData("de-DE", "5.000")]
    [InlineData("fr-FR", "5\u202f000")]
    public void The_lobby_shows_the_balance_with_the_cultures_thousands_separator(string culture, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The culture is set before the start because the lobby writes its balance text as it
            // opens. French groups digits with U+202F, a narrow space that is easily taken for a
            // plain one.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            using var host = StartGame();
            Assert.Equal(expected, host.Get<Launcher>().PlayerCoins!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_services_object_and_its_match_settings_outlive_scene_loads_and_a_later_copy_removes_itself()
    {
        using var host = StartGame();
        var first = AdsManager.Of(host.Engine)!;
        Assert.Equal((0, false, 1, false, false, 0),
            (first.playercount, first.isbot, first.botSelectedNum, first.isOnlinneMode, first.RewardGiven, first.betamount));
        // A new services object starts with 1 here, so the 3 marks this one and shows later
        // whether its settings were kept.
        first.botSelectedNum = 3;

        Assert.True(host.StepUntil(() => !host.Get<Launcher>().splashscreen!.ActiveSelf, 7));
        host.Tap(host.FindByName("GuestButton"));
        host.Tap(host.FindByName("_inputField"));
        host.Type("Sam");
        host.Tap(host.FindByName("ConfirmName"));
        host.Tap(host.FindByName("PassAndPlayButton"));
        host.Advance(0.3);
        host.Tap(host.FindByName("Play2"));
        host.Advance(Launcher.MatchLoadingWait + 0.1);
        Assert.Equal(SceneNames.GameOffline, host.Engine.Scenes.ActiveSceneName);
        Assert.Same(first, AdsManager.Of(host.Engine));

        host.PressBack();
        host.Tap(host.FindByName("PausePanel").FindChild("Card")!.FindChild("MainMenu")!);
        host.Advance(4.1);
        Assert.Equal(SceneNames.Launcher, host.Engine.Scenes.ActiveSceneName);
        Assert.Same(first, AdsManager.Of(host.Engine));
        // Back in the lobby there is still one services object, and it is the marked one, so no
        // copy from the reloaded scene has stayed.
        Assert.Single(host.Engine.FindObjectsOfType<AdsManager>());
        // The 2 comes from the Play2 button, the 3 from the mark set above.
        Assert.Equal((2, false, 3), (first.playercount, first.isbot, first.botSelectedNum));
    }
}
