/*
 * Keeps one counter per engine, stored there as a singleton and created on first use, so each
 * engine's numbering starts at 1.
 */
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Match;

/// <summary>Numbers the matches of one run, 1, 2, 3, ...</summary>
internal sealed class MatchCounter
{
    private int _count;

    public static int Next(Engine engine)
    {
        var counter = engine.GetSingleton<MatchCounter>();
        if (counter == null)
        {
            counter = new MatchCounter();
            engine.SetSingleton(counter);
        }
        return ++counter._count;
    }
}
