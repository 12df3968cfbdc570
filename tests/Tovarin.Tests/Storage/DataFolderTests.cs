/*
 * Checks how the data folder is chosen from an explicit path, XDG_DATA_HOME and HOME, and what is
 * said when one of them cannot be used. The environment is passed in as a lookup function, so the
 * tests leave the variables of the process alone. DataFolder.Resolve is tested on path text, while
 * the constructor is tested against real temporary folders, because its answer depends on what is
 * on the disk.
 */
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// The first usable value wins. Empty counts as not set, for the explicit path as for
    /// XDG_DATA_HOME, and a relative XDG_DATA_HOME is passed over. An explicit path is used as it
    /// is, without the Tovarin folder added.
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
        // Relative to the current folder. The lookup gives null for each name, so no variable is
        // needed.
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", _ => null));
    }

    [Fact]
    public void TheFolderIsCreatedOnFirstUse()
    {
        using var temp = new TempFolder();
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Path };
        var folder = new DataFolder(null, name => environment.GetValueOrDefault(name));
        string expected = temp.Combine("Tovarin");
        // The constructor has only chosen the path. It is the call to Combine below that makes the
        // folder.
        Assert.False(Directory.Exists(expected));

        Assert.Equal(Path.Combine(expected, "prefs.json"), folder.Combine("prefs.json"));
        Assert.True(Directory.Exists(expected));
        Assert.Equal(expected, folder.Path);
    }
}

/// <summary>
/// Runs the constructor with variables that are missing, relative, or point to a file or to
/// nothing. A bad XDG_DATA_HOME is only noted as long as HOME can be used; without either, the
/// constructor throws.
/// </summary>
public sealed class DataFolderEnvironmentTests
{
    // "{t}" stands for a real temporary folder, which also holds a plain file named "file".
    [Theory]
    [InlineData("relative/xdg", "{t}", "{t}/.local/share/Tovarin", "XDG_DATA_HOME is not an absolute path (\"relative/xdg\"), so it is ignored")]
    [InlineData("{t}/file", "{t}", "{t}/.local/share/Tovarin", "XDG_DATA_HOME (\"{t}/file\") is not a folder, so it is ignored")]
    [InlineData("{t}/not-yet", "{t}", "{t}/not-yet/Tovarin", null)]
    [InlineData("{t}", "relative/home", "{t}/Tovarin", null)]
    [InlineData("{t}", null, "{t}/Tovarin", null)]
    public void A_usable_folder_is_chosen_and_a_passed_over_variable_is_noted(string? xdg, string? home, string expected, string? note)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Combine("file"), "");
        var folder = new DataFolder(null, Environment(temp, xdg, home));
        // A folder that does not exist yet is accepted for XDG_DATA_HOME, and a bad HOME is not
        // mentioned when XDG_DATA_HOME is good enough.
        Assert.Equal(expected.Replace("{t}", temp.Path), folder.Path);
        Assert.Equal(note?.Replace("{t}", temp.Path), folder.Note);
    }

    [Theory]
    [InlineData(null, null, "HOME is not set")]
    [InlineData(null, "", "HOME is not set")]
    [InlineData(null, "home/ana", "HOME is not an absolute path (\"home/ana\")")]
    [InlineData(null, ".", "HOME is not an absolute path (\".\")")]
    [InlineData("", "{t}/gone", "HOME (\"{t}/gone\") does not exist")]
    [InlineData(null, "{t}/file", "HOME (\"{t}/file\") is not a folder")]
    [InlineData("xdg", "home", "HOME is not an absolute path (\"home\") and XDG_DATA_HOME is not an absolute path (\"xdg\"), so it is ignored")]
    [InlineData(null, "a\nb", "HOME is not an absolute path (\"a\\u000ab\")")]
    public void Without_a_usable_home_there_is_no_folder_and_one_line_says_why(string? xdg, string? home, string why)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Combine("file"), "");
        var e = Assert.Throws<DataFolderException>(() => new DataFolder(null, Environment(temp, xdg, home)));
        // HOME is named first, then XDG_DATA_HOME if it was set but unusable; an empty one is left
        // out.
        Assert.Equal(why.Replace("{t}", temp.Path) + "; name the data folder with --data-dir DIR", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Nothing was made under the current folder.
        Assert.False(Directory.Exists(Path.GetFullPath(Path.Combine(home ?? "none", ".local"))));
    }

    [Fact]
    public void An_explicit_folder_needs_no_home()
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Combine("d"), _ => null);
        Assert.Equal(temp.Combine("d"), folder.Path);
        Assert.Null(folder.Note);
    }

    /// <summary>
    /// Puts the temporary folder in place of {t}; null stays null, meaning not set. Within this
    /// class the name hides System.Environment.
    /// </summary>
    private static Func<string, string?> Environment(TempFolder temp, string? xdg, string? home)
    {
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdg?.Replace("{t}", temp.Path),
            ["HOME"] = home?.Replace("{t}", temp.Path),
        };
        return name => environment.GetValueOrDefault(name);
    }
}
