/*
 * Takes the command and the script out of the README's text, runs them in a fresh temporary folder
 * and checks the exit code, the output, the dump and the log. Section and Block cut the example
 * out, so changing the README's heading or code fences changes what is tested. The command's
 * arguments are passed to GameProcess directly instead of through dotnet run, with only the data
 * folder replaced.
 */
using System.Text.RegularExpressions;

namespace Tovarin.Desktop.Tests;

/// <summary>The README's "Scripted play" example, taken from the README itself and run as written on a fresh folder.</summary>
public sealed class ReadmeScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-readme-" + Guid.NewGuid().ToString("N"));

    public ReadmeScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_scripted_play_example_runs_to_its_end_with_exit_0()
    {
        string section = Section(File.ReadAllText(Path.Combine(Root(), "README.md")), "## Scripted play");
        string command = Block(section, "sh").Trim();
        string script = Block(section, "text");

        // The command as written, with its data folder moved to a fresh one of this test's own.
        var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The words after the bare -- are the game's own arguments; those before it belong to
        // dotnet.
        int dashes = Array.IndexOf(words, "--");
        Assert.True(words[0] == "dotnet" && dashes > 0, "the example's command is not a dotnet run of the game: " + command);
        // The script name and data folder are read from the command itself, as the words following
        // their options, so the README may rename them freely.
        string scriptName = words[Array.IndexOf(words, "--script") + 1];
        string dataDir = words[Array.IndexOf(words, "--data-dir") + 1];
        // The script goes into the folder that is also the working directory of the run, so the
        // command's relative name finds it.
        File.WriteAllText(Path.Combine(_dir, scriptName), script);
        var args = words[(dashes + 1)..].Select(w => w.Replace(dataDir, Path.Combine(_dir, "data"))).ToList();
        Assert.Contains("--headless", args);

        var run = GameProcess.Run(args, env => env.Remove("DISPLAY"), TimeSpan.FromSeconds(120), workingDirectory: _dir);

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        Assert.Equal("", run.Stderr);
        // Every tap reached its button; the one note is the screenshot a headless run cannot take.
        var note = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("screenshots need the window", note);
        Assert.True(File.Exists(Path.Combine(_dir, "signin.json")), "the dump was not written");
        // The match was reached: seat 1's dice was tapped in it.
        string log = File.ReadAllText(Path.Combine(_dir, "data", "tovarin.log"));
        Assert.Contains("scene 'GameOffline' loaded", log);
        Assert.Contains($"{scriptName} line {script.Split('\n').ToList().FindIndex(l => l.Contains("tap Dice 0")) + 1}: tap Dice 0 at GameOffline/", log);
    }

    /// <summary>
    /// Cuts from the heading up to the next heading of the same level, or to the end of the text
    /// for the last section. A deeper heading starting with ### does not end it, since the search
    /// wants a space after two signs.
    /// </summary>
    private static string Section(string readme, string heading)
    {
        int start = readme.IndexOf(heading + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"the README has no section {heading}");
        int end = readme.IndexOf("\n## ", start + heading.Length, StringComparison.Ordinal);
        return end < 0 ? readme[start..] : readme[start..end];
    }

    private static string Block(string section, string language)
    {
        // Singleline lets the dot cross line ends, and the lazy match stops at the first closing
        // fence, so only the first block of that language is returned.
        var m = Regex.Match(section, "```" + language + "\n(.*?)```", RegexOptions.Singleline);
        Assert.True(m.Success, $"the section has no {language} block");
        return m.Groups[1].Value;
    }

    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tovarin.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Tovarin.slnx not found above " + AppContext.BaseDirectory);
    }
}
