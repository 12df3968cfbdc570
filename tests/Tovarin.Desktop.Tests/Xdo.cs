using System.Diagnostics;
using System.Globalization;

namespace Tovarin.Desktop.Tests;

/// <summary>xdotool on one X display: finds the game window and presses the mouse in it as a person would.</summary>
internal sealed class Xdo
{
    private readonly string _tool;
    private readonly string _display;

    private Xdo(string tool, string display)
    {
        _tool = tool;
        _display = display;
    }

    /// <summary>Null when xdotool is not on the PATH.</summary>
    public static Xdo? Find(string display)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")))
                return new Xdo(Path.Combine(dir, "xdotool"), display);
        }
        return null;
    }

    /// <summary>The first window whose title matches, once it exists; null if none came within the limit.</summary>
    public string? WaitForWindow(string name, TimeSpan limit)
    {
        var (code, output) = Run(limit, "search", "--sync", "--name", name);
        if (code != 0)
            return null;
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
    }

    /// <summary>Resizes the window's client area, as a player dragging its edge would.</summary>
    public void Resize(string window, int width, int height) => Run(TimeSpan.FromSeconds(10), "windowsize", "--sync", window, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Moves the window's top left corner to the screen pixel (no window manager places them here).</summary>
    public void Move(string window, int x, int y) => Run(TimeSpan.FromSeconds(10), "windowmove", "--sync", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Every window whose title matches, now.</summary>
    public string[] Windows(string name)
    {
        var (_, output) = Run(TimeSpan.FromSeconds(10), "search", "--name", name);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public void Focus(string window) => Run(TimeSpan.FromSeconds(10), "windowfocus", "--sync", window);

    /// <summary>The window's client size in pixels.</summary>
    public (int Width, int Height) ClientSize(string window)
    {
        var (_, output) = Run(TimeSpan.FromSeconds(10), "getwindowgeometry", "--shell", window);
        int width = 0, height = 0;
        foreach (var line in output.Split('\n', StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal))
                width = int.Parse(line[6..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("HEIGHT=", StringComparison.Ordinal))
                height = int.Parse(line[7..], CultureInfo.InvariantCulture);
        }
        return (width, height);
    }

    /// <summary>
    /// Moves to the pixel and holds the left button for a tenth of a second: raylib polls the buttons once
    /// a frame, so a press and release within one frame would be lost.
    /// </summary>
    public void Press(string window, int x, int y) =>
        Run(TimeSpan.FromSeconds(10), "mousemove", "--window", window,
            x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    /// <summary>A plain click: the press and the release reach the window together, inside one frame.</summary>
    public void Click(string window, int x, int y) =>
        Run(TimeSpan.FromSeconds(10), "mousemove", "--window", window,
            x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

    /// <summary>A key tapped as xdotool taps it: the press and the release reach the window together, inside one frame.</summary>
    public void Key(string window, string key) => Run(TimeSpan.FromSeconds(10), "key", "--window", window, key);

    /// <summary>Types the text into the focused window, a tenth of a second a key so every frame sees each one.</summary>
    public void Type(string window, string text) =>
        Run(TimeSpan.FromSeconds(30), "type", "--window", window, "--delay", "100", text);

    private (int Code, string Output) Run(TimeSpan limit, params string[] args)
    {
        var info = new ProcessStartInfo(_tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill();
            process.WaitForExit();
            return (-1, "");
        }
        process.WaitForExit();
        _ = errors.Result;
        return (process.ExitCode, output.Result);
    }
}
