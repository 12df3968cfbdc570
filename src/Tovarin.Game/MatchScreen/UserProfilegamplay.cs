/*
 * Fills one profile panel with either the player's stored statistics or an opponent's randomly
 * drawn ones. LoadProfile is the entry point: it picks the card by seat number and match mode, or
 * refuses with a vibration and a toast, and then reports the outcome to the match's observer if
 * there is one. Both cards write to the same texts and images, so each has to set all of them or
 * figures from the previous card would remain. The friend request runs apart from this, as a
 * disabled button followed by a delayed toast.
 */
using Tovarin.Game.Economy;
using Tovarin.Game.Match;
using Tovarin.Game.Services;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.MatchScreen;

/// <summary>
/// The profile card of the match: the player's own statistics, or in an online match the opponent's,
/// drawn afresh at every opening, with a friend-request button that only answers with a toast.
/// </summary>
public sealed class UserProfilegamplay : Component
{
    public const string NotOnlineText = "You are not in Online Mode! :)";
    public const string RequestSentLabel = "Request Sent";
    public const string RequestSentText = "Request Sent :)";
    public const float RequestAnswerSeconds = 2f;

    /// <summary>
    /// Start looks up both controllers and overwrites whatever was assigned here before; the code
    /// below tolerates either being null.
    /// </summary>
    public OfflineGameController? offlineGameController;
    public GameGuiControllerOffline? gameguicontroller;
    public Element? UserProfilePanel;
    public Element? fbrequestobject;
    public Button? fbrequestbutton;
    public Image? profilePic;
    public Image? profileBadge;
    public Text? MyName;
    public Text? TotalCoins;
    public Text? CurrentMoney;
    public Text? GamesPlayed;
    public Text? GamesWon;
    public Text? WinRate;
    public Text? Rank;

    /// <summary>Shown when a stored index names no picture or name.</summary>
    public Picture? DefaultPicture;
    public Picture? DefaultBadge;
    public string DefaultName = "Player";

    protected override void Start()
    {
        offlineGameController = FindObjectOfType<OfflineGameController>();
        gameguicontroller = FindObjectOfType<GameGuiControllerOffline>();
        fbrequestobject?.SetActive(false);
    }

    /// <summary>
    /// Seat 1 opens the player's own card, and seat 3 the opponent's, but only in an online
    /// two-player match against the bot. Seats 2 to 4 are otherwise refused, and any other number
    /// does nothing. The guarded case has to stand before the general one, which also matches 3.
    /// </summary>
    public void LoadProfile(int num)
    {
        var match = offlineGameController;
        switch (num)
        {
            case 1:
                updatemyProfile();
                Record(1, null);
                break;
            case 3 when match is { isOnlinneMode: true, isbot: true, TotalPlayers: 2 }:
                // The drawn figures are handed on as returned, so the observer gets the same ones
                // the card shows; drawing again would give others.
                Record(3, updateotherProfile());
                break;
            case 2 or 3 or 4:
                Device.VibrateError();
                NotOnlineToast();
                Record(num, null, refused: true);
                break;
        }
    }

    public void updatemyProfile()
    {
        fbrequestobject?.SetActive(false);
        var path = ProfilePicture.PathIn(Engine.DataFolder);
        // LoadSprite does the work inside the condition: on success it has already set the
        // picture, and null leads on to the fallback below.
        if (File.Exists(path) && LoadSprite(path) != null)
        {
            // Set by LoadSprite.
        }
        else if (profilePic != null)
        {
            var others = offlineGameController?.OtherPlayers;
            // Without a usable picture file, the first of the match's other-player pictures
            // serves, or the default when that list is missing or empty.
            profilePic.Picture = others is { Count: > 0 } ? others[0] : DefaultPicture;
        }
        SetBadge(Prefs.GetInt(PlayerRecord.BadgeNum.Key, 0), "BadgeNum");
        Set(TotalCoins, NumberFormat.N0(Prefs.GetInt(PlayerRecord.TotalCoins.Key, 0)));
        Set(CurrentMoney, NumberFormat.N0(Prefs.GetInt(PlayerRecord.Coins.Key, 0)));
        Set(MyName, Prefs.GetString(PlayerRecord.PlayerName.Key, "User"));
        int played = Prefs.GetInt(PlayerRecord.GamesPlayed.Key, 0);
        int won = Prefs.GetInt(PlayerRecord.GamesWon.Key, 0);
        Set(GamesPlayed, NumberFormat.Plain(played));
        Set(GamesWon, NumberFormat.Plain(won));
        Set(Rank, NumberFormat.Plain(Prefs.GetInt(PlayerRecord.GamesWon.Key, 1)));
        Set(WinRate, PlayerStats.WinRateText(won: won, played: played, WinRateDigits.Seven));
        UserProfilePanel?.SetActive(true);
    }

    public OpponentCardStats updateotherProfile()
    {
        fbrequestobject?.SetActive(true);
        int n = Prefs.GetInt(PlayerRecord.OnlinePlayerNum.Key, 0);
        var pictures = offlineGameController?.OtherPlayers ?? Array.Empty<Picture>();
        var names = offlineGameController?.OtherPlayerName ?? Array.Empty<string>();
        // The stored index is checked against the pictures and the names separately, since the two
        // lists may differ in length. With 10 pictures and 8 names, index 9 shows its picture
        // under the default name.
        if (profilePic != null)
            profilePic.Picture = n >= 0 && n < pictures.Count ? pictures[n] : Warn(DefaultPicture, "OnlinePlayerNum", n, pictures.Count);
        SetBadge(Prefs.GetInt(PlayerRecord.badgeOther.Key, 0), "badgeOther");
        Set(MyName, n >= 0 && n < names.Count ? names[n] : DefaultName);

        var stats = DrawOpponent();
        Set(TotalCoins, NumberFormat.N0(stats.TotalCoins));
        Set(CurrentMoney, NumberFormat.N0(stats.CurrentCoins));
        Set(GamesPlayed, NumberFormat.Plain(stats.GamesPlayed));
        Set(GamesWon, NumberFormat.Plain(stats.GamesWon));
        Set(WinRate, NumberFormat.Plain(stats.WinRate) + "%");
        Set(Rank, NumberFormat.Plain(stats.Rank));
        UserProfilePanel?.SetActive(true);
        return stats;
    }

    /// <summary>
    /// Makes up a consistent set of figures: the current coins are a percentage of the total, the
    /// games played grow with the total, and the last two values follow from the games played and
    /// the win rate. Changing the order of the draws changes which figures a given random sequence
    /// yields.
    /// </summary>
    private OpponentCardStats DrawOpponent()
    {
        int total = Random.Range(200000, 50000000);
        int q = Random.Range(30, 60);
        // Widened to long before multiplying, because 50,000,000 * 60 is 3,000,000,000 and would
        // overflow an int.
        long current = (long)total * q / 100;
        // The upper bounds are inclusive and tested from the top: a total of exactly 1,000,000
        // falls in the first band, 1,000,001 in the second.
        int played = total switch
        {
            <= 1000000 => Random.Range(30, 50),
            <= 5000000 => Random.Range(80, 120),
            <= 10000000 => Random.Range(150, 200),
            _ => Random.Range(200, 300),
        };
        int w = Random.Range(60, 95);
        // Integer division rounds down: 110 games at 75 percent give 82 won (82.5) and 27 for the
        // last value (27.5).
        return new OpponentCardStats(total, q, current, played, w, played * w / 100, played * w / 300);
    }

    public void NotOnlineToast() => Device.ShowToast(NotOnlineText);

    public void sendFbRequest()
    {
        // Disabled before the wait, so a second press cannot queue a second answer.
        if (fbrequestbutton != null)
            fbrequestbutton.Interactable = false;
        Invoke(requestsentToast, RequestAnswerSeconds);
    }

    public void requestsentToast()
    {
        // The label changes only if the button's first child draws a Text; the toast appears
        // either way.
        if (fbrequestbutton is { Element.ChildCount: > 0 } && fbrequestbutton.Element.GetChild(0).Graphic is Text label)
            label.Value = RequestSentLabel;
        Device.ShowToast(RequestSentText);
    }

    /// <summary>The picture file onto the card's picture, decoded once for every place that shows it; null (and nothing changed) without one.</summary>
    public Picture? LoadSprite(string path) => ProfilePicture.LoadOnto(this, path, profilePic);

    /// <summary>The closing control of the card.</summary>
    public void CloseProfile() => UserProfilePanel?.SetActive(false);

    /// <summary>
    /// Returns before the range check when the card has no badge image, so no warning is logged
    /// then. A missing badge list counts as empty, which makes every index, 0 included, fall back
    /// to the default with a warning.
    /// </summary>
    private void SetBadge(int index, string key)
    {
        if (profileBadge == null)
            return;
        var badges = gameguicontroller?.Badges ?? Array.Empty<Picture>();
        profileBadge.Picture = index >= 0 && index < badges.Count ? badges[index] : Warn(DefaultBadge, key, index, badges.Count);
    }

    /// <summary>
    /// Returns the fallback it is given, so that the log entry and the default fit into one
    /// conditional expression.
    /// </summary>
    private Picture? Warn(Picture? fallback, string key, int index, int count)
    {
        Log.Warn($"\"{key}\" {index} is not one of the {count} pictures; the card shows the default");
        return fallback;
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }

    /// <summary>
    /// Does nothing without a match or an observer. The stats are null for the player's own card
    /// and for a refusal; the refused flag tells those two apart.
    /// </summary>
    private void Record(int seat, OpponentCardStats? stats, bool refused = false)
    {
        if (offlineGameController is { } match && match.Observer is { } observer)
            observer.CardOpened(match, seat, stats, refused);
    }
}
