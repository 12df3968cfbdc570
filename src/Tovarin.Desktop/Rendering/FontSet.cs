using Raylib_cs;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// The game's font at a few atlas sizes. Layout uses the metrics of the largest atlas; drawing picks the
/// atlas nearest above the text's size on screen, so small and big text are both crisp. What the font
/// lacks comes from the fallback fonts and the emoji set (<see cref="FontStack"/>), into atlases that grow
/// as texts need them.
/// </summary>
public sealed class FontSet : ITextShaper, IDisposable
{
    /// <summary>Atlas line heights in pixels: the window shows canvas text at about 15 to 150 pixels.</summary>
    public static readonly int[] DefaultSizes = { 32, 64, 128 };

    private readonly FontAtlas[] _atlases;
    private readonly GrowingAtlas[] _fallbackAtlases;
    private readonly GrowingAtlas _emojiAtlas = new(64, 4, 1024);

    private FontSet(FontAtlas[] atlases, int[] codepoints, ILog log)
    {
        _atlases = atlases;
        var reference = atlases[^1];
        var advance = new float[codepoints.Length];
        var ink = new bool[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (!reference.Present[i])
                continue;
            advance[i] = reference.Advance[i] / reference.BaseSize;
            ink[i] = reference.RecW[i] > 0 && reference.RecH[i] > 0;
        }
        Stack = FontStack.Shipped(codepoints, reference.Present, advance, ink, log);
        _fallbackAtlases = atlases.Select(a => new GrowingAtlas(a.BaseSize, 2, Math.Clamp(a.BaseSize * 16, 256, 2048))).ToArray();
        Missing = new List<int>();
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (!reference.Present[i])
                Missing.Add(codepoints[i]);
        }
    }

    /// <summary>Code points asked for that the font lacks (drawn from the fallback fonts, else as a box).</summary>
    public List<int> Missing { get; }

    public int AtlasCount => _atlases.Length;

    /// <summary>
    /// Starts loading the font at the given sizes on worker threads (it needs no window, so it overlaps the
    /// window's creation): from the atlas cache in <paramref name="cacheFolder"/> when it holds this font at
    /// these sizes, else by rasterising the TTF and caching the result. <see cref="FontLoad.Finish"/> makes
    /// the textures.
    /// </summary>
    public static FontLoad BeginLoad(string path, int[]? sizes = null, string? cacheFolder = null) => new(path, () => File.ReadAllBytes(path), sizes ?? DefaultSizes, cacheFolder);

    /// <summary>The same for a font read by <paramref name="read"/> (a file shipped inside the program) and named <paramref name="name"/> in the log.</summary>
    public static FontLoad BeginLoad(string name, Func<byte[]> read, int[]? sizes = null, string? cacheFolder = null) => new(name, read, sizes ?? DefaultSizes, cacheFolder);

    /// <summary>Loads the TTF at the given sizes; with an unusable file, raylib's built-in font (ASCII only).</summary>
    public static FontSet Load(string path, ILog log, int[]? sizes = null, string? cacheFolder = null) => BeginLoad(path, sizes, cacheFolder).Finish(log);

    /// <summary>
    /// The packed atlases of a TTF at the sizes (smallest first), from the cache in the folder when it is whole
    /// and made from the same font, sizes and characters; else rasterised and written to the cache. What
    /// happened goes to <paramref name="notes"/>. Null when the file cannot be read as a font.
    /// </summary>
    internal static FontAtlas.Raster[]? LoadRasters(byte[] ttf, int[] sizes, int[] codepoints, string? cacheFolder, List<string> notes)
    {
        var sorted = (int[])sizes.Clone();
        Array.Sort(sorted);
        string? cachePath = cacheFolder == null ? null : Path.Combine(cacheFolder, FontCache.FileName);
        byte[] key = FontCache.KeyOf(ttf, sorted, codepoints);
        if (cachePath != null)
        {
            var cached = FontCache.TryRead(cachePath, key, codepoints.Length, out var problem);
            if (cached != null && cached.Select(r => r.BaseSize).SequenceEqual(sorted))
            {
                notes.Add($"font atlases read from {cachePath}");
                return cached;
            }
            if (cached != null)
                problem = "it holds other sizes";
            if (problem != null)
                notes.Add($"the font atlas cache {cachePath} is not usable ({problem}); rasterising the font again");
        }

        var tasks = new Task<FontAtlas.Raster?>[sorted.Length];
        for (int i = 0; i < tasks.Length; i++)
        {
            int size = sorted[i];
            tasks[i] = Task.Run(() => FontAtlas.Rasterise(ttf, size, codepoints));
        }
        var rasters = new FontAtlas.Raster[tasks.Length];
        for (int i = 0; i < tasks.Length; i++)
        {
            if (tasks[i].GetAwaiter().GetResult() is not { } raster)
                return null;
            rasters[i] = raster;
        }
        if (cachePath != null)
        {
            try
            {
                FontCache.Write(cachePath, key, rasters);
                notes.Add($"font atlases cached in {cachePath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add($"the font atlases could not be cached in {cachePath}: {e.Message}");
            }
        }
        return rasters;
    }

    /// <summary>A font being loaded.</summary>
    public sealed class FontLoad
    {
        private readonly string _path;
        private readonly int[] _codepoints = Codepoints.Wanted();
        private readonly Task<FontAtlas.Raster[]?> _rasters;
        private readonly List<string> _notes = new();
        private string? _readError;

        internal FontLoad(string path, Func<byte[]> read, int[] sizes, string? cacheFolder)
        {
            _path = path;
            _rasters = Task.Run(() =>
            {
                byte[] ttf;
                try
                {
                    ttf = read();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _readError = e.Message;
                    return null;
                }
                return LoadRasters(ttf, sizes, _codepoints, cacheFolder, _notes);
            });
        }

        /// <summary>Waits for the rasters and uploads them; main thread, window open.</summary>
        public FontSet Finish(ILog log)
        {
            var rasters = _rasters.GetAwaiter().GetResult();
            foreach (var note in _notes)
                log.Info(note);
            if (_readError != null)
            {
                log.Warn($"cannot read the font {_path}: {_readError}; using raylib's built-in font");
                return BuiltIn(log);
            }
            var atlases = new List<FontAtlas>();
            foreach (var raster in rasters ?? Array.Empty<FontAtlas.Raster>())
            {
                if (FontAtlas.Upload(raster) is { } atlas)
                    atlases.Add(atlas);
            }
            if (atlases.Count > 0)
                return new FontSet(atlases.ToArray(), _codepoints, log);
            log.Warn($"the font {_path} could not be read as TrueType; using raylib's built-in font");
            return BuiltIn(log);
        }
    }

    private static unsafe FontSet BuiltIn(ILog log)
    {
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var atlas = FontAtlas.FromFont(font, texture);
        var codepoints = new int[font.GlyphCount];
        for (int i = 0; i < codepoints.Length; i++)
            codepoints[i] = font.Glyphs[i].Value;
        return new FontSet(new[] { atlas }, codepoints, log);
    }

    /// <summary>
    /// Code point to glyph for the glyphs the font has; the spaces a locale writes between digit groups
    /// (French: U+202F) stand in as a plain space when the font lacks them, rather than as a box.
    /// </summary>
    internal static Dictionary<int, int> GlyphMap(int[] codepoints, bool[] present)
    {
        var map = new Dictionary<int, int>(codepoints.Length);
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (present[i])
                map[codepoints[i]] = i;
        }
        if (map.TryGetValue(' ', out int space))
        {
            foreach (int cp in Codepoints.SpacesInNumbers)
                map.TryAdd(cp, space);
        }
        return map;
    }

    /// <summary>The glyph of a code point; one the font lacks is the box (<see cref="ITextShaper.Shape"/> finds it another font).</summary>
    public int GlyphOf(int codepoint) => Stack.GlyphOf(codepoint);

    public float Advance(int glyph) => Stack.Advance(glyph);

    public bool HasInk(int glyph) => Stack.HasInk(glyph);

    void ITextShaper.Shape(ReadOnlySpan<int> codepoints, ShapedText into) => Stack.Shape(codepoints, into);

    /// <summary>The font, its fallbacks and the emoji set, by glyph.</summary>
    internal FontStack Stack { get; }

    /// <summary>The fallback glyphs' atlas for text of a size on screen (the sizes of the main atlases).</summary>
    internal GrowingAtlas FallbackAtlas(float pixelSize)
    {
        for (int i = 0; i < _fallbackAtlases.Length; i++)
        {
            if (_fallbackAtlases[i].BaseSize >= pixelSize * 0.95f)
                return _fallbackAtlases[i];
        }
        return _fallbackAtlases[^1];
    }

    internal GrowingAtlas EmojiAtlas => _emojiAtlas;

    /// <summary>The smallest atlas at least as big as the text on screen, else the largest.</summary>
    internal FontAtlas Pick(float pixelSize)
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i].BaseSize >= pixelSize * 0.95f)
                return _atlases[i];
        }
        return _atlases[^1];
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases)
            atlas.Dispose();
        foreach (var atlas in _fallbackAtlases)
            atlas.Dispose();
        _emojiAtlas.Dispose();
        Stack.Dispose();
    }
}
