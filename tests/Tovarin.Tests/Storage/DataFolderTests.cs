/*
 * Checks how the data folder's path is chosen and when the folder is made, with a lookup function
 * in place of the real environment so that the machine's own settings play no part.
 */
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// An empty string counts as unset, and a relative XDG_DATA_HOME is passed over in favour of
    /// HOME. An explicit path is used as given, without adding "Tovarin".
    /// </summary>
    [Theory]
    [InlineData("/games/data", "/xdg", "/games/data")]
    [InlineData(null, "/xdg", "/xdg/Tovarin")]
    [InlineData("", "/xdg", "/xdg/Tovarin")]
    [InlineData(null, "", "/home/ana/.local/share/Tovarin")]
    [InlineData(null, "relative/xdg", "/home/ana/.local/share/Tovarin")]
    [InlineData(null, null, "/home/ana/.local/share/Tovarin")]
    public void ResolvesExplicitThenXdgDataHomeThenHome(string? explicitPath, string? xdgDataHome, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = "/home/ana" };

        Assert.Equal(expected, DataFolder.Resolve(explicitPath, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void ARelativeExplicitPathIsMadeAbsolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", _ => null));
    }

    [Fact]
    public void TheFolderIsCreatedOnFirstUse()
    {
        using var temp = new TempFolder();
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Path };
        var folder = new DataFolder(null, name => environment.GetValueOrDefault(name));
        string expected = temp.Combine("Tovarin");
        // Building the DataFolder must not touch the disk; the Combine call below creates the
        // folder.
        Assert.False(Directory.Exists(expected));

        Assert.Equal(Path.Combine(expected, "prefs.json"), folder.Combine("prefs.json"));
        Assert.True(Directory.Exists(expected));
        Assert.Equal(expected, folder.Path);
    }
}
