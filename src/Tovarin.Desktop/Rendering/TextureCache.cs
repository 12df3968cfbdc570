using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// One texture per bitmap, uploaded on first use (premultiplied, mipmapped when big enough to be drawn small)
/// and again only when the bitmap's version changes. A texture whose bitmap was collected is freed on the
/// next frame, on the main thread.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    // Smaller bitmaps are drawn near their own size: mipmaps would only cost memory.
    private const int MipmapMinSide = 64;

    private readonly Shared _shared = new();
    private readonly ConditionalWeakTable<Bitmap, Entry> _entries = new();
    private readonly HashSet<uint> _live = new();
    private readonly ILog _log;
    private bool _disposed;

    public TextureCache(ILog log) => _log = log;

    /// <summary>Told of a bitmap's pixels just before they are dropped after its upload (what they show is learnt once).</summary>
    public Action<Bitmap>? BeforeRelease { get; set; }

    private long _frame;

    public int Uploads { get; private set; }

    /// <summary>Textures unloaded because nothing drew them any more (made again if drawn again).</summary>
    public int Released { get; private set; }

    /// <summary>Counts a drawn frame: every texture it draws is marked as in use.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Unloads the textures that the last drawn frame did not draw: what a scene that was left showed, and
    /// panels now hidden. A picture drawn again is uploaded again. Returns the bytes freed.
    /// </summary>
    public long ReleaseUnused()
    {
        long bytes = 0;
        foreach (var (_, entry) in _entries)
        {
            if (entry.Id == 0 || entry.LastDrawn >= _frame)
                continue;
            _live.Remove(entry.Id);
            Rlgl.UnloadTexture(entry.Id);
            entry.Id = 0;
            entry.Released = true;
            bytes += entry.Levels > 1 ? MipChain.TotalBytes(entry.Width, entry.Height, 4) : (long)entry.Width * entry.Height * 4;
            Released++;
        }
        return bytes;
    }

    /// <summary>The texture of a bitmap, uploading it when it is new or changed; 0 when it cannot be made.</summary>
    public uint Get(Bitmap bitmap, out int width, out int height)
    {
        width = bitmap.Width;
        height = bitmap.Height;
        if (_entries.TryGetValue(bitmap, out var entry))
        {
            if (entry.Version != bitmap.Version || entry.Released)
                Reupload(entry, bitmap);
            entry.LastDrawn = _frame;
            return entry.Id;
        }
        entry = Upload(bitmap);
        entry.LastDrawn = _frame;
        _entries.AddOrUpdate(bitmap, entry);
        return entry.Id;
    }

    /// <summary>Frees textures whose bitmaps are gone; call once a frame.</summary>
    public void CollectOrphans()
    {
        while (_shared.Orphans.TryDequeue(out var id))
        {
            if (_live.Remove(id))
                Rlgl.UnloadTexture(id);
        }
    }

    private Entry Upload(Bitmap bitmap)
    {
        bool mipmaps = bitmap.Width >= MipmapMinSide && bitmap.Height >= MipmapMinSide;
        var entry = new Entry(_shared, bitmap.Version, bitmap.Width, bitmap.Height);
        entry.Levels = mipmaps ? MipChain.LevelCount(bitmap.Width, bitmap.Height) : 1;
        entry.Id = Make(bitmap, entry.Levels);
        if (entry.Id == 0)
        {
            _log.Warn($"could not make a {bitmap.Width} x {bitmap.Height} texture; the picture is not drawn");
            return entry;
        }
        _live.Add(entry.Id);
        Uploads++;
        // Pictures that can be read again from the content cache need not stay in memory beside their texture.
        Release(bitmap);
        return entry;
    }

    private void Release(Bitmap bitmap)
    {
        if (!bitmap.Reloadable)
            return;
        BeforeRelease?.Invoke(bitmap);
        bitmap.ReleasePixels();
    }

    /// <summary>A changed bitmap gets a new texture (every mipmap level changes with it).</summary>
    private void Reupload(Entry entry, Bitmap bitmap)
    {
        entry.Version = bitmap.Version;
        if (entry.Id == 0 && !entry.Released)
            return;
        entry.Released = false;
        if (entry.Id != 0)
        {
            _live.Remove(entry.Id);
            Rlgl.UnloadTexture(entry.Id);
        }
        entry.Id = Make(bitmap, entry.Levels);
        if (entry.Id != 0)
        {
            _live.Add(entry.Id);
            Uploads++;
            Release(bitmap);
        }
    }

    private static uint Make(Bitmap bitmap, int levels)
    {
        int bytes = levels > 1 ? MipChain.TotalBytes(bitmap.Width, bitmap.Height, 4) : bitmap.Rgba.Length;
        // Outside the managed heap and freed at once: a pooled array would keep the biggest picture's
        // upload buffer for the rest of the run.
        byte* buffer = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var span = new Span<byte>(buffer, bytes);
            Premultiply(bitmap.Rgba, span);
            if (levels > 1)
                MipChain.Build(span, bitmap.Width, bitmap.Height, 4);
            uint id = Rlgl.LoadTexture(buffer, bitmap.Width, bitmap.Height, PixelFormat.UncompressedR8G8B8A8, levels);
            if (id == 0)
                return 0;
            var texture = new Texture2D
            {
                Id = id,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return id;
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    /// <summary>Colour multiplied by alpha, into the start of a buffer at least as long as the source.</summary>
    internal static void Premultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            if (a == 255)
            {
                dst[i] = src[i];
                dst[i + 1] = src[i + 1];
                dst[i + 2] = src[i + 2];
            }
            else
            {
                dst[i] = (byte)((src[i] * a + 127) / 255);
                dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
                dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            }
            dst[i + 3] = (byte)a;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _shared.Closed = true;
        foreach (var id in _live)
            Rlgl.UnloadTexture(id);
        _live.Clear();
        _entries.Clear();
    }

    private sealed class Entry
    {
        private readonly Shared _shared;

        public Entry(Shared shared, int version, int width, int height)
        {
            _shared = shared;
            Version = version;
            Width = width;
            Height = height;
        }

        public uint Id { get; set; }
        public int Version { get; set; }
        public int Levels { get; set; } = 1;
        public long LastDrawn { get; set; }
        public bool Released { get; set; }
        public int Width { get; }
        public int Height { get; }

        // The bitmap is gone: hand the texture to the main thread, which alone may touch the GPU.
        ~Entry()
        {
            if (Id != 0 && !_shared.Closed)
                _shared.Orphans.Enqueue(Id);
        }
    }

    /// <summary>What the finalizers of entries may reach: the queue of freed ids and whether the window is gone.</summary>
    private sealed class Shared
    {
        public readonly ConcurrentQueue<uint> Orphans = new();
        public volatile bool Closed;
    }
}
