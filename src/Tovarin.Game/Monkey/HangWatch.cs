using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Monkey;

/// <summary>
/// Tells a hang from a quiet screen. After each event it takes the screen's signature: the active scene
/// and its load count, and every shown element of that scene and of the kept objects with its text
/// (toasts and system panels are left out: a toast saying "no" is not a way on). A hang is a signature
/// that has not changed for <see cref="DefaultSeconds"/> of frame time, under the monkey's taps, keys
/// and waits, while no shown element can take a tap (no interactable button or input field that the hit
/// test reaches at its centre). A screen with something to press is never a hang, however long it
/// stays the same: pressing is the way on.
/// </summary>
public sealed class HangWatch
{
    public const double DefaultSeconds = 120;

    private readonly double _limit;
    private long _signature;
    private double _since = double.NaN;

    public HangWatch(double limitSeconds = DefaultSeconds) => _limit = limitSeconds;

    /// <summary>Forgets the screen (a new game instance starts).</summary>
    public void Reset() => _since = double.NaN;

    /// <summary>Null while all is well; the hang, in words, once one is seen.</summary>
    public string? Check(Engine engine, Func<bool> anythingTappable)
    {
        double now = engine.Clock.UnscaledTime;
        long signature = Signature(engine);
        if (double.IsNaN(_since) || signature != _signature)
        {
            _signature = signature;
            _since = now;
            return null;
        }
        if (now - _since < _limit)
            return null;
        if (anythingTappable())
        {
            // Something can be pressed: start counting again from here.
            _since = now;
            return null;
        }
        return $"hang: for {now - _since:0.#} s of frame time in {engine.Scenes.ActiveSceneName ?? "no scene"} nothing could be tapped and nothing on the screen changed";
    }

    public static long Signature(Engine engine)
    {
        var hash = new HashCode();
        hash.Add(engine.Scenes.ActiveSceneName);
        hash.Add(engine.Scenes.LoadCount);
        if (engine.ActiveScene is { } scene)
            Add(ref hash, scene.Root);
        Add(ref hash, engine.Persistent.Root);
        return hash.ToHashCode();
    }

    private static void Add(ref HashCode hash, Element e)
    {
        if (!e.ActiveSelf)
            return;
        hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e));
        if (e.Graphic is Text text)
            hash.Add(text.Value);
        if (e.Button is { } b)
            hash.Add(b.Interactable);
        for (int i = 0; i < e.ChildCount; i++)
            Add(ref hash, e.GetChild(i));
    }
}
