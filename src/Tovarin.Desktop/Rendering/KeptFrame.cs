using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// The frame kept between frames, so that a frame where a few things changed redraws only their
/// rectangles: in a texture of the window's size that is then copied whole to the window, or, where the
/// window's own back buffer is shown to keep its pixels after a swap (a software renderer that copies on
/// swap), in the window itself. Copying the whole frame costs a software renderer as much as drawing a
/// full-screen picture, on every frame.
/// </summary>
internal sealed unsafe partial class KeptFrame : IDisposable
{
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;

    // Frames in a row whose back buffer came back with the mark left in it before that are enough proof.
    private const int ProbesNeeded = 3;
    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;

    private uint _fbo;
    private uint _texture;
    private bool _failed;
    private bool _probeFailed;
    private bool _probePending;
    private int _probeHits;
    private uint _mark;

    /// <summary>Whether frames are kept in the window's own back buffer (nothing to copy).</summary>
    public bool InWindow { get; private set; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether it holds a whole frame of the current size (false after it was made anew).</summary>
    public bool Valid { get; set; }

    /// <summary>Makes (or remakes, for a new size) the texture; false when this GL cannot, and drawing goes straight to the window.</summary>
    public bool Ensure(int width, int height)
    {
        if (InWindow)
        {
            // A new size is a new back buffer, with nothing of the last frame in it.
            if (width != Width || height != Height)
                Valid = false;
            Width = width;
            Height = height;
            return true;
        }
        if (_failed)
            return false;
        if (_probePending && (width != Width || height != Height))
            _probePending = false;
        else if (_probePending)
            CheckProbe();
        if (InWindow)
            return true;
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
    public void Bind()
    {
        if (!InWindow)
            Rlgl.EnableFramebuffer(_fbo);
    }

    /// <summary>Draws go to the window again, and the kept frame is copied onto it.</summary>
    public void Present()
    {
        if (InWindow)
            return;
        Rlgl.DisableFramebuffer();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        if (!_probeFailed && Valid)
        {
            try
            {
                LeaveMark();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No GL library of that name to read a pixel with: the copy stays.
                _probeFailed = true;
                _probePending = false;
            }
        }
    }

    /// <summary>The window was shown again some other way (the mark may be gone): the probe starts over.</summary>
    public void ForgetProbe() => _probePending = false;

    // One pixel of the frame just copied to the window, changed in one bit of blue (bits that survive a
    // 16-bit buffer); if it is still there when the next frame begins, the swap kept the back buffer.
    private void LeaveMark()
    {
        uint pixel = 0;
        Rlgl.BindFramebuffer(GlReadFramebuffer, _fbo);
        ReadPixels(0, 0, 1, 1, GlRgba, GlUnsignedByte, &pixel);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        // Another bit each time, so a chain of buffers swapped in turn never shows an earlier mark.
        _mark = pixel ^ (0x080000u << _probeHits);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Rlgl.ClearColor((byte)(_mark & 0xFF), (byte)(_mark >> 8 & 0xFF), (byte)(_mark >> 16 & 0xFF), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        _probePending = true;
    }

    private void CheckProbe()
    {
        _probePending = false;
        uint pixel = 0;
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        ReadPixels(0, 0, 1, 1, GlRgba, GlUnsignedByte, &pixel);
        if ((pixel & 0xFFFFFF) != (_mark & 0xFFFFFF))
        {
            _probeFailed = true;
            return;
        }
        if (++_probeHits < ProbesNeeded)
            return;
        // The window keeps its frames: the texture and its copy go. The mark is still in the window,
        // so the first frame there is drawn whole.
        Free();
        InWindow = true;
        Valid = false;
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

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
