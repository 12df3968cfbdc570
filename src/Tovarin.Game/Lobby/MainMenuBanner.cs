/*
 * Greets the player once with a panel that slides in and leaves on a timer, and brings up the
 * review panel on later visits. OnEnable reads a stored flag to decide on the greeting and hands
 * the rest to the WelcomeScreenOff routine, while Start keeps the visit count behind the review
 * prompt. Flag and count live in Prefs.
 */
using System.Collections;
using System.Numerics;
using Tovarin.Game.Economy;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Platform.Tweens;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Lobby;

/// <summary>The main menu's one-time welcome banner, its review prompt and its advertisements.</summary>
public sealed class MainMenuBanner : Component
{
    /// <summary>Where the banner rests while shown, and where it leaves to (anchored positions).</summary>
    public static readonly Vector2 Shown = new(0, 0);
    public static readonly Vector2 Away = new(0, 1524);

    public const float SlideSeconds = 1f;

    public Element? reviewPanel;
    public Element? WelcomePanel;
    public Text? welcomenameText;

    protected override void OnEnable()
    {
        AdsManager.Of(Engine)?.ShowBannerTop();
        if (Prefs.GetInt(PlayerRecord.WelcomeScreenShowed.Key, 0) != 0)
        {
            WelcomePanel?.SetActive(false);
            return;
        }
        if (WelcomePanel != null)
        {
            WelcomePanel.SetActive(true);
            Tweens.MoveAnchored(WelcomePanel, Shown, SlideSeconds, Ease.InOutBack);
        }
        // Set as soon as the greeting begins, so leaving the menu midway does not bring it back at
        // the next showing.
        Prefs.SetInt(PlayerRecord.WelcomeScreenShowed.Key, 1);
        StartRoutine(WelcomeScreenOff());
    }

    protected override void Start()
    {
        // Tests the count before this visit is added: from 0, the first two starts read 0 and 1,
        // and the third reads 2 and shows the panel.
        if (Prefs.GetInt(PlayerRecord.reviewindex.Key, 0) >= 2 && Prefs.GetInt(PlayerRecord.Reviewdone.Key, 0) != 1)
            reviewPanel?.SetActive(true);
        AdsManager.Of(Engine)?.ShowBannerTop();
        AdsManager.Of(Engine)?.ShowInterstitialSplash();
        Prefs.SetInt(PlayerRecord.reviewindex.Key, Money.Add(Prefs.GetInt(PlayerRecord.reviewindex.Key, 0), 1));
    }

    protected override void OnDisable() => AdsManager.Of(Engine)?.HideBannerTop();

    public IEnumerator WelcomeScreenOff()
    {
        yield return new WaitForSeconds(0.2f);
        if (welcomenameText != null)
            welcomenameText.Value = "Welcome " + Prefs.GetString(PlayerRecord.PlayerName.Key, "");
        yield return new WaitForSeconds(5f);
        if (WelcomePanel != null)
            Tweens.MoveAnchored(WelcomePanel, Away, SlideSeconds, Ease.InOutBack);
        // Lets the slide finish before hiding: the name appears at 0.2 s, the slide out starts at
        // 5.2 s and the panel goes at 6.2 s.
        yield return new WaitForSeconds(SlideSeconds);
        WelcomePanel?.SetActive(false);
    }
}
