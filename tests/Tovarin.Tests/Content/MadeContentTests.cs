/*
 * Checks that pictures and sounds kept in the content cache equal the ones made afresh, and that
 * the maker runs again just when it must. Each cache test opens a cache in its own temporary
 * folder, asks MadeContent for the same entry more than once, and counts calls of the maker to
 * tell a read from a repaint. The log serves as second evidence, since an unusable entry leaves a
 * line in it. Pixels are read from disk late, so the point at which a test first touches
 * Bitmap.Rgba matters to what it proves.
 */
using Tovarin.Game.Content;
using Tovarin.Game.Content.Painting;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Content.Sound;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Content;

public class MadeContentTests
{
    /// <summary>Painters of every size class: a full-screen theme, its thumbnail, a board, a badge, an avatar, a bulb.</summary>
    public static TheoryData<string> Painted => new() { "theme", "theme thumbnail", "board thumbnail", "badge", "avatar", "bulb" };

    /// <summary>
    /// Names without an arm of their own fall through to the bulb, so a new entry in Painted needs
    /// an arm here or it tests the bulb twice.
    /// </summary>
    private static Canvas Paint(string what) => what switch
    {
        "theme" => ThemePainter.Render(ThemeLook.All[4]),
        "theme thumbnail" => ThemePainter.Render(ThemeLook.All[4]).Downsample(2),
        "board thumbnail" => BoardPainter.Render(BoardLook.All[2], GameArt.BoardThumbnailSize),
        "badge" => BadgePainter.Render(21),
        "avatar" => AvatarPainter.Render(new AvatarLook(Rgba(0xFFB347), Rgba(0xF1C27D), HairStyle.Curly, Rgba(0x24160E), Rgba(0x2EBD6B))),
        _ => WheelPainter.Bulb(Rgba(0xFF4FA0), Rgba(0xFFC2DD)),
    };

    private static Tovarin.Platform.UI.Rgba Rgba(uint hex) => Tovarin.Platform.UI.Rgba.Hex(hex);

    [Theory]
    [MemberData(nameof(Painted))]
    public void A_picture_read_from_the_cache_is_byte_for_byte_the_one_painted_without_it(string what)
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        var cache = ContentCache.Open(folder.Path, log)!;
        // Without a cache the picture comes straight from the painter, which makes it the
        // reference for the two cached calls below.
        var unpainted = MadeContent.Picture(null, "x", what, () => Paint(what), what);
        // The folder is still empty, so this call paints and stores the entry that the next one
        // finds.
        var miss = MadeContent.Picture(cache, "x", what, () => Paint(what), what);
        int painted = 0;
        var hit = MadeContent.Picture(cache, "x", what, () => { painted++; return Paint(what); }, what);

        Assert.Equal(0, painted);
        Assert.Equal((unpainted.Width, unpainted.Height), (hit.Width, hit.Height));
        Assert.Equal(unpainted.Bitmap.Rgba, miss.Bitmap.Rgba);
        Assert.Equal(unpainted.Bitmap.Rgba, hit.Bitmap.Rgba);
        Assert.Equal(what, hit.Name);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), hit.Pivot);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Other_inputs_or_a_damaged_file_paint_again_and_replace_the_entry()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        var cache = ContentCache.Open(folder.Path, log)!;
        int painted = 0;
        Canvas Counted()
        {
            painted++;
            return Paint("bulb");
        }
        // Both calls name the same entry but describe different inputs, so the second may not
        // reuse what the first stored and paints again.
        MadeContent.Picture(cache, "wheel-bulb-pink", "WheelPainter 1 bulb-pink", Counted, "bulb");
        MadeContent.Picture(cache, "wheel-bulb-pink", "WheelPainter 2 bulb-pink", Counted, "bulb");
        Assert.Equal(2, painted);
        Assert.Empty(log.Lines);

        string path = Path.Combine(cache.Folder, "wheel-bulb-pink.bin");
        var bytes = File.ReadAllBytes(path);
        // Flipping the third byte from the end leaves the start of the file intact, so the entry
        // still opens and the damage stays hidden until the pixels are read.
        bytes[^3] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        var again = MadeContent.Picture(cache, "wheel-bulb-pink", "WheelPainter 2 bulb-pink", Counted, "bulb");
        // The damage shows when the pixels are first read.
        Assert.Equal(2, painted);
        _ = again.Bitmap.Rgba;
        Assert.Equal(3, painted);
        Assert.Single(log.Lines, l => l.Contains("wheel-bulb-pink.bin is not usable", StringComparison.Ordinal));
        // The expected picture is painted directly, not through Counted, so the count stays at 3.
        Assert.Equal(Paint("bulb").ToPicture("b").Bitmap.Rgba, again.Bitmap.Rgba);
        // A further read that paints nothing proves that the repaint replaced the damaged file.
        Assert.Equal(again.Bitmap.Rgba, MadeContent.Picture(cache, "wheel-bulb-pink", "WheelPainter 2 bulb-pink", Counted, "bulb").Bitmap.Rgba);
        Assert.Equal(3, painted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pixels_let_go_after_upload_come_back_the_same_from_the_cache_or_painted_again_when_it_was_damaged(bool damage)
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        var cache = ContentCache.Open(folder.Path, log)!;
        var painted = MadeContent.Pictures(cache, "dice-roll", "DicePainter 1 roll 3", 3, () => DicePainter.Roll(3), i => "roll " + i);
        // Copies are taken before the pixels are released, so the expected bytes do not depend on
        // the bitmaps under test.
        var expected = painted.Select(p => (byte[])p.Bitmap.Rgba.Clone()).ToArray();
        Assert.All(painted, p => Assert.True(p.Bitmap.ReleasePixels() > 0));

        int paints = 0;
        var read = MadeContent.Pictures(cache, "dice-roll", "DicePainter 1 roll 3", 3, () => { paints++; return DicePainter.Roll(3); }, i => "roll " + i);
        // Only the headers are read until the pixels are wanted.
        Assert.All(read, p => Assert.False(p.Bitmap.HoldsPixels));
        if (damage)
        {
            // A set of pictures is stored as one file per picture with its index in the name; this
            // damages the middle one of three.
            string path = Path.Combine(cache.Folder, "dice-roll-1.bin");
            var bytes = File.ReadAllBytes(path);
            bytes[^1] ^= 0x40;
            File.WriteAllBytes(path, bytes);
        }
        // For picture 1 the damaged file is met first through read, which repaints and mends it,
        // and then painted reads the mended file. Swapping the two asserts would move the repaint
        // to the other painter, which paints does not count.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i], read[i].Bitmap.Rgba);
            Assert.Equal(expected[i], painted[i].Bitmap.Rgba);
            Assert.Equal("roll " + i, read[i].Name);
        }
        Assert.Equal(damage ? 1 : 0, paints);
        Assert.Equal(damage ? 1 : 0, log.Lines.Count);
        // A bitmap with no source keeps its pixels whatever the renderer asks.
        var plain = MadeContent.Picture(null, "x", "y", () => Paint("bulb"), "bulb");
        Assert.Equal(0, plain.Bitmap.ReleasePixels());
        Assert.True(plain.Bitmap.HoldsPixels);
    }

    [Fact]
    public void A_sound_read_from_the_cache_is_sample_for_sample_the_one_synthesised()
    {
        using var folder = new TempFolder();
        var cache = ContentCache.Open(folder.Path, new MemoryLog())!;
        var made = GameSounds.Render(nameof(GameSounds.LobbyCoin)).Samples;
        int synthesised = 0;
        float[] Make()
        {
            synthesised++;
            return GameSounds.Render(nameof(GameSounds.LobbyCoin)).Samples;
        }
        // The first call synthesises and stores, the second reads, so the two together raise the
        // count to 1.
        Assert.Equal(made, MadeContent.Samples(cache, "sound-LobbyCoin", "LobbySounds 1 LobbyCoin", Synth.Rate, Make));
        Assert.Equal(made, MadeContent.Samples(cache, "sound-LobbyCoin", "LobbySounds 1 LobbyCoin", Synth.Rate, Make));
        Assert.Equal(1, synthesised);
        // Samples made at another rate are never played at this one.
        Assert.Equal(made, MadeContent.Samples(cache, "sound-LobbyCoin", "LobbySounds 1 LobbyCoin", 48000, Make));
        Assert.Equal(2, synthesised);
    }

    [Fact]
    public void Tests_and_simulations_use_no_cache_unless_one_is_given()
    {
        Assert.Null(MadeContent.Cache);
    }
}
