/*
 * Feeds Script.Load paths that are not regular files, a file one byte over the size cap and one
 * exactly at it, all but the device made in a temporary folder that is deleted after each test.
 */
using Tovarin.Platform.Scripting;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Scripting;

/// <summary>What --script does with files that are not scripts: each is one clear error, read in bounded memory.</summary>
public sealed class ScriptFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("folder", "is a folder, not a regular file")]
    [InlineData("fifo", "is a named pipe, not a regular file")]
    [InlineData("/dev/zero", "/dev/zero is a character device, not a regular file")]
    [InlineData("missing", "does not exist")]
    public void What_is_not_a_regular_file_is_named_as_what_it_is(string what, string message)
    {
        // Named pipes and /dev/zero are tried on Linux only; elsewhere these two cases return
        // without checking anything.
        if (!OperatingSystem.IsLinux() && what is "fifo" or "/dev/zero")
            return;
        // A device is used by its absolute path, while other names go into the temporary folder.
        // "missing" is deliberately never created.
        string path = what.StartsWith('/') ? what : _folder.Combine(what);
        if (what == "folder")
            Directory.CreateDirectory(path);
        if (what == "fifo")
            PreferenceStoreSafetyTests.MakeFifo(path);
        // Opening a pipe without a writer blocks and /dev/zero never ends, so the kind has to be
        // found out before reading or this call would hang.
        var e = Assert.IsAssignableFrom<IOException>(Record.Exception(() => Script.Load(path)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_file_past_the_cap_is_refused_without_being_read_whole()
    {
        string path = _folder.Combine("big.txt");
        // SetLength gives the file its size without writing content, and the stream is closed
        // before the load.
        using (var f = File.Create(path))
            f.SetLength(Script.MaxBytes + 1L);
        var e = Assert.Throws<ScriptException>(() => Script.Load(path));
        Assert.Equal("more than 4 MiB is too large for a script", e.Message);
    }

    [Fact]
    public void A_script_at_the_cap_with_a_byte_order_mark_reads_as_written()
    {
        string path = _folder.Combine("play.txt");
        string head = "at 1 key back\n";
        var bytes = new byte[Script.MaxBytes];
        // Newlines pad the file to exactly MaxBytes as blank lines, which must add no script
        // lines. The mark takes bytes 0 to 2 and the command the 14 after it.
        Array.Fill(bytes, (byte)'\n');
        byte[] bom = [0xEF, 0xBB, 0xBF];
        bom.CopyTo(bytes, 0);
        System.Text.Encoding.UTF8.GetBytes(head).CopyTo(bytes, bom.Length);
        File.WriteAllBytes(path, bytes);
        var script = Script.Load(path);
        Assert.Equal("play.txt", script.Name);
        Assert.Equal(ScriptVerb.Key, Assert.Single(script.Lines).Verb);
    }
}
