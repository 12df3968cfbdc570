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

    /// <summary>A picture painted by <paramref name="paint"/>, or the same pixels from the cache.</summary>
    internal static Picture Picture(string entry, string madeFrom, Func<Canvas> paint, string name) =>
        Picture(_cache, entry, madeFrom, paint, name);

    internal static Picture Picture(ContentCache? cache, string entry, string madeFrom, Func<Canvas> paint, string name)
    {
        ulong key = ContentCache.KeyOf(madeFrom + "|painting " + Canvas.PaintingVersion);
        if (cache != null)
        {
            long start = Stopwatch.GetTimestamp();
            var pixels = cache.ReadPixels(entry, key, out int width, out int height);
            Interlocked.Add(ref _readTicks, Stopwatch.GetTimestamp() - start);
            if (pixels != null)
                return Platform.Media.Picture.Whole(new Bitmap(width, height, pixels), name);
        }
        long began = Stopwatch.GetTimestamp();
        var picture = paint().ToPicture(name);
        Interlocked.Add(ref _paintTicks, Stopwatch.GetTimestamp() - began);
        Interlocked.Increment(ref _painted);
        cache?.WritePixels(entry, key, picture.Bitmap.Width, picture.Bitmap.Height, picture.Bitmap.Rgba);
        return picture;
    }

    /// <summary>
    /// Pictures painted together by <paramref name="paint"/> (frames of one animation), or all of them from the
    /// cache; one missing or damaged frame paints them all again.
    /// </summary>
    internal static Picture[] Pictures(string entry, string madeFrom, int count, Func<Canvas[]> paint, Func<int, string> name)
    {
        var cache = _cache;
        ulong key = ContentCache.KeyOf(madeFrom + "|painting " + Canvas.PaintingVersion);
        var pictures = new Picture[count];
        if (cache != null)
        {
            long start = Stopwatch.GetTimestamp();
            int i = 0;
            for (; i < count; i++)
            {
                var pixels = cache.ReadPixels(entry + "-" + i, key, out int width, out int height);
                if (pixels == null)
                    break;
                pictures[i] = Platform.Media.Picture.Whole(new Bitmap(width, height, pixels), name(i));
            }
            Interlocked.Add(ref _readTicks, Stopwatch.GetTimestamp() - start);
            if (i == count)
                return pictures;
        }
        long began = Stopwatch.GetTimestamp();
        var canvases = paint();
        if (canvases.Length != count)
            throw new InvalidOperationException($"{entry}: painted {canvases.Length} pictures, not {count}");
        for (int i = 0; i < count; i++)
            pictures[i] = canvases[i].ToPicture(name(i));
        Interlocked.Add(ref _paintTicks, Stopwatch.GetTimestamp() - began);
        Interlocked.Add(ref _painted, count);
        for (int i = 0; i < count && cache != null; i++)
            cache.WritePixels(entry + "-" + i, key, pictures[i].Bitmap.Width, pictures[i].Bitmap.Height, pictures[i].Bitmap.Rgba);
        return pictures;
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
