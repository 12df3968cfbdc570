using System.Diagnostics;
using System.Text;

namespace Tovarin.Desktop.Tests;

/// <summary>Runs the built game (Tovarin.dll beside the tests) as a child process with its own environment.</summary>
internal static class GameProcess
{
    /// <summary>
    /// ExitCode is -1 when TimedOut is true, since the killed child's own code is not passed on.
    /// </summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Tovarin.dll");

    /// <param name="whileRunning">Called once the child started (with its id), e.g. to signal it.</param>
    /// <param name="workingDirectory">The child's current folder; null keeps this process's.</param>
    public static Result Run(IReadOnlyList<string> args, Action<IDictionary<string, string?>> environment, TimeSpan timeout, Action<int>? whileRunning = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingDirectory ?? "",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(GameDll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        environment(info.Environment);

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        whileRunning?.Invoke(process.Id);
        bool exited = process.WaitForExit(timeout);
        if (!exited)
            process.Kill(entireProcessTree: true);
        // Also drains the redirected output.
        process.WaitForExit();
        string output, errors;
        lock (stdout)
            output = stdout.ToString();
        lock (stderr)
            errors = stderr.ToString();
        return new Result(exited ? process.ExitCode : -1, output, errors, !exited);
    }
}
