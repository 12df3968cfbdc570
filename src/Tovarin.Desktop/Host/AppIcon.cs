using Raylib_cs;
using Tovarin.Game.Content.Pictures;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Host;

/// <summary>The program's icon: the files of a desktop install, and the window's own.</summary>
internal static class AppIcon
{
    /// <summary>The sizes written by paint-icon (packaging/icons holds them).</summary>
    public static readonly int[] Sizes = { 256, 64 };

    public const int WindowSize = 64;

    /// <summary>Paints the window's icon on a worker thread, so it overlaps the window's creation.</summary>
    public static Task<Bitmap> PaintForWindow() => Task.Run(() => GameArt.AppIcon(WindowSize));

    /// <summary>Gives the open window its icon; a failure only costs the icon.</summary>
    public static unsafe void SetOnWindow(Task<Bitmap> painting, ILog log)
    {
        try
        {
            var icon = painting.GetAwaiter().GetResult();
            fixed (byte* pixels = icon.Rgba)
            {
                // Raylib copies the pixels into the window system, so pinning them for the call is enough.
                Raylib.SetWindowIcon(new Image
                {
                    Data = pixels,
                    Width = icon.Width,
                    Height = icon.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warn($"the window icon could not be painted: {e.Message}");
        }
    }
}
