using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;
using Image = Tovarin.Platform.UI.Image;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Everything a frame's picture depends on, written down in drawing order and compared with the last
/// frame's: when nothing differs the window keeps the frame it shows instead of drawing it again.
/// Comparing the values themselves (not a hash) means a change is never missed. When only some drawn
/// items changed in place, it also tells the pixel rectangles they covered and cover, so that only those
/// are drawn again. Allocates nothing once its buffers have grown to the scene.
/// </summary>
public sealed class FrameSignature
{
    // This frame's values and references and the last frame's, swapped after each recording.
    private long[] _values = new long[4096];
    private long[] _lastValues = new long[4096];
    private object?[] _refs = new object?[512];
    private object?[] _lastRefs = new object?[512];
    private int _count;
    private int _refCount;
    private int _lastCount = -1;
    private int _lastRefCount = -1;
    private bool _changed;

    // Damage: which drawn items changed in place, and where they were and are now, in pixels.
    // Each rectangle costs a pass over the items that touch it, so many small ones beat one large one
    // (86 coins falling over still cards are 86 small rectangles, not the screen).
    private const int MaxRects = 32;
    private Bounds[] _bounds = new Bounds[256];
    private Bounds[] _lastBounds = new Bounds[256];
    private int[] _itemSizes = new int[256];
    private int[] _lastItemSizes = new int[256];
    // Where each item's values and references start: items that came or went are found by their graphic.
    private int[] _itemStart = new int[256];
    private int[] _lastItemStart = new int[256];
    private int[] _itemRefStart = new int[256];
    private int[] _lastItemRefStart = new int[256];
    private int[] _itemRefs = new int[256];
    private int[] _lastItemRefs = new int[256];
    private bool[] _matched = new bool[256];
    private readonly Dictionary<object, int> _lastIndex = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _present = new(ReferenceEqualityComparer.Instance);
    private Bounds[] _damage = new Bounds[256];
    private int _damageCount;
    private bool _headerChanged;
    private int _items;
    private int _lastItems = -1;
    private bool _structureChanged;
    private bool _inItem;
    private bool _itemChanged;
    private readonly Bounds[] _rects = new Bounds[MaxRects + 1];
    private int _rectCount;
    private bool _partial;
    private Letterbox _box;
    private Func<Text, Vector2, Bounds>? _textInk;
    private Func<Tovarin.Platform.Media.Picture, float>? _pictureReach;
    private Func<Tovarin.Platform.Media.Picture, bool>? _isOpaque;
    // Where each item of this frame is surely opaque, in pixels (empty where it is not known to be).
    private Bounds[] _opaque = new Bounds[256];

    /// <summary>A rectangle in pixels: left, top, right, bottom.</summary>
    public readonly record struct Bounds(float X0, float Y0, float X1, float Y1)
    {
        public bool IsEmpty => !(X1 > X0 && Y1 > Y0);
        public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);
        public Bounds Union(Bounds o) => IsEmpty ? o : o.IsEmpty ? this :
            new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
        public bool Touches(Bounds o) => !IsEmpty && !o.IsEmpty && X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;
    }

    /// <summary>
    /// After an <see cref="Update"/> that reported a change: whether only some items changed, came, went or
    /// moved in the drawing order, and the few pixel rectangles that cover what they showed before and show
    /// now. False means the whole frame is to be drawn (the window's size, the shake or the background
    /// changed, or the changes cover most of it).
    /// </summary>
    public bool TryGetDamage(out ReadOnlySpan<Bounds> rects)
    {
        rects = _rects.AsSpan(0, _rectCount);
        return _partial;
    }

    /// <summary>
    /// The pixel rectangle of every drawn item of the last <see cref="Update"/>, in drawing order: the
    /// renderer skips, in each damaged rectangle, the items that do not touch it.
    /// </summary>
    public ReadOnlySpan<Bounds> ItemBounds => _lastBounds.AsSpan(0, Math.Max(0, _lastItems));

    /// <summary>The union of <see cref="ItemBounds"/>: where a subtree recorded by <see cref="UpdateSubtree"/> draws, in its own units.</summary>
    public Bounds Extent { get; private set; }

    /// <summary>Where a text's glyphs reach, in its element's units (the renderer knows its layout).</summary>
    public void SetTextInk(Func<Text, Vector2, Bounds> ink) => _textInk = ink;

    /// <summary>Whether every pixel of a picture is opaque: a change under an unchanged opaque item is not damage.</summary>
    public void SetOpaque(Func<Tovarin.Platform.Media.Picture, bool> isOpaque) => _isOpaque = isOpaque;

    /// <summary>How far from its middle a picture shows anything, in its own pixels (the renderer reads its pixels).</summary>
    public void SetPictureReach(Func<Tovarin.Platform.Media.Picture, float> reach) => _pictureReach = reach;

    /// <summary>How many frames were compared and found the same as the one before.</summary>
    public long Unchanged { get; private set; }

    /// <summary>
    /// Records this frame's look and tells whether it differs from the last one recorded (the first always
    /// does). The shake offset and background are the renderer's own, passed in so both agree.
    /// </summary>
    public bool Update(Engine engine, int pixelWidth, int pixelHeight, Vector2 shake, Rgba background)
    {
        Begin();
        _box = Letterbox.Fit(engine.CanvasSize, pixelWidth, pixelHeight);
        _toPixels = _box.CanvasToPixels;
        double now = engine.Clock.UnscaledTime;
        var focused = engine.Input.FocusedField;

        Put(pixelWidth);
        Put(pixelHeight);
        Put(shake.X);
        Put(shake.Y);
        Put(background);
        Put(engine.ActiveScene?.Root);
        Root(engine.ActiveScene?.Root, shake, now, focused);
        Root(engine.Persistent.Root, shake, now, focused);
        Root(engine.Overlay.Root, shake, now, focused);

        Finish();
        if (_changed && !_headerChanged && _lastItems >= 0)
        {
            if (_structureChanged)
                MatchItems();
            else
                InPlaceDamage();
            _partial = Merge(pixelWidth * (float)pixelHeight);
        }
        return Swap();
    }

    /// <summary>
    /// Records how a subtree looks in its root's own units, leaving out the root's place, opacity and
    /// tint (what moves it as a whole), and tells whether that differs from the last recording.
    /// </summary>
    public bool UpdateSubtree(Element root, double now, InputField? focused)
    {
        Begin();
        _toPixels = Matrix3x2.Identity;
        _rootWorld = Matrix3x2.Identity;
        if (root.Graphic is { Enabled: true } graphic)
            GraphicItem(root, graphic, Matrix3x2.Identity, 1f, 1f, now, focused);
        var children = root.ChildrenInDrawOrder;
        for (int i = 0; i < children.Count; i++)
            Element(children[i], Matrix3x2.Identity, 1f, 1f, now, focused);
        Finish();
        var extent = default(Bounds);
        for (int i = 0; i < _items; i++)
            extent = extent.Union(_bounds[i]);
        Extent = extent;
        return Swap();
    }

    // A new recording: nothing put, nothing changed yet.
    private void Begin()
    {
        _count = 0;
        _refCount = 0;
        _changed = false;
        _structureChanged = false;
        _headerChanged = false;
        _items = 0;
        _rectCount = 0;
        _damageCount = 0;
        _partial = false;
    }

    private void Finish()
    {
        if (_count != _lastCount || _refCount != _lastRefCount || _items != _lastItems)
        {
            _changed = true;
            _structureChanged = true;
        }
    }

    private bool Swap()
    {
        (_bounds, _lastBounds) = (_lastBounds, _bounds);
        (_itemSizes, _lastItemSizes) = (_lastItemSizes, _itemSizes);
        (_itemStart, _lastItemStart) = (_lastItemStart, _itemStart);
        (_itemRefStart, _lastItemRefStart) = (_lastItemRefStart, _itemRefStart);
        (_itemRefs, _lastItemRefs) = (_lastItemRefs, _itemRefs);
        (_values, _lastValues) = (_lastValues, _values);
        (_refs, _lastRefs) = (_lastRefs, _refs);
        _lastItems = _items;
        // Drop what the frame before held, so pictures and texts are not kept alive.
        if (_lastRefCount > 0)
            Array.Clear(_refs, 0, Math.Min(_lastRefCount, _refs.Length));
        _lastCount = _count;
        _lastRefCount = _refCount;
        if (!_changed)
            Unchanged++;
        return _changed;
    }

    /// <summary>Forgets the last frame, so the next <see cref="Update"/> reports a change.</summary>
    public void Invalidate()
    {
        _lastCount = -1;
        _lastItems = -1;
    }

    /// <summary>
    /// Gathers the damaged rectangles into a few; false when they cover so much that drawing everything
    /// costs about the same.
    /// </summary>
    private bool Merge(float screenArea)
    {
        for (int i = 0; i < _damageCount; i++)
        {
            var r = _damage[i];
            if (r.IsEmpty)
                continue;
            // Pixel edges: fringes and filtering reach into the next pixel.
            r = new Bounds(MathF.Floor(r.X0) - 2, MathF.Floor(r.Y0) - 2, MathF.Ceiling(r.X1) + 2, MathF.Ceiling(r.Y1) + 2);
            // Joined only where the union wastes little; rectangles that overlap a little are each drawn
            // whole, which is right as each pass clears its rectangle and draws everything in it.
            bool merged = true;
            while (merged)
            {
                merged = false;
                for (int k = 0; k < _rectCount; k++)
                {
                    if (_rects[k].Touches(r) && Waste(_rects[k], r) <= Slack(_rects[k], r))
                    {
                        r = r.Union(_rects[k]);
                        _rects[k] = _rects[--_rectCount];
                        merged = true;
                        break;
                    }
                }
            }
            _rects[_rectCount++] = r;
            if (_rectCount > MaxRects)
                JoinCheapestPair();
        }
        float area = 0;
        for (int k = 0; k < _rectCount; k++)
            area += _rects[k].Area;
        // Each rectangle is drawn from the last opaque item that covers it, so even a large part costs
        // less than the whole; near the whole, the extra passes do not pay.
        // No rectangle at all: what changed shows nowhere, and the frame shown stays right.
        return area < screenArea * 0.8f;
    }

    /// <summary>Items at the same places in both frames: those whose values differ, where they were and are.</summary>
    private void InPlaceDamage()
    {
        for (int i = 0; i < _items; i++)
        {
            if (_itemSizes[i] >= 0)
                continue;
            var r = _bounds[i].Union(_lastBounds[i]);
            if (!HiddenUnder(i, r))
                Damage(r);
        }
    }

    /// <summary>
    /// Whether a later item, unchanged and so the same in both frames, is opaque over the whole rectangle:
    /// whatever changed under it shows in neither frame (coins falling behind a card).
    /// </summary>
    private bool HiddenUnder(int item, Bounds r)
    {
        // Filtering reaches a pixel or two beyond the item's rectangle.
        float x0 = r.X0 - 2, y0 = r.Y0 - 2, x1 = r.X1 + 2, y1 = r.Y1 + 2;
        for (int j = item + 1; j < _items; j++)
        {
            var o = _opaque[j];
            if (_itemSizes[j] >= 0 && o.X0 <= x0 && o.Y0 <= y0 && o.X1 >= x1 && o.Y1 >= y1)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Items came, went or changed places: each graphic is looked up in the last frame. The items matched
    /// in order and unchanged keep their order among themselves, so every pixel whose list of items
    /// changed lies under one that came, went, moved or changed, and that one's rectangles are damage.
    /// </summary>
    private void MatchItems()
    {
        int n = _items, m = _lastItems;
        _lastIndex.Clear();
        _present.Clear();
        if (_matched.Length < m)
            _matched = new bool[_lastBounds.Length];
        Array.Clear(_matched, 0, m);
        for (int j = 0; j < m; j++)
            _lastIndex[_lastRefs[_lastItemRefStart[j]]!] = j;
        for (int i = 0; i < n; i++)
            _present.Add(_refs[_itemRefStart[i]]!);
        int a = 0, b = 0;
        while (a < n || b < m)
        {
            if (b < m && _matched[b])
            {
                b++;
                continue;
            }
            if (a < n && b < m && ReferenceEquals(_refs[_itemRefStart[a]], _lastRefs[_lastItemRefStart[b]]))
            {
                if (!SameItem(a, b))
                    Damage(_bounds[a].Union(_lastBounds[b]));
                _matched[b] = true;
                a++;
                b++;
            }
            else if (b < m && !_present.Contains(_lastRefs[_lastItemRefStart[b]]!))
            {
                // Gone.
                Damage(_lastBounds[b]);
                _matched[b] = true;
                b++;
            }
            else if (a < n)
            {
                // Come, or moved in the drawing order.
                var r = _bounds[a];
                if (_lastIndex.TryGetValue(_refs[_itemRefStart[a]]!, out int k) && !_matched[k])
                {
                    r = r.Union(_lastBounds[k]);
                    _matched[k] = true;
                }
                Damage(r);
                a++;
            }
            else
            {
                Damage(_lastBounds[b]);
                _matched[b] = true;
                b++;
            }
        }
        _lastIndex.Clear();
        _present.Clear();
    }

    private bool SameItem(int a, int b)
    {
        int values = Math.Abs(_itemSizes[a]);
        if (values != Math.Abs(_lastItemSizes[b]) || _itemRefs[a] != _lastItemRefs[b] ||
            !_values.AsSpan(_itemStart[a], values).SequenceEqual(_lastValues.AsSpan(_lastItemStart[b], values)))
            return false;
        for (int k = 0; k < _itemRefs[a]; k++)
        {
            if (!ReferenceEquals(_refs[_itemRefStart[a] + k], _lastRefs[_lastItemRefStart[b] + k]))
                return false;
        }
        return true;
    }

    private void Damage(Bounds r)
    {
        if (_damageCount == _damage.Length)
            Array.Resize(ref _damage, _damageCount * 2);
        _damage[_damageCount++] = r;
    }

    /// <summary>The area a union covers beyond its two parts.</summary>
    private static float Waste(Bounds a, Bounds b) => a.Union(b).Area - a.Area - b.Area;

    // Half the smaller part: neighbours and near copies join, far corners of a diagonal do not.
    private static float Slack(Bounds a, Bounds b) => 0.5f * Math.Min(a.Area, b.Area);

    private void JoinCheapestPair()
    {
        int bestA = 0, bestB = 1;
        float best = float.MaxValue;
        for (int a = 0; a < _rectCount; a++)
        {
            for (int b = a + 1; b < _rectCount; b++)
            {
                float w = Waste(_rects[a], _rects[b]);
                if (w < best)
                {
                    best = w;
                    bestA = a;
                    bestB = b;
                }
            }
        }
        _rects[bestA] = _rects[bestA].Union(_rects[bestB]);
        _rects[bestB] = _rects[--_rectCount];
    }

    private Matrix3x2 _rootWorld;
    private Matrix3x2 _toPixels = Matrix3x2.Identity;

    private void Root(Element? root, Vector2 shake, double now, InputField? focused)
    {
        if (root == null)
            return;
        // The canvas-to-pixel matrix is fixed by the pixel size already written, so canvas units suffice.
        _rootWorld = Matrix3x2.CreateTranslation(shake);
        Element(root, _rootWorld, 1f, 1f, now, focused);
    }

    private void Element(Element e, in Matrix3x2 parentWorld, float parentAlpha, float parentShade, double now, InputField? focused)
    {
        if (!ElementLook.Resolve(e, now, parentWorld, parentAlpha, parentShade, out var world, out float alpha, out float shade))
            return;
        if (e.Graphic is { Enabled: true } graphic)
            GraphicItem(e, graphic, world, alpha, shade, now, focused);
        // Which elements are drawn shows in the items alone: one that came or went is found by its graphic.
        var children = e.ChildrenInDrawOrder;
        for (int i = 0; i < children.Count; i++)
            Element(children[i], world, alpha, shade, now, focused);
    }

    private void GraphicItem(Element e, Graphic graphic, in Matrix3x2 world, float alpha, float shade, double now, InputField? focused)
    {
        // Which graphic comes next is the frame's structure; how it looks is the item's own.
        int refStart = _refCount;
        _inItem = true;
        _itemChanged = false;
        Put(graphic);
        int start = _count;
        var itemWorld = world;
        var size = e.Size;
        Tovarin.Platform.Media.Picture? drawn = null;
        if (e.FillsScreen)
            ElementLook.FillSpace(graphic, e.Engine.CanvasSize, _rootWorld, out itemWorld, out size, out drawn);
        Put(itemWorld);
        Put(size.X);
        Put(size.Y);
        Put(alpha);
        Put(shade);
        Put(graphic.Color);
        if (graphic is Image image)
            ImageLook(image);
        else if (graphic is Text text)
            TextLook(text, ElementLook.CaretVisible(text, focused, now));
        _inItem = false;
        Item(start, _count - start, refStart, _refCount - refStart, itemWorld, size, graphic);
        var opaque = default(Bounds);
        if (_isOpaque != null && graphic is Image cover)
            ElementLook.OpaqueArea(cover, itemWorld * _toPixels, size, alpha, drawn, _isOpaque, out opaque);
        _opaque[_items - 1] = opaque;
    }

    private void Item(int start, int values, int refStart, int refs, in Matrix3x2 world, Vector2 size, Graphic graphic)
    {
        if (_items == _bounds.Length)
        {
            int grown = _items * 2;
            Array.Resize(ref _bounds, grown);
            Array.Resize(ref _lastBounds, grown);
            Array.Resize(ref _itemSizes, grown);
            Array.Resize(ref _lastItemSizes, grown);
            Array.Resize(ref _itemStart, grown);
            Array.Resize(ref _lastItemStart, grown);
            Array.Resize(ref _itemRefStart, grown);
            Array.Resize(ref _lastItemRefStart, grown);
            Array.Resize(ref _itemRefs, grown);
            Array.Resize(ref _lastItemRefs, grown);
            Array.Resize(ref _opaque, grown);
        }
        // An item whose number of values changed, or a graphic in another place, shifts every later one:
        // the items are then matched by their graphics.
        if (_items >= _lastItems || Math.Abs(_lastItemSizes[_items]) != values || _lastItemRefs[_items] != refs ||
            _lastItemStart[_items] != start || _lastItemRefStart[_items] != refStart ||
            !ReferenceEquals(_lastRefs[_lastItemRefStart[_items]], graphic))
            _structureChanged = true;
        _itemStart[_items] = start;
        _itemRefStart[_items] = refStart;
        _itemRefs[_items] = refs;
        _bounds[_items] = PixelBounds(world, size, graphic);
        _itemSizes[_items] = _itemChanged ? -values : values;
        _items++;
    }

    /// <summary>The pixels an item may touch: its rectangle, its shadow, a text's glyphs wherever they reach.</summary>
    private Bounds PixelBounds(in Matrix3x2 world, Vector2 size, Graphic graphic)
    {
        float x0 = 0, y0 = 0, x1 = size.X, y1 = size.Y;
        if (graphic is Image { Shadow: true })
        {
            // The drop shadow's layers reach 10 units out and 8 further down.
            x0 -= 12;
            y0 -= 12;
            x1 += 12;
            y1 += 20;
        }
        else if (graphic is Text text)
        {
            var ink = _textInk?.Invoke(text, size) ?? new Bounds(-size.X - text.FontSize, -text.FontSize, 2 * size.X + text.FontSize, size.Y + text.FontSize);
            x0 = Math.Min(x0, ink.X0);
            y0 = Math.Min(y0, ink.Y0);
            x1 = Math.Max(x1, ink.X1);
            y1 = Math.Max(y1, ink.Y1);
        }
        var m = world * _toPixels;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y0), m);
        var c = Vector2.Transform(new Vector2(x0, y1), m);
        var d = Vector2.Transform(new Vector2(x1, y1), m);
        var box = new Bounds(
            Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)),
            Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)), Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)));
        // A turned picture touches no more than the circle around its middle that holds what it shows.
        if ((m.M12 != 0f || m.M21 != 0f) && graphic is Image { Picture: { Width: > 0, Height: > 0 } picture, Shadow: false, PreserveAspect: false } &&
            _pictureReach != null)
        {
            float reach = _pictureReach(picture);
            float stretch = Math.Max(size.X / picture.Width, size.Y / picture.Height);
            float scale = Math.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
            float r = reach * stretch * scale;
            if (float.IsFinite(r))
            {
                var mid = Vector2.Transform(size * 0.5f, m);
                box = new Bounds(Math.Max(box.X0, mid.X - r), Math.Max(box.Y0, mid.Y - r), Math.Min(box.X1, mid.X + r), Math.Min(box.Y1, mid.Y + r));
            }
        }
        return box;
    }

    private void ImageLook(Image image)
    {
        var picture = image.Picture;
        Put(picture);
        if (picture != null)
        {
            Put(picture.Bitmap);
            Put(picture.Bitmap.Version);
        }
        Put(image.PreserveAspect ? 1 : 0);
        Put((int)image.FillMethod | (image.FillClockwise ? 16 : 0) | (image.Shadow ? 32 : 0));
        Put(image.FillAmount);
        Put(image.CornerRadius);
        Put(image.OutlineWidth);
        Put(image.OutlineColor);
    }

    private void TextLook(Text text, bool caret)
    {
        Put(text.Version);
        Put(text.FontSize);
        Put((int)text.Align | (int)text.VAlign << 4 | (text.Wrap ? 256 : 0) | (text.BestFit ? 512 : 0) |
            (text.Shadow ? 1024 : 0) | (caret ? 2048 : 0));
    }

    private void Changed()
    {
        _changed = true;
        if (_inItem)
        {
            _itemChanged = true;
        }
        else
        {
            _structureChanged = true;
            _headerChanged = true;
        }
    }

    private void Put(in Matrix3x2 m)
    {
        Put(m.M11);
        Put(m.M12);
        Put(m.M21);
        Put(m.M22);
        Put(m.M31);
        Put(m.M32);
    }

    private void Put(Rgba c)
    {
        Put(c.R);
        Put(c.G);
        Put(c.B);
        Put(c.A);
    }

    private void Put(float v) => Put((long)BitConverter.SingleToInt32Bits(v));

    private void Put(long v)
    {
        if (_count == _values.Length)
        {
            Array.Resize(ref _values, _values.Length * 2);
            Array.Resize(ref _lastValues, _values.Length);
        }
        _values[_count] = v;
        if (_count >= _lastCount || _lastValues[_count] != v)
            Changed();
        _count++;
    }

    private void Put(object? o)
    {
        if (_refCount == _refs.Length)
        {
            Array.Resize(ref _refs, _refs.Length * 2);
            Array.Resize(ref _lastRefs, _refs.Length);
        }
        _refs[_refCount] = o;
        if (_refCount >= _lastRefCount || !ReferenceEquals(_lastRefs[_refCount], o))
            Changed();
        _refCount++;
    }
}
