/*
 * Exercises the on-disk cache of rasterised font atlases through FontSet.LoadRasters. Each test
 * has a temporary folder of its own, loads with the cache file in some state, and judges the
 * result by the returned rasters and by the notes the load writes. A usable cache gives a single
 * note, that it was read; a refused one gives a reason and is made again. Several tests therefore
 * load once more, to prove that the replacement is good.
 */
using Tovarin.Desktop.Rendering;

namespace Tovarin.Desktop.Tests;

/// <summary>The font atlases cached in the data folder: used when whole, made again when not, never a crash.</summary>
public sealed class FontCacheTests : IDisposable
{
    private static readonly byte[] Ttf = Tovarin.Desktop.Host.WindowHost.ReadFont();
    private static readonly int[] Sizes = { 16, 24 };
    private static readonly int[] Wanted = { 'A', 'b', '?', ' ', 0x20AC };

    private readonly string _folder = Directory.CreateTempSubdirectory("tovarin-font-").FullName;

    private string CachePath => Path.Combine(_folder, FontCache.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Notes are added to the caller's list, so a test clears it between loads to see only the
    /// latest ones. A null result becomes an exception here, which spares the callers a check.
    /// </summary>
    private FontAtlas.Raster[] Load(List<string> notes, int[]? sizes = null) =>
        FontSet.LoadRasters(Ttf, sizes ?? Sizes, Wanted, _folder, notes) ?? throw new InvalidOperationException("the font did not load");

    private static void AssertSame(FontAtlas.Raster[] expected, FontAtlas.Raster[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int k = 0; k < expected.Length; k++)
        {
            var (e, a) = (expected[k], actual[k]);
            Assert.Equal((e.BaseSize, e.Padding, e.Width, e.Height, e.Levels), (a.BaseSize, a.Padding, a.Width, a.Height, a.Levels));
            // Compared as one boolean, so a mismatch fails without printing a whole atlas.
            Assert.True(e.PixelSpan.SequenceEqual(a.PixelSpan));
            Assert.Equal(e.RecX, a.RecX);
            Assert.Equal(e.RecH, a.RecH);
            Assert.Equal(e.Advance, a.Advance);
            Assert.Equal(e.OffsetY, a.OffsetY);
            Assert.Equal(e.Present, a.Present);
        }
    }

    [Fact]
    public void The_first_load_caches_the_atlases_and_the_next_reads_the_same_ones_back()
    {
        var notes = new List<string>();
        var made = Load(notes);
        Assert.Contains(notes, n => n.StartsWith("font atlases cached in", StringComparison.Ordinal));
        Assert.True(File.Exists(CachePath));
        Assert.Empty(Directory.GetFileSystemEntries(_folder, "*.tmp"));

        notes.Clear();
        var read = Load(notes);
        Assert.Equal(new[] { $"font atlases read from {CachePath}" }, notes);
        AssertSame(made, read);
    }

    /// <summary>
    /// Each row pairs a kind of damage with words the note must contain. A new kind also needs a
    /// case in the switch of the test below; without one the good bytes are written back, the cache
    /// is read as usual and the test fails.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "cut short" },
        { "cut in half", "checksum" },
        { "last byte lost", "checksum" },
        { "a pixel flipped", "checksum" },
        { "not a cache", "checksum" },
        { "other sizes", "other font, sizes or characters" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_cache_is_logged_and_made_again(string damage, string said)
    {
        var good = Load(new List<string>());
        var bytes = File.ReadAllBytes(CachePath);
        switch (damage)
        {
            case "empty": bytes = Array.Empty<byte>(); break;
            case "cut in half": bytes = bytes[..(bytes.Length / 2)]; break;
            case "last byte lost": bytes = bytes[..^1]; break;
            // Flips one bit three quarters of the way in and keeps the length, so only a check of
            // the content can notice.
            case "a pixel flipped": bytes[bytes.Length * 3 / 4] ^= 0x40; break;
            case "not a cache": bytes = new byte[5000]; new Random(7).NextBytes(bytes); break;
            // Loading at size 20 replaces the file with a whole cache for another request, so it
            // has to be refused for what it holds, not for damage.
            case "other sizes":
                FontSet.LoadRasters(Ttf, new[] { 20 }, Wanted, _folder, new List<string>());
                bytes = File.ReadAllBytes(CachePath);
                break;
        }
        File.WriteAllBytes(CachePath, bytes);

        var notes = new List<string>();
        var again = Load(notes);
        Assert.Contains(notes, n => n.Contains("is not usable") && n.Contains(said) && n.Contains("rasterising the font again"));
        AssertSame(good, again);

        // The load above must also have replaced the bad file, so this one reads the cache and
        // finds the same atlases.
        notes.Clear();
        AssertSame(good, Load(notes));
        Assert.Equal(new[] { $"font atlases read from {CachePath}" }, notes);
    }

    [SkippableFact]
    public void A_named_pipe_in_place_of_the_cache_is_refused_without_waiting_on_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", CachePath)!)
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        var notes = new List<string>();
        var rasters = Load(notes);
        // No reference atlas was made before the pipe, so only the sizes are compared.
        Assert.Equal(Sizes, rasters.Select(r => r.BaseSize));
        Assert.Contains(notes, n => n.Contains("is not usable") && n.Contains("cannot be read"));
        // The pipe was replaced by a good cache.
        notes.Clear();
        Load(notes);
        Assert.Equal(new[] { $"font atlases read from {CachePath}" }, notes);
    }

    [SkippableFact]
    public void A_link_in_place_of_the_cache_is_not_read_through_and_is_replaced_by_a_file()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var good = Load(new List<string>());
        string elsewhere = Path.Combine(_folder, "elsewhere.cache");
        // The link will lead to a cache that is whole and fits the request, which leaves the link
        // itself as the reason to refuse it.
        File.Move(CachePath, elsewhere);
        byte[] before = File.ReadAllBytes(elsewhere);
        File.CreateSymbolicLink(CachePath, elsewhere);

        var notes = new List<string>();
        AssertSame(good, Load(notes));

        Assert.Contains(notes, n => n.Contains("is not usable") && n.Contains("symbolic link"));
        Assert.Null(new FileInfo(CachePath).LinkTarget);
        // Unchanged bytes at the far end show that the new cache took the link's place and was not
        // written through it.
        Assert.Equal(before, File.ReadAllBytes(elsewhere));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_font()
    {
        // A directory under the cache's name can neither be read as a file nor be overwritten by
        // one, so the load has to do without the cache.
        Directory.CreateDirectory(CachePath);
        var notes = new List<string>();
        var rasters = Load(notes);
        Assert.Equal(Sizes, rasters.Select(r => r.BaseSize));
        Assert.Contains(notes, n => n.StartsWith("the font atlases could not be cached", StringComparison.Ordinal));
        // The temporary file of the write that failed goes with it.
        Assert.Empty(Directory.GetFileSystemEntries(_folder, "*.tmp"));
    }
}
