/*
 * Writes pixel and sample entries to a content cache in a temporary folder and checks what comes
 * back after a good write, a damaged file, a lost folder or an interrupted write. Fresh gives a
 * test its folder, cache and log, and Pixels gives it content that can be recognised. The tests
 * look at the log and at the cache's counters as well as at the results, because a refused entry
 * comes back as null and only those tell a refusal from a plain miss.
 */
using System.Buffers.Binary;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

public class ContentCacheTests
{
    private const ulong Key = 0x1234_5678_9ABC_DEF0;

    /// <summary>
    /// RGBA bytes that go 3, 10, 17, 24 and so on, modulo 256. A step of 7 repeats only after 256
    /// bytes, so in the small pictures used here no two bytes are equal and a shifted or swapped
    /// byte shows.
    /// </summary>
    private static byte[] Pixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++)
            rgba[i] = (byte)(i * 7 + 3);
        return rgba;
    }

    /// <summary>
    /// The caller owns the folder and must dispose it. A deconstructed variable cannot be declared
    /// with using, so the tests hand it to a second one named scope.
    /// </summary>
    private static (TempFolder Folder, ContentCache Cache, MemoryLog Log) Fresh()
    {
        var folder = new TempFolder();
        var log = new MemoryLog();
        return (folder, ContentCache.Open(folder.Path, log)!, log);
    }

    [Fact]
    public void Pixels_and_samples_come_back_as_written_and_an_entry_of_another_key_is_made_again_quietly()
    {
        var (folder, cache, log) = Fresh();
        using var scope = folder;
        var rgba = Pixels(5, 3);
        cache.WritePixels("theme-0", Key, 5, 3, rgba);
        var samples = new[] { 0f, 0.5f, -1f, 0.25f };
        cache.WriteSamples("sound-Music", Key, 44100, samples);

        Assert.Equal(rgba, cache.ReadPixels("theme-0", Key, out int w, out int h));
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(samples, cache.ReadSamples("sound-Music", Key, out int rate));
        Assert.Equal(44100, rate);
        // An entry of the other kind under the same name is refused, never read as pixels.
        cache.WriteSamples("theme-1", Key, 44100, samples);
        Assert.Null(cache.ReadPixels("theme-1", Key, out _, out _));

        // Another key and an unknown name are both ordinary misses: null, with no line in the log.
        // The one warning counted below is therefore that of the wrong kind.
        Assert.Null(cache.ReadPixels("theme-0", Key + 1, out _, out _));
        Assert.Null(cache.ReadPixels("theme-9", Key, out _, out _));
        Assert.Single(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        // Only the two reads that gave content are counted, one of pixels and one of samples.
        Assert.Equal(2, cache.Read);
    }

    /// <summary>Ways a cache file can be damaged: each is refused with a line, and the entry is made again.</summary>
    public static TheoryData<string> Damage => new()
    {
        "cut in the header", "cut in the pixels", "one more byte", "a pixel flipped", "the width and height swapped",
        "the magic changed", "empty", "a folder", "a link to a good entry", "a named pipe",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_refused_with_a_line_and_written_again_whole(string damage)
    {
        var (folder, cache, log) = Fresh();
        using var scope = folder;
        var rgba = Pixels(4, 6);
        cache.WritePixels("board-2", Key, 4, 6, rgba);
        string path = Path.Combine(cache.Folder, "board-2.bin");
        byte[] good = File.ReadAllBytes(path);
        byte[] bad = (byte[])good.Clone();
        // Changes the bytes only. The folder, link and pipe cases match nothing here and are set
        // up in the second switch.
        switch (damage)
        {
            case "cut in the header": bad = good[..20]; break;
            case "cut in the pixels": bad = good[..^5]; break;
            case "one more byte": bad = [.. good, 0]; break;
            // One bit of one byte changes and the length stays right, so a check of the size alone
            // would let this through.
            case "a pixel flipped": bad[ContentCache.HeaderBytes + 17] ^= 0x10; break;
            // The width is at offset 12 and the height at 16. 6 by 4 needs the same 96 bytes as 4
            // by 6, so the length cannot give the swap away.
            case "the width and height swapped":
                BinaryPrimitives.WriteInt32LittleEndian(bad.AsSpan(12), 6);
                BinaryPrimitives.WriteInt32LittleEndian(bad.AsSpan(16), 4);
                break;
            case "the magic changed": bad[0] ^= 1; break;
            case "empty": bad = []; break;
        }
        // The path must be free first: a folder, link or pipe cannot be made where a file already
        // is.
        File.Delete(path);
        switch (damage)
        {
            case "a folder": Directory.CreateDirectory(path); break;
            // The target holds the good bytes, so the refusal can only come from the entry being a
            // link.
            case "a link to a good entry":
                File.WriteAllBytes(path + ".elsewhere", good);
                File.CreateSymbolicLink(path, path + ".elsewhere");
                break;
            // Opening a pipe that has no writer would normally wait for one, so this case also
            // shows that the read does not hang.
            case "a named pipe":
                if (!OperatingSystem.IsLinux())
                    return;
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            default: File.WriteAllBytes(path, bad); break;
        }

        Assert.Null(cache.ReadPixels("board-2", Key, out _, out _));
        Assert.Contains(log.Lines, l => l.StartsWith("warning: content cache: ", StringComparison.Ordinal) && l.Contains("board-2.bin", StringComparison.Ordinal));
        Assert.Equal(1, cache.Refused);
        // File.Delete does not remove a folder, so this case ends before the entry is written
        // again.
        if (damage == "a folder")
            return;
        File.Delete(path);
        cache.WritePixels("board-2", Key, 4, 6, rgba);
        Assert.Equal(rgba, cache.ReadPixels("board-2", Key, out _, out _));
    }

    [Fact]
    public void Writes_that_fail_say_so_once_and_lose_nothing_of_the_game()
    {
        var (folder, cache, log) = Fresh();
        using var scope = folder;
        // The folder removed under a running game: every write fails, the pictures are still shown.
        Directory.Delete(cache.Folder, recursive: true);
        // Five failed writes must give one line between them, not five.
        for (int i = 0; i < 5; i++)
            cache.WritePixels("icon-" + i, Key, 2, 2, Pixels(2, 2));
        Assert.Single(log.Lines, l => l.StartsWith("warning: content cache: cannot write", StringComparison.Ordinal));
        Assert.Null(cache.ReadPixels("icon-0", Key, out _, out _));
        Assert.Equal(0, cache.Made);
    }

    [Fact]
    public void Opening_removes_what_a_killed_write_left_and_a_folder_that_is_a_file_or_link_is_not_used()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        string cacheFolder = folder.Combine(ContentCache.FolderName);
        Directory.CreateDirectory(cacheFolder);
        // The name is that of an entry with a random-looking part and .tmp added. keep.bin is no
        // valid entry either, with its single byte, but it stays: opening goes by the name and
        // does not judge the content.
        File.WriteAllBytes(Path.Combine(cacheFolder, "theme-0.bin.0123456789ab.tmp"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(cacheFolder, "keep.bin"), [1]);
        Assert.NotNull(ContentCache.Open(folder.Path, log));
        Assert.Equal(["keep.bin"], Directory.GetFileSystemEntries(cacheFolder).Select(Path.GetFileName));
        Assert.Contains(log.Lines, l => l.Contains("removed 1 temporary file", StringComparison.Ordinal));

        using var other = new TempFolder();
        File.WriteAllText(other.Combine(ContentCache.FolderName), "not a folder");
        Assert.Null(ContentCache.Open(other.Path, log));
        using var linked = new TempFolder();
        // The link leads to a cache folder that was opened without trouble above, so it is refused
        // for being a link.
        Directory.CreateSymbolicLink(linked.Combine(ContentCache.FolderName), cacheFolder);
        Assert.Null(ContentCache.Open(linked.Path, log));
        // The log is shared by all three opens. The two warnings belong to the two refusals, and
        // the line about the removed file is not among them.
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("warning: content cache: ", StringComparison.Ordinal)));
    }
}
