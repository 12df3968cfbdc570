using System.Collections;
using Tovarin.Game.Economy;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Lobby;

/// <summary>
/// The opponent search of the staked match: a few seconds of searching, then an opponent and badge drawn
/// on this machine, coins flying between the two, the splash and the match. Nothing goes over a network.
/// </summary>
public sealed class PlayerFinder : Component
{
    public const float ShortestSearch = 4f;
    public const float LongestSearch = 8f;
    public const float RevealSeconds = 3f;
    public const float SplashSeconds = 6f;
    public const float CoinSpacing = 0.05f;
    public const int CoinsPerSide = 8;

    public CoinAnimation? MyCoinAnim;
    public CoinAnimation? OtherCoinAnim;
    public ShopHandler? shophandler;
    public AudioMangerOverall? audiomanager;
    public Launcher? launcher;
    public Image? myAvatar;
    public Image? OtherAvatar;
    public Image? OtherAvatarBadge;
    public Element? thispanel;
    public Element? SearchAnim;
    public IReadOnlyList<Picture> OtherPlayers = Array.Empty<Picture>();

    /// <summary>The match settings of the run, handed over by the scene.</summary>
    internal MatchSettings? Settings { get; set; }

    protected override void OnEnable()
    {
        StartRoutine(LoadOtehruserimage());
        var path = ProfilePicture.PathIn(Engine.DataFolder);
        if (File.Exists(path))
            LoadSprite(path);
        else if (myAvatar != null && OtherPlayers.Count > 0)
            myAvatar.Picture = OtherPlayers[0];
    }

    protected override void Start() => shophandler = FindObjectOfType<ShopHandler>();

    public Picture? LoadSprite(string path) => ProfilePicture.LoadOnto(this, path, myAvatar);

    public IEnumerator LoadOtehruserimage()
    {
        yield return new WaitForSeconds(Random.Range(ShortestSearch, LongestSearch));

        int r = Random.Range(0, OtherPlayers.Count);
        if (OtherAvatar != null && r < OtherPlayers.Count)
            OtherAvatar.Picture = OtherPlayers[r];
        var badges = shophandler?.Badgessprites ?? Array.Empty<Picture>();
        int b = Random.Range(0, badges.Count);
        if (OtherAvatarBadge != null && b < badges.Count)
            OtherAvatarBadge.Picture = badges[b];
        Prefs.SetInt(PlayerRecord.badgeOther.Key, b);
        StartRoutine(Coinanim());
        audiomanager?.CoinSoundPlay();
        SearchAnim?.SetActive(false);

        yield return new WaitForSeconds(RevealSeconds);
        thispanel?.SetActive(false);
        launcher?.splashscreen?.SetActive(true);

        yield return new WaitForSeconds(SplashSeconds);
        // The opponent and the games-played count are one change of the record. The stake is already on
        // disk, so the match goes on: a failed save keeps these in memory for the next save (owed).
        Wallet.Of(Prefs).EndSearch(r);
        if (Settings is { } settings)
        {
            settings.playercount = 2;
            settings.isbot = true;
            settings.isOnlinneMode = true;
        }
        Scenes.LoadScene(SceneNames.GameOffline);
    }

    public IEnumerator Coinanim()
    {
        yield return new WaitForSeconds(CoinSpacing);
        for (int i = 0; i < CoinsPerSide; i++)
        {
            MyCoinAnim?.AnimateCoin();
            yield return new WaitForSeconds(CoinSpacing);
        }
        for (int i = 0; i < CoinsPerSide; i++)
        {
            OtherCoinAnim?.AnimateCoin();
            // The last coin has no wait after it, so the routine ends with that coin.
            if (i < CoinsPerSide - 1)
                yield return new WaitForSeconds(CoinSpacing);
        }
    }
}
