using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tovarin.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the session's own when DISPLAY points at a live server, else an
/// Xvfb started on a free display number for the whole test run. Null <see cref="Display"/> says why not.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private const int SigTerm = 15;

    private Process? _xvfb;

    public XDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            Problem = "the window tests run on Linux only";
            return;
        }
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own) && SocketFor(own) is { } socket && File.Exists(socket))
        {
            Display = own;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Problem = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        for (int n = 90; n < 140 && Display == null; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
                continue;
            Start(xvfb, n);
        }
        Problem ??= Display == null ? "Xvfb did not start on any display from :90 to :139" : null;
    }

    /// <summary>The DISPLAY value for a child process, or null.</summary>
    public string? Display { get; private set; }

    public string? Problem { get; private set; }

    /// <summary>Points a game process at this display, and at no Wayland one.</summary>
    public void Into(IDictionary<string, string?> env)
    {
        env["DISPLAY"] = Display;
        env.Remove("WAYLAND_DISPLAY");
    }

    private void Start(string xvfb, int n)
    {
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { $":{n}", "-screen", "0", "2560x1600x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        // A real server coming up: wait for its socket, on the wall clock.
        var socket = $"/tmp/.X11-unix/X{n}";
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited && !File.Exists(socket))
            Thread.Sleep(50);
        if (process.HasExited || !File.Exists(socket))
        {
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
            return;
        }
        _xvfb = process;
        Display = $":{n}";
    }

    private static string? SocketFor(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && display[..colon] != "unix"))
            return null;
        var number = display[(colon + 1)..].Split('.')[0];
        return $"/tmp/.X11-unix/X{number}";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0)
                continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null)
            return;
        // SIGTERM lets Xvfb remove its socket and lock file; SIGKILL would leave them behind.
        if (!_xvfb.HasExited && (Kill(_xvfb.Id, SigTerm) != 0 || !_xvfb.WaitForExit(5000)))
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb.Dispose();
        _xvfb = null;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "window";
}
