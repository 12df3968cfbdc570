using System.Text;
using Raylib_cs;

namespace Tovarin.Desktop.Host;

/// <summary>
/// A refusal at start (a second copy, an unusable data folder) shown in a small window for a few
/// seconds, so a player who started the game from a menu sees why nothing opened.
/// </summary>
public static class RefusalWindow
{
    public const double ShownSeconds = 6;

    public static void Show(string message)
    {
        const int Width = 640, Height = 220, Margin = 24, Size = 20;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitWindow(Width, Height, "Tovarin");
            if (!Raylib.IsWindowReady())
                return;
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var lines = Wrap(Ascii("Tovarin cannot start: " + message), Width - 2 * Margin, Size);
            var shown = System.Diagnostics.Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && shown.Elapsed.TotalSeconds < ShownSeconds
                   && Raylib.GetKeyPressed() == 0 && !Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(255, 247, 232, 255));
                Raylib.DrawRectangle(0, 0, Width, 8, new Color(233, 84, 84, 255));
                for (int i = 0; i < lines.Count; i++)
                    Raylib.DrawText(lines[i], Margin, Margin + 12 + i * (Size + 8), Size, new Color(40, 36, 52, 255));
                Raylib.DrawText("Click or press a key to close", Margin, Height - Margin - 14, 14, new Color(120, 112, 130, 255));
                Raylib.EndDrawing();
            }
            Raylib.CloseWindow();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The terminal line already said it.
        }
    }

    // raylib's built-in font has ASCII only; a path with other letters still reads.
    private static string Ascii(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            sb.Append(c is >= ' ' and <= '~' ? c : '?');
        return sb.ToString();
    }

    private static List<string> Wrap(string text, int width, int size)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (string word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(candidate, size) > width)
            {
                lines.Add(line.ToString());
                line.Clear().Append(word);
            }
            else
            {
                line.Clear().Append(candidate);
            }
        }
        if (line.Length > 0)
            lines.Add(line.ToString());
        return lines.Count > 5 ? lines[..5] : lines;
    }
}
