namespace Tovarin.Platform.Randomness;

/// <summary>The one source of randomness of the game, so that a seed replays a session.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A uniform real number in [min, max], both ends included.</summary>
    float Range(float min, float max);
}

public sealed class GameRandom : IRandomSource
{
    // Closed real ranges: 2^24 + 1 evenly spaced steps include both ends exactly.
    private const int RealSteps = 1 << 24;

    private readonly Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public float Range(float min, float max)
    {
        if (!(max > min))
            return min;
        float t = _random.Next(0, RealSteps + 1) / (float)RealSteps;
        return min + (max - min) * t;
    }
}

/// <summary>
/// A source whose next answers a test sets in advance; once they are used up it falls back to a
/// seeded source. Each queued answer must lie in the range asked for.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();
    private readonly IRandomSource _fallback;

    public ScriptedRandom(IRandomSource? fallback = null) => _fallback = fallback ?? new GameRandom(12345);

    public void QueueInts(params int[] values)
    {
        foreach (var v in values)
            _ints.Enqueue(v);
    }

    public void QueueFloats(params float[] values)
    {
        foreach (var v in values)
            _floats.Enqueue(v);
    }

    public int PendingInts => _ints.Count;
    public int PendingFloats => _floats.Count;

    public int Range(int min, int maxExclusive)
    {
        if (_ints.Count == 0)
            return _fallback.Range(min, maxExclusive);
        int v = _ints.Dequeue();
        if (v < min || (maxExclusive > min && v >= maxExclusive))
            throw new InvalidOperationException($"scripted value {v} is outside [{min}, {maxExclusive})");
        return v;
    }

    public float Range(float min, float max)
    {
        if (_floats.Count == 0)
            return _fallback.Range(min, max);
        float v = _floats.Dequeue();
        if (v < min || v > max)
            throw new InvalidOperationException($"scripted value {v} is outside [{min}, {max}]");
        return v;
    }
}
