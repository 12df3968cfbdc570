using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Tests;

/// <summary>The program's icon: the files a desktop install uses.</summary>
public sealed class IconTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private static string PackagingIcons()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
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
            var packaged = PictureCodec.LoadFile(Path.Combine(PackagingIcons(), $"tovarin-{size}.png"));
            Assert.Equal((size, size), (packaged.Width, packaged.Height));
        }
    }

    [Theory]
    [InlineData("paint-icon")]
    [InlineData("paint-icon a b")]
    public void Paint_icon_needs_exactly_one_folder(string args)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Equal("paint-icon needs exactly one folder", error);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_one_line_and_exit_code_1()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var result = GameProcess.Run(new[] { "paint-icon", Path.Combine(blocker, "icons") }, env => env.Remove("DISPLAY"), TimeSpan.FromSeconds(60));
        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("tovarin: cannot write the icons:", result.Stderr, StringComparison.Ordinal);
    }
}
