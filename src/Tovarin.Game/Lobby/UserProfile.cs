/*
 * Fills the profile panel from the stored player record and shows it. Opening goes through
 * openprofilepanel, which has updateProfileValues refresh the numbers, then sets name and picture,
 * and activates the panel last. The refresh also writes: it derives the rank from the wins and
 * stores it.
 */
using Tovarin.Game.Economy;
using Tovarin.Game.Services;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Lobby;

/// <summary>The profile panel: name, picture, coins, games, win rate and rank; it also keeps "Rank" current.</summary>
public sealed class UserProfile : Component
{
    public Image? profilePic;
    public Text? MyName;
    /// <summary>
    /// Shows the record's TotalCoins entry; CurrentMoney shows the separate Coins entry.
    /// </summary>
    public Text? TotalCoins;
    public Text? CurrentMoney;
    public Text? GamesPlayed;
    public Text? GamesWon;
    public Text? WinRate;
    public Text? Rank;
    public Element? userpanel;

    /// <summary>The rank for a number of wins: 1 up to 3 wins, otherwise wins ÷ 3 rounded half to even.</summary>
    public static int RankFor(int won) =>
        won <= 3 ? 1 : (int)MathF.Round((float)won / 3f, MidpointRounding.ToEven);

    public void updateProfileValues()
    {
        Set(TotalCoins, NumberFormat.N0(Prefs.GetInt(PlayerRecord.TotalCoins.Key, 0)));
        Set(CurrentMoney, NumberFormat.N0(Prefs.GetInt(PlayerRecord.Coins.Key, 0)));
        Set(GamesPlayed, NumberFormat.Plain(Prefs.GetInt(PlayerRecord.GamesPlayed.Key, 0)));
        Set(GamesWon, NumberFormat.Plain(Prefs.GetInt(PlayerRecord.GamesWon.Key, 0)));
        int p = Prefs.GetInt(PlayerRecord.GamesPlayed.Key, 0);
        int w = Prefs.GetInt(PlayerRecord.GamesWon.Key, 0);
        Set(WinRate, PlayerStats.WinRateText(won: w, played: p, WinRateDigits.Whole));
        if (p != 0)
            Log.Info(w + " + " + p + " + more than once");
        // Rank is recomputed from the wins at each refresh, so a stored value never outlasts a
        // change in them: 4 wins give 1.33 and rank 1, 5 give 1.67 and rank 2.
        Prefs.SetInt(PlayerRecord.Rank.Key, RankFor(Prefs.GetInt(PlayerRecord.GamesWon.Key, 0)));
        Set(Rank, NumberFormat.Plain(Prefs.GetInt(PlayerRecord.Rank.Key, 1)));
    }

    public void openprofilepanel()
    {
        updateProfileValues();
        // "User" stands in only while no name is stored.
        Set(MyName, Prefs.GetString(PlayerRecord.PlayerName.Key, "User"));
        var path = ProfilePicture.PathIn(Engine.DataFolder);
        if (Directory.Exists(Path.GetDirectoryName(path)))
            LoadSprite(path);
        userpanel?.SetActive(true);
    }

    public Picture? LoadSprite(string path) => ProfilePicture.LoadOnto(this, path, profilePic);

    /// <summary>
    /// A label that is not assigned is skipped, so a panel with fewer texts still fills the others.
    /// </summary>
    private static void Set(Text? t, string value)
    {
        if (t != null)
            t.Value = value;
    }
}
