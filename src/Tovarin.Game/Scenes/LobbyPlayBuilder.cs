/*
 * Builds the panels a player passes through between the main menu and a match. Each public method
 * creates one panel, binds its buttons to the launcher or to a controller component on the panel,
 * and returns it inactive, so the caller decides when it shows. Panels are independent of one
 * another and meet in the launcher, whose fields and settings they share. Handlers that go back to
 * the menu read launcher.Modeselectpanel when tapped, not when built, so the menu may be created
 * before or after them.
 */
using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Tweens;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>The panels between the main menu and a match: players, computer opponent, stake, search, refusals, exit.</summary>
internal static class LobbyPlayBuilder
{
    /// <summary>
    /// Each number pill passes its own count to Launcher.PlayerSelectorOffline and does not close
    /// the pop-up itself; only Back does that here.
    /// </summary>
    public static Element PlayerCount(Element lobby, Launcher launcher, AudioMangerOverall sounds)
    {
        var panel = LobbyKit.Popup(lobby, "PlayerSelectorpanel", 960, 900, 760, out var card);
        LobbyKit.Title(card, "Pass and Play", 110, 80);
        LobbyKit.Hint(card, "Hint", "How many players share this device?", 215);
        var places = Flow.Row(Bounds.Around(card.Size.X / 2, 400, card.Size.X, 220), 50).Centres(3, new Vector2(220, 220));
        for (int n = 2; n <= 4; n++)
        {
            // Counts run from 2 to 4 but places from 0, so 2 players take places[0] and 4 take
            // places[2].
            var at = places[n - 2];
            // The colour does not follow the count: 2 takes Seat(3), 3 takes Seat(2) and 4 takes
            // Seat(4). Bind receives n as a value, so no copy per pass is needed as it would be
            // for a lambda.
            var b = LobbyKit.Pill(card, $"Play{n}", $"{n}", at.X, at.Y, 220, 220, MatchColours.Seat(n == 2 ? 3 : n == 3 ? 2 : 4), sounds, 120)
                .Bind(nameof(Launcher.PlayerSelectorOffline), n, launcher.PlayerSelectorOffline);
            UiKit.Label(b.Element, "Caption", "players", 110, 180, 200, 50, 34, Rgba.White);
        }
        LobbyKit.Pill(card, "PlayersBack", "Back", 450, 640, 420, 110, Palette.InkSoft, sounds, 50)
            .AddHandler(() => LobbyKit.Close(panel));
        return panel;
    }

    /// <summary>
    /// The picked opponent counts from 1, like the number each tile passes to ChangeBotSprite. With
    /// picked at 2 the middle tile starts ticked; a value outside 1 to 3 starts with none ticked.
    /// </summary>
    public static Element Computer(Element lobby, Launcher launcher, AudioMangerOverall sounds, int picked)
    {
        var panel = LobbyKit.Popup(lobby, "ComputerPlayPanel", 960, 940, 1150, out var card);
        var ctrl = panel.AddComponent<ComputerPlayPanel>();
        ctrl.Settings = launcher.Settings;
        ctrl.on = GameArt.ToggleOn;
        ctrl.off = GameArt.ToggleOff;
        LobbyKit.Title(card, "Play the Computer", 110, 76);
        LobbyKit.Hint(card, "Hint", "Pick your opponent, then press Play.", 210);
        var ticks = new Image[3];
        var places = Flow.Row(Bounds.Around(card.Size.X / 2, 480, card.Size.X, 400), 40).Centres(3, new Vector2(260, 400));
        for (int i = 0; i < 3; i++)
        {
            var tile = UiKit.Panel(card, $"Opponent{i + 1}", places[i].X, places[i].Y, 260, 400, Palette.CardTint, radius: 44, shadow: false);
            // The whole tile is the button. The face and the tick on it are taken out of hit
            // testing so that a tap on them still reaches the tile.
            tile.AddComponent<Button>()
                .Bind(nameof(ComputerPlayPanel.ChangeBotSprite), i + 1, ctrl.ChangeBotSprite)
                .AddHandler(sounds.ButtonSoundPlay);
            // Avatars and names are read by the same index, so both lists need at least three
            // entries in matching order, or a tile pairs a face with another's name.
            var face = UiKit.Picture(tile, "Avatar", Opponents.ComputerAvatars[i], 130, 130, 200, 200);
            face.RaycastTarget = false;
            UiKit.Label(tile, "Name", Opponents.ComputerNames[i], 130, 265, 240, 70, 50, Palette.Ink);
            var tick = UiKit.Picture(tile, $"tick{i + 1}", i + 1 == picked ? GameArt.ToggleOn : GameArt.ToggleOff, 130, 345, 140, 70);
            tick.RaycastTarget = false;
            ticks[i] = tick;
        }
        // The controller holds its ticks in separate fields, so the array that the loop filled is
        // unpacked here, tile 1 to tick1 and so on. A fourth opponent would need a field of its
        // own.
        ctrl.tick1 = ticks[0];
        ctrl.tick2 = ticks[1];
        ctrl.tick3 = ticks[2];
        var fee = UiKit.Panel(card, "Fee", 470, 760, 640, 90, Palette.Gold.WithAlpha(0.25f), radius: 45, shadow: false);
        UiKit.Picture(fee, "Coin", GameArt.Coin, 60, 45, 70, 70).RaycastTarget = false;
        UiKit.Label(fee, "Text", Prices.ComputerFeeLine, 350, 45, 520, 70, 44, Palette.Ink);
        LobbyKit.Pill(card, "PlayComputer", "Play", 470, 900, 560, 140, Palette.Good, sounds, 66)
            .Bind(nameof(Launcher.PlayerSelectorComputer), launcher.PlayerSelectorComputer);
        LobbyKit.Pill(card, "ComputerBack", "Back", 470, 1040, 360, 80, Palette.InkSoft, sounds, 42)
            .AddHandler(() => LobbyKit.Close(panel));
        return panel;
    }

    public static Element Stake(Element lobby, Launcher launcher, AudioMangerOverall sounds)
    {
        var page = LobbyKit.Page(lobby, "OnlinePlaceBetPanel");
        launcher.PlayerCoinsBetPanel = LobbyKit.CoinPill(page, "CoinsPill", "PlayerCoinsBetPanel", 780, 110, 300);
        RecordNumberLabel.Bind(launcher.PlayerCoinsBetPanel, PlayerRecord.Coins, NumberFormat.N0, NumberFormat.Plain, atLeastZero: true);
        var back = LobbyKit.Round(page, "StakeBack", GameArt.IconBack, 90, 110, 110, Palette.Primary, sounds);
        back.AddHandler(() =>
        {
            // Hides the page at once, without the fade of LobbyKit.Close, and then the menu plays
            // its own entrance. If no menu has been set, the page still hides and nothing replaces
            // it.
            page.SetActive(false);
            launcher.Modeselectpanel?.SetActive(true);
        });
        UiKit.Label(page, "Title", "Play Online", 540, 420, 900, 160, 130, Rgba.White).Shadow = true;
        var card = LobbyKit.Card(page, "Card", 540, 1000, 920, 760);
        LobbyKit.Title(card, "Choose your stake", 100, 70);
        LobbyKit.Hint(card, "Hint", "Win the match and you take double.", 190);

        launcher.BetMinusbtn = LobbyKit.Pill(card, "BetMinusbtn", "-", 150, 370, 170, 170, Palette.Danger, sounds, 110)
            .Bind(nameof(Launcher.BetMinus), launcher.BetMinus);
        var pot = UiKit.Panel(card, "Stake", 460, 370, 380, 190, Palette.Gold, radius: 60);
        UiKit.Picture(pot, "Coin", GameArt.Coin, 70, 95, 100, 100).RaycastTarget = false;
        launcher.Bettext = UiKit.Label(pot, "Bettext", "500", 220, 95, 260, 150, 110, Palette.Ink);
        launcher.BetPlusbtn = LobbyKit.Pill(card, "BetPlusbtn", "+", 770, 370, 170, 170, Palette.Good, sounds, 110)
            .Bind(nameof(Launcher.BetPlus), launcher.BetPlus);
        var prize = UiKit.Label(card, "Prize", "", 460, 520, 800, 70, 50, Palette.GoldDark);
        // The prize view is handed the two labels and no number, so it is tied to the same Bettext
        // that the launcher holds. The prize label stays empty until something writes to it.
        var prizeView = card.AddComponent<LobbyStakePrize>();
        prizeView.Bet = launcher.Bettext;
        prizeView.Prize = prize;

        LobbyKit.Pill(card, "FindOpponent", "Find opponent", 460, 660, 680, 150, Palette.Primary, sounds, 62)
            .Bind(nameof(Launcher.BetPlacedNFindPlayerPanel), launcher.BetPlacedNFindPlayerPanel);
        return page;
    }

    /// <summary>
    /// Shop and Free coins get only their sound here. They go out to the caller, which must bind
    /// what they do and close the pop-up if that is wanted; OK alone closes it here.
    /// </summary>
    public static Element NotEnough(Element lobby, AudioMangerOverall sounds, out Button shop, out Button video)
    {
        var panel = LobbyKit.Popup(lobby, "NotenoughcoinsPanel", 960, 860, 760, out var card);
        UiKit.Picture(card, "Coins", GameArt.CoinStack, 430, 130, 170, 170).RaycastTarget = false;
        LobbyKit.Title(card, "Not enough coins", 280, 72);
        LobbyKit.Hint(card, "Hint", Prices.ComputerFeeHint, 390, 42);
        // Pills come back in the order listed, so the first is the shop and the second the free
        // coins.
        var ways = LobbyKit.PillRow(card, 560, new Vector2(330, 130), 60, sounds,
            ("NotEnoughShop", "Shop", Palette.Accent, 54), ("FreeCoins", "Free coins", Palette.Good, 50));
        shop = ways[0];
        video = ways[1];
        LobbyKit.Pill(card, "NotEnoughClose", "OK", 430, 690, 360, 90, Palette.InkSoft, sounds, 46)
            .AddHandler(() => LobbyKit.Close(panel));
        return panel;
    }

    public static Element Exit(Element lobby, Launcher launcher, AudioMangerOverall sounds)
    {
        var panel = LobbyKit.Popup(lobby, "LogoutPanel", 960, 860, 800, out var card);
        LobbyKit.Title(card, "Leaving?", 110, 84);
        LobbyKit.Hint(card, "Hint", "Log out forgets your name on this device. Your coins stay.", 230, 42);
        LobbyKit.Pill(card, "LogOut", "Log out", 430, 420, 600, 130, Palette.Primary, sounds, 56)
            .Bind(nameof(Launcher.LogOut), launcher.LogOut);
        LobbyKit.Pill(card, "Quit", "Quit game", 430, 570, 600, 130, Palette.Danger, sounds, 56)
            .Bind(nameof(Launcher.Quit), launcher.Quit);
        // Stay also activates the menu, so it works whether or not the menu was hidden when this
        // pop-up opened.
        LobbyKit.Pill(card, "Stay", "Stay", 430, 710, 400, 100, Palette.Good, sounds, 48).AddHandler(() =>
        {
            panel.SetActive(false);
            launcher.Modeselectpanel?.SetActive(true);
        });
        return panel;
    }

    public static Element Search(Element lobby, Launcher launcher, AudioMangerOverall sounds, Picture myBadge)
    {
        var page = lobby.CreateChild("OnlinePlayerFinderPanel").Stretch();
        // Made inactive before the finder is added, so that its fields can be filled before the
        // page is first shown.
        page.SetActive(false);
        var finder = page.AddComponent<PlayerFinder>();
        finder.Settings = launcher.Settings;
        finder.launcher = launcher;
        finder.audiomanager = sounds;
        finder.OtherPlayers = Opponents.OnlineAvatars;

        // The visible part is a child of its own, so the finder, which sits on the page, can hide
        // or show it through thispanel without switching itself off. Its PanelPop gets no Card, so
        // the content fades in without the pop.
        var content = page.CreateChild("thispanel").Stretch();
        content.AddComponent<PanelPop>();
        finder.thispanel = content;
        UiKit.Label(content, "Title", "Play Online", 540, 300, 900, 150, 120, Rgba.White).Shadow = true;
        var stake = UiKit.Label(content, "StakeLine", "", 540, 420, 900, 80, 54, Rgba.White);
        stake.Shadow = true;
        var stakeLine = content.AddComponent<LobbySearchStake>();
        stakeLine.Label = stake;
        stakeLine.Settings = launcher.Settings;

        // The card is 960 wide and its two sides mirror each other around 480: the player at 220,
        // the opponent at 740, and VS and the pot in the middle.
        var card = LobbyKit.Card(content, "Card", 540, 960, 960, 760);
        var (mine, _) = LobbyKit.Avatar(card, "myAvatar", "SearchMyBadge", 220, 300, 280, GameArt.PlayerDefaultAvatar, myBadge);
        finder.myAvatar = mine;
        var myName = UiKit.Label(card, "SearchMyName", "", 220, 520, 380, 80, 52, Palette.Ink);
        card.AddComponent<LobbyNameTag>().Label = myName;
        UiKit.Label(card, "Versus", "VS", 480, 300, 160, 140, 110, Palette.Danger).Shadow = true;
        var (other, otherBadge) = LobbyKit.Avatar(card, "OtherAvatar", "OtherAvatarBadge", 740, 300, 280, GameArt.DefaultAvatar, GameArt.Badges[0]);
        finder.OtherAvatar = other;
        finder.OtherAvatarBadge = otherBadge;
        otherBadge.Element.SetActive(true);

        // Over the opponent's side until the reveal: faces flicking by, a turning ring and a line of text.
        var search = card.CreateChild("SearchAnim").Place(740, 300, 330, 330);
        // A white disc hides the opponent's ring and badge until the reveal.
        var cover = search.AddComponent<Image>();
        // A corner radius of 165 on a square of 330 makes a full circle. It is centred on the
        // opponent's avatar and reaches 25 units past its ring of 280 on each side.
        cover.Color = Palette.Card;
        cover.CornerRadius = 165;
        cover.RaycastTarget = false;
        var ring = search.CreateChild("Ring").Stretch();
        var ringImage = ring.AddComponent<Image>();
        ringImage.Picture = GameArt.TimerRing;
        ringImage.RaycastTarget = false;
        // The first online avatar is the starting face, so that list must not be empty. At 250
        // across inside 330, the face leaves a band of 40 around it for the turning ring.
        var face = UiKit.Picture(search, "Face", Opponents.OnlineAvatars[0], 165, 165, 250, 250);
        face.CornerRadius = 125;
        face.RaycastTarget = false;
        UiKit.Label(search, "Searching", "Searching...", 165, 385, 380, 80, 50, Palette.InkSoft);
        var spin = search.AddComponent<LobbySearchSpinner>();
        spin.Face = face;
        spin.Ring = ring;
        spin.Faces = Opponents.OnlineAvatars;
        // Disc, ring, face and text are all children of this element, so hiding it alone uncovers
        // the opponent.
        finder.SearchAnim = search;

        var potSpot = UiKit.Picture(card, "Pot", GameArt.CoinStack, 480, 560, 170, 170);
        potSpot.RaycastTarget = false;
        UiKit.Label(card, "Hint", "The match starts by itself.", 480, 690, 800, 60, 40, Palette.InkSoft);

        // Built last because the coins need the avatars and the pot to exist. Both sets fly to the
        // same pot, one from each player's picture.
        finder.MyCoinAnim = Coins(card, "MyCoinAnim", mine.Element, potSpot.Element);
        finder.OtherCoinAnim = Coins(card, "OtherCoinAnim", other.Element, potSpot.Element);
        return page;
    }

    /// <summary>
    /// Prepares coins that fly from one element to another. The start and target are kept as
    /// elements, not as coordinates, and the holder stretches over the whole card, so its area
    /// covers both ends of the flight.
    /// </summary>
    private static CoinAnimation Coins(Element parent, string name, Element from, Element to)
    {
        var e = parent.CreateChild(name).Stretch();
        // The pool copies this hidden coin.
        var template = e.CreateChild(nameof(CoinAnimation.animatedCoinPrefab)).Place(0, 0, 72, 72);
        template.AddComponent<Image>().Picture = GameArt.Coin;
        template.GetComponent<Image>()!.RaycastTarget = false;
        template.SetActive(false);
        var anim = e.AddComponent<CoinAnimation>();
        anim.initialposition = from;
        anim.targetposition = to;
        anim.animatedCoinPrefab = template;
        anim.easeType = Ease.InOutQuad;
        return anim;
    }
}
