using Raylib_cs;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// An atlas that takes glyphs or pictures as texts first need them: shelf-packed into a premultiplied
/// image that doubles in height when full (up to a limit, then starts afresh), uploaded with its mipmaps
/// when it changed and is next drawn.
/// </summary>
internal sealed unsafe class GrowingAtlas : IDisposable
{
    private const int MaxHeight = 4096;

    private readonly int _channels;
    private readonly Dictionary<int, Slot> _slots = new();
    // Made with the first entry: most runs never need one.
    private byte[] _pixels = Array.Empty<byte>();
    private int _x, _y, _shelf;
    private bool _dirty = true;
    private Texture2D _texture;

    public GrowingAtlas(int baseSize, int channels, int width)
    {
        BaseSize = baseSize;
        Padding = Math.Max(2, baseSize / 16);
        _channels = channels;
        Width = width;
        Height = Math.Max(64, width / 4);
    }

    /// <summary>Line height the glyphs are made for, pixels.</summary>
    public int BaseSize { get; }
    public int Padding { get; }
    public int Width { get; }
    public int Height { get; private set; }

    /// <summary>Times the atlas was full at its largest and started afresh.</summary>
    public int Restarts { get; private set; }

    /// <summary>Where an entry sits: atlas rectangle (ink only) and its top left from the pen, atlas pixels.</summary>
    internal readonly record struct Slot(int X, int Y, int W, int H, float OffsetX, float OffsetY);

    /// <summary>An entry's image: width x height pixels of the atlas's channels, premultiplied, and its place from the pen.</summary>
    internal sealed record Image(int W, int H, byte[] Pixels, float OffsetX, float OffsetY);

    public bool TryGet(int key, out Slot slot) => _slots.TryGetValue(key, out slot);

    /// <summary>The entry's slot, its image made by <paramref name="make"/> and packed on first use; false when it has no ink.</summary>
    public bool Get(int key, Func<int, int, Image?> make, out Slot slot)
    {
        if (_slots.TryGetValue(key, out slot))
            return slot.W > 0;
        var image = make(key, BaseSize);
        if (image == null || image.W <= 0 || image.H <= 0 || image.W + 2 * Padding > Width)
        {
            _slots[key] = slot = default;
            return false;
        }
        int w = image.W + 2 * Padding, h = image.H + 2 * Padding;
        if (_pixels.Length == 0)
            _pixels = new byte[Width * Height * _channels];
        if (_x + w > Width)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }
        while (_y + h > Height)
        {
            if (Height * 2 > MaxHeight)
            {
                // Full at its largest: what is still shown comes back as it is drawn again.
                _slots.Clear();
                Array.Clear(_pixels);
                _x = _y = _shelf = 0;
                Restarts++;
                break;
            }
            Array.Resize(ref _pixels, _pixels.Length * 2);
            Height *= 2;
        }
        int gx = _x + Padding, gy = _y + Padding;
        for (int row = 0; row < image.H; row++)
            image.Pixels.AsSpan(row * image.W * _channels, image.W * _channels).CopyTo(_pixels.AsSpan(((gy + row) * Width + gx) * _channels));
        _x += w;
        _shelf = Math.Max(_shelf, h);
        _dirty = true;
        slot = new Slot(gx, gy, image.W, image.H, image.OffsetX, image.OffsetY);
        _slots[key] = slot;
        return true;
    }

    /// <summary>The texture with every packed entry; uploaded again when entries came since. Main thread, window open.</summary>
    public Texture2D Texture()
    {
        if (!_dirty)
            return _texture;
        // Quads already batched may point at the texture being replaced: drawn first.
        Rlgl.DrawRenderBatchActive();
        if (_texture.Id != 0)
            Raylib.UnloadTexture(_texture);
        if (_pixels.Length == 0)
            _pixels = new byte[Width * Height * _channels];
        var chain = new byte[MipChain.TotalBytes(Width, Height, _channels)];
        _pixels.CopyTo(chain, 0);
        int levels = MipChain.Build(chain, Width, Height, _channels);
        var format = _channels == 2 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
        uint id;
        fixed (byte* p = chain)
            id = Rlgl.LoadTexture(p, Width, Height, format, levels);
        _texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = levels, Format = format };
        if (id != 0)
        {
            Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        }
        _dirty = false;
        return _texture;
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
            Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
