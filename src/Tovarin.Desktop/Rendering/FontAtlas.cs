using Raylib_cs;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// One size of the font: a premultiplied, mipmapped glyph atlas and the glyphs' metrics in atlas pixels.
/// Every atlas of a font set holds the same code points in the same order, so glyph indices are shared.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly GlyphTable _glyphs;

    private FontAtlas(int baseSize, int padding, Texture2D texture, GlyphTable glyphs)
    {
        BaseSize = baseSize;
        Padding = padding;
        Texture = texture;
        _glyphs = glyphs;
    }

    /// <summary>Pixel height of a line at which the glyphs were rasterised.</summary>
    public int BaseSize { get; }
    public int Padding { get; }
    public Texture2D Texture { get; }
    public float[] OffsetX => _glyphs.OffsetX;
    public float[] OffsetY => _glyphs.OffsetY;
    public float[] Advance => _glyphs.Advance;
    public float[] RecX => _glyphs.RecX;
    public float[] RecY => _glyphs.RecY;
    public float[] RecW => _glyphs.RecW;
    public float[] RecH => _glyphs.RecH;

    /// <summary>Whether the font has the glyph (a missing one has neither ink nor advance).</summary>
    public bool[] Present => _glyphs.Present;

    /// <summary>
    /// Rasterises the code points at one pixel size and packs them into an atlas image (gray = alpha, that is
    /// premultiplied white). Pure CPU work, safe on any thread; null when the data is not a usable font.
    /// </summary>
    public static Raster? Rasterise(byte[] ttf, int baseSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        try
        {
            return Pack(glyphs, codepoints.Length, baseSize);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Shelf packing, tallest glyphs first, into a texture about as wide as it is tall.</summary>
    private static Raster Pack(GlyphInfo* glyphs, int count, int baseSize)
    {
        // The atlas is drawn at most about 2:1 down (a smaller atlas serves smaller text): a few texels of
        // padding keep neighbours apart down the first mipmap levels.
        int padding = Math.Max(4, baseSize / 16);
        var raster = new Raster(baseSize, padding, count);
        var order = new int[count];
        long area = 0;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            var img = glyphs[i].Image;
            bool ink = img.Data != null && img.Width > 0 && img.Height > 0;
            raster.Present[i] = glyphs[i].AdvanceX != 0 || img.Data != null;
            raster.OffsetX[i] = glyphs[i].OffsetX;
            raster.OffsetY[i] = glyphs[i].OffsetY;
            raster.Advance[i] = glyphs[i].AdvanceX;
            raster.RecW[i] = ink ? img.Width : 0;
            raster.RecH[i] = ink ? img.Height : 0;
            if (ink)
                area += (long)(img.Width + 2 * padding) * (img.Height + 2 * padding);
        }
        Array.Sort(order, (a, b) => raster.RecH[b].CompareTo(raster.RecH[a]));

        int width = Math.Max(64, (int)MathF.Ceiling(MathF.Sqrt(area * 1.15f) / 4f) * 4);
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = (int)raster.RecW[i] + 2 * padding, h = (int)raster.RecH[i] + 2 * padding;
            if (raster.RecW[i] == 0)
                continue;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            raster.RecX[i] = x + padding;
            raster.RecY[i] = y + padding;
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = Math.Max(4, (y + shelf + 3) / 4 * 4);

        var pixels = new byte[MipChain.TotalBytes(width, height, 2)];
        for (int i = 0; i < count; i++)
        {
            if (raster.RecW[i] == 0)
                continue;
            var img = glyphs[i].Image;
            byte* src = (byte*)img.Data;
            int gx = (int)raster.RecX[i], gy = (int)raster.RecY[i];
            for (int row = 0; row < img.Height; row++)
            {
                int o = ((gy + row) * width + gx) * 2;
                for (int col = 0; col < img.Width; col++)
                {
                    byte a = src[row * img.Width + col];
                    pixels[o++] = a;
                    pixels[o++] = a;
                }
            }
        }
        int levels = MipChain.Build(pixels, width, height, 2);
        raster.SetPixels(pixels, 0, pixels.Length, width, height, levels);
        return raster;
    }

    /// <summary>Makes the texture of a packed atlas; main thread, window open. Null when no texture could be made.</summary>
    public static FontAtlas? Upload(Raster raster)
    {
        uint id;
        fixed (byte* p = raster.PixelSpan)
            id = Rlgl.LoadTexture(p, raster.Width, raster.Height, PixelFormat.UncompressedGrayAlpha, raster.Levels);
        if (id == 0)
            return null;
        var texture = new Texture2D
        {
            Id = id,
            Width = raster.Width,
            Height = raster.Height,
            Mipmaps = raster.Levels,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

        // The atlas takes over the raster's glyph table; the raster is not used after its upload.
        var atlas = new FontAtlas(raster.BaseSize, raster.Padding, texture, raster.Glyphs);
        for (int i = 0; i < raster.Count; i++)
            atlas.Advance[i] = raster.Advance[i] != 0 ? raster.Advance[i] : raster.RecW[i];
        return atlas;
    }

    /// <summary>An atlas over a loaded raylib font (the built-in one) with a texture already premultiplied.</summary>
    public static FontAtlas FromFont(Font font, Texture2D premultiplied)
    {
        var atlas = new FontAtlas(font.BaseSize, font.GlyphPadding, premultiplied, new GlyphTable(font.GlyphCount));
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            atlas.OffsetX[i] = g.OffsetX;
            atlas.OffsetY[i] = g.OffsetY;
            atlas.Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            atlas.RecX[i] = r.X;
            atlas.RecY[i] = r.Y;
            atlas.RecW[i] = r.Width;
            atlas.RecH[i] = r.Height;
            atlas.Present[i] = true;
        }
        return atlas;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);

    /// <summary>A packed atlas of one size in managed memory, before upload.</summary>
    internal sealed class Raster
    {
        public Raster(int baseSize, int padding, int count)
        {
            BaseSize = baseSize;
            Padding = padding;
            Count = count;
            Glyphs = new GlyphTable(count);
        }

        public int BaseSize { get; }
        public int Padding { get; }
        public int Count { get; }
        public GlyphTable Glyphs { get; }
        public float[] OffsetX => Glyphs.OffsetX;
        public float[] OffsetY => Glyphs.OffsetY;
        public float[] Advance => Glyphs.Advance;
        public float[] RecX => Glyphs.RecX;
        public float[] RecY => Glyphs.RecY;
        public float[] RecW => Glyphs.RecW;
        public float[] RecH => Glyphs.RecH;
        public bool[] Present => Glyphs.Present;
        private byte[] _pixels = Array.Empty<byte>();
        private int _pixelStart;
        private int _pixelLength;

        /// <summary>The atlas with its mipmap levels after it.</summary>
        public ReadOnlySpan<byte> PixelSpan => _pixels.AsSpan(_pixelStart, _pixelLength);
        public int Width { get; private set; }
        public int Height { get; private set; }
        public int Levels { get; private set; } = 1;

        /// <summary>The atlas and its mipmap levels: that many bytes of a buffer from a start.</summary>
        public void SetPixels(byte[] buffer, int start, int length, int width, int height, int levels)
        {
            _pixels = buffer;
            _pixelStart = start;
            _pixelLength = length;
            Width = width;
            Height = height;
            Levels = levels;
        }
    }
}

/// <summary>Where each glyph sits in an atlas and how it is placed on a line, by glyph index.</summary>
internal sealed class GlyphTable
{
    public GlyphTable(int count)
    {
        OffsetX = new float[count];
        OffsetY = new float[count];
        Advance = new float[count];
        RecX = new float[count];
        RecY = new float[count];
        RecW = new float[count];
        RecH = new float[count];
        Present = new bool[count];
    }

    public float[] OffsetX { get; }
    public float[] OffsetY { get; }
    public float[] Advance { get; }
    public float[] RecX { get; }
    public float[] RecY { get; }
    public float[] RecW { get; }
    public float[] RecH { get; }
    public bool[] Present { get; }
}
