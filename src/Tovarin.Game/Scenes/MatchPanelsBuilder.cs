/*
 * Builds what the match screen shows around and over the board, and hands the parts to the
 * controllers that show, hide or fill them. Build creates the elements in drawing order, since
 * later siblings cover earlier ones: notes, chat and profile card, then the top bar, pause,
 * finish, the unsaved mark and the splash. The pause, finish, auto-play and splash panels start
 * hidden. Button presses go straight to methods of the match, gui, chat, ads or rules objects, so
 * these builders keep no state of their own.
 */
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Services;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>Builds the match screen's bars and panels: pause, finish, auto-play, chat buttons, splash.</summary>
internal static class MatchPanelsBuilder
{
    public static void Build(Element canvas, OfflineGameController match, GameGuiControllerOffline gui, Picture theme)
    {
        // The wide layout finds this bar, its buttons and labels, and the auto-play panel by name,
        // and skips a name it can't find. Renaming one here would leave it in its tall-layout
        // place without an error.
        var top = canvas.CreateChild("TopBar").Place(540, 95, 1080, 130);
        IconButton(top, "Pause", GameArt.IconPause, 85, 65, Palette.Primary, () =>
        {
            gui.Pause();
            // The audio manager is read at each press, not when the button is built, so it may be
            // set later; without one the game still pauses, silently.
            gui.audiomanager?.ButtonclickSound();
        });
        var settings = match.Settings;
        // Missing settings fail this pattern too, so a match without them shows the plain title.
        if (settings is { isOnlinneMode: true })
        {
            // What is at stake and what a win pays, in place of the title.
            long stake = settings.betamount;
            // The stake is held as a long, so doubling it for the prize below can't overflow an
            // int: a stake of 500 shows a prize of 1,000.
            UiKit.Label(top, "Stake", "Stake " + NumberFormat.N0(stake), 500, 38, 560, 60, 44, Rgba.White).Shadow = true;
            UiKit.Label(top, "Prize", "Prize " + NumberFormat.N0(stake * 2), 500, 96, 560, 60, 44, Palette.Gold).Shadow = true;
        }
        else
        {
            UiKit.Label(top, "Title", "Tovarin", 540, 65, 600, 100, 72, Rgba.White).Shadow = true;
        }

        match.AutoPlayPanel = BuildAutoPlay(canvas, match);

        var notes = BuildNotes(canvas);

        // Above the board and the seats, below the pause, finish and splash panels.
        var chat = ChatPanelsBuilder.Build(canvas);
        chat.Match = match;
        chat.Settings = settings;
        ProfileCardBuilder.Build(canvas, match);

        // Top right, clear of the auto-play bar at the bottom.
        var textChat = IconButton(top, "TextChat", GameArt.IconChat, 860, 65, Palette.Primary, null);
        textChat.Bind(nameof(ChatController.openChatWindow), chat.openChatWindow);
        var emojiChat = IconButton(top, "EmojiChat", GameArt.IconEmoji, 995, 65, Palette.Accent, null);
        emojiChat.Bind(nameof(ChatController.openEmogiWindow), chat.openEmogiWindow);
        match.Textchatbtn = textChat.Element;
        match.emogjchatbtn = emojiChat.Element;
        // The top bar is drawn over the chat panels, so its buttons close them again.
        top.SetAsLastSibling();
        // The top bar was raised just before this, so the panels made from here on still cover it.
        // Raising it any later would leave its buttons above the pause panel.
        gui.PausePanel = BuildPause(canvas, gui);
        BuildFinish(canvas, gui);
        // Below the top bar and over the finish panel, where a reward that could not be saved shows.
        UnsavedMark.Build(canvas, 540, 195);
        gui.SplashPanel = BuildSplash(canvas, gui, theme);
        // BuildFinish sets gui.FinishPanel, so this must come after it; any earlier, the notes
        // would receive an unset panel.
        notes.FinishPanel = gui.FinishPanel;
        notes.Match = match;
    }

    private static MatchNotes BuildNotes(Element canvas)
    {
        var holder = canvas.CreateChild("Notes").Stretch();
        var notes = holder.AddComponent<MatchNotes>();
        var note = UiKit.Panel(holder, "Note", 540, MatchBoardBuilder.BoardCentreY, 440, 130, Palette.Ink.WithAlpha(0.88f), radius: 65);
        // The note lies over the middle of the board, so it lets presses through to the pawns
        // beneath.
        note.GetComponent<Image>()!.RaycastTarget = false;
        notes.NoteText = UiKit.Label(note, "Text", "", 220, 65, 400, 100, 60, Rgba.White);
        notes.Note = note;
        return notes;
    }

    private static Button IconButton(Element parent, string name, Picture icon, float x, float y, Rgba colour, Action? onPress) =>
        UiKit.IconButton(parent, name, icon, x, y, 120, colour, onPress, 26);

    private static Element Dim(Element canvas, string name, float alpha)
    {
        var e = canvas.CreateChild(name).Stretch();
        e.AddComponent<Image>().Color = Palette.Ink.WithAlpha(alpha);
        return e;
    }

    private static Element BuildAutoPlay(Element canvas, OfflineGameController match)
    {
        // The wide layout repeats this size as 760 and a half height of 75 when it scales and
        // places the bar, so keep those numbers in step.
        var panel = UiKit.Panel(canvas, "AutoPlay", 540, 1790, 760, 150, Palette.Ink.WithAlpha(0.92f), radius: 75);
        UiKit.Label(panel, "Text", "Auto-play is on", 250, 75, 420, 90, 50, Rgba.White);
        UiKit.Pill(panel, "TakeOver", "I'm back", 590, 75, 280, 110, Palette.Good, match.DisableMyAutoPlay, 50);
        panel.SetActive(false);
        return panel;
    }

    private static Element BuildPause(Element canvas, GameGuiControllerOffline gui)
    {
        var panel = Dim(canvas, "PausePanel", 0.6f);
        var card = UiKit.Panel(panel, "Card", 540, 1000, 820, 820, Palette.Card, radius: 56);
        UiKit.Label(card, "Title", "Paused", 410, 120, 700, 120, 96, Palette.Ink);
        UiKit.Label(card, "Hint", "The board waits for you.", 410, 220, 700, 70, 44, Palette.InkSoft);
        UiKit.Pill(card, "Resume", "Resume", 410, 390, 560, 150, Palette.Good, gui.Resume, 66);
        UiKit.Pill(card, "MainMenu", "Main menu", 410, 570, 560, 140, Palette.Primary, gui.LoadMainMenu, 58);
        // Over the pause panel, which stays open under it.
        var rules = RulesPage.Build(canvas);
        UiKit.Pill(card, "HowToPlay", "How to play", 410, 720, 560, 110, Palette.CardTint, rules.Open, 48, labelColour: Palette.Ink);
        panel.SetActive(false);
        return panel;
    }

    private static void BuildFinish(Element canvas, GameGuiControllerOffline gui)
    {
        var panel = Dim(canvas, "FinishPanel", 0.66f);
        var card = UiKit.Panel(panel, "Card", 540, 960, 860, 900, Palette.Card, radius: 60);
        UiKit.Picture(card, "Trophy", GameArt.IconTrophy, 430, 170, 220, 220).Color = Palette.Gold;
        // Both labels start empty and are reached through gui, which needs them in place before a
        // result can be shown.
        gui.WinStatus = UiKit.Label(card, "WinStatus", "", 430, 360, 780, 130, 96, Palette.Ink);
        gui.WinorloseDetails = UiKit.Label(card, "Details", "", 430, 480, 780, 90, 52, Palette.InkSoft);
        // Leaving a finished match is where the complete/fail interstitial has its turn.
        var ads = card.AddComponent<AdsControl>();
        // The ad call is a second handler on the same press, beside the one that leaves. Both
        // buttons here have it, while the pause panel's "Main menu" only loads the menu.
        UiKit.Pill(card, "MainMenu", "Main menu", 430, 640, 600, 140, Palette.Primary, gui.LoadMainMenu, 58)
            .AddHandler(ads.ShowInterstitialGamePlayi);
        var restart = UiKit.Pill(card, "Restart", "Play again", 430, 800, 600, 140, Palette.Good, gui.Restart, 58);
        restart.AddHandler(ads.ShowInterstitialGamePlayi);
        gui.RestartButton = restart.Element;
        gui.FinishPanel = panel;
        panel.SetActive(false);
    }

    private static Element BuildSplash(Element canvas, GameGuiControllerOffline gui, Picture theme)
    {
        var panel = canvas.CreateChild("SplashPanel").Stretch();
        // The backdrop starts with the match's theme and is kept in gui.splashimage, so the
        // picture can be reached after the build.
        gui.splashimage = UiKit.Backdrop(panel, "Background", theme);
        UiKit.Label(panel, "Logo", "Tovarin", 540, 820, 900, 220, 190, Rgba.White).Shadow = true;
        UiKit.Label(panel, "Loading", "Loading...", 540, 1120, 700, 90, 60, Rgba.White.WithAlpha(0.9f));
        panel.SetActive(false);
        return panel;
    }
}
