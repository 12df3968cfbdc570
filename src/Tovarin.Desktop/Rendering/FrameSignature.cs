using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;
using Image = Tovarin.Platform.UI.Image;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Everything a frame's picture depends on, written down in drawing order and compared with the last
/// frame's: when nothing differs the window keeps the frame it shows instead of drawing it again.
/// Comparing the values themselves (not a hash) means a change is never missed. Allocates nothing once
/// its buffers have grown to the scene.
/// </summary>
public sealed class FrameSignature
{
    private long[] _values = new long[4096];
    private object?[] _refs = new object?[512];
    private int _count;
    private int _refCount;
    private int _lastCount = -1;
    private int _lastRefCount = -1;
    private bool _changed;

    /// <summary>How many frames were compared and found the same as the one before.</summary>
    public long Unchanged { get; private set; }

    /// <summary>
    /// Records this frame's look and tells whether it differs from the last one recorded (the first always
    /// does). The shake offset and background are the renderer's own, passed in so both agree.
    /// </summary>
    public bool Update(Engine engine, int pixelWidth, int pixelHeight, Vector2 shake, Rgba background)
    {
        _count = 0;
        _refCount = 0;
        _changed = false;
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

        if (_count != _lastCount || _refCount != _lastRefCount)
            _changed = true;
        // Drop what the last frame held beyond this one's end, so pictures and texts are not kept alive.
        if (_refCount < _lastRefCount)
            Array.Clear(_refs, _refCount, _lastRefCount - _refCount);
        _lastCount = _count;
        _lastRefCount = _refCount;
        if (!_changed)
            Unchanged++;
        return _changed;
    }

    /// <summary>Forgets the last frame, so the next <see cref="Update"/> reports a change.</summary>
    public void Invalidate() => _lastCount = -1;

    private void Root(Element? root, Vector2 shake, double now, InputField? focused)
    {
        if (root == null)
            return;
        // The canvas-to-pixel matrix is fixed by the pixel size already written, so canvas units suffice.
        Element(root, Matrix3x2.CreateTranslation(shake), 1f, 1f, now, focused);
    }

    private void Element(Element e, in Matrix3x2 parentWorld, float parentAlpha, float parentShade, double now, InputField? focused)
    {
        if (!ElementLook.Resolve(e, now, parentWorld, parentAlpha, parentShade, out var world, out float alpha, out float shade))
            return;
        if (e.Graphic is { Enabled: true } graphic)
        {
            Put(world);
            var size = e.Size;
            Put(size.X);
            Put(size.Y);
            Put(alpha);
            Put(shade);
            Put(graphic);
            Put(graphic.Color);
            if (graphic is Image image)
                ImageLook(image);
            else if (graphic is Text text)
                TextLook(text, ElementLook.CaretVisible(text, focused, now));
        }
        var children = e.ChildrenInDrawOrder;
        Put(children.Count);
        for (int i = 0; i < children.Count; i++)
            Element(children[i], world, alpha, shade, now, focused);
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
            Array.Resize(ref _values, _values.Length * 2);
        if (_count >= _lastCount || _values[_count] != v)
        {
            _values[_count] = v;
            _changed = true;
        }
        _count++;
    }

    private void Put(object? o)
    {
        if (_refCount == _refs.Length)
            Array.Resize(ref _refs, _refs.Length * 2);
        if (_refCount >= _lastRefCount || !ReferenceEquals(_refs[_refCount], o))
        {
            _refs[_refCount] = o;
            _changed = true;
        }
        _refCount++;
    }
}
