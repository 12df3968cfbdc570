using System.Globalization;
using System.Numerics;
using System.Text;
using Tovarin.Game.Match;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Scripting;

namespace Tovarin.Game.Monkey;

/// <summary>
/// One random event of a player: a tap (on something that takes it, on the dice or a marked pawn of the
/// seat to play, on any shown element, or anywhere), a drag, a wheel turn, a dropped file, a key, typed
/// text, or a wait. Taps go through the
/// input's own hit test, as a player's do; each input is followed by a few frames.
/// </summary>
internal sealed class MonkeyInput(HeadlessHost host, Random rng)
{
    private static readonly Key[] Keys = [Key.Back, Key.Return, Key.Space, Key.Tab, Key.Backspace, Key.D1, Key.D2, Key.D3, Key.D4];

    public string Next()
    {
        int roll = rng.Next(100);
        // In a match a player mostly plays: without that, matches would hardly ever reach their end.
        if (InMatch && roll < 55)
            return TapMatchMove() ?? WaitForTurn();
        return roll switch
        {
            < 32 => TapReceiver() ?? TapAnywhere(),
            < 44 => TapMatchMove() ?? TapReceiver() ?? TapAnywhere(),
            < 51 => TapShown() ?? TapAnywhere(),
            < 57 => TapAnywhere(),
            < 70 => PressKey(),
            < 78 => TypeText(),
            < 82 => Drag(),
            < 84 => Scroll(),
            < 85 => DropFile(),
            _ => Wait(),
        };
    }

    private bool InMatch => host.Engine.ActiveScene?.Name == Scenes.SceneNames.GameOffline;

    private string? TapReceiver()
    {
        var found = Receivers(host.Engine);
        for (int tries = 0; tries < 8 && found.Count > 0; tries++)
        {
            int i = rng.Next(found.Count);
            if (host.IsTappable(found[i]))
                return Tap(found[i]);
            found.RemoveAt(i);
        }
        return null;
    }

    // What a player in a match mostly does: press the dice of the seat to play, or one of its marked pawns.
    private string? TapMatchMove()
    {
        var match = host.Engine.ActiveScene != null ? host.Engine.FindObjectOfType<OfflineGameController>() : null;
        if (match == null || match.IsDestroyed || match.PlayerTurnNum is < 1 or > 4)
            return null;
        var dice = match.Dice[match.PlayerTurnNum - 1];
        if (dice != null && !dice.IsDestroyed && host.IsTappable(dice))
            return Tap(dice);
        var marked = new List<Element>();
        foreach (var pawn in match.PawnsOf(match.PlayerTurnNum))
        {
            if (pawn != null && pawn.GetComponent<PawnController>() is { Offered: true } && host.IsTappable(pawn))
                marked.Add(pawn);
        }
        return marked.Count > 0 ? Tap(marked[rng.Next(marked.Count)]) : null;
    }

    private string? TapShown()
    {
        var shown = new List<Element>();
        var roots = new List<Element>();
        host.Engine.GetDrawRoots(roots);
        foreach (var root in roots)
            Collect(root, shown, receiversOnly: false);
        return shown.Count == 0 ? null : Tap(shown[rng.Next(shown.Count)]);
    }

    private string TapAnywhere()
    {
        var canvas = host.Engine.CanvasSize;
        // A little beyond the edges too: a pointer can be there.
        var p = new Vector2((float)(rng.NextDouble() * (canvas.X + 40) - 20), (float)(rng.NextDouble() * (canvas.Y + 40) - 20));
        host.TapAt(p);
        Settle(30);
        return string.Create(CultureInfo.InvariantCulture, $"tap at ({p.X:0}, {p.Y:0})");
    }

    private string Tap(Element e)
    {
        var at = e.CanvasCenter;
        string name = e.ToString();
        host.TapAt(at);
        // Now and then a second tap on the same spot a frame or two later, as an impatient player's.
        if (rng.Next(6) == 0)
        {
            int gap = rng.Next(3);
            if (gap > 0)
                host.Step(gap);
            host.TapAt(at);
            Settle(40);
            return string.Create(CultureInfo.InvariantCulture, $"double tap '{name}' at ({at.X:0}, {at.Y:0}), {gap} frames apart");
        }
        Settle(40);
        return string.Create(CultureInfo.InvariantCulture, $"tap '{name}' at ({at.X:0}, {at.Y:0})");
    }

    private Vector2 RandomPoint()
    {
        var canvas = host.Engine.CanvasSize;
        return new Vector2((float)(rng.NextDouble() * canvas.X), (float)(rng.NextDouble() * canvas.Y));
    }

    // A press, a few frames of pointer travel, a release: lists scroll, and the press is no tap.
    private string Drag()
    {
        var from = RandomPoint();
        var to = rng.Next(3) == 0 ? from + new Vector2(rng.Next(-30, 31), rng.Next(-30, 31)) : RandomPoint();
        int frames = rng.Next(1, 30);
        var input = host.Engine.Input;
        input.QueuePointerDown(from);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.QueuePointerMove(Vector2.Lerp(from, to, i / (float)frames));
            host.Step();
        }
        input.QueuePointerUp(to);
        host.Step();
        Settle(20);
        return string.Create(CultureInfo.InvariantCulture, $"drag ({from.X:0}, {from.Y:0}) to ({to.X:0}, {to.Y:0}) in {frames} frames");
    }

    private string Scroll()
    {
        var at = RandomPoint();
        float notches = rng.Next(-6, 7) + (float)rng.NextDouble() - 0.5f;
        host.Engine.Input.QueuePointerMove(at);
        host.Engine.Input.QueueScroll(notches);
        host.Step();
        Settle(10);
        return string.Create(CultureInfo.InvariantCulture, $"scroll {notches:0.##} at ({at.X:0}, {at.Y:0})");
    }

    // A file dropped onto the window: a picture, a damaged one, something else, a folder, or nothing there.
    private string DropFile()
    {
        string folder = Path.Combine(host.DataPath, "dropped");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "drop" + rng.Next(4).ToString(CultureInfo.InvariantCulture) + ".png");
        string kind;
        switch (rng.Next(6))
        {
            case 0:
            {
                var bitmap = new Platform.Media.Bitmap(rng.Next(1, 400), rng.Next(1, 400));
                var png = Platform.Media.PictureCodec.EncodePng(bitmap);
                File.WriteAllBytes(path, png);
                kind = "a picture";
                break;
            }
            case 1:
            {
                var png = Platform.Media.PictureCodec.EncodePng(new Platform.Media.Bitmap(rng.Next(1, 200), rng.Next(1, 200)));
                File.WriteAllBytes(path, png.AsSpan(0, rng.Next(png.Length)).ToArray());
                kind = "a cut-off picture";
                break;
            }
            case 2:
            {
                var junk = new byte[rng.Next(0, 5000)];
                rng.NextBytes(junk);
                File.WriteAllBytes(path, junk);
                kind = "random bytes";
                break;
            }
            case 3:
                path = folder;
                kind = "a folder";
                break;
            default:
                path = Path.Combine(folder, "gone.png");
                kind = "a file that is not there";
                break;
        }
        host.Engine.Input.QueueFilesDropped([path]);
        host.Step();
        Settle(10);
        return "drop " + kind;
    }

    private string PressKey()
    {
        int k = rng.Next(Keys.Length + 1);
        if (k == Keys.Length)
        {
            // F11: the window's full screen; without a window the host declines, and a frame passes.
            HeadlessScriptHost.Instance.ToggleFullScreen(out _);
            host.Step();
            return "key F11";
        }
        host.PressKey(Keys[k]);
        Settle(20);
        return "key " + Keys[k];
    }

    private string TypeText()
    {
        string text = MonkeyText.Next(rng);
        host.Type(text);
        Settle(10);
        return "type " + MonkeyText.Describe(text);
    }

    private string Wait()
    {
        int roll = rng.Next(10);
        int frames = roll < 6 ? rng.Next(2, 60) : roll < 9 ? rng.Next(60, 600) : rng.Next(600, 3600);
        host.Step(frames);
        return string.Create(CultureInfo.InvariantCulture, $"wait {frames} frames ({frames / 60.0:0.##} s)");
    }

    // Nothing of the seat to play can be pressed yet (a roll showing, a pawn walking, the other side's turn).
    private string WaitForTurn()
    {
        int frames = rng.Next(2, 31);
        host.Step(frames);
        return string.Create(CultureInfo.InvariantCulture, $"wait for the turn {frames} frames");
    }

    private void Settle(int maxFrames)
    {
        int n = rng.Next(maxFrames + 1);
        if (n > 0)
            host.Step(n);
    }

    /// <summary>Whether any shown button or input field would take a tap at its centre.</summary>
    public static bool AnythingTappable(HeadlessHost host)
    {
        foreach (var e in Receivers(host.Engine))
        {
            if (host.IsTappable(e))
                return true;
        }
        return false;
    }

    private static List<Element> Receivers(Engine engine)
    {
        var found = new List<Element>();
        var roots = new List<Element>();
        engine.GetDrawRoots(roots);
        foreach (var root in roots)
            Collect(root, found, receiversOnly: true);
        return found;
    }

    private static void Collect(Element e, List<Element> found, bool receiversOnly)
    {
        if (!e.ActiveSelf)
            return;
        if (!receiversOnly ? e.Parent != null : e.Button != null || e.InputField != null)
            found.Add(e);
        for (int i = 0; i < e.ChildCount; i++)
            Collect(e.GetChild(i), found, receiversOnly);
    }
}

/// <summary>Random typed text: plain words, control characters, combining marks, emoji, lone surrogates, right-to-left, very long runs.</summary>
internal static class MonkeyText
{
    private static readonly string[] Pieces =
    [
        "Ana", "Zoë", "  ", "\t", "\r\n", "\u0000", "\u0007\u001b[2J", "\u007f", "\u0085", "e\u0301\u0301\u0301\u0301",
        "\u0335\u0336\u0489", "😀", "👍🏽", "👨‍👩‍👧‍👦", "🏳️‍🌈", "\ud83d", "\ude00", "\udfff\ud800", "שלום", "مرحبا", "\u202eevil\u202c",
        "\u200f\u200e\u200b\u2060", "\ufeff", "\uffff\ufffe", "漢字かな", "𝕏𝔸", "%s%n{0}", "<b>x</b>", "\\\"'", "9", "1000000",
    ];

    public static string Next(Random rng)
    {
        int roll = rng.Next(20);
        int length = roll < 14 ? rng.Next(1, 24) : roll < 18 ? rng.Next(24, 600) : rng.Next(1000, 40_000);
        var sb = new StringBuilder(length + 16);
        while (sb.Length < length)
        {
            switch (rng.Next(4))
            {
                case 0:
                    sb.Append(Pieces[rng.Next(Pieces.Length)]);
                    break;
                case 1:
                    sb.Append((char)rng.Next(0x20, 0x7f));
                    break;
                case 2:
                    // Any UTF-16 unit at all, surrogates included.
                    sb.Append((char)rng.Next(0, 0x10000));
                    break;
                default:
                    sb.Append(char.ConvertFromUtf32(RandomScalar(rng)));
                    break;
            }
        }
        return sb.ToString();
    }

    private static int RandomScalar(Random rng)
    {
        while (true)
        {
            int c = rng.Next(0, 0x110000);
            if (c is < 0xD800 or > 0xDFFF)
                return c;
        }
    }

    /// <summary>The text's length and its first characters, escaped where they would not print.</summary>
    public static string Describe(string text)
    {
        var sb = new StringBuilder();
        sb.Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" chars \"");
        foreach (char c in text.AsSpan(0, Math.Min(text.Length, 24)))
        {
            if (c is >= ' ' and < '\u007f' && c != '"' && c != '\\')
                sb.Append(c);
            else
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        sb.Append(text.Length > 24 ? "...\"" : "\"");
        return sb.ToString();
    }
}
