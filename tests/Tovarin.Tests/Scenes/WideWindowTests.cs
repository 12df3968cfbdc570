/*
 * Lays out the lobby and match scenes on canvases of several shapes and checks where their
 * controls end up. The layout tests set the engine's canvas size on a headless fixture, run frames
 * so the scene can follow, then compare boxes measured in canvas units. AssertControlsPlaced
 * sweeps the active scene's buttons, while AssertClear and Box.Overlaps compare single pairs. Two
 * further tests compare state before and after a change: a resize to wide and back, and a pop-up
 * opened over a banner. A measured box or centre is a snapshot, so it has to be taken again after
 * the layout changes.
 */
using System.Numerics;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;
using Tovarin.Sdk.Ads;
using Tovarin.Tests.Lobby;
using Tovarin.Tests.Match;

namespace Tovarin.Tests.Scenes;

/// <summary>Tall and wide windows: the canvas's shape, controls inside it and off the banners, the same names in both.</summary>
public class WideWindowTests
{
    // Canvases of a tall phone-shaped window, 16:9, 4:3 and a square one.
    public static TheoryData<float, float> Canvases => new()
    {
        { 1080, 1920 },
        { 1920 * 16 / 9f, 1920 },
        { 2560, 1920 },
        { 1920, 1920 },
    };

    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1280, 720, 1920 * 16 / 9f, 1920)]
    [InlineData(1920, 1080, 1920 * 16 / 9f, 1920)]
    [InlineData(800, 800, 1920, 1920)]
    [InlineData(400, 1000, 1080, 2700)]
    [InlineData(0, 0, 1080, 1920)]
    [InlineData(float.NaN, 600, 1080, 1920)]
    public void The_canvas_takes_the_windows_shape(float width, float height, float canvasWidth, float canvasHeight)
    {
        // The expected sizes match a scale of the larger of 1080 / width and 1920 / height. For
        // 400 x 1000 that is max(2.7, 1.92) = 2.7, giving 1080 x 2700; for 800 x 800 it is 2.4,
        // giving 1920 x 1920. A zero or NaN size has no usable scale and must yield 1080 x 1920.
        var canvas = Tovarin.Platform.Scenes.Engine.CanvasFor(width, height);
        Assert.Equal(canvasWidth, canvas.X, 0.01f);
        Assert.Equal(canvasHeight, canvas.Y, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Canvases))]
    public void Lobby_controls_stay_in_the_window_and_off_the_banners_strip(float width, float height)
    {
        using var f = new LobbyFixture(ads: true);
        // With no load delay the banners can be up by the time the controls are measured, so the
        // check covers real banners as well as the reserved strip.
        AdsTestControl.For(f.Host.Engine).LoadDelaySeconds = 0;
        f.Host.Engine.SetCanvasSize(new Vector2(width, height));
        f.PastSplash();
        f.Tap("GuestButton");
        f.Settle();
        // Name entry is held to a deeper strip, 225 units against the default 150 used for the
        // menu and its panels.
        AssertControlsPlaced(f.Host, "name entry", topStrip: 225);
        f.Tap("_inputField");
        f.Host.Type("Sam");
        f.Tap("ConfirmName");
        f.Host.Advance(2);
        AssertControlsPlaced(f.Host, "main menu");
        foreach (var (open, panel) in new[] { ("ShopButton", "ShopPanel"), ("WheelButton", "FortuneWheelPanel"), ("Settings", "SettingPanel") })
        {
            // An advertisement over the menu would take the tap meant for the next button, so it
            // is cleared before each panel is opened.
            CloseAnyAd(f.Host);
            f.Tap(open);
            f.Settle();
            Assert.True(f.Shown(panel));
            AssertControlsPlaced(f.Host, panel);
            // Hiding the panel directly keeps the loop independent of each panel's own way of
            // closing, and uncovers the menu button needed by the next pass.
            f.E(panel).SetActive(false);
            f.Settle();
        }
    }

    [Theory]
    [MemberData(nameof(Canvases))]
    public void The_four_ways_to_play_keep_their_full_size_apart_from_each_other_the_title_and_the_round_buttons(float width, float height)
    {
        using var f = new LobbyFixture();
        f.Host.Engine.SetCanvasSize(new Vector2(width, height));
        f.GuestToMainMenu();
        f.Settle();
        // Boxes are measured once, after the menu has settled; the array order gives the "way 1"
        // to "way 4" numbers in the failure messages.
        var modes = new[] { "OnlineButton", "ComputerButton", "PassAndPlayButton", "FriendsButton" }.Select(n => Rect(f.E(n))).ToArray();
        var around = new[] { "Subtitle", "ProfileButton", "CoinsPill", "ShopButton", "WheelButton", "ProfileRoundButton", "ShareButton", "RateButton" }
            .Select(n => (n, Rect(f.E(n)))).ToArray();
        // The menu is fitted to the window below the banner's strip: sizes are compared with the title's, which keeps its own.
        float unit = Rect(f.E("Title")).Height / 180;
        // The unit turns heights on the canvas back into menu units: a title measured 90 high
        // gives 0.5, so a card must then be at least 102.5 high.
        for (int i = 0; i < modes.Length; i++)
        {
            // Three cards were 230 high; four keep nearly that.
            Assert.True(modes[i].Height >= 205 * unit, $"{width} x {height}: way {i + 1} is {modes[i].Height / unit:0} high");
            // Starting at i + 1 compares each pair once, six pairs for four cards, and never a
            // card with itself.
            for (int j = i + 1; j < modes.Length; j++)
                Assert.False(modes[i].Overlaps(modes[j]), $"{width} x {height}: ways {i + 1} and {j + 1} overlap");
            foreach (var (name, r) in around)
                Assert.False(modes[i].Overlaps(r), $"{width} x {height}: way {i + 1} {modes[i]} overlaps {name} {r}");
        }
    }

    [Theory]
    [MemberData(nameof(Canvases))]
    public void Match_controls_stay_in_the_window_and_the_players_own_dice_stay_free_of_chat_and_cards(float width, float height)
    {
        using var f = new MatchFixture(2, bot: true, online: true);
        f.Host.Engine.SetCanvasSize(new Vector2(width, height));
        f.Host.Advance(0.5);
        AssertControlsPlaced(f.Host, "match");
        // The same dice element serves as the reference for both chat panels and the profile card,
        // since it is looked up once and its box is measured anew in AssertClear.
        var dice = f.Dice(1);
        foreach (var (open, panel) in new[] { ("TextChat", "TextChatPanel"), ("EmojiChat", "EmojiChatPanel") })
        {
            f.Host.Tap(f.Host.FindByName(open));
            f.Host.Advance(0.5);
            Assert.True(f.Host.FindByName(panel).ActiveInHierarchy, panel);
            AssertControlsPlaced(f.Host, panel);
            AssertClear(f.Host.FindByName(panel), dice, panel);
            // The first chat panel must be gone before the second is opened, or it could cover the
            // other button and blur which panel a failure is about.
            f.Host.FindByName(panel).SetActive(false);
        }
        f.Host.Tap(f.Match.Playersprofilebtns[2]);
        f.Host.Advance(0.5);
        var card = f.Host.FindByName("UserProfilePanel");
        Assert.True(card.ActiveInHierarchy);
        AssertClear(card, dice, "the profile card's backdrop");
        // Auto-play is switched on by hand while the profile card is still open, which puts the
        // take-over button and the card on screen together without waiting for a turn to time out.
        f.Match.MyAutoPlaybool = true;
        f.Match.AutoPlayPanel!.SetActive(true);
        f.Host.Step();
        // This goes further than the box comparison above: it asks the host whether a tap would
        // reach the dice, and so fails on any cover, not just the card's own box.
        Assert.True(f.Host.IsTappable(dice), "seat 1's dice is covered by the profile card");
        Assert.True(f.Host.IsTappable(f.Match.AutoPlayPanel.FindChild("TakeOver")!), "the I'm back button is covered by the profile card");
    }

    [Fact]
    public void A_resize_to_wide_and_back_restores_every_place_and_keeps_every_name()
    {
        using var f = new MatchFixture(players: 4);
        var engine = f.Host.Engine;
        f.Host.Advance(0.5);
        // Centres are keyed by element path, so the same dictionary serves for comparing names
        // with the wide layout and positions after the return.
        var tall = Places(engine);
        engine.SetCanvasSize(new Vector2(1920 * 16 / 9f, 1920));
        f.Host.Step();
        var wide = Places(engine);
        Assert.Equal(tall.Keys.Order(), wide.Keys.Order());
        // The board grows to the window's height.
        var board = f.Host.FindByName("Board");
        // The bound is 1.4 x 1040 x 0.9 = 1310.4 canvas units, so a board left at 1040 fails.
        Assert.True(Rect(board).Height > 1.4f * 1040 * 0.9f, "the board did not grow");
        engine.SetCanvasSize(Tovarin.Platform.Scenes.Engine.DefaultCanvasSize);
        f.Host.Step();
        // Each centre may drift by less than one unit, which leaves room for float rounding. A
        // path that was absent at the start would make the lookup in tall throw.
        foreach (var (path, centre) in Places(engine))
            Assert.True(Vector2.Distance(centre, tall[path]) < 1f, $"{path} moved from {tall[path]} to {centre}");
    }

    [Fact]
    public void A_banner_under_an_open_pop_up_is_veiled_and_a_tap_on_it_falls_to_the_pop_ups_backdrop()
    {
        using var f = new LobbyFixture(ads: true);
        AdsTestControl.For(f.Host.Engine).LoadDelaySeconds = 0;
        f.GuestToMainMenu();
        f.Host.Advance(2);
        CloseAnyAd(f.Host);
        var banner = ShownBanners(f.Host.Engine).Single();
        // The point is fixed before the pop-up opens, so all later hit tests and the tap ask about
        // the same spot.
        var centre = banner.CanvasCenter;
        // This baseline matters: without it the later "not under the banner" check could pass
        // merely because the banner never took taps.
        Assert.True(Under(f.Host.Engine.Input.HitTest(f.Host.Engine, centre), banner), "the banner should take taps with nothing open");

        f.Tap("Settings");
        f.Settle();
        f.Host.Step();
        Assert.True(banner.FindChild("Veil")!.ActiveSelf, "the banner is not veiled under the settings");
        var hit = f.Host.Engine.Input.HitTest(f.Host.Engine, centre);
        Assert.False(Under(hit, banner), $"the banner took a tap under the settings ({hit})");
        var lobby = f.E("Lobby");
        // The lobby's shown children and the toast count are recorded with the settings already
        // open, so the settings panel itself does not count as something the tap opened.
        var before = lobby.Children.Where(c => c.ActiveSelf).ToList();
        int toasts = f.Host.Toasts.Count;
        f.Host.TapAt(centre);
        f.Settle();
        // The house ad's tap opens a panel of its card or says thanks: neither happened.
        Assert.Equal(toasts, f.Host.Toasts.Count);
        // Only newly shown children fail here. The backdrop is free to close the settings on the
        // tap, since a child that disappears is not looked for.
        Assert.All(lobby.Children.Where(c => c.ActiveSelf), c => Assert.Contains(c, before));

        // Works whether or not the tap already closed the panel, and then the veil must lift and
        // the banner take taps again.
        f.E("SettingPanel").SetActive(false);
        f.Host.Step(2);
        Assert.False(banner.FindChild("Veil")!.ActiveSelf);
        Assert.True(Under(f.Host.Engine.Input.HitTest(f.Host.Engine, centre), banner));
    }

    /// <summary>
    /// Gives up after 20 rounds of at least half a second each and asserts nothing itself, so an
    /// advertisement that stays open shows up as a failure in the calling test. It returns at once
    /// when no shown overlay child has sort order -20.
    /// </summary>
    private static void CloseAnyAd(HeadlessHost host)
    {
        // A full-screen ad may open over the menu; the back key closes it once it may be closed.
        for (int i = 0; i < 20 && host.Engine.Overlay.Root.Children.Any(e => e.ActiveSelf && e.SortOrder == -20); i++)
        {
            host.Advance(0.5);
            host.PressBack();
            host.Step();
        }
    }

    /// <summary>
    /// Climbs the parent chain from the hit element, counting root itself as a match. A null hit,
    /// meaning nothing was there, gives false.
    /// </summary>
    private static bool Under(Element? e, Element root)
    {
        for (var p = e; p != null; p = p.Parent)
        {
            if (p == root)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Banners are recognised by name prefix among the overlay root's direct children. The query is
    /// lazy and reflects the overlay at the moment it is enumerated.
    /// </summary>
    private static IEnumerable<Element> ShownBanners(Tovarin.Platform.Scenes.Engine engine) =>
        engine.Overlay.Root.Children.Where(e => e.ActiveSelf && e.Name.StartsWith("Banner ", StringComparison.Ordinal));

    /// <summary>
    /// Walks the whole tree, hidden elements included. When two elements share a path, TryAdd keeps
    /// the first, so the later one's position is not compared.
    /// </summary>
    private static Dictionary<string, Vector2> Places(Tovarin.Platform.Scenes.Engine engine)
    {
        var all = new Dictionary<string, Vector2>();
        void Walk(Element e)
        {
            all.TryAdd(e.ToString(), e.CanvasCenter);
            foreach (var c in e.Children)
                Walk(c);
        }
        Walk(engine.ActiveScene!.Root);
        return all;
    }

    private readonly record struct Box(float X, float Y, float Width, float Height)
    {
        /// <summary>
        /// Strict comparisons let boxes touch: one spanning 0 to 100 and one starting at 100 do not
        /// overlap.
        /// </summary>
        public bool Overlaps(Box o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;
    }

    /// <summary>
    /// Transforms all four corners and takes their extremes, so scaling and rotation are counted. A
    /// 100 x 50 element turned by 90 degrees yields a 50 x 100 box; at other angles the box is
    /// larger than the element.
    /// </summary>
    private static Box Rect(Element e)
    {
        var m = e.WorldMatrix;
        var s = e.Size;
        var corners = new[] { Vector2.Zero, new Vector2(s.X, 0), new Vector2(0, s.Y), s }.Select(c => Vector2.Transform(c, m)).ToArray();
        float x0 = corners.Min(c => c.X), y0 = corners.Min(c => c.Y);
        return new Box(x0, y0, corners.Max(c => c.X) - x0, corners.Max(c => c.Y) - y0);
    }

    /// <summary>
    /// Every control a player can tap lies inside the canvas and off the top banner's place (and off every
    /// banner shown): the banner's strip is the banner's own.
    /// </summary>
    private static void AssertControlsPlaced(HeadlessHost host, string screen, float topStrip = 150)
    {
        var engine = host.Engine;
        var canvas = engine.CanvasSize;
        var banners = ShownBanners(engine).Select(Rect).ToList();
        // The strip is reserved even when no banner is up. It is 960 wide and centred, so on a
        // 1080 canvas it spans x from 60 to 1020.
        banners.Add(new Box(canvas.X / 2 - 480, 0, 960, topStrip));
        int checkedControls = 0;
        foreach (var c in engine.ActiveScene!.Components)
        {
            // Buttons that are covered are skipped too, which is why the menu's buttons behind an
            // open panel are not judged as part of that panel's screen.
            if (c is not Button { Interactable: true } b || !b.Element.ActiveInHierarchy || !host.IsTappable(b.Element))
                continue;
            var r = Rect(b.Element);
            // Backdrops that take taps everywhere are not controls of a place.
            if (b.Element.FillsScreen || r.Width >= Stage.Width * 0.99f)
                continue;
            checkedControls++;
            string name = b.Element.ToString();
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= canvas.X + 0.5f && r.Y + r.Height <= canvas.Y + 0.5f,
                $"{screen} at {canvas.X:0} x {canvas.Y:0}: {name} {r} is not inside the window");
            foreach (var banner in banners)
                Assert.False(r.Overlaps(banner), $"{screen} at {canvas.X:0} x {canvas.Y:0}: {name} {r} lies under a banner {banner}");
        }
        // Without this count a screen that failed to open, or whose buttons were all filtered out,
        // would pass with nothing checked.
        Assert.True(checkedControls > 0, $"{screen}: no control was shown");
    }

    private static void AssertClear(Element cover, Element control, string what)
    {
        // A control that is not shown cannot be covered, so the check passes without comparing
        // anything.
        if (!control.ActiveInHierarchy)
            return;
        Assert.False(Rect(cover).Overlaps(Rect(control)), $"{what} covers {control}");
    }
}
