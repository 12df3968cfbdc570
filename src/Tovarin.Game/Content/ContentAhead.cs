using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Content.Sound;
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
    public static void Start(PreferenceStore prefs, bool match)
    {
        if (match)
        {
            GameSounds.MakeAhead(MatchSoundNames);
            int board = prefs.GetInt(Economy.PlayerRecord.BoardNum.Key, 0);
            int theme = prefs.GetInt(Economy.PlayerRecord.BgNum.Key, 0);
            Task.Run(() => GameArt.PrepareMatch(board, theme, () => GameArt.DefaultAvatar, () => GameArt.Badges[0]));
            return;
        }
        GameSounds.MakeAhead(LobbySoundNames);
        Task.Run(() => _ = GameArt.Sky);
        Task.Run(() => _ = GameArt.Coin);
        Task.Run(() => _ = GameArt.IconSettings);
    }
}
