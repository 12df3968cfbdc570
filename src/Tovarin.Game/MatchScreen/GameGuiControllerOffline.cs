using System.Collections;
using Tovarin.Game.Economy;
using Tovarin.Game.Match;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Input;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Platform.UI;

namespace Tovarin.Game.MatchScreen;

/// <summary>The match screen: dresses it at start, pauses, finishes, and leaves the match.</summary>
public sealed class GameGuiControllerOffline : Component
{
    public const float LeaveDelay = 4f;

    public AudioManager? audiomanager;
    public OfflineGameController? offlineGameController;
    public Element? FinishPanel;
    public Element? PausePanel;
    public Element? SplashPanel;
    public Text? WinStatus;
    public Text? WinorloseDetails;
    public Camera? camera;
    public Image? BgImage;
    public Image? splashimage;
    public IReadOnlyList<Picture> ThemesSprites = Array.Empty<Picture>();
    public Element? RestartButton;
    public Image? myBadge;
    public Image? OtherBadge;
    public IReadOnlyList<Picture> Badges = Array.Empty<Picture>();
    public Image? BoardImage;
    public IReadOnlyList<Picture> boardsSprites = Array.Empty<Picture>();
    public Image? MyProfie;

    /// <summary>
    /// Raised once by Leave and not lowered again in this class, since a leave cannot be called
    /// off.
    /// </summary>
    private bool _leaving;

    /// <summary>The finish panel is up: the clock stays stopped until the match is left.</summary>
    public bool IsFinished => FinishPanel is { ActiveSelf: true };

    /// <summary>Restart or main menu was pressed: the covered wait ends in the scene load, whatever comes.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>The match settings of the run, handed over by the scene.</summary>
    internal MatchSettings? Settings { get; set; }

    protected override void OnEnable()
    {
        AdsManager.Of(Engine)?.ShowBannerTop();
        Device.PrepareVibration();
    }

    protected override void OnDisable() => AdsManager.Of(Engine)?.HideBannersOnClosing();

    protected override void Start()
    {
        offlineGameController = FindObjectOfType<OfflineGameController>();
        audiomanager = FindObjectOfType<AudioManager>();
        // Hiding the button also turns off the Space shortcut on the finish panel, because
        // KeyboardPlay restarts only while this button is active in the hierarchy.
        if (offlineGameController is { isOnlinneMode: true })
            RestartButton?.SetActive(false);
        FinishPanel?.SetActive(false);
        SetFinishTexts("", "");
        setbackgroundNBaord();
        setProfilePic();
        LoadBadgesForAvatars();
    }

    public void SetFinishTexts(string status, string details)
    {
        if (WinStatus != null)
            WinStatus.Value = status;
        if (WinorloseDetails != null)
            WinorloseDetails.Value = details;
    }

    public void setbackgroundNBaord()
    {
        int b = Prefs.GetInt(PlayerRecord.BgNum.Key, 0);
        int d = Prefs.GetInt(PlayerRecord.BoardNum.Key, 0);
        if (Pick(ThemesSprites, b, "BgNum") is { } theme)
        {
            if (BgImage != null)
                BgImage.Picture = theme;
            // The splash takes the same theme as the background, so the cover shown while leaving
            // matches the match behind it.
            if (splashimage != null)
                splashimage.Picture = theme;
        }
        if (Pick(boardsSprites, d, "BoardNum") is { } board && BoardImage != null)
            BoardImage.Picture = board;
    }

    public void setProfilePic()
    {
        var path = ProfilePicture.PathIn(Engine.DataFolder);
        // Only the folder is checked here. A picture that cannot be loaded comes back from TryLoad
        // as null, and the scene's own picture stays.
        if (Directory.Exists(Path.GetDirectoryName(path)))
            LoadSprite(path);
    }

    /// <summary>The picture file onto the player's picture, decoded once for every place that shows it; null (and nothing changed) without one.</summary>
    public Picture? LoadSprite(string path) => ProfilePicture.LoadOnto(this, path, MyProfie);

    public void LoadBadgesForAvatars()
    {
        if (Pick(Badges, Prefs.GetInt(PlayerRecord.BadgeNum.Key, 0), "BadgeNum") is { } mine && myBadge != null)
            myBadge.Picture = mine;
        if (Settings is { isOnlinneMode: true }
            && Pick(Badges, Prefs.GetInt(PlayerRecord.badgeOther.Key, 0), "badgeOther") is { } other && OtherBadge != null)
            OtherBadge.Picture = other;
    }

    // A stored index outside its list keeps the scene's picture, with a log line.
    private Picture? Pick(IReadOnlyList<Picture> list, int index, string key)
    {
        // With 3 pictures, indexes 0 to 2 return one, while 3 or -1 logs a warning and returns
        // null, which callers take as "change nothing".
        if (index >= 0 && index < list.Count)
            return list[index];
        // An empty list returns null without a warning, whatever the index.
        if (list.Count > 0)
            Log.Warn($"\"{key}\" {index} is not one of the {list.Count} pictures; keeping the default");
        return null;
    }

    public void Pause()
    {
        if (IsFinished || _leaving)
            return;
        // An online match, and a table of friends, go on under the panel.
        if (offlineGameController is not { isOnlinneMode: true } and not { PressGate: not null })
            Time.TimeScale = 0f;
        PausePanel?.SetActive(true);
    }

    public void Resume()
    {
        // Only a pause is resumed: a finished match's clock stays stopped, a leave's wait keeps running.
        if (!IsFinished && !_leaving)
            Time.TimeScale = 1f;
        // The panel is hidden even when the clock is left alone.
        PausePanel?.SetActive(false);
    }

    public void Restart()
    {
        // A restarted computer match is a match played, with no fee: counted as the lobby counts one, so
        // that the won games never outnumber the played ones.
        if (!_leaving && offlineGameController is { isbot: true, isOnlinneMode: false })
            Wallet.Of(Prefs).CountReplay();
        Leave(SceneNames.GameOffline);
    }

    public void LoadMainMenu()
    {
        var ads = AdsManager.Of(Engine);
        ads?.HideBannerTop();
        ads?.HideAdaptiveBannerTop();
        Leave(SceneNames.Launcher);
    }

    private void Leave(string scene)
    {
        // A second press during the covered wait changes nothing.
        if (_leaving)
            return;
        _leaving = true;
        // Leaving can start from a paused or finished match, where the clock stands at 0, so it is
        // set running before the wait in LoadScene begins.
        Time.TimeScale = 1f;
        PausePanel?.SetActive(false);
        // A missing camera or listener is passed over, and the leave goes on without it.
        var listener = camera?.Element.GetComponent<AudioListener>();
        if (listener != null)
            listener.Enabled = false;
        SplashPanel?.SetActive(true);
        StartRoutine(LoadScene(scene));
    }

    public IEnumerator LoadScene(string scenename)
    {
        yield return new WaitForSeconds(LeaveDelay);
        Scenes.LoadScene(scenename);
    }

    protected override void Update()
    {
        // A finished match stays finished, and a match being left pauses no more.
        if (Input.GetKeyDown(Key.Back) && !IsFinished && !_leaving)
        {
            // Pause makes the same check itself; testing it before the call also keeps the click
            // sound from playing for an ignored press. Back on an open pause panel does not
            // resume: it sets the same state again.
            Pause();
            audiomanager?.ButtonclickSound();
        }
    }

    public IEnumerator checkinternetToast()
    {
        // As an iterator, this body runs only when started as a routine; a plain call shows no
        // toast. The same holds for WilldisconnectsoonToast.
        Device.ShowToast("Check Internet Connection");
        yield return null;
    }

    public IEnumerator WilldisconnectsoonToast()
    {
        Device.ShowToast("Game May Disconnect at any Time :(");
        yield return null;
    }
}
