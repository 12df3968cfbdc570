using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Services;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Economy;

/// <summary>Every text that shows coins follows the record after each movement of coins, with no one refreshing it.</summary>
public class CoinLabelTests
{
    private const int Start = 20000;

    private static LobbyFixture Lobby() => new(p =>
    {
        p.SetInt("FirstTime", 1);
        p.SetInt("Coins", Start);
        p.SetInt("TotalCoins", Start);
    });

    private static readonly string[] Panels = { "Modeselectpanel", "OnlinePlaceBetPanel", "ShopPanel", "FortuneWheelPanel" };

    // All at once, so that each text is in view when the coins move; the profile opens as its button opens it.
    private static void ShowAll(LobbyFixture lobby)
    {
        foreach (var panel in Panels)
            lobby.Host.FindByName(panel).SetActive(true);
        lobby.Host.Get<UserProfile>().openprofilepanel();
    }

    /// <summary>Every coin text of the lobby, with the record key it shows.</summary>
    private static List<(string Name, Text Text, string Key)> CoinTexts(LobbyFixture lobby)
    {
        var launcher = lobby.Launcher;
        var profile = lobby.Host.Get<UserProfile>();
        return new()
        {
            ("main menu", launcher.PlayerCoins!, "Coins"),
            ("stake panel", launcher.PlayerCoinsBetPanel!, "Coins"),
            ("shop", (Text)lobby.ShopPanel.FindDescendant("Balance")!.Graphic!, "Coins"),
            ("wheel", lobby.Wheel.CurrentCoinsText!, "Coins"),
            ("profile coins now", profile.CurrentMoney!, "Coins"),
            ("profile coins earned", profile.TotalCoins!, "TotalCoins"),
        };
    }

    // Digits only: the lobby groups by the locale at its start and writes plain digits after a change.
    private static long Shown(Text text) => long.Parse(new string(text.Value.Where(char.IsAsciiDigit).ToArray()), System.Globalization.CultureInfo.InvariantCulture);

    public static TheoryData<string> Movements => new() { "purchase", "video", "spin start", "spin payment", "first-start grant", "stake", "computer fee" };

    private static void Move(LobbyFixture lobby, string movement)
    {
        switch (movement)
        {
            case "purchase":
                lobby.Shop.ThemesSelectBtnPressed(3);
                lobby.Shop.BuyTheme();
                break;
            case "video":
                lobby.Host.Get<AdsControl>().success();
                break;
            case "spin start":
                lobby.Host.Random.QueueInts(8);
                lobby.Wheel.TurnWheel();
                Assert.True(lobby.Wheel._isStarted);
                lobby.Host.Advance(1);
                break;
            case "spin payment":
                lobby.Host.Random.QueueInts(0);
                lobby.Wheel.TurnWheel();
                lobby.FinishSpin();
                lobby.Host.Advance(1);
                break;
            case "first-start grant":
                lobby.Prefs.DeleteKey("FirstTime");
                FirstStartGrant.Run(lobby.Prefs);
                break;
            case "stake":
                lobby.Launcher.BetPlacedNFindPlayerPanel();
                break;
            case "computer fee":
                lobby.Launcher.PlayerSelectorComputer();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Movements))]
    public void Every_coin_text_shows_the_record_after_a_movement(string movement)
    {
        using var lobby = Lobby();
        ShowAll(lobby);
        lobby.Host.Step();
        var texts = CoinTexts(lobby);
        Assert.All(texts, t => Assert.Equal(lobby.Prefs.GetInt(t.Key, -1), Shown(t.Text)));
        int coins = lobby.Coins;

        Move(lobby, movement);
        lobby.Host.Step();

        Assert.NotEqual(coins, lobby.Coins);
        // While shown, each follows the record; a movement that leaves a panel takes its texts out of view.
        foreach (var (name, text, key) in texts.Where(t => t.Text.Element.ActiveInHierarchy))
            Assert.True(lobby.Prefs.GetInt(key, -1) == Shown(text), $"{name} shows {text.Value} after the {movement}; the record holds {lobby.Prefs.GetInt(key, -1)}");
        // Shown again, every one is right at once.
        ShowAll(lobby);
        foreach (var (name, text, key) in texts)
            Assert.True(lobby.Prefs.GetInt(key, -1) == Shown(text), $"{name} shows {text.Value} after the {movement} once shown again; the record holds {lobby.Prefs.GetInt(key, -1)}");
    }

    [Fact]
    public void A_pill_first_shown_after_a_change_shows_plain_digits_as_the_coin_refresh_writes_them()
    {
        using var lobby = Lobby();
        Assert.Equal(Tovarin.Platform.Formatting.NumberFormat.N0(Start), lobby.Launcher.PlayerCoins!.Value);
        lobby.OpenShop();
        lobby.Shop.ThemesSelectBtnPressed(3);
        lobby.Shop.BuyTheme();
        lobby.Host.FindByName("OnlinePlaceBetPanel").SetActive(true);
        lobby.Host.Step();
        Assert.Equal(("15000", "15000"), (lobby.Launcher.PlayerCoins.Value, lobby.Launcher.PlayerCoinsBetPanel!.Value));
    }
}
