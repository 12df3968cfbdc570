/*
 * Checks the game's painted pictures and the lists of names beside them. Build fills one static
 * table that maps a name to a getter, an expected size and a kind; Entries turns that table into
 * theory rows, and the picture test uses the row's name to find the getter again. The remaining
 * tests cover list counts, distinct names and the fallback for numbers out of range, using Logged
 * to capture what the code under test writes to its log.
 */
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Content;

public class CatalogueTests
{
    /// <summary>Full pictures cover every pixel; sprites have both clear and opaque pixels; covers are see-through.</summary>
    public enum Kind
    {
        Full,
        Sprite,
        Cover,
    }

    /// <summary>
    /// Rows carry the name and plain values but not the getter, as a delegate is not something
    /// xUnit can serialize to list each row as its own test case.
    /// </summary>
    public static TheoryData<string, int, int, Kind> Entries()
    {
        var data = new TheoryData<string, int, int, Kind>();
        foreach (var (name, (_, w, h, kind)) in Catalogue)
            data.Add(name, w, h, kind);
        return data;
    }

    /// <summary>
    /// Holds getters instead of pictures, so filling the table paints nothing through them and a
    /// test can ask for the same picture twice.
    /// </summary>
    private static readonly Dictionary<string, (Func<Picture> Get, int W, int H, Kind Kind)> Catalogue = Build();

    private static Dictionary<string, (Func<Picture>, int, int, Kind)> Build()
    {
        var c = new Dictionary<string, (Func<Picture>, int, int, Kind)>();
        // Dictionary.Add throws on a repeated name, so each label must be unique; a duplicate
        // would break the static initializer and with it the whole class.
        void Add(string name, Func<Picture> get, int w, int h, Kind kind) => c.Add(name, (get, w, h, kind));
        for (int i = 0; i < 11; i++)
        {
            // The copy matters: a for loop has a single variable shared by its lambdas, and they
            // run after the loop has ended. Without it each getter would ask for index 11, past
            // the end of the list.
            int n = i;
            Add("theme " + i, () => GameArt.Themes[n], 540, 960, Kind.Full);
            Add("board " + i, () => GameArt.Boards[n], 1024, 1024, Kind.Sprite);
        }
        for (int seat = 1; seat <= 4; seat++)
        {
            int s = seat;
            Add("pawn " + seat, () => GameArt.Pawn(s, NullLog.Instance), 96, 96, Kind.Sprite);
        }
        for (int i = 0; i < 6; i++)
        {
            int n = i;
            // Labels follow the face value, 1 to 6, while the list index runs from 0 to 5.
            Add("dice " + (i + 1), () => GameArt.DiceFaces[n], 160, 160, Kind.Sprite);
        }
        // Ten is fixed here, while the list test accepts 8 to 12 frames, so a change in the number
        // of frames needs a change to this bound too.
        for (int i = 0; i < 10; i++)
        {
            int n = i;
            Add("roll frame " + i, () => GameArt.DiceRollFrames[n], 160, 160, Kind.Sprite);
        }
        for (int i = 0; i < 28; i++)
        {
            int n = i;
            Add("badge " + i, () => GameArt.Badges[n], 160, 160, Kind.Sprite);
        }
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            Add("computer avatar " + i, () => Opponents.ComputerAvatars[n], 192, 192, Kind.Sprite);
        }
        // The bound comes from the list itself, so an added avatar gets its row without an edit
        // here.
        for (int i = 0; i < Opponents.OnlineAvatars.Count; i++)
        {
            int n = i;
            Add("online avatar " + i, () => Opponents.OnlineAvatars[n], 192, 192, Kind.Sprite);
        }
        Add("default avatar", () => GameArt.DefaultAvatar, 192, 192, Kind.Sprite);
        Add("highlight", () => GameArt.HighlightMarker, 128, 128, Kind.Sprite);
        Add("capture", () => GameArt.CaptureMarker, 128, 128, Kind.Sprite);
        Add("turn", () => GameArt.TurnIndicator, 128, 128, Kind.Sprite);
        Add("timer", () => GameArt.TimerRing, 256, 256, Kind.Sprite);
        Add("blocker", () => GameArt.SeatBlocker, 96, 96, Kind.Cover);
        Add("coin", () => GameArt.Coin, 128, 128, Kind.Sprite);
        Add("art coin", () => Art.Coin, 128, 128, Kind.Sprite);
        Add("coin stack", () => GameArt.CoinStack, 200, 180, Kind.Sprite);
        Add("toggle on", () => GameArt.ToggleOn, 200, 100, Kind.Sprite);
        Add("toggle off", () => GameArt.ToggleOff, 200, 100, Kind.Sprite);
        Add("star", () => GameArt.Star, 128, 128, Kind.Sprite);
        Add("sky", () => GameArt.Sky, 54, 96, Kind.Full);
        Add("art sky", () => Art.Sky, 54, 96, Kind.Full);
        var icons = new (string, Func<Picture>)[]
        {
            ("music", () => GameArt.IconMusic), ("sound", () => GameArt.IconSound), ("vibration", () => GameArt.IconVibration),
            ("notification", () => GameArt.IconNotification), ("settings", () => GameArt.IconSettings), ("pause", () => GameArt.IconPause),
            ("back", () => GameArt.IconBack), ("chat", () => GameArt.IconChat), ("emoji", () => GameArt.IconEmoji),
            ("trophy", () => GameArt.IconTrophy), ("play", () => GameArt.IconPlay), ("home", () => GameArt.IconHome), ("restart", () => GameArt.IconRestart),
        };
        foreach (var (name, get) in icons)
            Add("icon " + name, get, 128, 128, Kind.Sprite);
        return c;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_picture_paints_at_its_size_and_is_not_blank(string name, int width, int height, Kind kind)
    {
        var p = Catalogue[name].Get();
        Assert.Equal((width, height), (p.Width, p.Height));
        int clear = 0, opaque = 0;
        var colours = new HashSet<int>();
        for (int y = 0; y < p.Height; y++)
        {
            for (int x = 0; x < p.Width; x++)
            {
                // A picture is a rectangle within its bitmap, so its own X and Y must be added;
                // reading from 0, 0 could test a neighbour's pixels.
                var c = p.Bitmap.GetPixel(p.X + x, p.Y + y);
                if (c.A == 0)
                    clear++;
                else if (c.A == 255)
                    opaque++;
                // Keeps the top four bits of each channel, so close shades count once: 200 and 207
                // both become 12, while 208 becomes 13. Fully clear pixels are left out because
                // their colour is never seen.
                if (c.A > 0)
                    colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
            }
        }
        int all = p.Width * p.Height;
        // Partly transparent pixels are in neither count. A Full picture may have none of them,
        // whereas a Cover needs them in at least half its area: for 96 x 96 = 9216 pixels, clear
        // and opaque together may reach 4608.
        if (kind == Kind.Full)
            Assert.Equal(all, opaque);
        else if (kind == Kind.Cover)
            Assert.InRange(clear + opaque, 1, all / 2);
        else
        {
            Assert.InRange(clear, 1, all - 1);
            // Asks for more than a fiftieth of the area, so a few stray dots do not pass: at 128 x
            // 128 = 16384 pixels the limit is 327 and at least 328 must be opaque.
            Assert.True(opaque > all / 50, $"{name}: only {opaque} opaque pixels");
        }
        // White pictures meant for tinting (glyphs, the timer ring) have few colours; the rest have variety.
        bool white = name.StartsWith("icon", StringComparison.Ordinal) || name == "timer";
        Assert.True(colours.Count >= (white ? 2 : 8), $"{name}: {colours.Count} colours");
        // Painted once and kept: the same picture comes back.
        Assert.Same(p, Catalogue[name].Get());
    }

    [Fact]
    public void Lists_and_names_have_their_counts_and_names_are_distinct()
    {
        Assert.Equal(11, GameArt.Themes.Count);
        Assert.Equal(11, GameArt.ThemeNames.Distinct().Count());
        Assert.Equal(11, GameArt.Boards.Count);
        Assert.Equal(11, GameArt.BoardNames.Distinct().Count());
        Assert.Equal(28, GameArt.Badges.Count);
        Assert.Equal(28, GameArt.BadgeNames.Distinct().Count());
        Assert.Equal(6, GameArt.DiceFaces.Count);
        Assert.InRange(GameArt.DiceRollFrames.Count, 8, 12);
        Assert.Equal(3, Opponents.ComputerNames.Count);
        Assert.Equal(3, Opponents.ComputerAvatars.Count);
        Assert.True(Opponents.OnlineNames.Count >= 16);
        Assert.Equal(Opponents.OnlineNames.Count, Opponents.OnlineAvatars.Count);
        // Equality holds only if no name repeats within either list or between them; with 16
        // online names the distinct total must be 19. The 3 is the computer name count asserted
        // above.
        Assert.Equal(Opponents.OnlineNames.Count + 3, Opponents.OnlineNames.Concat(Opponents.ComputerNames).Distinct().Count());
        Assert.All(GameArt.ThemeNames.Concat(GameArt.BoardNames).Concat(GameArt.BadgeNames).Concat(Opponents.OnlineNames),
            n => Assert.False(string.IsNullOrWhiteSpace(n)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_seat_outside_one_to_four_is_logged_and_shows_seat_one(int seat)
    {
        // Assert.Same compares references, so it relies on Pawn returning its kept picture for
        // seat 1 and not painting an equal one.
        var log = Logged(log => Assert.Same(GameArt.Pawn(1, log), GameArt.Pawn(seat, log)));
        Assert.Contains(log, l => l.Contains($"seat {seat}", StringComparison.Ordinal));
    }

    [Fact]
    public void Preparing_a_match_with_a_board_or_theme_out_of_range_logs_and_prepares_the_first()
    {
        // With eleven boards the valid indexes are 0 to 10, so 11 is the first one past the end
        // and -2 lies below the start. The check is that the call returns without throwing and
        // that both numbers reach the log.
        var log = Logged(log => GameArt.PrepareMatch(log, 11, -2, () => Opponents.ComputerAvatars[2]));
        Assert.Contains(log, l => l.Contains("board 11", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("theme -2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the action a fresh log and returns the lines afterwards, so nothing from another test
    /// can satisfy a search. An assertion failing inside the action passes straight through to the
    /// test.
    /// </summary>
    private static IReadOnlyList<string> Logged(Action<ILog> act)
    {
        var log = new MemoryLog();
        act(log);
        return log.Lines;
    }
}
