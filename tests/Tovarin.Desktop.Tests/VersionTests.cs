/*
 * Compares the version declared in the build properties with the game's constants, the output of
 * --version and the usage text. DeclaredVersion reads the expected value from the source tree at
 * run time, so a version bump needs no edit here.
 */
using System.Xml.Linq;
using Tovarin.Game;

namespace Tovarin.Desktop.Tests;

/// <summary>The one version of the build reaches what the player sees.</summary>
public sealed class VersionTests
{
    // The version written once in Directory.Build.props, above the test's output folder.
    internal static string DeclaredVersion()
    {
        // Climbs from the test binaries to the nearest folder holding the file; running out of
        // parents leaves null, which fails the assert below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var props = XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props"));
        // Single throws unless there is exactly one Version element, so a second declaration fails
        // the tests too.
        var version = props.Descendants("Version").Single().Value.Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        return version;
    }

    [Fact]
    public void The_game_carries_the_declared_version()
    {
        Assert.Equal(DeclaredVersion(), TovarinGame.Version);
        Assert.Equal("Tovarin " + DeclaredVersion(), TovarinGame.NameAndVersion);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--seed 3 --version")]
    public void Version_prints_one_line_and_exits_without_a_display(string args)
    {
        // No display and no data folder: the answer needs neither.
        var result = GameProcess.Run(args.Split(' '), env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            env["XDG_DATA_HOME"] = "/nonexistent/tovarin-version-test";
        }, TimeSpan.FromSeconds(60));
        Assert.False(result.TimedOut);
        Assert.Equal(0, result.ExitCode);
        // The whole output is compared, so any extra line, even a log message, fails the test.
        Assert.Equal("Tovarin " + DeclaredVersion() + Environment.NewLine, result.Stdout);
        Assert.Equal("", result.Stderr);
    }

    [Fact]
    public void Help_names_the_version_option()
    {
        // The spaces around the option tie the match to its own indented entry in the usage text,
        // not to a mention inside a sentence.
        Assert.Contains("  --version ", CommandLine.Usage);
        var o = CommandLine.Parse(new[] { "--version" }, out var error);
        Assert.Null(error);
        Assert.True(o!.Version);
    }
}
