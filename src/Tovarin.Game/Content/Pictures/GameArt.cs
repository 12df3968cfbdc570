using Tovarin.Game.Content.Painting;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;

namespace Tovarin.Game.Content.Pictures;

/// <summary>
/// Every picture of the game's scenes, painted by code the first time it is used and kept for the run.
/// Lists paint entry by entry, so a match pays only for the board and theme it shows.
/// </summary>
public static class GameArt
{
    private static readonly LazyPictures ThemeList = new(ThemeLook.All.Length, i =>
        Made("theme-" + i, $"{nameof(ThemePainter)} {ThemePainter.Version} tall {ThemeLook.All[i]}",
            () => ThemePainter.Render(ThemeLook.All[i]), "theme " + ThemeLook.All[i].Name)
            .WithWide(() => Made("theme-wide-" + i, $"{nameof(ThemePainter)} {ThemePainter.Version} wide {ThemeLook.All[i]}",
                () => ThemePainter.RenderWide(ThemeLook.All[i]), "wide theme " + ThemeLook.All[i].Name)));

    // The shop's theme cards show a theme about 250 x 440 pixels at most: the full pictures there held 48 MiB.
    private static readonly LazyPictures ThemeThumbList = new(ThemeLook.All.Length, i =>
        Made("theme-thumbnail-" + i, $"{nameof(ThemePainter)} {ThemePainter.Version} tall, halved {ThemeLook.All[i]}",
            () => ThemePainter.Render(ThemeLook.All[i]).Downsample(2), "theme thumbnail " + ThemeLook.All[i].Name));

    private static readonly LazyPictures BoardList = new(BoardLook.All.Length, i =>
        Made("board-" + i, BoardInputs(i, 1024), () => BoardPainter.Render(BoardLook.All[i]), "board " + BoardLook.All[i].Name));

    // The shop's board cards show a board about 140 to 320 pixels wide: painting the full 1024-pixel boards
    // for them held some 20 MB per board while it was painted.
    private static readonly LazyPictures BoardThumbList = new(BoardLook.All.Length, i =>
        Made("board-thumbnail-" + i, BoardInputs(i, BoardThumbnailSize), () => BoardPainter.Render(BoardLook.All[i], BoardThumbnailSize),
            "board thumbnail " + BoardLook.All[i].Name));

    private static readonly LazyPictures PawnList = new(4, i =>
        Made("pawn-" + (i + 1), $"{nameof(PawnPainter)} {PawnPainter.Version} seat {i + 1} {SeatPalette.Of(i + 1)} 96",
            () => PawnPainter.Render(i + 1, SeatPalette.Of(i + 1)), "pawn " + (i + 1)));

    private static readonly LazyPictures DiceList = new(6, i =>
        Made("dice-" + (i + 1), $"{nameof(DicePainter)} {DicePainter.Version} face {i + 1}", () => DicePainter.Face(i + 1), "dice " + (i + 1)));

    private static readonly Lazy<IReadOnlyList<Picture>> RollList = new(() =>
        MadeContent.Pictures("dice-roll", $"{nameof(DicePainter)} {DicePainter.Version} roll {RollFrames}", RollFrames,
            () => DicePainter.Roll(RollFrames), i => "dice roll " + i));

    private const int RollFrames = 10;

    private static readonly LazyPictures BadgeList = new(28, i =>
        Made("badge-" + i, $"{nameof(BadgePainter)} {BadgePainter.Version} {i} {BadgePainter.Names[i]}", () => BadgePainter.Render(i), "badge " + BadgePainter.Names[i]));

    private static readonly LazyPictures IconList = new(Enum.GetValues<Glyph>().Length, i =>
        Made("icon-" + (Glyph)i, $"{nameof(IconPainter)} {IconPainter.Version} {(Glyph)i}", () => IconPainter.Render((Glyph)i), "icon " + (Glyph)i));

    private static readonly Lazy<Picture> Highlight = new(() => Marker("highlight", () => MarkerPainter.Highlight(), "highlight marker"));
    private static readonly Lazy<Picture> Capture = new(() => Marker("capture", () => MarkerPainter.Capture(), "capture marker"));
    private static readonly Lazy<Picture> Turn = new(() => Marker("turn", () => MarkerPainter.TurnIndicator(), "turn indicator"));
    private static readonly Lazy<Picture> Timer = new(() => Marker("timer", () => MarkerPainter.TimerRing(), "timer ring"));
    private static readonly Lazy<Picture> Blocker = new(() => Marker("blocker", () => MarkerPainter.SeatBlocker(), "seat blocker"));
    private static readonly Lazy<Picture> Silhouette = new(() =>
        Made("avatar-default", $"{nameof(AvatarPainter)} {AvatarPainter.Version} silhouette", AvatarPainter.Silhouette, "default avatar"));
    private static readonly Lazy<Picture> CoinPicture = new(() => Ui("coin", () => UiPainter.Coin(), "coin"));
    private static readonly Lazy<Picture> Stack = new(() => Ui("coin-stack", UiPainter.CoinStack, "coin stack"));
    private static readonly Lazy<Picture> On = new(() => Ui("toggle-on", () => UiPainter.Toggle(on: true), "toggle on"));
    private static readonly Lazy<Picture> Off = new(() => Ui("toggle-off", () => UiPainter.Toggle(on: false), "toggle off"));
    private static readonly Lazy<Picture> StarPicture = new(() => Ui("star", () => UiPainter.Star(), "star"));
    private static readonly Lazy<Picture> SkyPicture = new(() =>
        Made("lobby-sky", $"{nameof(UiPainter)} {UiPainter.Version} sky {Palette.SkyTop} {Palette.SkyBottom}",
            () => UiPainter.Sky(Palette.SkyTop, Palette.SkyBottom), "lobby sky"));

    private static Picture Made(string entry, string madeFrom, Func<Canvas> paint, string name) => MadeContent.Picture(entry, madeFrom, paint, name);

    private static Picture Marker(string entry, Func<Canvas> paint, string name) =>
        Made("marker-" + entry, $"{nameof(MarkerPainter)} {MarkerPainter.Version} {entry}", paint, name);

    private static Picture Ui(string entry, Func<Canvas> paint, string name) =>
        Made("ui-" + entry, $"{nameof(UiPainter)} {UiPainter.Version} {entry}", paint, name);

    private static string BoardInputs(int i, int size) =>
        $"{nameof(BoardPainter)} {BoardPainter.Version} {size} {BoardLook.All[i]} seats {string.Join(",", BoardLook.All[i].Seats)}";

    /// <summary>Full-screen backgrounds, 540 x 960 (the canvas's aspect), drawn scaled.</summary>
    public static IReadOnlyList<Picture> Themes => ThemeList;

    /// <summary>The themes again at half size (270 x 480), for the shop's cards.</summary>
    public static IReadOnlyList<Picture> ThemeThumbnails => ThemeThumbList;

    public static IReadOnlyList<string> ThemeNames { get; } = ThemeLook.All.Select(t => t.Name).ToArray();

    /// <summary>Square boards, 1024 px, laid out by <see cref="Match.BoardGeometry"/>.</summary>
    public static IReadOnlyList<Picture> Boards => BoardList;

    /// <summary>The boards again, <see cref="BoardThumbnailSize"/> px, for the shop's cards.</summary>
    public static IReadOnlyList<Picture> BoardThumbnails => BoardThumbList;

    public const int BoardThumbnailSize = 384;

    public static IReadOnlyList<string> BoardNames { get; } = BoardLook.All.Select(b => b.Name).ToArray();

    /// <summary>Seat 1..4's pawn, 96 px, pivot at the centre; another seat is logged to <paramref name="log"/> and gets seat 1's.</summary>
    public static Picture Pawn(int seat, ILog log)
    {
        if (seat is < 1 or > 4)
        {
            log.Warn($"art: no pawn for seat {seat}; showing seat 1's");
            seat = 1;
        }
        return PawnList[seat - 1];
    }

    public static Picture HighlightMarker => Highlight.Value;
    public static Picture CaptureMarker => Capture.Value;
    public static Picture TurnIndicator => Turn.Value;
    public static Picture TimerRing => Timer.Value;
    public static Picture SeatBlocker => Blocker.Value;

    /// <summary>Entry n - 1 shows n pips; 160 px.</summary>
    public static IReadOnlyList<Picture> DiceFaces => DiceList;

    /// <summary>Ten frames of a tumbling die, the size of a face, for about 0.45 s of rolling.</summary>
    public static IReadOnlyList<Picture> DiceRollFrames => RollList.Value;

    /// <summary>Bronze 0-6, silver 7-13, gold 14-20, gems 21-27; each tier medal, ribbon, shield, crest, star, sunburst, crown.</summary>
    public static IReadOnlyList<Picture> Badges => BadgeList;

    public static IReadOnlyList<string> BadgeNames => BadgePainter.Names;

    /// <summary>A neutral figure for a seat or an opponent not known yet.</summary>
    public static Picture DefaultAvatar => Silhouette.Value;

    /// <summary>
    /// The local player's picture while no profile picture is set, the same everywhere: the first of the
    /// avatars, which the search and the profile card fall back to.
    /// </summary>
    public static Picture PlayerDefaultAvatar => Opponents.OnlineAvatars[0];

    public static Picture Coin => CoinPicture.Value;

    /// <summary>The program's icon, painted at <paramref name="size"/> x <paramref name="size"/> (16 to 1024) pixels.</summary>
    public static Bitmap AppIcon(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 1024);
        return AppIconPainter.Render(size).ToBitmap();
    }
    public static Picture CoinStack => Stack.Value;
    public static Picture ToggleOn => On.Value;
    public static Picture ToggleOff => Off.Value;
    public static Picture Star => StarPicture.Value;
    public static Picture Sky => SkyPicture.Value;

    /// <summary>
    /// Paints, side by side on the thread pool, what a match shows: the board, the theme, the four
    /// pawns, the dice and their rolling frames and the markers, plus any <paramref name="more"/>
    /// (avatars, badges). Returns when all are ready; pictures already painted cost nothing. A board or
    /// theme out of range is logged to <paramref name="log"/> and the first is prepared.
    /// </summary>
    public static void PrepareMatch(ILog log, int board, int theme, params Func<Picture>[] more)
    {
        board = Checked(board, BoardList.Count, "board", log);
        theme = Checked(theme, ThemeList.Count, "theme", log);
        var work = new List<Action>
        {
            () => _ = BoardList[board],
            () => _ = ThemeList[theme],
            () => _ = RollList.Value,
            () => _ = Highlight.Value,
            () => _ = Capture.Value,
            () => _ = Turn.Value,
            () => _ = Timer.Value,
            () => _ = Blocker.Value,
        };
        for (int i = 0; i < 4; i++)
        {
            int seat = i;
            work.Add(() => _ = PawnList[seat]);
        }
        for (int i = 0; i < DiceList.Count; i++)
        {
            int face = i;
            work.Add(() => _ = DiceList[face]);
        }
        foreach (var picture in more)
            work.Add(() => _ = picture());
        Parallel.Invoke(work.ToArray());
    }

    private static int Checked(int index, int count, string what, ILog log)
    {
        if (index >= 0 && index < count)
            return index;
        log.Warn($"art: no {what} {index}; using {what} 0");
        return 0;
    }

    public static Picture IconMusic => IconList[(int)Glyph.Music];
    public static Picture IconSound => IconList[(int)Glyph.Sound];
    public static Picture IconVibration => IconList[(int)Glyph.Vibration];
    public static Picture IconNotification => IconList[(int)Glyph.Notification];
    public static Picture IconSettings => IconList[(int)Glyph.Settings];
    public static Picture IconPause => IconList[(int)Glyph.Pause];
    public static Picture IconBack => IconList[(int)Glyph.Back];
    public static Picture IconChat => IconList[(int)Glyph.Chat];
    public static Picture IconEmoji => IconList[(int)Glyph.Emoji];
    public static Picture IconTrophy => IconList[(int)Glyph.Trophy];
    public static Picture IconPlay => IconList[(int)Glyph.Play];
    public static Picture IconHome => IconList[(int)Glyph.Home];
    public static Picture IconRestart => IconList[(int)Glyph.Restart];
}
