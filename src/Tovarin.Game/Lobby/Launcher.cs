using System.Collections;
using Tovarin.Game.Economy;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Lobby;

/// <summary>The lobby controller: grants the new player's coins, shows the balance, starts matches.</summary>
public sealed class Launcher : Component
{
    /// <summary>The splash covers this wait before the match scene loads, in seconds.</summary>
    public const float MatchLoadingWait = 8f;

    public ShopHandler? shophandler;
    public AudioMangerOverall? audiomanager;
    public Image? BgImage;
    public Text? PlayerCoins;
    public Text? PlayerCoinsBetPanel;
    public Text? playercoinsFortuneWheel;
    public Text? PlayerRank;
    public Element? splashscreen;
    public Element? Modeselectpanel;
    public Element? PlayerSelectorpanel;

    protected override void OnEnable()
    {
        // The grant runs before any coin value is shown.
        FirstStartGrant.Run(Prefs);
        FortuneWheelManager.SettleUnfinishedSpin(Prefs, Log);
        Prefs.ClampBalanceAtZero();
        string coins = NumberFormat.N0(Prefs.GetInt(PlayerRecord.Coins.Key, 0));
        SetText(PlayerCoins, coins);
        SetText(PlayerCoinsBetPanel, coins);
        SetText(PlayerRank, NumberFormat.Plain(Prefs.GetInt(PlayerRecord.Rank.Key, 1)));
    }

    protected override void Start()
    {
        audiomanager = FindObjectOfType<AudioMangerOverall>();
        shophandler = FindObjectOfType<ShopHandler>();
        Device.PrepareVibration();
        if (BgImage != null && shophandler?.PictureAt(shophandler.themessprites, PlayerRecord.BgNum) is { } theme)
            BgImage.Picture = theme;
    }

    // The keys 2, 3 and 4 start a match of that many players from the main menu.
    protected override void Update()
    {
        if (Modeselectpanel is not { ActiveSelf: true } || Input.FocusedField != null)
            return;
        if (Input.GetKeyDown(Platform.Input.Key.D2))
            PlayerSelectorOffline(2);
        else if (Input.GetKeyDown(Platform.Input.Key.D3))
            PlayerSelectorOffline(3);
        else if (Input.GetKeyDown(Platform.Input.Key.D4))
            PlayerSelectorOffline(4);
    }

    private static void SetText(Text? t, string value)
    {
        if (t != null)
            t.Value = value;
    }

    /// <summary>Refreshes the lobby's coin texts after the balance changed elsewhere.</summary>
    public void UpdateCoins()
    {
        Prefs.ClampBalanceAtZero();
        string coins = NumberFormat.Plain(Prefs.GetInt(PlayerRecord.Coins.Key, 0));
        SetText(PlayerCoins, coins);
        SetText(PlayerCoinsBetPanel, coins);
        SetText(playercoinsFortuneWheel, coins);
    }

    /// <summary>Starts a match of <paramref name="val"/> players sharing the device.</summary>
    public void PlayerSelectorOffline(int val)
    {
        var settings = AdsManager.Instance;
        if (settings == null || val is < 2 or > 4)
            return;
        settings.playercount = val;
        settings.isbot = false;
        settings.isOnlinneMode = false;
        PlayerSelectorpanel?.SetActive(false);
        Modeselectpanel?.SetActive(false);
        splashscreen?.SetActive(true);
        StartRoutine(LoadOfflineScene());
    }

    public IEnumerator LoadOfflineScene()
    {
        yield return new WaitForSeconds(MatchLoadingWait);
        Scenes.LoadScene(SceneNames.GameOffline);
    }
}
