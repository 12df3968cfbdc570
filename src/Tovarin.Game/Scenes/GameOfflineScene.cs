/*
 * Assembles the match scene in one pass, from the stored board and theme choices to the finished,
 * wired screen. The match controller and the screen controller are made early, and the board, seat
 * and panel builders then receive them or have their results stored in them. Order matters: the
 * seats must exist before their parts are handed out, and the keyboard control takes its panels
 * from the screen controller only after the panel builder has run. The landscape layout and the
 * friends' table are attached last, to a complete screen.
 */
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Economy;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>Builds the match scene "GameOffline": the board, four seats, and the match screen's panels.</summary>
public static class GameOfflineScene
{
    public static void Build(Scene scene)
    {
        // Paint what this match shows side by side before the scene is put together.
        var prefs = scene.Engine.Prefs;
        // A missing choice counts as 0. A number outside the list also falls back to the first
        // picture below: with five boards, a stored 7 gives board 0.
        int boardNum = prefs.GetInt(Economy.PlayerRecord.BoardNum.Key, 0);
        int bgNum = prefs.GetInt(Economy.PlayerRecord.BgNum.Key, 0);
        // The scene's own pictures are the chosen ones (the first when a stored choice is not in the list).
        var board = GameArt.Boards[boardNum >= 0 && boardNum < GameArt.Boards.Count ? boardNum : 0];
        var theme = GameArt.Themes[bgNum >= 0 && bgNum < GameArt.Themes.Count ? bgNum : 0];
        // The avatar and the badge are passed as functions, so they are fetched only if and when
        // PrepareMatch calls them.
        GameArt.PrepareMatch(scene.Engine.Log, boardNum, bgNum, () => GameArt.DefaultAvatar, () => GameArt.Badges[0]);

        var cameraElement = UiKit.Camera(scene, Palette.SkyBottom);

        // The match controller comes first, so the screen controller starting after it knows the kind of match.
        var matchElement = scene.CreateElement("GameController");
        var match = matchElement.AddComponent<OfflineGameController>();
        match.Settings = MatchSettings.Of(scene.Engine);

        var soundElement = scene.CreateElement("AudioManager");
        soundElement.AddComponent<AudioSource>();
        var sound = soundElement.AddComponent<AudioManager>();
        sound.GameStarated = GameSounds.GameStarated;
        sound.DiceRollAud = GameSounds.DiceRollAud;
        sound.TurnChangeAud = GameSounds.TurnChangeAud;
        sound.tokenMoveAud = GameSounds.tokenMoveAud;
        sound.WinSound = GameSounds.WinSound;
        sound.KillSound = GameSounds.KillSound;
        sound.ButtonClick = GameSounds.ButtonClick;
        sound.Messagesend = GameSounds.Messagesend;
        sound.OtherMessage = GameSounds.OtherMessage;
        sound.coinsound = GameSounds.coinsound;

        // The top banner's strip is kept free of controls: the content fits below it.
        var canvas = scene.CreateElement("Canvas");
        var stage = Stage.On(canvas, topStrip: StageStrips.Top);
        var background = UiKit.Backdrop(canvas, "Background", theme);

        var gui = canvas.AddComponent<GameGuiControllerOffline>();
        // Both controllers work from the same settings, so they agree on the kind of match.
        gui.Settings = match.Settings;
        gui.camera = cameraElement.GetComponent<Camera>();
        gui.BgImage = background;
        gui.ThemesSprites = GameArt.Themes;
        gui.boardsSprites = GameArt.Boards;
        gui.Badges = GameArt.Badges;

        gui.BoardImage = MatchBoardBuilder.Build(canvas, match, board);

        var seats = new SeatPanelBuilder.Seat[4];
        // Seats are numbered from 1 and the arrays from 0, so seat 3 lands at index 2. The match's
        // collections must already have four places, because they are filled by index.
        for (int seat = 1; seat <= 4; seat++)
        {
            seats[seat - 1] = SeatPanelBuilder.Build(canvas, match, seat, seat == 1 ? "User" : $"Player {seat}");
            var s = seats[seat - 1];
            match.Players[seat - 1] = s.Panel;
            match.Playersprofilebtns[seat - 1] = s.ProfileButton;
            match.Dice[seat - 1] = s.Dice;
            match.Timers[seat - 1] = s.Timer;
            match.NotInteractable[seat - 1] = s.Blocker;
        }
        // ToArray gives the match its own array, so replacing an entry there leaves GameArt's list
        // alone.
        match.DiceValue = GameArt.DiceFaces.ToArray();
        match.myPlayerName = seats[0].Name;
        match.Player2Avatar = seats[1].Avatar;
        match.Player2Name = seats[1].Name;
        // Seat 3's avatar and name are handed over twice, here and as botPic and botPlayerName, so
        // a change through either reference shows on the same element.
        match.Player3Avatar = seats[2].Avatar;
        match.Player3Name = seats[2].Name;
        // Seat 3 is where the computer or the online opponent sits.
        match.botPic = seats[2].Avatar;
        match.botPlayerName = seats[2].Name;
        match.botpics = Opponents.ComputerAvatars;
        match.botnames = Opponents.ComputerNames;
        match.OtherPlayers = Opponents.OnlineAvatars;
        match.OtherPlayerName = Opponents.OnlineNames;
        gui.MyProfie = seats[0].Avatar;
        gui.myBadge = seats[0].Badge;
        gui.OtherBadge = seats[2].Badge;

        // Built after the board and the seats so that the panels lie over them.
        MatchPanelsBuilder.Build(canvas, match, gui, theme);
        var keys = canvas.AddComponent<KeyboardPlay>();
        keys.PausePanel = gui.PausePanel;
        keys.FinishPanel = gui.FinishPanel;
        keys.Gui = gui;
        keys.Match = match;
        for (int seat = 1; seat <= 4; seat++)
        {
            foreach (var pawn in match.PawnsOf(seat))
            {
                // Empty pawn places and pawns without a PawnDecor are skipped.
                if (pawn?.GetComponent<PawnDecor>() is { } decor)
                    decor.Keyboard = keys;
            }
        }
        MatchLandscape.Wire(canvas, stage);
        // Both arrays keep the seat order, with seat 1 at index 0.
        Friends.TablePlay.AttachIfSeated(scene, match, Array.ConvertAll(seats, s => s.Name), Array.ConvertAll(seats, s => s.Avatar));
    }
}
