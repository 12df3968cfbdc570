using Raylib_cs;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// The game's font at a few atlas sizes. Layout uses the metrics of the largest atlas; drawing picks the
/// atlas nearest above the text's size on screen, so small and big text are both crisp.
/// </summary>
public sealed class FontSet : IGlyphMetrics, IDisposable
{
    /// <summary>Atlas line heights in pixels: the window shows canvas text at about 15 to 150 pixels.</summary>
    public static readonly int[] DefaultSizes = { 32, 64, 128 };

    private readonly FontAtlas[] _atlases;
    private readonly Dictionary<int, int> _glyphOf;
    private readonly float[] _advance;
    private readonly bool[] _ink;
    private readonly int _fallback;

    private FontSet(FontAtlas[] atlases, int[] codepoints)
    {
        _atlases = atlases;
        var reference = atlases[^1];
        _glyphOf = new Dictionary<int, int>(codepoints.Length);
        _advance = new float[codepoints.Length];
        _ink = new bool[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (!reference.Present[i])
                continue;
            _glyphOf[codepoints[i]] = i;
            _advance[i] = reference.Advance[i] / reference.BaseSize;
            _ink[i] = reference.RecW[i] > 0 && reference.RecH[i] > 0;
        }
        _fallback = _glyphOf.TryGetValue('?', out var q) ? q : -1;
        Missing = new List<int>();
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (!reference.Present[i])
                Missing.Add(codepoints[i]);
        }
    }

    /// <summary>Code points asked for that the font lacks (drawn as '?').</summary>
    public List<int> Missing { get; }

    public int AtlasCount => _atlases.Length;

    /// <summary>
    /// Starts rasterising the TTF at the given sizes on worker threads (it needs no window, so it overlaps
    /// the window's creation). <see cref="FontLoad.Finish"/> makes the textures.
    /// </summary>
    public static FontLoad BeginLoad(string path, int[]? sizes = null) => new(path, sizes ?? DefaultSizes);

    /// <summary>Loads the TTF at the given sizes; with an unusable file, raylib's built-in font (ASCII only).</summary>
    public static FontSet Load(string path, ILog log, int[]? sizes = null) => BeginLoad(path, sizes).Finish(log);

    /// <summary>A font being rasterised.</summary>
    public sealed class FontLoad
    {
        private readonly string _path;
        private readonly int[] _codepoints = Codepoints.Wanted();
        private readonly Task<FontAtlas.Raster?>[] _rasters;
        private readonly string? _readError;

        internal FontLoad(string path, int[] sizes)
        {
            _path = path;
            byte[]? ttf = null;
            try
            {
                ttf = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _readError = e.Message;
            }
            var sorted = (int[])sizes.Clone();
            Array.Sort(sorted);
            _rasters = new Task<FontAtlas.Raster?>[ttf == null ? 0 : sorted.Length];
            for (int i = 0; i < _rasters.Length; i++)
            {
                int size = sorted[i];
                _rasters[i] = Task.Run(() => FontAtlas.Rasterise(ttf!, size, _codepoints));
            }
        }

        /// <summary>Waits for the rasters and uploads them; main thread, window open.</summary>
        public FontSet Finish(ILog log)
        {
            if (_readError != null)
            {
                log.Warn($"cannot read the font {_path}: {_readError}; using raylib's built-in font");
                return BuiltIn();
            }
            var atlases = new List<FontAtlas>();
            foreach (var task in _rasters)
            {
                var raster = task.GetAwaiter().GetResult();
                if (raster != null && FontAtlas.Upload(raster) is { } atlas)
                    atlases.Add(atlas);
            }
            if (atlases.Count > 0)
                return new FontSet(atlases.ToArray(), _codepoints);
            log.Warn($"the font {_path} could not be read as TrueType; using raylib's built-in font");
            return BuiltIn();
        }
    }

    private static unsafe FontSet BuiltIn()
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
        return new FontSet(new[] { atlas }, codepoints);
    }

    public int GlyphOf(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) ? g : _fallback;

    public float Advance(int glyph) => _advance[glyph];

    public bool HasInk(int glyph) => _ink[glyph];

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
    }
}
