using System.Collections;
using Tovarin.Game.Economy;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Device;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Scripting;
using Tovarin.Platform.Timing;
using Tovarin.Platform.UI;
using Key = Tovarin.Platform.Input.Key;

namespace Tovarin.Game.Lobby;

/// <summary>
/// The lobby controller: owns the lobby's panels and decides which one is shown, shows the balance and
/// the rank, holds the stake ladder, starts the three kinds of match and offers the outward links.
/// </summary>
public sealed class Launcher : Component
{
    /// <summary>The splash covers the lobby's start for this long, in seconds.</summary>
    public const float SplashSeconds = 6f;

    /// <summary>The splash covers this wait before the match scene loads, in seconds.</summary>
    public const float MatchLoadingWait = 8f;

    public const int ComputerEntryFee = Prices.ComputerEntryFee;

    public const string NotEnoughCoins = "Not Enough Coins. Buy From Shop";
    public const string ConnectToInternet = "Connect to the Internet :(";
    public const string CheckInternet = "Sorry! Check Internet Connection";
    /// <summary>
    /// Ends in a colon and a space because ShareUs appends the store link directly to it.
    /// </summary>
    public const string ShareText = "I am Playing Tovarin Availabe on Android: ";

    /// <summary>The stake ladder: labels compared as exact texts, each with its stake in coins.</summary>
    public static IReadOnlyList<(string Label, int Stake)> Ladder => Prices.Ladder;

    public ShopHandler? shophandler;
    public UserProfile? userprofile;
    public AudioMangerOverall? audiomanager;
    public Image? BgImage;
    public Text? PlayerCoins;
    public Text? PlayerCoinsBetPanel;
    public Text? playercoinsFortuneWheel;
    public Text? PlayerRank;
    public Element? splashscreen;
    public Element? LoginPanel;
    public Element? Modeselectpanel;
    public Element? namePanel;
    public Element? PlayerSelectorpanel;
    public Element? LogoutPanel;
    public Element? NotenoughcoinsPanel;
    public Element? OnlinePlaceBetPanel;
    public Element? OnlinePlayerFinderPanel;
    public Element? internetnotconnectedImage;
    public Image? profilePic;
    public Button? BetPlusbtn;
    public Button? BetMinusbtn;
    /// <summary>
    /// The label shown here is itself the chosen stake: no separate index is kept, and StepOf looks
    /// the text up in Ladder. Text that is not an exact ladder label leaves the bet buttons and the
    /// bet placement without a step to work from.
    /// </summary>
    public Text? Bettext;

    /// <summary>
    /// Asked anew at each use, so a connection lost between opening the bet panel and placing the
    /// bet is still noticed.
    /// </summary>
    private bool Online => Device.InternetReachability != NetworkReachability.NotReachable;

    private Wallet Wallet => Wallet.Of(Prefs);

    protected override void Awake() => Wallet.Moved += AfterMove;

    protected override void OnDestroy() => Wallet.Moved -= AfterMove;

    // The coin texts follow the record themselves; after a purchase, a wheel award or a video the
    // lobby still keeps the profile's values and "Rank" current, and a balance at 0 or less stored as 0.
    private void AfterMove(CoinMove move)
    {
        if (move is CoinMove.Purchase or CoinMove.SpinPayment or CoinMove.RewardedVideo)
            UpdateCoins();
    }

    /// <summary>The match settings of the run, handed over by the scene.</summary>
    internal MatchSettings? Settings { get; set; }

    protected override void OnEnable()
    {
        // The grant runs before any coin value is shown; a spin cut short last time is paid first too.
        Wallet.GrantFirstStart();
        FortuneWheelManager.SettleUnfinishedSpin(Prefs, Log);
        string coins = NumberFormat.N0(BalanceClampedToZero());
        SetText(PlayerCoins, coins);
        SetText(PlayerCoinsBetPanel, coins);
        SetText(PlayerRank, NumberFormat.Plain(Prefs.GetInt(PlayerRecord.Rank.Key, 1)));
    }

    protected override void Start()
    {
        audiomanager = FindObjectOfType<AudioMangerOverall>();
        shophandler = FindObjectOfType<ShopHandler>();
        userprofile = FindObjectOfType<UserProfile>();
        Device.PrepareVibration();
        if (BetMinusbtn != null)
            BetMinusbtn.Interactable = false;
        SetText(Bettext, Ladder[0].Label);
        splashscreen?.SetActive(true);
        StartRoutine(SplashScreen());
        // A record repaired or started anew at load is told once a run, over the first splash.
        if (Prefs.TakeLoadNotice() is { } notice)
            Device.ShowToast(notice);
        internetnotconnectedImage?.SetActive(!Online);
        SetBackground();
        var path = ProfilePicture.PathIn(Engine.DataFolder);
        if (Directory.Exists(Path.GetDirectoryName(path)))
            LoadSprite(path);
    }

    private void SetBackground()
    {
        if (BgImage == null || shophandler == null)
            return;
        // When no picture comes back for the stored theme number, the background stays as it is.
        if (shophandler.PictureAt(shophandler.themessprites, PlayerRecord.BgNum) is { } theme)
            BgImage.Picture = theme;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back) && Modeselectpanel is { ActiveSelf: true } && RulesPage is not { IsOpen: true })
        {
            audiomanager?.ButtonSoundPlay();
            Modeselectpanel.SetActive(false);
            LogoutPanel?.SetActive(true);
            return;
        }
        // The keys 2, 3 and 4 start a match of that many players from the main menu, as Pass and Play
        // would: only where a tap would reach that button, so never under a pop-up or another panel.
        int players = Input.GetKeyDown(Key.D2) ? 2 : Input.GetKeyDown(Key.D3) ? 3 : Input.GetKeyDown(Key.D4) ? 4 : 0;
        if (players == 0 || Modeselectpanel is not { ActiveInHierarchy: true } || Input.FocusedField != null)
            return;
        if (PassAndPlayButton != null && TapCheck.Refusal(Engine, PassAndPlayButton.Element) != null)
            return;
        PlayerSelectorOffline(players);
    }

    /// <summary>The rules page over the menu: while it shows, the back key is its own.</summary>
    internal Scenes.RulesPage? RulesPage;

    /// <summary>The main menu's Pass and Play button, whose shortcut the number keys are.</summary>
    internal Button? PassAndPlayButton;

    private static void SetText(Text? t, string value)
    {
        if (t != null)
            t.Value = value;
    }

    // A balance of 0 or less is written back as 0; a positive one, or one the store cannot read, is left alone
    // (and said once, since the lobby then shows 0).
    private int BalanceClampedToZero()
    {
        Wallet.ClampAtZero();
        if (Prefs.TryGetInt(PlayerRecord.Coins.Key, out int coins))
            return coins;
        if (!_toldUnreadableBalance && Prefs.HasKey(PlayerRecord.Coins.Key))
        {
            _toldUnreadableBalance = true;
            Log.Warn($"the player record's \"{PlayerRecord.Coins.Key}\" is not a whole number; the lobby shows 0 and leaves the stored value as it is");
        }
        return 0;
    }

    /// <summary>
    /// Kept per component, so a newly loaded lobby can give the warning once more.
    /// </summary>
    private bool _toldUnreadableBalance;

    /// <summary>The picture file onto <see cref="profilePic"/>, decoded once for every place that shows it; null (and nothing changed) without one.</summary>
    public Picture? LoadSprite(string path) => ProfilePicture.LoadOnto(this, path, profilePic);

    /// <summary>Refreshes the profile's values and "Rank" and re-reads the balance into the coin texts (which also follow the record on their own).</summary>
    public void UpdateCoins()
    {
        userprofile?.updateProfileValues();
        // One reading feeds the three texts, so they agree with each other and with the stored
        // balance after clamping.
        string coins = NumberFormat.Plain(BalanceClampedToZero());
        SetText(PlayerCoins, coins);
        SetText(PlayerCoinsBetPanel, coins);
        SetText(playercoinsFortuneWheel, coins);
    }

    // ---- timed sequences ----

    public IEnumerator SplashScreen()
    {
        yield return new WaitForSeconds(SplashSeconds);
        splashscreen?.SetActive(false);
        // The presence of the key decides, not its text: an empty stored name still leads to the
        // main menu. LogOut deletes the key, which is why the reloaded lobby asks for a login.
        if (Prefs.HasKey(PlayerRecord.PlayerName.Key))
            Modeselectpanel?.SetActive(true);
        else
            LoginPanel?.SetActive(true);
    }

    public IEnumerator ShowMainmenu()
    {
        yield return new WaitForSeconds(5f);
        LoginPanel?.SetActive(true);
        splashscreen?.SetActive(false);
    }

    /// <summary>
    /// Callers show the splash and record the match choices before starting this routine, since the
    /// wait is meant to pass behind the splash.
    /// </summary>
    public IEnumerator LoadOfflineScene()
    {
        yield return new WaitForSeconds(MatchLoadingWait);
        Scenes.LoadScene(SceneNames.GameOffline);
    }

    // ---- stake ladder ----

    private static int StepOf(string? label)
    {
        // The comparison is exact and case-sensitive: "1K" gives 1, while "1k" or null gives -1,
        // which callers treat as no valid stake.
        for (int i = 0; i < Ladder.Count; i++)
        {
            if (Ladder[i].Label == label)
                return i;
        }
        return -1;
    }

    public void BetPlus()
    {
        // Stepping up always leaves something below, so the other button is enabled before the
        // label is examined.
        if (BetMinusbtn != null)
            BetMinusbtn.Interactable = true;
        int step = StepOf(Bettext?.Value);
        if (step < 0 || step >= Ladder.Count - 1)
            return;
        SetText(Bettext, Ladder[step + 1].Label);
        // Reaching the top disables the button: from "5M" at index 9 the label becomes "10M" at
        // index 10, the last of the eleven steps.
        if (step + 1 == Ladder.Count - 1 && BetPlusbtn != null)
            BetPlusbtn.Interactable = false;
    }

    public void BetMinus()
    {
        if (BetPlusbtn != null)
            BetPlusbtn.Interactable = true;
        int step = StepOf(Bettext?.Value);
        // Covers both the lowest step, 0, and an unknown label, -1, so the index below cannot go
        // negative.
        if (step < 1)
            return;
        SetText(Bettext, Ladder[step - 1].Label);
        // From "1K" at index 1 the label returns to "500" at index 0, and the button goes off.
        if (step - 1 == 0 && BetMinusbtn != null)
            BetMinusbtn.Interactable = false;
    }

    // ---- online match ----

    public void OnlinePlaybtnpressed()
    {
        if (Online)
        {
            OnlinePlaceBetPanel?.SetActive(true);
            Modeselectpanel?.SetActive(false);
            internetnotconnectedImage?.SetActive(false);
        }
        else
        {
            InternetNOtconnectToast();
            Device.VibrateError();
            internetnotconnectedImage?.SetActive(true);
        }
    }

    public void BetPlacedNFindPlayerPanel()
    {
        if (!Online)
        {
            InternetNOtconnectToast();
            Device.VibrateError();
            return;
        }
        int step = StepOf(Bettext?.Value);
        if (step < 0)
            return;
        int stake = Ladder[step].Stake;
        if (Wallet.CanAfford(stake))
        {
            // Not on disk: no stake taken, no search.
            if (!Wallet.TakeStake(stake))
            {
                SaveRefusal.Tell(Engine, $"stake of {stake}");
                return;
            }
            if (Settings is { } settings)
                settings.betamount = stake;
            OnlinePlaceBetPanel?.SetActive(false);
            Modeselectpanel?.SetActive(false);
            OnlinePlayerFinderPanel?.SetActive(true);
        }
        else
        {
            CoinsnoteneoughToast();
            if (Prefs.GetInt(PlayerRecord.PlayerVibration.Key, 1) == 1)
                Device.VibrateError();
        }
    }

    /// <summary>Takes the stake from the balance and records it, as one change of the record; false (and nothing taken) when it cannot be saved.</summary>
    public bool reduceCoins(int coins) => Wallet.TakeStake(coins);

    public void CoinsnoteneoughToast() => Device.ShowToast(NotEnoughCoins);

    public void InternetNOtconnectToast() => Device.ShowToast(ConnectToInternet);

    public void NoInternetToast()
    {
        Device.VibrateError();
        Device.ShowToast(CheckInternet);
    }

    // ---- local and computer matches ----

    public void PlayerSelectorOffline(int val)
    {
        // The match seats two to four players; a count outside that is a scene mistake, not a match.
        if (val is < 2 or > 4)
        {
            Log.Warn($"PlayerSelectorOffline({val}): the match seats 2 to 4 players");
            return;
        }
        if (Settings is { } settings)
        {
            settings.playercount = val;
            settings.isbot = false;
            settings.isOnlinneMode = false;
        }
        PlayerSelectorpanel?.SetActive(false);
        Modeselectpanel?.SetActive(false);
        splashscreen?.SetActive(true);
        StartRoutine(LoadOfflineScene());
    }

    public void PlayerSelectorComputer()
    {
        if (Wallet.CanAfford(ComputerEntryFee))
        {
            // Not on disk: no fee taken, no match.
            if (!Wallet.PayComputerFee())
            {
                SaveRefusal.Tell(Engine, "computer match");
                return;
            }
            audiomanager?.CoinSoundPlay();
            if (Settings is { } settings)
            {
                settings.playercount = 2;
                settings.isbot = true;
                settings.isOnlinneMode = false;
            }
            Modeselectpanel?.SetActive(false);
            splashscreen?.SetActive(true);
            StartRoutine(LoadOfflineScene());
        }
        else
        {
            CoinsnoteneoughToast();
            NotenoughcoinsPanel?.SetActive(true);
            audiomanager?.ButtonSoundPlay();
        }
    }

    // ---- sign-in, exit ----

    public void GuestLoginButtonclicked()
    {
        LoginPanel?.SetActive(false);
        namePanel?.SetActive(true);
    }

    /// <summary>Forgets the name and the picture file and starts the lobby again.</summary>
    public void LogOut()
    {
        // The record first, the picture after it: a kill in between leaves a signed-out player with a
        // stale picture, which the next sign-in replaces, never a signed-in one without a picture.
        using (var logOut = Prefs.Change())
        {
            Prefs.DeleteKey(PlayerRecord.PlayerName.Key);
            if (!logOut.Commit())
            {
                // Undone: the player stays signed in, with the picture, and is told why.
                SaveRefusal.Tell(Engine, "log out");
                return;
            }
        }
        if (Prefs.HasUnsavedChanges || Prefs.HasKey(PlayerRecord.PlayerName.Key))
            Log.Warn($"the log out is not saved yet; the profile picture {ProfilePicture.FileName} is kept until it is");
        else
            DeleteProfilePicture();
        LogoutPanel?.SetActive(false);
        Modeselectpanel?.SetActive(false);
        splashscreen?.SetActive(true);
        Scenes.LoadScene(SceneNames.Launcher);
    }

    // Only the file of that name directly in the data folder: a link there is removed itself, never followed.
    private void DeleteProfilePicture()
    {
        string folder = Path.GetFullPath(Engine.DataFolder.Path);
        string path = Path.GetFullPath(ProfilePicture.PathIn(Engine.DataFolder));
        // Both paths are made absolute first, which resolves any ".." parts. The folder's trailing
        // separator is trimmed because GetDirectoryName returns the parent without one, and the
        // two texts would otherwise differ for the same folder.
        if (!string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal))
        {
            Log.Warn($"not deleting {path}: it is not in the data folder {folder}");
            return;
        }
        try
        {
            var info = new FileInfo(path);
            // Either an existing file or a link is enough to delete; with neither there is nothing
            // to do. I/O and access errors are logged below, while other exceptions reach the
            // caller.
            if (info.Exists || info.LinkTarget != null)
                info.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not delete the profile picture {path}: {e.Message}");
        }
    }

    public void Quit() => Device.Quit();

    // ---- links ----

    public void Rateus()
    {
        if (!Online)
        {
            NoInternetToast();
            return;
        }
        Device.OpenUrl(GameLinks.StorePage);
        // Recorded only after the store page was requested with a connection present.
        // MainMenuBanner reads this value and stops showing its review prompt once it is 1.
        Prefs.SetInt(PlayerRecord.Reviewdone.Key, 1);
    }

    /// <summary>
    /// Unlike Rateus, this leaves Reviewdone alone, so the review prompt can still appear
    /// afterwards.
    /// </summary>
    public void Rateussimple() => OpenOrRefuse(GameLinks.StorePage);

    public void QuillombOpen() => OpenOrRefuse(GameLinks.StorePage);

    public void MoreGames() => OpenOrRefuse(GameLinks.StorePage);

    public void PrivcyPolicy() => OpenOrRefuse(GameLinks.PrivacyPolicyPage);

    private void OpenOrRefuse(string url)
    {
        if (Online)
            Device.OpenUrl(url);
        else
            NoInternetToast();
    }

    public void ShareUs() => Device.Share("Share", ShareText + GameLinks.StorePage);
}
