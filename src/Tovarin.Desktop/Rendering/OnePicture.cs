using System.Numerics;
using Raylib_cs;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// The picture of an element marked <see cref="Element.DrawnAsOnePicture"/>: its subtree drawn once into
/// a texture at the pixel scale it is shown at, then drawn as one quad with the element's matrix. It is
/// used only while the element moves and the subtree looked the same on the frame before at the same
/// scale: what changes inside is drawn directly as it always was, and so is the element at rest, where
/// drawing it from the picture would filter it twice (a shade softer).
/// </summary>
internal sealed class OnePicture : IDisposable
{
    // Texels left clear around the drawing, so a turned quad's edge is smoothed by the filter.
    private const int Margin = 2;
    private const int MaxSide = 4096;

    private readonly FrameSignature _look = new();
    private RenderTexture2D _target;
    private float _ppu;
    private bool _drawn;
    private bool _steady;
    private Matrix3x2 _lastWorld;

    /// <summary>The frame it was last asked for; one not asked for in a drawn frame is freed.</summary>
    public long SeenFrame;

    /// <summary>Where the texture lies in the element's own units.</summary>
    public float X, Y, W, H;

    public uint Texture => _target.Texture.Id;

    /// <summary>
    /// Records this frame's look of the subtree; true when the picture may stand in for it (then
    /// <see cref="NeedsDrawing"/> tells whether it is to be drawn anew first).
    /// </summary>
    public bool Check(Element root, in Matrix3x2 world, float ppu, double now, InputField? focused)
    {
        bool changed = _look.UpdateSubtree(root, now, focused);
        bool moving = world != _lastWorld;
        _lastWorld = world;
        bool sameScale = MathF.Abs(ppu - _ppu) <= 1e-4f * Math.Max(1f, ppu);
        if (changed || !sameScale)
        {
            // Changing now: drawn directly until it holds still for a frame.
            _ppu = ppu;
            _drawn = false;
            _steady = false;
            return false;
        }
        var e = _look.Extent;
        if (e.IsEmpty || !moving)
            return false;
        if (!_drawn)
        {
            float w = (e.X1 - e.X0) * ppu + 2 * Margin, h = (e.Y1 - e.Y0) * ppu + 2 * Margin;
            if (w > MaxSide || h > MaxSide)
                return false;
        }
        _steady = true;
        return true;
    }

    public bool NeedsDrawing => _steady && !_drawn;

    /// <summary>
    /// Binds a texture of the subtree's extent and returns the matrix from the root's units to its pixels;
    /// the caller draws the subtree, then calls <see cref="EndDrawing"/>. False when no texture can be made.
    /// </summary>
    public bool BeginDrawing(out Matrix3x2 toTexture)
    {
        toTexture = default;
        var e = _look.Extent;
        int w = (int)MathF.Ceiling((e.X1 - e.X0) * _ppu) + 2 * Margin;
        int h = (int)MathF.Ceiling((e.Y1 - e.Y0) * _ppu) + 2 * Margin;
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Free();
            _target = Raylib.LoadRenderTexture(w, h);
            if (_target.Id == 0 || _target.Texture.Id == 0)
            {
                Free();
                return false;
            }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        X = e.X0 - Margin / _ppu;
        Y = e.Y0 - Margin / _ppu;
        W = w / _ppu;
        H = h / _ppu;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        toTexture = Matrix3x2.CreateTranslation(-X, -Y) * Matrix3x2.CreateScale(_ppu);
        return true;
    }

    public void EndDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        _drawn = true;
    }

    /// <summary>Draws the picture in the element's units (its matrix already pushed).</summary>
    public void Draw()
    {
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)255);
        // Render textures hold their rows bottom up.
        Geometry.TexturedQuad(Texture, X, Y, W, H, 0f, 1f, 1f, 0f, white);
    }

    private void Free()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = default;
        _drawn = false;
    }

    public void Dispose() => Free();
}
