using Raylib_cs;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Host;

/// <summary>The program's icon: the files of a desktop install, and the window's own.</summary>
internal static class AppIcon
{
    /// <summary>The sizes written by paint-icon (packaging/icons holds them).</summary>
    public static readonly int[] Sizes = { 256, 64 };

    /// <summary>The window's icon: packaging/icons/tovarin-64.png, shipped inside the program (decoding it costs less than painting it).</summary>
    public const string WindowFile = "Assets/Icons/tovarin-64.png";

    /// <summary>
    /// A Windows icon file holding the PNGs as they are (each entry may be a PNG since Windows Vista):
    /// the program's icon in Explorer.
    /// </summary>
    public static byte[] WindowsIcon(IReadOnlyList<byte[]> pngs, IReadOnlyList<int> sizes)
    {
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngs.Count);
        int offset = 6 + 16 * pngs.Count;
        for (int i = 0; i < pngs.Count; i++)
        {
            // 0 stands for 256 in the one-byte width and height.
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs)
            w.Write(png);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>Gives the open window its icon; a failure only costs the icon.</summary>
    public static unsafe void SetOnWindow(ILog log)
    {
        try
        {
            var icon = PictureCodec.Decode(ShippedFiles.Read(typeof(AppIcon).Assembly, WindowFile));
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
        catch (Exception e) when (e is PictureDecodeException or IOException)
        {
            log.Warn($"the window icon could not be read: {e.Message}");
        }
    }
}
