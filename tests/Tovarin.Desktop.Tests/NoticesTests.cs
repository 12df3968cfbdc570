/*
 * Asks the built game for its notices under both spellings of the option and compares the output
 * with the notices file at the repository root. It then reads the project files under src, so that
 * a package reference without an entry in the notices fails the test.
 */
using System.Xml.Linq;

namespace Tovarin.Desktop.Tests;

/// <summary>The program carries the licence of every part it bundles, and shows it on request.</summary>
public sealed class NoticesTests
{
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the one holding the solution file; dir becomes
        // null above the file system's root, so the tests must run inside the source tree.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tovarin.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    [Theory]
    [InlineData("--licences")]
    [InlineData("--licenses")]
    public void The_notices_name_every_package_and_asset_the_program_carries(string option)
    {
        var result = GameProcess.Run(new[] { option }, env => env.Remove("DISPLAY"), TimeSpan.FromSeconds(60));
        Assert.Equal(0, result.ExitCode);
        string notices = result.Stdout;
        // GameProcess rebuilds the output line by line, so the file must end with a newline and
        // use the platform's line endings.
        Assert.Equal(File.ReadAllText(Path.Combine(RepositoryRoot(), "THIRD-PARTY-NOTICES.txt")), notices);

        // A library added to the game must bring its licence here too.
        var packages = Directory.GetFiles(Path.Combine(RepositoryRoot(), "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(p => XDocument.Load(p).Descendants("PackageReference"))
            .Select(r => (string)r.Attribute("Include")!)
            .Distinct()
            .ToList();
        // With no packages found, the loop below would pass without checking any.
        Assert.NotEmpty(packages);
        // The leading newline demands that a name begin a line. Parts that are not package
        // references are listed by hand.
        foreach (var name in packages.Concat(new[] { "raylib", "Quicksand", "Noto Emoji", ".NET Runtime" }))
            Assert.Contains("\n" + name, notices, StringComparison.Ordinal);
        foreach (var licence in new[] { "SIL OPEN FONT LICENSE", "Apache License", "MIT License", "This software is provided 'as-is'" })
            Assert.Contains(licence, notices, StringComparison.OrdinalIgnoreCase);
    }
}
