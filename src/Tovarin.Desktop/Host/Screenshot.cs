using System.Runtime.InteropServices;
using Raylib_cs;
using Tovarin.Desktop.Rendering;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Desktop.Host;

/// <summary>Saves the canvas area of the frame just drawn (before the buffers swap) as a PNG file.</summary>
internal static unsafe partial class Screenshot
{
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>Null when saved, else why not (also in the log).</summary>
    public static string? Save(string path, in Letterbox box, int pixelWidth, int pixelHeight, ILog log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Warn($"cannot save a screenshot to '{path}': {e.Message}");
            return e.Message;
        }
        if (Tovarin.Platform.Storage.OutputFolder.Problem(full) is { } problem)
        {
            log.Warn($"cannot save the screenshot to {full}: {problem}");
            return problem;
        }

        Rlgl.DrawRenderBatchActive();
        var image = ReadResolved(pixelWidth, pixelHeight);
        try
        {
            var (x, y, w, h) = box.PixelRect;
            x = Math.Clamp(x, 0, image.Width - 1);
            y = Math.Clamp(y, 0, image.Height - 1);
            w = Math.Min(w, image.Width - x);
            h = Math.Min(h, image.Height - y);
            if (x != 0 || y != 0 || w != image.Width || h != image.Height)
                Raylib.ImageCrop(ref image, new Rectangle(x, y, w, h));

            // Encoded in memory so that any file name (and any folder) works, not only ones ending in .png.
            var png = Tovarin.Platform.Media.PictureCodec.EncodePng(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            try
            {
                // Whole or not at all: a failed write must not leave an empty or cut picture behind.
                string temp = full + ".part-" + Environment.ProcessId;
                try
                {
                    using (var file = Tovarin.Platform.Storage.SafeFile.CreateNew(temp))
                        file.Write(png);
                    File.Move(temp, full, overwrite: true);
                }
                catch
                {
                    try
                    {
                        File.Delete(temp);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // Nothing more to do: the warning below says the picture was not saved.
                    }
                    throw;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"cannot save the screenshot to {full}: {e.Message}");
                return e.Message;
            }
            log.Info($"screenshot saved to {full} ({w} x {h})");
            return null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The back buffer's pixels, top row first. A multisampled window buffer reads back unresolved on some
    /// drivers (Mesa's software one gives sample 0), so it is blitted into a plain framebuffer first.
    /// </summary>
    private static Image ReadResolved(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint texture = fbo == 0 ? 0 : Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        try
        {
            if (texture != 0)
            {
                Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                if (Rlgl.FramebufferComplete(fbo))
                {
                    Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
                    Rlgl.BindFramebuffer(GlDrawFramebuffer, fbo);
                    BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
                    Rlgl.BindFramebuffer(GlReadFramebuffer, fbo);
                    var pixels = Rlgl.ReadScreenPixels(width, height);
                    Rlgl.BindFramebuffer(GlFramebuffer, 0);
                    return new Image
                    {
                        Data = pixels,
                        Width = width,
                        Height = height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                }
            }
        }
        finally
        {
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            if (texture != 0)
                Rlgl.UnloadTexture(texture);
            if (fbo != 0)
                Rlgl.UnloadFramebuffer(fbo);
        }
        return Raylib.LoadImageFromScreen();
    }

    // Raylib-cs 7.0.2 declares rlBlitFramebuffer without its parameters.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
