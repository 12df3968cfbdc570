using System.Diagnostics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Content;

/// <summary>
/// The pictures the game paints and the sounds it synthesises, read from the data folder's
/// <see cref="ContentCache"/> when it holds them and made (then written there) when it does not. Without a
/// cache (tests, simulations, a folder that cannot be used) everything is made, exactly as it would be read.
/// <para>
/// An entry's key is the text of what makes it: the painter or synth and its version, the inputs (the look,
/// the size), and <see cref="Canvas.PaintingVersion"/> or <see cref="Sound.Synth.Version"/>. Bump a painter's
/// <c>Version</c> whenever a change to it, or to the looks and palettes it reads, changes a single pixel it
/// paints; bump the shared one when a change to the painting or synthesis code beneath them does. A cache
/// made before the bump is then made again, never shown.
/// </para>
/// </summary>
public static class MadeContent
{
    private static ContentCache? _cache;
    private static long _paintTicks, _readTicks;
    private static int _painted, _synthesised;

    /// <summary>Uses <paramref name="cache"/> for what is made from now on (null: make everything).</summary>
    public static void Use(ContentCache? cache) => _cache = cache;

    public static ContentCache? Cache => _cache;

    /// <summary>Pictures painted and sounds synthesised in this run, with the time (summed over threads) spent making and reading them.</summary>
    public static string Figures()
    {
        double paint = Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _paintTicks)).TotalMilliseconds;
        double read = Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _readTicks)).TotalMilliseconds;
        string cached = _cache == null ? "no cache" : $"{_cache.Read} read from the cache";
        return $"{_painted} pictures painted and {_synthesised} sounds synthesised in {paint:0} ms, {cached} in {read:0} ms";
    }

    /// <summary>
    /// A picture painted by <paramref name="paint"/>, or the same pixels from the cache. With a cache, the
    /// pixels are read when first used, and may be let go once the renderer has uploaded them
    /// (<see cref="Bitmap.ReleasePixels"/>): they come back from the cache, or are painted again.
    /// </summary>
    internal static Picture Picture(string entry, string madeFrom, Func<Canvas> paint, string name) =>
        Picture(_cache, entry, madeFrom, paint, name);

    internal static Picture Picture(ContentCache? cache, string entry, string madeFrom, Func<Canvas> paint, string name) =>
        Pictures(cache, entry, madeFrom, 1, () => [paint()], _ => name, single: true)[0];

    /// <summary>
    /// Pictures painted together by <paramref name="paint"/> (frames of one animation), or all of them from the
    /// cache; a missing frame paints them all again.
    /// </summary>
    internal static Picture[] Pictures(string entry, string madeFrom, int count, Func<Canvas[]> paint, Func<int, string> name) =>
        Pictures(_cache, entry, madeFrom, count, paint, name);

    internal static Picture[] Pictures(ContentCache? cache, string entry, string madeFrom, int count, Func<Canvas[]> paint, Func<int, string> name) =>
        Pictures(cache, entry, madeFrom, count, paint, name, single: false);

    private static Picture[] Pictures(ContentCache? cache, string entry, string madeFrom, int count, Func<Canvas[]> paint, Func<int, string> name, bool single)
    {
        ulong key = ContentCache.KeyOf(madeFrom + "|painting " + Canvas.PaintingVersion);
        string EntryOf(int i) => single ? entry : entry + "-" + i;
        var pictures = new Picture[count];
        if (cache != null)
        {
            int found = 0;
            for (; found < count; found++)
            {
                int i = found;
                if (!cache.HasPixels(EntryOf(i), key, out int width, out int height))
                    break;
                pictures[i] = Platform.Media.Picture.Whole(new Bitmap(width, height, () => Reload(cache, EntryOf(i), key, width, height, i, paint)), name(i));
            }
            if (found == count)
                return pictures;
        }
        var painted = PaintAll(count, paint, entry);
        for (int i = 0; i < count; i++)
        {
            var bitmap = painted[i];
            if (cache != null)
            {
                cache.WritePixels(EntryOf(i), key, bitmap.Width, bitmap.Height, bitmap.Rgba);
                int index = i, width = bitmap.Width, height = bitmap.Height;
                bitmap = new Bitmap(width, height, () => Reload(cache, EntryOf(index), key, width, height, index, paint), bitmap.Rgba);
            }
            pictures[i] = Platform.Media.Picture.Whole(bitmap, name(i));
        }
        return pictures;
    }

    private static Bitmap[] PaintAll(int count, Func<Canvas[]> paint, string entry)
    {
        long began = Stopwatch.GetTimestamp();
        var canvases = paint();
        if (canvases.Length != count)
            throw new InvalidOperationException($"{entry}: painted {canvases.Length} pictures, not {count}");
        var bitmaps = new Bitmap[count];
        for (int i = 0; i < count; i++)
            bitmaps[i] = canvases[i].ToPicture("").Bitmap;
        Interlocked.Add(ref _paintTicks, Stopwatch.GetTimestamp() - began);
        Interlocked.Add(ref _painted, count);
        return bitmaps;
    }

    // The pixels of a cached picture, when it is first drawn or drawn again after they were let go: from
    // the cache, else (damaged, removed meanwhile) painted again and cached again.
    private static byte[] Reload(ContentCache cache, string entry, ulong key, int width, int height, int index, Func<Canvas[]> paint)
    {
        long start = Stopwatch.GetTimestamp();
        var pixels = cache.ReadPixels(entry, key, out int w, out int h);
        Interlocked.Add(ref _readTicks, Stopwatch.GetTimestamp() - start);
        if (pixels != null && w == width && h == height)
            return pixels;
        long began = Stopwatch.GetTimestamp();
        var painted = paint()[index].ToPicture("").Bitmap;
        Interlocked.Add(ref _paintTicks, Stopwatch.GetTimestamp() - began);
        Interlocked.Increment(ref _painted);
        cache.WritePixels(entry, key, painted.Width, painted.Height, painted.Rgba);
        if (painted.Width != width || painted.Height != height)
            throw new InvalidOperationException($"{entry}: painted {painted.Width} x {painted.Height}, not the cached {width} x {height}");
        return painted.Rgba;
    }

    /// <summary>Samples synthesised by <paramref name="make"/> at <paramref name="sampleRate"/>, or the same samples from the cache.</summary>
    internal static float[] Samples(string entry, string madeFrom, int sampleRate, Func<float[]> make) =>
        Samples(_cache, entry, madeFrom, sampleRate, make);

    internal static float[] Samples(ContentCache? cache, string entry, string madeFrom, int sampleRate, Func<float[]> make)
    {
        ulong key = ContentCache.KeyOf(madeFrom + "|synth " + Sound.Synth.Version + "|rate " + sampleRate);
        if (cache != null)
        {
            long start = Stopwatch.GetTimestamp();
            var samples = cache.ReadSamples(entry, key, out int rate);
            Interlocked.Add(ref _readTicks, Stopwatch.GetTimestamp() - start);
            if (samples != null && rate == sampleRate)
                return samples;
        }
        long began = Stopwatch.GetTimestamp();
        var made = make();
        Interlocked.Add(ref _paintTicks, Stopwatch.GetTimestamp() - began);
        Interlocked.Increment(ref _synthesised);
        cache?.WriteSamples(entry, key, sampleRate, made);
        return made;
    }
}
