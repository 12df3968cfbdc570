/*
 * Checks that numbers of extreme size still fit on one line inside the elements that show them,
 * and that digit group separators missing from a font are drawn as spaces. The theory builds a
 * headless lobby and then an online match, gathers their number texts paired with a format, and
 * writes and measures them one after another. Measuring uses FullWidthGlyphs in place of the real
 * font. The font fact works on glyph maps alone, first with a made-up font and then with the real
 * file found in the source tree.
 */
using System.Globalization;
using System.Numerics;
using Tovarin.Desktop.Rendering;
using Tovarin.Game;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Tests;

/// <summary>Balances, prices and ranks of any size stay on one line inside their pills and cards, as the window lays text out.</summary>
public sealed class NumberFitTests
{
    /// <summary>Every text of the lobby and the match that shows a number, each with the format its controller writes.</summary>
    private static List<(string Name, Text Text, Func<long, string> Format)> NumberTexts(HeadlessHost host)
    {
        // The formats are kept as delegates and run only when a value is checked, so they see the
        // culture the test has set by then.
        Func<long, string> grouped = NumberFormat.N0, plain = NumberFormat.Plain;
        var launcher = host.Get<Launcher>();
        var profile = host.Get<UserProfile>();
        var shop = host.Get<ShopHandler>();
        var wheel = host.Get<FortuneWheelManager>();
        var list = new List<(string, Text, Func<long, string>)>
        {
            ("main menu coins", launcher.PlayerCoins!, grouped),
            ("stake panel coins", launcher.PlayerCoinsBetPanel!, grouped),
            ("main menu rank", launcher.PlayerRank!, plain),
            ("profile coins earned", profile.TotalCoins!, grouped),
            ("profile coins now", profile.CurrentMoney!, grouped),
            ("profile games played", profile.GamesPlayed!, plain),
            ("profile games won", profile.GamesWon!, plain),
            ("profile rank", profile.Rank!, plain),
            ("shop balance", (Text)host.FindByName("ShopPanel").FindDescendant("Balance")!.Graphic!, grouped),
            ("theme preview price", shop.themeprice!, plain),
            ("board preview price", shop.boardprice!, plain),
            ("badge preview price", shop.badgeprice!, plain),
            ("wheel balance", wheel.CurrentCoinsText!, plain),
        };
        // Card prices are reached by element name, one card of each of three kinds. Renaming a
        // card or its Amount descendant breaks the lookup here.
        foreach (var card in new[] { "ThemeCard1", "BoardCard1", "BadgeCard23" })
            list.Add((card + " price", (Text)host.FindByName(card).FindDescendant("Amount")!.Graphic!, grouped));
        return list;
    }

    /// <summary>
    /// These texts belong to the match scene, so the card has to come from a host that is in a
    /// match; the lobby host cannot supply it.
    /// </summary>
    private static List<(string Name, Text Text, Func<long, string> Format)> CardTexts(UserProfilegamplay card) => new()
    {
        ("card coins won", card.TotalCoins!, NumberFormat.N0),
        ("card coins", card.CurrentMoney!, NumberFormat.N0),
        ("card games played", card.GamesPlayed!, NumberFormat.Plain),
        ("card games won", card.GamesWon!, NumberFormat.Plain),
        ("card rank", card.Rank!, NumberFormat.Plain),
    };

    /// <summary>
    /// Overwrites the live text and lays it out with a new TextLayout, so nothing measured for an
    /// earlier value can count. The text must forbid wrapping, come out as one line, and stay
    /// within its element's size plus half a unit: in a box 200 wide, 200.5 passes and 200.6 fails.
    /// </summary>
    private static void AssertOneLineInside(string name, Text text, string value)
    {
        text.Value = value;
        Assert.True(text.OneLine, $"{name} may wrap");
        var box = text.Element.Size;
        var layout = new TextLayout();
        layout.Update(text, box, new FullWidthGlyphs());
        Assert.True(layout.LineCount == 1, $"{name} shows \"{value}\" on {layout.LineCount} lines");
        Assert.True(layout.Width <= box.X + 0.5f && layout.Height <= box.Y + 0.5f,
            $"{name}: \"{value}\" is {layout.Width} x {layout.Height} at size {layout.Size} in {box}");
    }

    /// <summary>
    /// The smallest int is the longest input: ten digits and a minus sign, or 14 characters once
    /// three group separators are added.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(999_999L)]
    [InlineData(10_000_000L)]
    [InlineData((long)int.MaxValue)]
    [InlineData(-5_000L)]
    [InlineData((long)int.MinValue)]
    public void Every_balance_price_and_rank_stays_on_one_line_inside_its_box(long value)
    {
        // The culture is fixed so that separators do not depend on the machine, and the old one is
        // restored in the finally block, because later tests may run on this thread.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            using (var host = new HeadlessHost())
            {
                // The name has to be in the preferences before the first scene loads, so that the
                // lobby starts with a known player.
                host.Prefs.SetString("PlayerName", "Tester");
                TovarinGame.Register(host.Engine);
                host.Load(TovarinGame.FirstScene);
                host.Advance(Launcher.SplashSeconds + 1);
                // Shown once, so that every card has made its parts.
                foreach (var panel in new[] { "ShopPanel", "FortuneWheelPanel", "userpanel" })
                    host.FindByName(panel).SetActive(true);
                // The panels were only just switched on; this step gives them a frame before their
                // texts are looked up.
                host.Step();
                foreach (var (name, text, format) in NumberTexts(host))
                    AssertOneLineInside(name, text, format(value));
            }

            using (var host = LayoutFixtures.OnlineMatch())
            {
                host.Step(20);
                foreach (var (name, text, format) in CardTexts(host.Get<UserProfilegamplay>()))
                    AssertOneLineInside(name, text, format(value));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_group_separator_the_font_lacks_is_drawn_as_a_space_it_has_never_as_a_question_mark()
    {
        // Ten million has two separators. They come from the platform's culture data, so the next
        // assertion makes sure the string really holds U+202F; otherwise the loop below would
        // prove nothing.
        var french = 10_000_000.ToString("n0", new CultureInfo("fr-FR"));
        Assert.Contains('\u202F', french);
        // The arrays run in parallel: a glyph number is an index into both the wanted code points
        // and the present flags.
        int[] wanted = Codepoints.Wanted();

        // A font with neither no-break space.
        var present = wanted.Select(cp => cp is not (0x00A0 or 0x202F)).ToArray();
        var map = FontSet.GlyphMap(wanted, present);
        int space = map[' '];
        // A digit must lead to its own glyph, while U+202F must lead to the glyph whose wanted
        // code point is the plain space.
        foreach (char c in french)
        {
            Assert.True(map.TryGetValue(c, out int glyph), $"U+{(int)c:X4} has no glyph");
            Assert.True(present[glyph]);
            Assert.Equal(char.IsDigit(c) ? c : ' ', wanted[glyph]);
        }
        // The French string holds only the narrow space, so the ordinary no-break space is checked
        // by itself.
        Assert.Equal(space, map[0x00A0]);

        // The game's own font: every character of the French number has a glyph of its own or a space.
        var rasters = FontSet.LoadRasters(FontFile(), new[] { 32 }, wanted, null, new List<string>())!;
        var real = FontSet.GlyphMap(wanted, rasters[^1].Present);
        foreach (char c in french)
            Assert.True(real.ContainsKey(c), $"the font shows U+{(int)c:X4} as a box");
    }

    private static byte[] FontFile()
    {
        // Climbs from the build output to the folder holding the solution file, since the font is
        // read from the source tree. At the top of the disk dir becomes null, and the assertion
        // reports that.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tovarin.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return File.ReadAllBytes(Path.Combine(dir!.FullName, "src", "Tovarin.Desktop", "Assets", "Fonts", "Quicksand-Bold.ttf"));
    }
}
