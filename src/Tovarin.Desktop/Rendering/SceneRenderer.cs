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
    private readonly ILog _log;
    private bool _toldInWindow;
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
        _log = log;
        _fonts = fonts;
        _textures = new TextureCache(log);
        _textures.BeforeRelease = _shapes.Learn;
        _images = new ImagePainter(_textures);
        _texts = new TextPainter(fonts);
        _signature.SetTextInk(_texts.InkBounds);
        _signature.SetPictureReach(_shapes.Reach);
        _isOpaque = _shapes.IsOpaque;
        _signature.SetOpaque(_isOpaque);
    }

    /// <summary>Copies the kept frame to the window again (between BeginDrawing and EndDrawing); false when none is kept.</summary>
    public bool ShowKeptFrame()
    {
        if (!_kept.Valid)
            return false;
        Rlgl.DrawRenderBatchActive();
        _kept.ForgetProbe();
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

        var bg = Background(engine);
        var clear = new Color(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), (byte)255);
        var (sx, sy, sw, sh) = box.PixelRect;
        var world = Matrix3x2.CreateTranslation(Shake(engine.Device.ShakeUntil)) * box.CanvasToPixels;
        engine.GetDrawRoots(_roots);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        // Before the kept frame is bound: pictures of whole subtrees are drawn into their own textures.
        Collect(world, damageKnown);

        bool kept = _kept.Ensure(pixelWidth, pixelHeight);
        if (_kept.InWindow && !_toldInWindow)
        {
            _toldInWindow = true;
            _log.Info("the window keeps its back buffer through a swap: frames are kept there, with no copy each frame");
        }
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
                var within = new FrameSignature.Bounds(x0, y0, x1, y1);
                // What lies under an opaque item that covers the whole rectangle is not drawn at all.
                int from = _cullKnown ? LastCovering(within) : -1;
                // A clear is far cheaper than a full-canvas quad on a software renderer (and keeps to the scissor).
                if (from < 0)
                    Raylib.ClearBackground(clear);
                DrawList(within, Math.Max(0, from));
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.DisableScissorTest();
        }
        else
        {
            Raylib.ClearBackground(clear);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(sx, pixelHeight - (sy + sh), sw, sh);
            // A panel over the whole canvas hides the screen under it.
            int from = _cullKnown ? LastCovering(new FrameSignature.Bounds(sx, sy, sx + sw, sy + sh)) : -1;
            DrawList(null, Math.Max(0, from));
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
        // The list holds no graphic or picture beyond its frame.
        Array.Clear(_list, 0, _listCount);
        _listCount = 0;
        return box;
    }

    /// <summary>
    /// Walks the trees once and writes down what to draw, in drawing order, each with the pixel rectangle
    /// the frame signature found for it (when known), and draws the pictures of whole subtrees that are due.
    /// </summary>
    private void Collect(in Matrix3x2 world, bool damageKnown)
    {
        _canvasWorld = world;
        _listCount = 0;
        _sigItem = 0;
        _frame++;
        _cullKnown = damageKnown;
        for (int i = 0; i < _roots.Count; i++)
            Collect(_roots[i], world, 1f, 1f);
        // Rectangles belong to items only if both walks met the same items.
        if (_sigItem != _signature.ItemBounds.Length)
            _cullKnown = false;
        FreeUnseenPictures();
    }

    private void Collect(Element e, in Matrix3x2 parentWorld, float parentAlpha, float parentShade)
    {
        if (!ElementLook.Resolve(e, _now, parentWorld, parentAlpha, parentShade, out var world, out float alpha, out float shade))
            return;
        if (e.DrawnAsOnePicture && !e.FillsScreen && alpha >= 0.999f && shade >= 0.999f && TryOnePicture(e, world))
            return;
        if (e.Graphic is { Enabled: true } graphic)
        {
            ref var item = ref Add();
            item.Graphic = graphic;
            item.Alpha = alpha;
            item.Shade = shade;
            if (e.FillsScreen)
            {
                ElementLook.FillSpace(graphic, e.Engine.CanvasSize, _canvasWorld, out item.World, out item.Size, out item.Picture);
            }
            else
            {
                item.World = world;
                item.Size = e.Size;
            }
            item.Box = NextBounds();
        }
        var children = e.ChildrenInDrawOrder;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], world, alpha, shade);
    }

    private bool TryOnePicture(Element e, in Matrix3x2 world)
    {
        if (!_pictures.TryGetValue(e, out var picture))
        {
            picture = new OnePicture();
            _pictures.Add(e, picture);
        }
        picture.SeenFrame = _frame;
        float ppu = MathF.Sqrt(MathF.Abs(world.GetDeterminant()));
        if (ppu <= 1e-4f || !picture.Check(e, world, ppu, _now, _focused))
            return false;
        if (picture.NeedsDrawing)
        {
            if (!picture.BeginDrawing(out var toTexture))
                return false;
            if (e.Graphic is { Enabled: true } graphic)
                DrawGraphic(graphic, toTexture, e.Size, 1f, 1f);
            var children = e.ChildrenInDrawOrder;
            for (int i = 0; i < children.Count; i++)
                DrawElement(children[i], toTexture, 1f, 1f);
            picture.EndDrawing();
        }
        // The picture covers the rectangles of every item under it.
        var box = default(FrameSignature.Bounds);
        SkipItems(e, world, 1f, 1f, ref box);
        ref var item = ref Add();
        item.OnePicture = picture;
        item.World = world;
        item.Box = box;
        return true;
    }

    // Steps over a subtree's items in the signature's order, gathering their rectangles.
    private void SkipItems(Element e, in Matrix3x2 parentWorld, float parentAlpha, float parentShade, ref FrameSignature.Bounds box)
    {
        if (!ElementLook.Resolve(e, _now, parentWorld, parentAlpha, parentShade, out var world, out float alpha, out float shade))
            return;
        if (e.Graphic is { Enabled: true })
        {
            box = box.Union(NextBounds());
        }
        var children = e.ChildrenInDrawOrder;
        for (int i = 0; i < children.Count; i++)
            SkipItems(children[i], world, alpha, shade, ref box);
    }

    private FrameSignature.Bounds NextBounds()
    {
        var all = _signature.ItemBounds;
        int i = _sigItem++;
        return i < all.Length ? all[i] : default;
    }

    private ref DrawItem Add()
    {
        if (_listCount == _list.Length)
            Array.Resize(ref _list, _list.Length * 2);
        ref var item = ref _list[_listCount++];
        item = default;
        return ref item;
    }

    private void FreeUnseenPictures()
    {
        if (_pictures.Count == 0)
            return;
        foreach (var (element, picture) in _pictures)
        {
            if (picture.SeenFrame != _frame)
                _unseen.Add(element);
        }
        foreach (var element in _unseen)
        {
            _pictures[element].Dispose();
            _pictures.Remove(element);
        }
        _unseen.Clear();
    }

    /// <summary>Draws the list from an item on, or in a damaged rectangle only what touches it.</summary>
    private void DrawList(FrameSignature.Bounds? within, int from)
    {
        bool cull = within.HasValue && _cullKnown;
        var r = within.GetValueOrDefault();
        for (int i = from; i < _listCount; i++)
        {
            ref var item = ref _list[i];
            // Filtering reaches a pixel or two beyond an item's rectangle.
            if (cull && !(item.Box.X0 - 2 < r.X1 && r.X0 < item.Box.X1 + 2 && item.Box.Y0 - 2 < r.Y1 && r.Y0 < item.Box.Y1 + 2))
                continue;
            if (item.OnePicture is { } picture)
            {
                Geometry.PushTransform(item.World);
                picture.Draw();
                Geometry.PopTransform();
            }
            else
            {
                DrawGraphic(item.Graphic!, item.World, item.Size, item.Alpha, item.Shade, item.Picture);
            }
        }
    }

    /// <summary>The last item in drawing order that paints every pixel of the rectangle opaque; -1 when none does.</summary>
    private int LastCovering(FrameSignature.Bounds r)
    {
        for (int i = _listCount - 1; i >= 0; i--)
        {
            ref var item = ref _list[i];
            if (item.Box.X0 <= r.X0 && item.Box.Y0 <= r.Y0 && item.Box.X1 >= r.X1 && item.Box.Y1 >= r.Y1 &&
                item.Graphic is Image image && OpaqueArea(image, item, out var area) &&
                area.X0 <= r.X0 && area.Y0 <= r.Y0 && area.X1 >= r.X1 && area.Y1 >= r.Y1)
                return i;
        }
        return -1;
    }

    private bool OpaqueArea(Image image, in DrawItem item, out FrameSignature.Bounds area) =>
        ElementLook.OpaqueArea(image, item.World, item.Size, item.Alpha, item.Picture, _isOpaque, out area);

    private struct DrawItem
    {
        public Graphic? Graphic;
        public OnePicture? OnePicture;
        public Matrix3x2 World;
        public Vector2 Size;
        public float Alpha;
        public float Shade;
        public Tovarin.Platform.Media.Picture? Picture;
        public FrameSignature.Bounds Box;
    }

    private DrawItem[] _list = new DrawItem[256];
    private int _listCount;
    private int _sigItem;
    private bool _cullKnown;
    private long _frame;
    private readonly Dictionary<Element, OnePicture> _pictures = new();
    private readonly List<Element> _unseen = new();
    private readonly PictureShapes _shapes = new();
    private readonly Func<Tovarin.Platform.Media.Picture, bool> _isOpaque;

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
        foreach (var picture in _pictures.Values)
            picture.Dispose();
        _pictures.Clear();
        _kept.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
