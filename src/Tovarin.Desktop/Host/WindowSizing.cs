namespace Tovarin.Desktop.Host;

/// <summary>The window's first size: as asked, or shrunk (same proportions) to fit the monitor.</summary>
internal static class WindowSizing
{
    /// <summary>Share of the monitor a shrunk window takes.</summary>
    public const float MonitorShare = 0.9f;

    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
            return (width, height);
        float scale = Math.Min(MonitorShare * monitorHeight / height, MonitorShare * monitorWidth / width);
        int h = (int)(height * scale);
        // Keep 9:16 exact: a height that is a multiple of 16 gives a whole width.
        if ((long)width * 16 == (long)height * 9 && h >= 16)
        {
            h -= h % 16;
            return (h / 16 * 9, h);
        }
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, h));
    }
}
