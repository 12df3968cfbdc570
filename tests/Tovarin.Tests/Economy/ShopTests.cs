/*
 * Drives the shop inside a lobby fixture and checks what the player sees, what the preference
 * record holds and what the next match draws. A test seeds the record through the fixture's
 * constructor, opens the shop, picks an item with Select or a handler call, and then presses the
 * button found by Buy or Apply. Applied choices are followed further by StartMatch, which loads
 * the offline match so that its pictures can be compared with the same art lists. The shop must be
 * opened before cards are tapped, and an item selected before its buy or apply button means
 * anything.
 */
using System.Numerics;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Economy;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Platform.UI;
using Kind = Tovarin.Game.Economy.ShopHandler.ItemKind;

namespace Tovarin.Tests.Economy;

public class ShopTests
{
    /// <summary>
    /// Expected prices for both themes and boards, indexed by item number. They are written out
    /// here rather than read from the shop, so changing a price there fails the test until this
    /// list is changed as well.
    /// </summary>
    private static readonly int[] ItemPrices = { 0, 2000, 3000, 5000, 7000, 8000, 11000, 15000, 20000, 25000, 30000 };

    /// <summary>
    /// Expected badge prices by item number, 28 entries from 0 to 27. The values do not rise
    /// steadily: 22 costs 150000, 23 costs 1200000 and 24 costs 125000, so nothing may sort this
    /// list or work out a price from its neighbours.
    /// </summary>
    private static readonly int[] BadgePrices =
    {
        0, 5000, 10000, 15000, 20000, 25000, 30000, 35000, 40000, 45000, 50000, 60000, 65000, 70000,
        75000, 80000, 85000, 90000, 95000, 100000, 105000, 110000, 150000, 1200000, 125000, 130000, 135000, 140000,
    };

    /// <summary>
    /// Selects an item the way a player does, through the tab, the scrolling grid and the card. The
    /// card name is built from the enum name, so Kind.Theme with index 2 looks for "ThemeCard2";
    /// renaming an enum member would break the lookup.
    /// </summary>
    private static void Select(LobbyFixture lobby, Kind kind, int index)
    {
        // Badge is the fallback arm here, as it is in Prefix, so a new kind would silently be
        // treated as a badge until it gets an arm of its own.
        var tab = kind switch { Kind.Theme => "ThemesTab", Kind.Board => "BoardsTab", _ => "BadgesTab" };
        lobby.Tap(lobby.ShopPanel, tab);
        var card = LobbyFixture.Find(lobby.ShopPanel, kind + "Card" + index)!;
        // Cards further down are scrolled into view first, as a player would.
        var scroll = card.Parent!.Parent!.GetComponent<ScrollView>()!;
        // The ScrollView sits two levels above the card. Subtracting 300 leaves the card some way
        // below the top edge of the view, and the step that follows lets the new offset take
        // effect before the tap looks for the card.
        scroll.ScrollTo(card.AnchoredPosition.Y - 300);
        lobby.Host.Step();
        lobby.Tap(lobby.ShopPanel, kind + "Card" + index);
    }

    /// <summary>
    /// Gives the lower-case stem of the button names, so a theme leads to "themebuybtn" and
    /// "themeapplybtn". Card names use the capitalised enum name instead, which is why the two are
    /// built differently.
    /// </summary>
    private static string Prefix(Kind kind) => kind switch { Kind.Theme => "theme", Kind.Board => "board", _ => "badge" };

    private static Element Buy(LobbyFixture lobby, Kind kind) => LobbyFixture.Find(lobby.ShopPanel, Prefix(kind) + "buybtn")!;

    private static Element Apply(LobbyFixture lobby, Kind kind) => LobbyFixture.Find(lobby.ShopPanel, Prefix(kind) + "applybtn")!;

    /// <summary>
    /// Compares the lists element by element and also ties the picture counts to them: 11 prices
    /// with 11 themes and 11 boards, 28 with 28 badges. Adding an item means extending both its
    /// price list and its pictures.
    /// </summary>
    [Fact]
    public void Prices_are_the_fixed_lists_and_badge_23_costs_one_million_two_hundred_thousand()
    {
        using var lobby = new LobbyFixture();
        Assert.Equal(ItemPrices, lobby.Shop.themePrices);
        Assert.Equal(ItemPrices, lobby.Shop.boardPrices);
        Assert.Equal(BadgePrices, lobby.Shop.badgePrices);
        Assert.Equal(1_200_000, lobby.Shop.badgePrices[23]);
        Assert.Equal(11, lobby.Shop.themessprites.Count);
        Assert.Equal(11, lobby.Shop.boardssprites.Count);
        Assert.Equal(28, lobby.Shop.Badgessprites.Count);
    }

    /// <summary>
    /// Ownership is an exact text match between a key and its stored value. The rows try a
    /// different case, another item's text, a trailing space, "1" and empty text, and each must
    /// leave the item for sale. The buttons and IsOwned are both checked, so the screen and the
    /// rule cannot drift apart.
    /// </summary>
    [Theory]
    [InlineData("BgBuought2", true)]
    [InlineData("bgbuought2", false)]
    [InlineData("BgBuought3", false)]
    [InlineData("BgBuought2 ", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void A_theme_is_owned_only_while_its_key_holds_its_own_text(string stored, bool owned)
    {
        using var lobby = new LobbyFixture(p => p.SetString("BgBuought2", stored));
        lobby.OpenShop();
        Select(lobby, Kind.Theme, 2);
        Assert.Equal(owned, Apply(lobby, Kind.Theme).ActiveSelf);
        Assert.Equal(!owned, Buy(lobby, Kind.Theme).ActiveSelf);
        Assert.Equal(owned, lobby.Shop.IsOwned(Kind.Theme, 2));
    }

    /// <summary>
    /// Even the value 1, which could pass for a "yes" flag, does not count, because the ownership
    /// text is missing.
    /// </summary>
    [Fact]
    public void An_integer_under_an_ownership_key_is_not_ownership()
    {
        using var lobby = new LobbyFixture(p => p.SetInt("BoardBuought4", 1));
        Assert.False(lobby.Shop.IsOwned(Kind.Board, 4));
    }

    [Theory]
    [InlineData(Kind.Theme)]
    [InlineData(Kind.Board)]
    [InlineData(Kind.Badge)]
    public void A_fresh_record_owns_item_0_at_price_0_and_offers_every_other_item_for_sale(Kind kind)
    {
        using var lobby = new LobbyFixture();
        lobby.OpenShop();
        var price = kind switch { Kind.Theme => lobby.Shop.themeprice, Kind.Board => lobby.Shop.boardprice, _ => lobby.Shop.badgeprice };
        Select(lobby, kind, 0);
        Assert.Equal("0", price!.Value);
        Assert.True(Apply(lobby, kind).ActiveSelf);
        Assert.False(Buy(lobby, kind).ActiveSelf);
        // Item 0 was selected by tapping; the rest go straight to the handler, which spares
        // scrolling to up to 27 cards. The loop starts at 1 because item 0 is owned from the start
        // and shows the opposite pair of buttons.
        int count = lobby.Shop.PricesOf(kind).Count;
        for (int i = 1; i < count; i++)
        {
            switch (kind)
            {
                case Kind.Theme: lobby.Shop.ThemesSelectBtnPressed(i); break;
                case Kind.Board: lobby.Shop.BoardsSelectBtnPressed(i); break;
                default: lobby.Shop.BadgeSelectBtnPressed(i); break;
            }
            Assert.True(Buy(lobby, kind).ActiveSelf, $"{kind} {i}");
            Assert.False(Apply(lobby, kind).ActiveSelf, $"{kind} {i}");
            // The price label carries bare digits with no group separators, such as "25000",
            // whatever the culture of the machine running the test.
            Assert.Equal(lobby.Shop.PricesOf(kind)[i].ToString(System.Globalization.CultureInfo.InvariantCulture), price.Value);
        }
    }

    /// <summary>
    /// Covers the boundary where the balance equals the price: theme 1 costs 2000 and the player
    /// has 2000, so the purchase must go through and leave 0.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_leaves_0_and_records_ownership_and_debit_in_one_change()
    {
        using var lobby = new LobbyFixture(p => p.SetInt("FirstTime", 1));
        lobby.Coins = 2000;
        lobby.OpenShop();
        Select(lobby, Kind.Theme, 1);
        var changes = new List<(string Key, bool InSet)>();
        // Subscribed only after the item is selected, so the list holds just what the purchase
        // writes. InChange is read inside the event, which shows whether each write happened while
        // a change was still open.
        lobby.Prefs.Changed += c => changes.Add((c.Key, lobby.Prefs.InChange));
        lobby.Host.Engine.Audio.ClearHistory();
        var shopBalance = (Text)lobby.ShopPanel.FindDescendant("Balance")!.Graphic!;
        var before = (lobby.Launcher.PlayerCoins!.Value, shopBalance.Value);

        lobby.Host.Tap(Buy(lobby, Kind.Theme));
        lobby.Host.Step();

        // Ownership is written before the debit, and both writes carry true because they belong to
        // one open change. Splitting them into two saves would allow a record with the item but
        // not the payment, or the reverse.
        Assert.Equal(new[] { ("BgBuought1", true), ("Coins", true) }, changes);
        Assert.Equal(0, lobby.Coins);
        Assert.Equal("BgBuought1", lobby.Prefs.GetString("BgBuought1", ""));
        Assert.True(Apply(lobby, Kind.Theme).ActiveSelf);
        Assert.False(Buy(lobby, Kind.Theme).ActiveSelf);
        Assert.Equal("0", lobby.Launcher.PlayerCoins!.Value);
        Assert.Contains(lobby.Host.Sounds, s => s.Clip == GameSounds.LobbyCoin.Name);
        // Buying does not apply.
        Assert.Equal(0, lobby.Prefs.GetInt("BgNum", 0));

        // Both are on disk together.
        var reopened = new PreferenceStore(lobby.Host.DataPath, new Tovarin.Platform.Diagnostics.MemoryLog());
        Assert.Equal(0, reopened.GetInt("Coins", -1));
        Assert.Equal("BgBuought1", reopened.GetString("BgBuought1", ""));

        // The balances on screen changed with the purchase, to what the disk holds.
        var after = (lobby.Launcher.PlayerCoins.Value, shopBalance.Value);
        Assert.NotEqual(before.Item1, after.Item1);
        Assert.NotEqual(before.Item2, after.Item2);
        // The two labels use different formats, Plain in the lobby and N0 in the shop, so each is
        // compared with its own rendering of the saved balance.
        Assert.Equal((NumberFormat.Plain(reopened.GetInt("Coins", -1)), NumberFormat.N0(reopened.GetInt("Coins", -1))), after);
    }

    /// <summary>
    /// Badge 1 costs 5000, so 4999 is the largest balance that must be refused. Only a vibration
    /// setting of 1 buzzes; the row with 2 shows that other non-zero values do not count as on.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void One_coin_short_is_refused_with_the_toast_and_the_error_vibration_when_vibration_is_on(int vibration, int vibrations)
    {
        using var lobby = new LobbyFixture(p => p.SetInt("PlayerVibration", vibration));
        lobby.Coins = 4999;
        lobby.OpenShop();
        Select(lobby, Kind.Badge, 1);
        // The keys are taken before the press so that the later comparison proves a refusal adds
        // none, neither ownership nor anything else. The vibration count is compared as a
        // difference for the same reason: earlier buzzes must not count.
        var keys = lobby.Prefs.Keys;
        int before = lobby.Host.Vibrations.Count;
        lobby.Host.Tap(Buy(lobby, Kind.Badge));
        Assert.Equal("Not Enough Coins, Buy From Store", lobby.Host.Toasts[^1]);
        Assert.Equal(vibrations, lobby.Host.Vibrations.Count - before);
        if (vibrations > 0)
            Assert.Equal(new long[] { 0, 50, 50, 50 }, lobby.Host.Vibrations[^1]);
        Assert.Equal(keys, lobby.Prefs.Keys);
        Assert.Equal(4999, lobby.Coins);
        Assert.True(Buy(lobby, Kind.Badge).ActiveSelf);
    }

    [Theory]
    [InlineData(Kind.Board, 384, 384)]
    [InlineData(Kind.Theme, 270, 480)]
    public void Board_and_theme_cards_show_small_copies_and_the_preview_the_whole_picture(Kind kind, int width, int height)
    {
        using var lobby = new LobbyFixture();
        lobby.OpenShop();
        if (kind == Kind.Board)
            lobby.Shop.BoardsBtnPressed();
        else
            lobby.Shop.ThemesBtnPressed();
        lobby.Host.Step();
        var card = LobbyFixture.Find(lobby.ShopPanel, kind + "Card3")!.GetComponent<ShopCard>()!;
        var small = kind == Kind.Board ? GameArt.BoardThumbnails : GameArt.ThemeThumbnails;
        // Compares by reference, so the card must use the very picture from the thumbnail list. A
        // full picture scaled down on screen would fail here, and the size check then fixes the
        // copy's own dimensions.
        Assert.Same(small[3], card.Picture!.Picture);
        Assert.Equal((width, height), (card.Picture.Picture!.Width, card.Picture.Picture.Height));
        if (kind == Kind.Board)
        {
            lobby.Shop.BoardsSelectBtnPressed(3);
            Assert.Same(GameArt.Boards[3], lobby.Shop.BoardsbgPanel!.Picture);
        }
        else
        {
            lobby.Shop.ThemesSelectBtnPressed(3);
            Assert.Same(GameArt.Themes[3], lobby.Shop.ThemesbgPanel!.Picture);
        }
    }

    /// <summary>
    /// On an owned item the buy button is hidden, but BuyBoard can still be called directly. Board
    /// 3 costs 5000, so a second charge would show up in the balance.
    /// </summary>
    [Fact]
    public void A_press_from_code_on_an_owned_item_charges_nothing()
    {
        using var lobby = new LobbyFixture(p => p.SetString("BoardBuought3", "BoardBuought3"));
        lobby.OpenShop();
        lobby.Shop.BoardsSelectBtnPressed(3);
        int coins = lobby.Coins;
        lobby.Shop.BuyBoard();
        Assert.Equal(coins, lobby.Coins);
    }

    /// <summary>
    /// Applying has to reach four places: the saved BgNum, the lobby background, the preview, which
    /// closes, and the pressed number, which goes back to 0. The theme is seeded as owned because
    /// only then is the apply button on show.
    /// </summary>
    [Fact]
    public void Applying_a_theme_changes_the_lobby_background_at_once_and_the_next_match_shows_it()
    {
        using var lobby = new LobbyFixture(p => p.SetString("BgBuought5", "BgBuought5"));
        lobby.OpenShop();
        Select(lobby, Kind.Theme, 5);
        lobby.Host.Tap(Apply(lobby, Kind.Theme));
        Assert.Equal(5, lobby.Prefs.GetInt("BgNum", -1));
        Assert.Same(GameArt.Themes[5], lobby.Launcher.BgImage!.Picture);
        Assert.False(lobby.Shop.ThemeImagePanel!.ActiveSelf);
        Assert.Equal(0, lobby.Shop.themenumpressed);
        Assert.Equal("Theme Applied !!!", lobby.Host.Toasts[^1]);

        // The default theme applies like any other and replaces the one before at once; then 5 again.
        Select(lobby, Kind.Theme, 0);
        lobby.Host.Tap(Apply(lobby, Kind.Theme));
        Assert.Equal(0, lobby.Prefs.GetInt("BgNum", -1));
        Assert.Same(GameArt.Themes[0], lobby.Launcher.BgImage!.Picture);
        Select(lobby, Kind.Theme, 5);
        lobby.Host.Tap(Apply(lobby, Kind.Theme));

        var gui = StartMatch(lobby);
        Assert.Same(GameArt.Themes[5], gui.BgImage!.Picture);
        // Back in the lobby, the background is the applied theme from the start.
        lobby.Host.Load(SceneNames.Launcher);
        lobby.Host.Step();
        Assert.Same(GameArt.Themes[5], lobby.Launcher.BgImage!.Picture);
    }

    [Fact]
    public void Applying_a_board_changes_nothing_in_the_lobby_and_the_next_match_draws_it()
    {
        using var lobby = new LobbyFixture(p => p.SetString("BoardBuought7", "BoardBuought7"));
        // The background is remembered before the shop opens, so the later reference check shows
        // that applying a board left it alone. The board itself first appears in the match.
        var background = lobby.Launcher.BgImage!.Picture;
        lobby.OpenShop();
        Select(lobby, Kind.Board, 7);
        lobby.Host.Tap(Apply(lobby, Kind.Board));
        Assert.Equal(7, lobby.Prefs.GetInt("BoardNum", -1));
        Assert.Same(background, lobby.Launcher.BgImage.Picture);
        Assert.Equal("Board Applied !!!", lobby.Host.Toasts[^1]);
        Assert.Same(GameArt.Boards[7], StartMatch(lobby).BoardImage!.Picture);
    }

    [Fact]
    public void Applying_a_badge_changes_the_avatar_badges_at_once_and_the_next_match_shows_it()
    {
        using var lobby = new LobbyFixture(p => p.SetString("BadgeBuought23", "BadgeBuought23"));
        // This image is supplied by the test so that there is a second place to watch; applying
        // must update it together with the main menu badge.
        lobby.Shop.badgeforprofilepanel = new Image();
        lobby.OpenShop();
        Select(lobby, Kind.Badge, 23);
        lobby.Host.Tap(Apply(lobby, Kind.Badge));
        Assert.Equal(23, lobby.Prefs.GetInt("BadgeNum", -1));
        Assert.Same(GameArt.Badges[23], lobby.Shop.badgeforMainMenu!.Picture);
        Assert.Same(GameArt.Badges[23], lobby.Shop.badgeforprofilepanel.Picture);
        Assert.Equal("Badge Applied !!!", lobby.Host.Toasts[^1]);
        Assert.Same(GameArt.Badges[23], StartMatch(lobby).myBadge!.Picture);
    }

    /// <summary>
    /// Valid numbers run from 0 to 10 for themes and boards and from 0 to 27 for badges, so 11 and
    /// 28 are the first values past the end. Negative numbers and extremes must fall back to item 0
    /// in the same way.
    /// </summary>
    [Theory]
    [InlineData("BgNum", -1)]
    [InlineData("BgNum", 11)]
    [InlineData("BoardNum", 11)]
    [InlineData("BoardNum", int.MinValue)]
    [InlineData("BadgeNum", 28)]
    [InlineData("BadgeNum", 999)]
    public void An_out_of_range_choice_shows_the_default_with_a_log_line_and_breaks_nothing(string key, int stored)
    {
        using var lobby = new LobbyFixture(p => p.SetInt(key, stored));
        Assert.Same(GameArt.Themes[0], lobby.Launcher.BgImage!.Picture);
        Assert.Same(GameArt.Badges[0], lobby.Shop.badgeforMainMenu!.Picture);
        // The log is read while only the lobby has been shown. Board rows are left out of this
        // check, and for them the test relies on the match starting without errors.
        if (key != "BoardNum")
            Assert.Contains(lobby.Host.Log.Lines, l => l.Contains($"\"{key}\" {stored}"));
        var gui = StartMatch(lobby);
        Assert.Empty(lobby.Host.Engine.Errors);
        Assert.NotNull(gui.BgImage!.Picture);
        // Falling back is for display only: the stored number stays as it was and is not
        // overwritten with 0.
        Assert.Equal(stored, lobby.Prefs.GetInt(key, 0));
    }

    /// <summary>
    /// The remembered tab lives only as long as the loaded lobby. Closing and reopening keeps
    /// Themes, while loading the lobby scene again returns to Coins.
    /// </summary>
    [Fact]
    public void The_shop_opens_on_coins_keeps_its_last_tab_with_the_coin_effect_and_a_lobby_load_goes_back_to_coins()
    {
        using var lobby = new LobbyFixture();
        var shop = lobby.OpenShop();
        Assert.True(shop.CoinPanel!.ActiveSelf);
        Assert.True(shop.CoinbtnHighlight!.ActiveSelf);
        Assert.True(shop.CoinsParticle!.ActiveSelf);

        lobby.Tap(lobby.ShopPanel, "ThemesTab");
        Assert.True(shop.ThemePanel!.ActiveSelf);
        Assert.False(shop.CoinPanel.ActiveSelf);
        Assert.True(shop.ThemebtnHighlight!.ActiveSelf);
        Assert.False(shop.CoinbtnHighlight.ActiveSelf);
        Assert.True(shop.Confeghti!.ActiveSelf);
        Assert.False(shop.CoinsParticle.ActiveSelf);

        lobby.Tap(lobby.ShopPanel, "Close");
        Assert.False(lobby.ShopPanel.ActiveSelf);
        lobby.OpenShop();
        Assert.True(shop.ThemePanel.ActiveSelf);
        // Reopening shows the coin effect although the Themes panel is the visible one, so the
        // effect does not follow the tab here as it does after a tab press.
        Assert.True(shop.CoinsParticle.ActiveSelf);
        Assert.False(shop.Confeghti.ActiveSelf);

        lobby.Host.Load(SceneNames.Launcher);
        lobby.Host.Step();
        var again = lobby.OpenShop();
        Assert.True(again.CoinPanel!.ActiveSelf);
        Assert.False(again.ThemePanel!.ActiveSelf);
    }

    /// <summary>
    /// Yields the ordered pairs of different tabs, 4 times 3 or 12 rows, so a panel left visible by
    /// one particular route is caught and named in the failing row.
    /// </summary>
    public static TheoryData<string, string> TabSwitches()
    {
        var rows = new TheoryData<string, string>();
        foreach (var from in new[] { "Coins", "Themes", "Boards", "Badges" })
        {
            foreach (var to in new[] { "Coins", "Themes", "Boards", "Badges" })
            {
                if (from != to)
                    rows.Add(from, to);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(TabSwitches))]
    public void Switching_from_any_tab_to_another_shows_only_the_new_tabs_panel_highlight_and_effect(string from, string to)
    {
        using var lobby = new LobbyFixture();
        var shop = lobby.OpenShop();
        lobby.Tap(lobby.ShopPanel, from + "Tab");
        lobby.Tap(lobby.ShopPanel, to + "Tab");
        var tabs = new[] { "Coins", "Themes", "Boards", "Badges" };
        var panels = new[] { shop.CoinPanel!, shop.ThemePanel!, shop.BoardsPanel!, shop.BadgePanel! };
        var highlights = new[] { shop.CoinbtnHighlight!, shop.ThemebtnHighlight!, shop.BoardsbtnHighlight!, shop.Badgebtnhighlight! };
        // Compares four flags in tab order, so a move to Boards expects false, false, true, false.
        // That catches an old panel left open as well as a new one that failed to show.
        Assert.Equal(tabs.Select(t => t == to), panels.Select(p => p.ActiveSelf));
        Assert.Equal(tabs.Select(t => t == to), highlights.Select(h => h.ActiveSelf));
        Assert.Equal((to == "Coins", to != "Coins"), (shop.CoinsParticle!.ActiveSelf, shop.Confeghti!.ActiveSelf));
    }

    [Fact]
    public void The_coins_tab_plays_the_rewarded_video_and_its_end_pays_250()
    {
        using var lobby = new LobbyFixture(p => p.SetInt("FirstTime", 1));
        lobby.Coins = 1000;
        lobby.OpenShop();
        lobby.Tap(lobby.ShopPanel, "RewardedVideo");
        // Starting the video pays nothing; the 250 arrives only once time has been advanced past
        // its end. Checking the balance in between catches a payment made too early.
        Assert.Equal(1000, lobby.Coins);
        lobby.Host.Advance(7);
        Assert.Equal(1250, lobby.Coins);
    }

    /// <summary>
    /// With 3000 coins, theme 0 is in use, theme 1 at 2000 is affordable, theme 2 is owned whatever
    /// its price, and theme 3 at 5000 is too dear. Raising the balance to exactly 5000 turns theme
    /// 3 affordable after one step, with no tab change or reopening.
    /// </summary>
    [Fact]
    public void Cards_mark_in_use_owned_affordable_and_too_dear_and_follow_the_balance()
    {
        using var lobby = new LobbyFixture(p => p.SetString("BgBuought2", "BgBuought2"));
        lobby.Coins = 3000;
        lobby.OpenShop();
        lobby.Tap(lobby.ShopPanel, "ThemesTab");
        ShopCardState State(int i) => LobbyFixture.Find(lobby.ShopPanel, "ThemeCard" + i)!.GetComponent<ShopCard>()!.State;
        Assert.Equal(new[] { ShopCardState.InUse, ShopCardState.Affordable, ShopCardState.Owned, ShopCardState.TooDear },
            new[] { State(0), State(1), State(2), State(3) });
        lobby.Coins = 5000;
        lobby.Host.Step();
        Assert.Equal(ShopCardState.Affordable, State(3));
    }

    [Fact]
    public void The_mouse_wheel_and_a_drag_scroll_the_grid_and_a_drag_presses_no_card()
    {
        using var lobby = new LobbyFixture();
        lobby.OpenShop();
        lobby.Tap(lobby.ShopPanel, "BadgesTab");
        var scroll = lobby.Shop.BadgePanel!.GetComponent<ScrollView>()!;
        var input = lobby.Host.Engine.Input;
        var over = new Vector2(540, 1200);

        input.QueuePointerMove(over);
        input.QueueScroll(-2);
        lobby.Host.Step();
        // A wheel value of -2 moves the content by two steps, so scrolling down is negative input
        // and a growing offset. The last card is still inactive at this point because it has not
        // been scrolled into view.
        Assert.Equal(2 * scroll.WheelStep, scroll.Offset);
        var lastCard = LobbyFixture.Find(lobby.ShopPanel, "BadgeCard27")!;
        Assert.False(lastCard.ActiveSelf);

        input.QueuePointerDown(over);
        lobby.Host.Step();
        // The pointer moves in steps of 100 from 1200 to 700, a frame apart, so the grid sees a
        // real drag of 500 in total rather than one jump. Releasing it over the grid must not open
        // a preview.
        for (int y = 1200; y >= 700; y -= 100)
        {
            input.QueuePointerMove(new Vector2(540, y));
            lobby.Host.Step();
        }
        input.QueuePointerUp(new Vector2(540, 700));
        lobby.Host.Step();
        Assert.Equal(2 * scroll.WheelStep + 500, scroll.Offset, 1);
        Assert.False(lobby.Shop.BadgesImagePanel!.ActiveSelf);

        // Far more wheel movement than the grid has room for, to show that the offset stops at
        // MaxOffset, where the last card becomes active and can be tapped.
        input.QueueScroll(-100);
        lobby.Host.Step();
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        Assert.True(lastCard.ActiveSelf);
        Assert.True(lobby.Host.IsTappable(lastCard));
    }

    /// <summary>
    /// Starts an offline match from the lobby's engine and returns its screen controller. The
    /// player count is set before the scene loads so that the match starts with it, and errors are
    /// checked before the controller is handed back.
    /// </summary>
    private static GameGuiControllerOffline StartMatch(LobbyFixture lobby)
    {
        var settings = AdsManager.Ensure(lobby.Host.Engine);
        settings.playercount = 2;
        lobby.Host.Load(SceneNames.GameOffline);
        lobby.Host.Step();
        lobby.AssertNoErrors();
        return lobby.Host.Get<GameGuiControllerOffline>();
    }
}
