using System.Numerics;
using Raylib_cs;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;
using Image = Tovarin.Platform.UI.Image;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Draws the engine's element trees into the letterboxed canvas at window resolution: each element's
/// matrix goes to rlgl and its graphic is drawn in its own units. Allocates nothing per frame once every
/// text and picture has been seen.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>The canvas colour of a scene without a camera.</summary>
    public static readonly Rgba NoCameraBackground = Rgba.Hex(0x1B1D2A);

    // Shake after a vibration, canvas units.
    private const float ShakeAmplitude = 6f;
    private const double ShakeFade = 0.25;

    private readonly List<Element> _roots = new(3);
    private readonly TextureCache _textures;
    private readonly ImagePainter _images;
    private readonly TextPainter _texts;
    private readonly FontSet _fonts;
    private readonly FrameSignature _signature = new();
    private readonly KeptFrame _kept = new();
    private bool _damageKnown;
    private Scene? _cameraScene;
    private Camera? _camera;
    private long _cameraSearchFrame = long.MinValue;
    private double _now;
    private InputField? _focused;

    public SceneRenderer(FontSet fonts, ILog log)
    {
        _fonts = fonts;
        _textures = new TextureCache(log);
        _images = new ImagePainter(_textures);
        _texts = new TextPainter(fonts);
        _signature.SetTextInk(_texts.InkBounds);
    }

    /// <summary>Copies the kept frame to the window again (between BeginDrawing and EndDrawing); false when none is kept.</summary>
    public bool ShowKeptFrame()
    {
        if (!_kept.Valid)
            return false;
        Rlgl.DrawRenderBatchActive();
        _kept.Present();
        return true;
    }

    /// <summary>Unloads the textures the last drawn frame did not draw; returns the bytes freed.</summary>
    public long ReleaseUnusedTextures() => _textures.ReleaseUnused();

    /// <summary>Frames drawn in part: only the rectangles of what changed.</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Textures uploaded since start, first uploads and changes (a figure for benchmarks).</summary>
    public int TextureUploads => _textures.Uploads;

    /// <summary>Text layouts computed since start.</summary>
    public int TextLayouts => _texts.Relayouts;

    /// <summary>Frames found the same as the one before, so not drawn again.</summary>
    public long FramesUnchanged => _signature.Unchanged;

    /// <summary>
    /// Whether the frame would differ from the last one drawn; when not, the window keeps showing it.
    /// Frees the textures of pictures no longer referenced either way.
    /// </summary>
    public bool NeedsDraw(Engine engine, int pixelWidth, int pixelHeight)
    {
        _textures.CollectOrphans();
        _now = engine.Clock.UnscaledTime;
        bool changed = _signature.Update(engine, pixelWidth, pixelHeight, Shake(engine.Device.ShakeUntil), Background(engine));
        _damageKnown = true;
        return changed;
    }

    /// <summary>Makes the next <see cref="NeedsDraw"/> say yes (the shown frame may be lost).</summary>
    public void Invalidate() => _signature.Invalidate();

    /// <summary>
    /// Draws a frame into the framebuffer of the given pixel size, between BeginDrawing and EndDrawing. Right
    /// after a <see cref="NeedsDraw"/> that found a few things changed in place, only their rectangles are
    /// drawn again, into the kept frame, which is then copied to the window.
    /// </summary>
    public Letterbox Draw(Engine engine, int pixelWidth, int pixelHeight)
    {
        _textures.CollectOrphans();
        var box = Letterbox.Fit(engine.CanvasSize, pixelWidth, pixelHeight);
        _now = engine.Clock.UnscaledTime;
        _focused = engine.Input.FocusedField;
        _textures.BeginFrame();
        bool damageKnown = _damageKnown;
        _damageKnown = false;

        Rlgl.DrawRenderBatchActive();
        bool kept = _kept.Ensure(pixelWidth, pixelHeight);
        if (kept)
            _kept.Bind();
        // Our own projection in framebuffer pixels: independent of how raylib scales for HighDPI.
        Rlgl.Viewport(0, 0, pixelWidth, pixelHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, pixelWidth, pixelHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Mirrored elements (negative scale) flip the winding; nothing here is back-facing.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);

        var bg = Background(engine);
        var clear = new Color(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), (byte)255);
        var (sx, sy, sw, sh) = box.PixelRect;
        var world = Matrix3x2.CreateTranslation(Shake(engine.Device.ShakeUntil)) * box.CanvasToPixels;
        engine.GetDrawRoots(_roots);

        if (kept && _kept.Valid && damageKnown && _signature.TryGetDamage(out var rects))
        {
            PartialFrames++;
            Rlgl.EnableScissorTest();
            foreach (var r in rects)
            {
                // Within the canvas only: the bars stay as they were.
                int x0 = Math.Max(sx, (int)r.X0), y0 = Math.Max(sy, (int)r.Y0);
                int x1 = Math.Min(sx + sw, (int)r.X1), y1 = Math.Min(sy + sh, (int)r.Y1);
                if (x1 <= x0 || y1 <= y0)
                    continue;
                Rlgl.Scissor(x0, pixelHeight - y1, x1 - x0, y1 - y0);
                // A clear is far cheaper than a full-canvas quad on a software renderer (and keeps to the scissor).
                Raylib.ClearBackground(clear);
                DrawRoots(world);
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.DisableScissorTest();
        }
        else
        {
            Raylib.ClearBackground(clear);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(sx, pixelHeight - (sy + sh), sw, sh);
            DrawRoots(world);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            // The bars are painted black last.
            Bars(sx, sy, sw, sh, pixelWidth, pixelHeight);
            _kept.Valid = kept;
        }
        Rlgl.DrawRenderBatchActive();
        if (kept)
            _kept.Present();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        return box;
    }

    private void DrawRoots(in Matrix3x2 world)
    {
        _canvasWorld = world;
        for (int i = 0; i < _roots.Count; i++)
            DrawElement(_roots[i], world, 1f, 1f);
    }

    /// <summary>Black over whatever lies outside the canvas, in framebuffer pixels.</summary>
    private static void Bars(int x, int y, int w, int h, int pixelWidth, int pixelHeight)
    {
        var black = new Color((byte)0, (byte)0, (byte)0, (byte)255);
        if (x > 0)
            Geometry.Rect(0, 0, x, pixelHeight, black);
        if (x + w < pixelWidth)
            Geometry.Rect(x + w, 0, pixelWidth - x - w, pixelHeight, black);
        if (y > 0)
            Geometry.Rect(x, 0, w, y, black);
        if (y + h < pixelHeight)
            Geometry.Rect(x, y + h, w, pixelHeight - y - h, black);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);

    private Vector2 Shake(double until)
    {
        double left = until - _now;
        if (left <= 0)
            return Vector2.Zero;
        float amp = ShakeAmplitude * (float)Math.Min(1.0, left / ShakeFade);
        float t = (float)_now;
        return new Vector2(amp * MathF.Sin(t * 97f), amp * 0.6f * MathF.Cos(t * 131f));
    }

    private Rgba Background(Engine engine)
    {
        var scene = engine.ActiveScene;
        if (scene != _cameraScene || (_camera != null && _camera.IsDestroyed) ||
            (_camera == null && engine.Clock.FrameCount - _cameraSearchFrame >= 30))
        {
            _cameraScene = scene;
            _camera = null;
            _cameraSearchFrame = engine.Clock.FrameCount;
            if (scene != null)
            {
                var components = scene.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Camera cam && !cam.IsDestroyed)
                    {
                        _camera = cam;
                        break;
                    }
                }
            }
        }
        return _camera?.Background ?? NoCameraBackground;
    }

    private void DrawElement(Element e, Matrix3x2 parentWorld, float parentAlpha, float parentShade)
    {
        if (!ElementLook.Resolve(e, _now, parentWorld, parentAlpha, parentShade, out var world, out float alpha, out float shade))
            return;
        if (e.Graphic is { Enabled: true } graphic)
        {
            if (e.FillsScreen)
            {
                ElementLook.FillSpace(graphic, e.Engine.CanvasSize, _canvasWorld, out var fillWorld, out var fillSize, out var drawn);
                DrawGraphic(graphic, fillWorld, fillSize, alpha, shade, drawn);
            }
            else
            {
                DrawGraphic(graphic, world, e.Size, alpha, shade);
            }
        }

        var children = e.ChildrenInDrawOrder;
        for (int i = 0; i < children.Count; i++)
            DrawElement(children[i], world, alpha, shade);
    }

    // Where the canvas lies in pixels this frame (with the shake), for graphics that fill it.
    private Matrix3x2 _canvasWorld;

    private void DrawGraphic(Graphic graphic, in Matrix3x2 world, Vector2 size, float alpha, float shade, Tovarin.Platform.Media.Picture? picture = null)
    {
        float ppu = MathF.Sqrt(MathF.Abs(world.GetDeterminant()));
        if (ppu <= 1e-4f)
            return;
        Geometry.PushTransform(world);
        if (graphic is Image image)
        {
            _images.Draw(image, size, alpha, shade, ppu, picture);
        }
        else if (graphic is Text text)
        {
            _texts.Draw(text, size, alpha, shade, ppu, ElementLook.CaretVisible(text, _focused, _now));
        }
        Geometry.PopTransform();
    }

    public void Dispose()
    {
        _kept.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
