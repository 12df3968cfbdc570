/*
 * Runs the real install and uninstall scripts under /bin/sh against a temporary home folder and
 * checks the files they leave or remove. The constructor finds the repository root, where the
 * scripts and reference icons lie, and creates the home; Dispose deletes it. StandIn writes a
 * small shell script that plays the program, Sh runs a packaging script with a controlled
 * environment, and Run starts an installed file or a validator directly. The tests that use the
 * scripts skip themselves on systems other than Linux.
 */
using System.Diagnostics;

namespace Tovarin.Desktop.Tests;

/// <summary>packaging/linux/install.sh and uninstall.sh in a throwaway home, with a stand-in for the program.</summary>
public sealed class LinuxInstallTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tovarin-install-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;

    public LinuxInstallTests()
    {
        // The tests run from a build output folder, so the root is found by climbing until a
        // folder holds Tovarin.slnx. Past the drive root Parent is null, which ends the loop and
        // becomes the exception below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tovarin.slnx")))
            dir = dir.Parent;
        _root = dir?.FullName ?? throw new InvalidOperationException("Tovarin.slnx not found above " + AppContext.BaseDirectory);
        Directory.CreateDirectory(_home);
    }

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Returns the exit code and the script's standard output followed by its standard error, so a
    /// test can look for a message without caring which stream carried it.
    /// </summary>
    private (int Code, string Output) Sh(string script, IReadOnlyDictionary<string, string> env, params string[] args)
    {
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(_root, "packaging", "linux", script));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // Starting from an empty environment keeps the caller's own HOME or XDG_DATA_HOME out of
        // the script, which could otherwise write to the real home of whoever runs the tests.
        info.Environment.Clear();
        info.Environment["PATH"] = "/usr/bin:/bin";
        info.Environment["HOME"] = _home;
        foreach (var (k, v) in env)
            info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read here. Reading
        // them one after the other could hang once the script fills the pipe nobody is reading.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout + stderr.Result);
    }

    /// <summary>
    /// The line goes between single quotes unescaped, and the refusal test relies on that to inject
    /// shell commands.
    /// </summary>
    private string StandIn(string versionLine)
    {
        var path = Path.Combine(_home, "Tovarin");
        File.WriteAllText(path, $"#!/bin/sh\necho '{versionLine}'\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    public static TheoryData<bool> DataHomes() => new() { false, true };

    [SkippableTheory]
    [MemberData(nameof(DataHomes))]
    public void Install_places_program_entry_icons_and_notices_and_uninstall_keeps_only_the_record(bool xdgDataHome)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux scripts");
        var env = new Dictionary<string, string>();
        string data = Path.Combine(_home, ".local", "share");
        if (xdgDataHome)
        {
            // The space in this folder name makes the test fail if a script leaves the path
            // unquoted.
            data = Path.Combine(_home, "xdg data");
            env["XDG_DATA_HOME"] = data;
        }
        string bin = Path.Combine(_home, ".local", "bin", "tovarin");

        var (code, output) = Sh("install.sh", env, StandIn("Tovarin 1.0.0"));
        Assert.True(code == 0, output);
        Assert.Contains("Installed Tovarin 1.0.0", output, StringComparison.Ordinal);
        Assert.Equal("Tovarin 1.0.0\n", Run(bin));
        var entry = Path.Combine(data, "applications", "tovarin.desktop");
        var lines = File.ReadAllLines(entry);
        Assert.Contains($"Exec=\"{bin}\"", lines);
        Assert.Contains("Icon=tovarin", lines);
        foreach (var size in new[] { 256, 64 })
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "packaging", "icons", $"tovarin-{size}.png")),
                File.ReadAllBytes(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "tovarin.png")));
        }
        Assert.True(File.Exists(Path.Combine(data, "doc", "tovarin", "THIRD-PARTY-NOTICES.txt")));
        // The validator is optional on the machine; where present, it must print nothing at all
        // for the entry.
        if (File.Exists("/usr/bin/desktop-file-validate"))
            Assert.Equal("", Run("/usr/bin/desktop-file-validate", entry));

        // The player's record lives beside; only --purge takes it.
        Directory.CreateDirectory(Path.Combine(data, "Tovarin"));
        File.WriteAllText(Path.Combine(data, "Tovarin", "prefs.json"), "{}");
        (code, output) = Sh("uninstall.sh", env);
        Assert.True(code == 0, output);
        Assert.False(File.Exists(bin));
        Assert.False(File.Exists(entry));
        // GetFiles throws when the folder is missing, so the icons folder itself has to outlive
        // the uninstall.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "tovarin.png", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(Path.Combine(data, "doc", "tovarin")));
        Assert.True(File.Exists(Path.Combine(data, "Tovarin", "prefs.json")));
        (code, output) = Sh("uninstall.sh", env, "--purge");
        // This second run finds the program already gone and must still succeed.
        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(Path.Combine(data, "Tovarin")));
    }

    [SkippableTheory]
    [InlineData("missing", "no program at")]
    [InlineData("fails", "does not run here")]
    public void Install_refuses_a_program_that_is_not_there_or_does_not_run(string kind, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux scripts");
        string program = kind == "missing" ? Path.Combine(_home, "nothing") : StandIn("x'; exit 3; echo '");
        var (code, output) = Sh("install.sh", new Dictionary<string, string>(), program);
        Assert.Equal(1, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        // No bin folder may exist after a refusal, so the script has to check the program before
        // it creates that folder.
        Assert.False(Directory.Exists(Path.Combine(_home, ".local", "bin")));
    }

    [SkippableFact]
    public void Uninstall_refuses_an_unknown_option()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux scripts");
        var (code, output) = Sh("uninstall.sh", new Dictionary<string, string>(), "--everything");
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--everything'", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike Sh, this keeps the test's own environment and drops the exit code, so callers judge
    /// by the combined text alone.
    /// </summary>
    private static string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
