using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Content.Sound;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Content;

/// <summary>
/// Paints the pictures and makes the sounds of the first screen on worker threads while the window is
/// still opening, so that building the first scene finds them made instead of making them on the main thread.
/// </summary>
public static class ContentAhead
{
    private static readonly string[] LobbySoundNames =
    {
        nameof(GameSounds.Music), nameof(GameSounds.LobbyButtonClick), nameof(GameSounds.LobbyCoin), nameof(GameSounds.Spin),
    };

    private static readonly string[] MatchSoundNames =
    {
        nameof(GameSounds.GameStarated), nameof(GameSounds.DiceRollAud), nameof(GameSounds.TurnChangeAud),
        nameof(GameSounds.tokenMoveAud), nameof(GameSounds.WinSound), nameof(GameSounds.KillSound),
        nameof(GameSounds.ButtonClick), nameof(GameSounds.Messagesend), nameof(GameSounds.OtherMessage),
        nameof(GameSounds.coinsound),
    };

    /// <summary>Starts the work for the lobby, or for a match when the game starts straight in one; returns at once.</summary>
    public static void Start(PreferenceStore prefs, ILog log, bool match)
    {
        if (match)
        {
            GameSounds.MakeAhead(MatchSoundNames);
            int board = prefs.GetInt(Economy.PlayerRecord.BoardNum.Key, 0);
            int theme = prefs.GetInt(Economy.PlayerRecord.BgNum.Key, 0);
            Task.Run(() => GameArt.PrepareMatch(log, board, theme, () => GameArt.DefaultAvatar, () => GameArt.Badges[0]));
            return;
        }
        GameSounds.MakeAhead(LobbySoundNames);
        int bg = prefs.GetInt(Economy.PlayerRecord.BgNum.Key, 0);
        int badge = prefs.GetInt(Economy.PlayerRecord.BadgeNum.Key, 0);
        // The lobby builds its main menu, pop-ups, shop and wheel at once: their pictures, side by side.
        Func<object>[] pictures =
        {
            () => GameArt.Sky, () => GameArt.Coin, () => GameArt.IconSettings, () => GameArt.CoinStack, () => GameArt.Star,
            () => GameArt.DefaultAvatar, () => GameArt.ToggleOn, () => GameArt.ToggleOff, () => GameArt.IconBack,
            () => GameArt.IconChat, () => GameArt.IconTrophy, () => GameArt.IconHome, () => GameArt.IconRestart,
            () => GameArt.Themes[bg >= 0 && bg < GameArt.Themes.Count ? bg : 0],
            () => GameArt.Badges[badge >= 0 && badge < GameArt.Badges.Count ? badge : 0], () => GameArt.Badges[0],
            () => WheelArt.Disc, () => WheelArt.Rim, () => WheelArt.Pointer, () => WheelArt.Hub,
            () => WheelArt.SpinButton, () => WheelArt.PinkBulb, () => WheelArt.GreenBulb,
            () => Opponents.ComputerAvatars[0], () => Opponents.ComputerAvatars[1], () => Opponents.ComputerAvatars[2],
            () => Opponents.OnlineAvatars[0], () => Opponents.OnlineAvatars[1],
        };
        foreach (var paint in pictures)
            Task.Run(() => _ = paint());
    }
}
