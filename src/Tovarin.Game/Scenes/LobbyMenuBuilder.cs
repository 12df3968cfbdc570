/*
 * Lays out the main menu for a tall screen 1080 units wide and connects it to the Launcher. Parts
 * that change later go into the launcher's fields or the MainMenuBanner, some buttons are bound to
 * launcher methods at once, and the rest are returned in a LobbyMenu for the scene to wire. The
 * menu is a LobbyKit page, so it starts hidden and plays its entrance when activated.
 * LobbyLandscape later moves several of these elements for wide windows and finds them by name.
 */
using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>The buttons of the main menu that the scene wires itself (plain buttons and the ones still to come).</summary>
internal sealed record LobbyMenu(
    Element Panel, Button Profile, Button Settings, Button Online, Button Computer, Button PassAndPlay, Button Friends,
    Button Shop, Button Wheel, Button ProfileRound, Button Share, Button Rate, Button Privacy, Button MoreGames, Button HowToPlay);

/// <summary>The main menu: who is playing, the balance and rank, the four ways to play, and the outward links.</summary>
internal static class LobbyMenuBuilder
{
    /// <summary>
    /// Fills the launcher's fields as it goes, so code that reads them, such as the handlers that
    /// reopen Modeselectpanel, finds them set only after this has run. The caller has to activate
    /// the returned Panel itself.
    /// </summary>
    public static LobbyMenu Build(Element lobby, Launcher launcher, AudioMangerOverall sounds, Picture badge)
    {
        // LobbyLandscape.Arrange looks this name up and gives up without an error when it is
        // missing. The profile card, coin pill, settings, mode and round buttons are also found by
        // name, so rename them in both places.
        var menu = LobbyKit.Page(lobby, "Modeselectpanel");
        launcher.Modeselectpanel = menu;
        var banner = menu.AddComponent<MainMenuBanner>();

        // Who is playing: avatar with badge, name and rank; the whole card opens the profile. The row
        // sits below the top banner's strip.
        var who = UiKit.Panel(menu, "ProfileButton", 300, 290, 540, 200, Palette.Ink.WithAlpha(0.5f), radius: 100, shadow: false);
        var profile = who.AddComponent<Button>();
        profile.AddHandler(sounds.ButtonSoundPlay);
        var (pic, _) = LobbyKit.Avatar(who, "profilePic", "MyBadge", 100, 100, 164, GameArt.PlayerDefaultAvatar, badge);
        launcher.profilePic = pic;
        var name = UiKit.Label(who, "PlayerName", "", 380, 62, 320, 80, 50, Rgba.White, TextAlign.Left);
        name.Shadow = true;
        var tag = who.AddComponent<LobbyNameTag>();
        tag.Label = name;
        var rank = UiKit.Panel(who, "RankBadge", 345, 140, 250, 70, Palette.Gold, radius: 35, shadow: false);
        UiKit.Picture(rank, "Star", GameArt.Star, 36, 35, 54, 54).RaycastTarget = false;
        UiKit.Label(rank, "RankLabel", "Rank", 110, 35, 100, 60, 38, Palette.Ink);
        launcher.PlayerRank = UiKit.Label(rank, "PlayerRank", "1", 200, 35, 80, 60, 44, Palette.Ink).ShrinkToOneLine();

        // CoinPill returns the text of the amount, not the pill, so the launcher holds just the
        // label that shows the number.
        launcher.PlayerCoins = LobbyKit.CoinPill(menu, "CoinsPill", "PlayerCoins", 780, 250, 300);
        // The lobby shows its balance grouped when it opens and in plain digits after each change.
        RecordNumberLabel.Bind(launcher.PlayerCoins, Economy.PlayerRecord.Coins, NumberFormat.N0, NumberFormat.Plain, atLeastZero: true);
        var settings = LobbyKit.Round(menu, "Settings", GameArt.IconSettings, 1000, 250, 110, Palette.Primary, sounds);

        // Has the coin pill's centre and width, so it sits right under it: the pill ends at y 305
        // and this strip starts at 318. LobbyLandscape shifts both to the same edge, which keeps
        // them lined up.
        var offline = UiKit.Panel(menu, "internetnotconnectedImage", 780, 350, 300, 64, Palette.Danger, radius: 32, shadow: false);
        offline.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(offline, "Text", "No internet", 150, 32, 280, 56, 36, Rgba.White);
        offline.SetActive(false);
        launcher.internetnotconnectedImage = offline;

        UiKit.Label(menu, "Title", "Tovarin", 540, 470, 900, 180, 160, Rgba.White).Shadow = true;
        UiKit.Label(menu, "Subtitle", "Pick a way to play", 540, 580, 900, 80, 56, Rgba.White.WithAlpha(0.92f));

        // The column is filled exactly: four cards of 216 and three gaps of 16 make 912, which
        // puts the centres at 744, 976, 1208 and 1440. A fifth mode needs new bounds as well as a
        // higher count.
        var modes = Flow.Column(new Bounds(0, 636, 1080, 912), 16).Centres(4, new Vector2(LobbyKit.ModeWidth, LobbyKit.ModeHeight));
        var online = LobbyKit.Mode(menu, "OnlineButton", "Play Online", "Stake coins, win double", GameArt.IconChat, modes[0].Y, Palette.Primary, sounds)
            .Bind(nameof(Launcher.OnlinePlaybtnpressed), launcher.OnlinePlaybtnpressed);
        // This button and the next two get only the button sound here; what they open is left to
        // the scene, through the returned record.
        var computer = LobbyKit.Mode(menu, "ComputerButton", "Computer", Economy.Prices.ComputerModeLine, GameArt.IconTrophy, modes[1].Y, Palette.Accent, sounds);
        var pass = LobbyKit.Mode(menu, "PassAndPlayButton", "Pass and Play", "2 to 4 players on this device", GameArt.IconHome, modes[2].Y, Palette.Good, sounds);
        var friends = LobbyKit.Mode(menu, "FriendsButton", Friends.FriendsPanel.ModeTitle, Friends.FriendsPanel.ModeLine, GameArt.IconChat, modes[3].Y, Palette.Danger, sounds);

        // Five buttons of 140 and four gaps of 60 take 940 of the 1080 units. Their captions hang
        // below them down to 1812, just above the text links, which start at 1832.
        var round = Flow.Row(Bounds.Around(540, 1680, 1080, 140), 60).Centres(5, new Vector2(140, 140));
        var shop = LobbyKit.Round(menu, "ShopButton", GameArt.CoinStack, round[0].X, round[0].Y, 140, Palette.Accent, sounds, "Shop");
        var wheel = LobbyKit.Round(menu, "WheelButton", GameArt.IconRestart, round[1].X, round[1].Y, 140, Palette.Danger, sounds, "Wheel");
        var profileRound = LobbyKit.Round(menu, "ProfileRoundButton", GameArt.IconTrophy, round[2].X, round[2].Y, 140, Palette.Primary, sounds, "Profile");
        var share = LobbyKit.Round(menu, "ShareButton", GameArt.IconChat, round[3].X, round[3].Y, 140, Palette.Good, sounds, "Share")
            .Bind(nameof(Launcher.ShareUs), launcher.ShareUs);
        var rate = LobbyKit.Round(menu, "RateButton", GameArt.Star, round[4].X, round[4].Y, 140, Palette.GoldDark, sounds, "Rate")
            .Bind(nameof(Launcher.Rateussimple), launcher.Rateussimple);

        var links = Flow.Row(Bounds.Around(540, 1872, 1080, 80), 0).Centres(3, new Vector2(360, 80));
        var privacy = TextLink(menu, "PrivacyButton", "Privacy policy", links[0].X, links[0].Y, sounds)
            .Bind(nameof(Launcher.PrivcyPolicy), launcher.PrivcyPolicy);
        var howTo = TextLink(menu, "HowToPlayButton", "How to play", links[1].X, links[1].Y, sounds);
        var more = TextLink(menu, "MoreGamesButton", "More games", links[2].X, links[2].Y, sounds)
            .Bind(nameof(Launcher.MoreGames), launcher.MoreGames);

        // The banner component was added at the start but gets its panels only here, while the
        // menu is still inactive.
        banner.WelcomePanel = Welcome(menu, out banner.welcomenameText);
        banner.reviewPanel = Review(menu, launcher, sounds);
        // The arguments go by position and nearly all are Buttons, so two swapped ones would still
        // compile. Note that the record takes MoreGames before HowToPlay, the reverse of their
        // order on screen.
        return new LobbyMenu(menu, profile, settings, online, computer, pass, friends, shop, wheel, profileRound, share, rate, privacy, more, howTo);
    }

    /// <summary>
    /// The panel is fully transparent and serves as a tap area of 360 by 80, much easier to hit
    /// than the words alone. It adds only the sound; the caller binds the action.
    /// </summary>
    private static Button TextLink(Element parent, string name, string text, float x, float y, AudioMangerOverall sounds)
    {
        var e = UiKit.Panel(parent, name, x, y, 360, 80, Rgba.White.WithAlpha(0f), radius: 40, shadow: false);
        var b = e.AddComponent<Button>();
        b.AddHandler(sounds.ButtonSoundPlay);
        UiKit.Label(e, "Label", text, 180, 40, 340, 70, 40, Rgba.White.WithAlpha(0.9f)).Shadow = true;
        return b;
    }

    // Rests flush with the bottom edge at (0, 0) and waits below the screen at (0, 1524).
    private static Element Welcome(Element menu, out Text? nameText)
    {
        var panel = menu.CreateChild("WelcomePanel");
        // Anchor and pivot both sit at the bottom centre, so AnchoredPosition is the offset from
        // the resting place whatever the height of the parent.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.SizeDelta = new Vector2(1080, 300);
        panel.AnchoredPosition = MainMenuBanner.Away;
        var card = LobbyKit.Card(panel, "Card", 540, 150, 980, 250, Palette.Primary);
        // Taps go through the banner to the buttons under it while it is up.
        card.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Picture(card, "Star", GameArt.Star, 120, 125, 150, 150).RaycastTarget = false;
        nameText = UiKit.Label(card, "welcomenameText", "Welcome ", 560, 95, 700, 100, 72, Rgba.White);
        nameText.Shadow = true;
        UiKit.Label(card, "Line", "Good luck! Pick a way to play above.", 560, 180, 720, 60, 40, Rgba.White.WithAlpha(0.9f));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Rate now has two handlers, one that calls Launcher.Rateus and one that fades the pop-up out.
    /// The menu's round Rate button calls Rateussimple instead.
    /// </summary>
    private static Element Review(Element menu, Launcher launcher, AudioMangerOverall sounds)
    {
        var panel = LobbyKit.Popup(menu, "reviewPanel", 960, 860, 720, out var card);
        UiKit.Picture(card, "Star", GameArt.Star, 430, 120, 150, 150).RaycastTarget = false;
        LobbyKit.Title(card, "Enjoying Tovarin?", 260, 72);
        LobbyKit.Hint(card, "Hint", "A rating helps other players find the game.", 360);
        var rate = LobbyKit.Pill(card, "RateNow", "Rate now", 430, 500, 600, 140, Palette.Good, sounds, 60)
            .Bind(nameof(Launcher.Rateus), launcher.Rateus);
        rate.AddHandler(() => LobbyKit.Close(panel));
        LobbyKit.Pill(card, "Later", "Later", 430, 640, 400, 100, Palette.InkSoft, sounds, 48)
            .AddHandler(() => LobbyKit.Close(panel));
        return panel;
    }
}
