using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// The frame kept in a texture of the window's size, so that a frame where a few things changed redraws
/// only their rectangles and then copies the whole to the window (the window's own back buffer is not
/// kept between frames).
/// </summary>
internal sealed unsafe partial class KeptFrame : IDisposable
{
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;

    private uint _fbo;
    private uint _texture;
    private bool _failed;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether it holds a whole frame of the current size (false after it was made anew).</summary>
    public bool Valid { get; set; }

    /// <summary>Makes (or remakes, for a new size) the texture; false when this GL cannot, and drawing goes straight to the window.</summary>
    public bool Ensure(int width, int height)
    {
        if (_failed)
            return false;
        if (_fbo != 0 && width == Width && height == Height)
            return true;
        Free();
        _fbo = Rlgl.LoadFramebuffer();
        _texture = _fbo == 0 ? 0 : Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (_texture != 0)
        {
            Rlgl.FramebufferAttach(_fbo, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(_fbo))
            {
                Width = width;
                Height = height;
                Valid = false;
                return true;
            }
        }
        Free();
        _failed = true;
        return false;
    }

    /// <summary>Draws go to the kept frame from now on (flush the batch first).</summary>
    public void Bind() => Rlgl.EnableFramebuffer(_fbo);

    /// <summary>Draws go to the window again, and the kept frame is copied onto it.</summary>
    public void Present()
    {
        Rlgl.DisableFramebuffer();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private void Free()
    {
        if (_texture != 0)
            Rlgl.UnloadTexture(_texture);
        if (_fbo != 0)
            Rlgl.UnloadFramebuffer(_fbo);
        _texture = 0;
        _fbo = 0;
        Valid = false;
    }

    public void Dispose() => Free();

    // Raylib-cs 7.0.2 declares rlBlitFramebuffer without its parameters.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
