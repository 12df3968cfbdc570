/*
 * Launches a helper program through the dotnet host so that tests can talk to it over redirected
 * streams. Start gets the helper's dll from a lazy value, which finds the solution root, compares
 * assemblies and builds if needed. ReadLine then takes the child's output one line at a time under
 * a time limit. The caller owns the returned Process.
 */
using System.Diagnostics;

namespace Tovarin.Tests.Storage;

/// <summary>
/// Starts tests/Tovarin.PrefsWriter as a real child process. A solution build builds it; when it is
/// missing or was built against another Tovarin.Platform (a test run of this project alone), it is built here once.
/// </summary>
internal static class PrefsWriter
{
    /// <summary>
    /// One thread runs LocateOrBuild while others wait. An exception is cached as well, so after a
    /// failed build every later Start rethrows it without trying again.
    /// </summary>
    private static readonly Lazy<string> Dll = new(LocateOrBuild, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Process Start(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dll must come first: the host runs it and passes what follows to the helper.
        info.ArgumentList.Add(Dll.Value);
        foreach (string arg in args)
            info.ArgumentList.Add(arg);
        if (environment is not null)
        {
            // Environment starts as a copy of this process's variables, so these entries add to or
            // override them.
            foreach ((string name, string value) in environment)
                info.Environment[name] = value;
        }
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the PrefsWriter helper");
    }

    /// <summary>The next line of the child's output; fails instead of hanging when the child is stuck.</summary>
    public static string ReadLine(Process child)
    {
        Task<string?> line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the PrefsWriter helper printed nothing for 60 s");
        // A null line means the child closed its output; its error text then goes into the
        // exception.
        return line.Result ?? throw new InvalidOperationException(
            "the PrefsWriter helper ended without output: " + child.StandardError.ReadToEnd());
    }

    /// <summary>
    /// An empty variable counts as unset; "dotnet" is then looked up on the PATH.
    /// </summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string LocateOrBuild()
    {
        // The test assembly runs from tests/Tovarin.Tests/bin/<configuration>/<framework>/.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last two folder names select the matching helper output, so a Release test run looks
        // for a Release helper.
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        DirectoryInfo root = output;
        // Parent is null at the drive root, which ends the climb with an exception.
        while (!File.Exists(Path.Combine(root.FullName, "Tovarin.slnx")))
            root = root.Parent ?? throw new InvalidOperationException("Tovarin.slnx not found above " + AppContext.BaseDirectory);

        string project = Path.Combine(root.FullName, "tests", "Tovarin.PrefsWriter");
        string helperOutput = Path.Combine(project, "bin", configuration, framework);
        string dll = Path.Combine(helperOutput, "Tovarin.PrefsWriter.dll");
        if (!File.Exists(dll) || !SameBuild(helperOutput, output.FullName, "Tovarin.Platform.dll") || !SameBuild(helperOutput, output.FullName, "Tovarin.Game.dll"))
            Build(project, configuration);
        return dll;
    }

    private static bool SameBuild(string helperOutput, string testOutput, string assembly) =>
        SameFile(Path.Combine(helperOutput, assembly), Path.Combine(testOutput, assembly));

    /// <summary>
    /// Compares content, not timestamps; a file missing on either side counts as different and so
    /// leads to a build.
    /// </summary>
    private static bool SameFile(string a, string b) =>
        File.Exists(a) && File.Exists(b) && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

    private static void Build(string project, string configuration)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Passing the same configuration makes the output land where LocateOrBuild expects the
        // dll.
        foreach (string arg in new[] { "build", project, "-c", configuration, "-nologo", "-v", "q" })
            info.ArgumentList.Add(arg);
        using Process build = Process.Start(info)!;
        // Both streams are drained while the build runs; waiting for exit first could hang once a
        // pipe fills up.
        Task<string> stdout = build.StandardOutput.ReadToEndAsync();
        Task<string> stderr = build.StandardError.ReadToEndAsync();
        build.WaitForExit();
        if (build.ExitCode != 0)
            throw new InvalidOperationException($"building the PrefsWriter helper failed:\n{stdout.Result}\n{stderr.Result}");
    }
}
