/*
 * Plays the registered game on a headless host with a seeded Random, checking engine errors and
 * the coin balance after each event. Act picks and performs one event and returns its description
 * for the failure message; Tappable and Collect find what a tap may hit. Now and then the host is
 * replaced by a new one on the same data folder, so the record carries on across restarts.
 */
using Tovarin.Game;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Game;

/// <summary>
/// Seeded random play over every screen: taps on whatever a player can reach, keys and typed text at
/// odd moments, restarts on the same record. Nothing may raise a component error or make the balance
/// negative. TOVARIN_RANDOM_EVENTS raises the number of events per seed.
/// </summary>
public class RandomPlayTests
{
    /// <summary>
    /// An unset or non-numeric variable fails to parse and gives 1500.
    /// </summary>
    private static readonly int Events = int.TryParse(Environment.GetEnvironmentVariable("TOVARIN_RANDOM_EVENTS"), out int n) ? n : 1500;

    private static readonly Key[] Keys = [Key.Back, Key.Return, Key.Space, Key.Tab, Key.Backspace, Key.D1, Key.D2, Key.D3, Key.D4];
    /// <summary>
    /// Input that a name field may handle badly: blanks, control characters, stacked accents,
    /// emoji, and a text far longer than a name.
    /// </summary>
    private static readonly string[] Texts = ["Ana", "  ", "\u0007\u001b", "e\u0301\u0301\u0301", "😀👍🏽", new string('W', 300), "2", "\t"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_taps_keys_and_restarts_never_break_the_game_or_the_balance(int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tovarin-random-" + Guid.NewGuid().ToString("N"));
        // One generator makes all the choices, so adding or moving a draw anywhere changes the
        // rest of the run for a given seed.
        var random = new Random(seed);
        try
        {
            var host = Start(dir, seed);
            for (int e = 0; e < Events; e++)
            {
                string what = Act(host, random);
                // Built after the event, so the scene named is the one the event led to.
                string where = $"seed {seed}, event {e} ({what}) in {host.Engine.Scenes.ActiveSceneName}";
                if (host.Engine.Errors.Count > 0)
                    Assert.Fail($"{where}: {host.Engine.Errors[0].Where}: {host.Engine.Errors[0].Error}");
                Assert.True(host.Prefs.GetInt("Coins", 0) >= 0, $"{where}: the balance went below 0");
                // A chance of 1 in 400 per event, or roughly four restarts in 1500 events.
                if (random.Next(400) == 0)
                {
                    // A clean close, or a kill: the old engine is dropped with nothing more written.
                    if (random.Next(2) == 0)
                        host.Dispose();
                    // The folder stays the same but the engine's seed moves with the event: seed 2
                    // restarted at event 40 runs on 42.
                    host = Start(dir, seed + e);
                }
            }
            host.Dispose();
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    private static HeadlessHost Start(string dir, int seed)
    {
        var host = new HeadlessHost(dir, seed);
        TovarinGame.Register(host.Engine);
        host.Load(TovarinGame.FirstScene);
        return host;
    }

    /// <summary>
    /// Of ten equal draws, 0 to 5 tap, 6 presses a key, 7 types and 8 or 9 wait. A tap with no
    /// target becomes a wait, so an event always moves time on.
    /// </summary>
    private static string Act(HeadlessHost host, Random random)
    {
        switch (random.Next(10))
        {
            case < 6:
                var targets = Tappable(host);
                if (targets.Count == 0)
                    goto default;
                var target = targets[random.Next(targets.Count)];
                host.Tap(target);
                // A random pause of under 1.5 s lets the next event land in the middle of an
                // animation as well as after it.
                host.Advance(random.NextDouble() * 1.5);
                return "tap " + target;
            case 6:
                var key = Keys[random.Next(Keys.Length)];
                host.PressKey(key);
                host.Step();
                return "key " + key;
            case 7:
                string text = Texts[random.Next(Texts.Length)];
                host.Type(text);
                host.Step();
                return "type";
            default:
                double seconds = random.NextDouble() * 10;
                host.Advance(seconds);
                return $"wait {seconds:0.0} s";
        }
    }

    private static List<Element> Tappable(HeadlessHost host)
    {
        var found = new List<Element>();
        if (host.Engine.ActiveScene is { } scene)
            Collect(host, scene.Root, found);
        return found;
    }

    private static void Collect(HeadlessHost host, Element e, List<Element> found)
    {
        // An inactive element ends the walk here, since nothing below it can be active in the
        // hierarchy either.
        if (!e.ActiveInHierarchy)
            return;
        if (e.GetComponent<Button>() != null || e.GetComponent<InputField>() != null)
        {
            if (host.IsTappable(e))
                found.Add(e);
        }
        // Children are visited even when the element itself is a button or cannot be tapped, as
        // they may hold controls of their own.
        foreach (var c in e.Children)
            Collect(host, c, found);
    }
}
