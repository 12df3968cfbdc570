/*
 * Compares three sources of the icon: what the paint-icon command writes, what lies in the
 * packaging folder and what is embedded in the program. The command runs as a child process into a
 * temporary folder, while the parser and the embedded file are checked in this process. IcoEntries
 * takes an .ico file apart so that its pictures can be compared byte for byte with the PNG files
 * beside it.
 */
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Tests;

/// <summary>The program's icon: the files a desktop install uses.</summary>
public sealed class IconTests : IDisposable
{
    /// <summary>
    /// Only a path at first. The painting test leaves it to the program to create the folder, so
    /// Dispose has to check that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private static string PackagingIcons()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the one holding Tovarin.slnx. Above the root the
        // parent is null, and the assertion then fails.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tovarin.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "packaging", "icons");
    }

    [Fact]
    public void Paint_icon_writes_each_size_and_the_packaged_icons_are_those_files()
    {
        var result = GameProcess.Run(new[] { "paint-icon", _dir }, env => env.Remove("DISPLAY"), TimeSpan.FromSeconds(60));
        Assert.Equal(0, result.ExitCode);
        foreach (int size in new[] { 256, 64 })
        {
            var painted = PictureCodec.LoadFile(Path.Combine(_dir, $"tovarin-{size}.png"));
            Assert.Equal((size, size), (painted.Width, painted.Height));
            // Painted and packaged pictures are compared by size only; the bytes are compared
            // within each folder, between the .ico and its PNG files.
            var packaged = PictureCodec.LoadFile(Path.Combine(PackagingIcons(), $"tovarin-{size}.png"));
            Assert.Equal((size, size), (packaged.Width, packaged.Height));
        }
        foreach (var folder in new[] { _dir, PackagingIcons() })
        {
            var entries = IcoEntries(File.ReadAllBytes(Path.Combine(folder, "tovarin.ico")));
            Assert.Equal(new[] { 256, 64 }, entries.Select(e => e.Size));
            foreach (var (size, png) in entries)
                Assert.Equal(File.ReadAllBytes(Path.Combine(folder, $"tovarin-{size}.png")), png);
        }
    }

    // The directory of an icon file: each entry's size (0 meaning 256) and its bytes, here a PNG.
    private static List<(int Size, byte[] Png)> IcoEntries(byte[] ico)
    {
        // The header of an icon file: a reserved zero, then type 1, both 16-bit with the low byte
        // first.
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        int count = BitConverter.ToUInt16(ico, 4);
        var entries = new List<(int, byte[])>();
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so the second starts at 22. The
            // picture's length is at 8 within the entry and its offset from the start of the file
            // at 12.
            int at = 6 + 16 * i;
            Assert.Equal(ico[at], ico[at + 1]);
            int length = BitConverter.ToInt32(ico, at + 8), offset = BitConverter.ToInt32(ico, at + 12);
            Assert.InRange(offset + length, 0, ico.Length);
            entries.Add((ico[at] == 0 ? 256 : ico[at], ico[offset..(offset + length)]));
        }
        return entries;
    }

    [Fact]
    public void The_window_icon_is_the_packaged_64_pixel_file_shipped_inside_the_program()
    {
        var shipped = ShippedFiles.Read(typeof(Tovarin.Desktop.Host.AppIcon).Assembly, Tovarin.Desktop.Host.AppIcon.WindowFile);
        // Compared byte for byte, so the packaged file and the embedded copy must change together.
        Assert.Equal(File.ReadAllBytes(Path.Combine(PackagingIcons(), "tovarin-64.png")), shipped);
        var icon = PictureCodec.Decode(shipped);
        Assert.Equal((64, 64), (icon.Width, icon.Height));
    }

    [Theory]
    [InlineData("paint-icon")]
    [InlineData("paint-icon a b")]
    public void Paint_icon_needs_exactly_one_folder(string args)
    {
        // Split by spaces, the two rows give no folder and two folders. Either way Parse returns
        // null and explains itself through error.
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Equal("paint-icon needs exactly one folder", error);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_one_line_and_exit_code_1()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the parent folder would be, so the folder below it cannot be
        // created, whatever rights the user has.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var result = GameProcess.Run(new[] { "paint-icon", Path.Combine(blocker, "icons") }, env => env.Remove("DISPLAY"), TimeSpan.FromSeconds(60));
        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("tovarin: cannot write the icons:", result.Stderr, StringComparison.Ordinal);
    }
}
