using System.Numerics;
using Raylib_cs;
using Tovarin.Desktop.Rendering;
using Tovarin.Platform.Input;

namespace Tovarin.Desktop.Host;

/// <summary>Hands raylib's keyboard and mouse of one drawn frame to the engine, in canvas units.</summary>
internal sealed class InputPump
{
    /// <summary>
    /// These fire once per press, however long the key is held. Keypad and main-row digits share a
    /// target, so Kp1 and One both arrive as D1.
    /// </summary>
    private static readonly (KeyboardKey From, Key To)[] Presses =
    {
        (KeyboardKey.Escape, Key.Back),
        (KeyboardKey.Enter, Key.Return),
        (KeyboardKey.KpEnter, Key.Return),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.One, Key.D1),
        (KeyboardKey.Two, Key.D2),
        (KeyboardKey.Three, Key.D3),
        (KeyboardKey.Four, Key.D4),
        (KeyboardKey.Kp1, Key.D1),
        (KeyboardKey.Kp2, Key.D2),
        (KeyboardKey.Kp3, Key.D3),
        (KeyboardKey.Kp4, Key.D4),
    };

    // Held keys that repeat.
    private static readonly (KeyboardKey From, Key To)[] Repeating =
    {
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    };

    // One-character strings for Latin text, made once, so typing allocates nothing there.
    private static readonly string?[] Small = new string?[0x180];

    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private readonly QuickClicks? _quickClicks;

    public InputPump(QuickClicks? quickClicks = null) => _quickClicks = quickClicks;

    private static bool InWindow(Vector2 mouse) =>
        mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Raylib.GetScreenWidth() && mouse.Y < Raylib.GetScreenHeight();

    /// <summary>True when F11 was pressed this frame (the host toggles full screen).</summary>
    public bool FullscreenToggled { get; private set; }

    public void Poll(InputState input, in Letterbox box, float pixelsPerLogicalX, float pixelsPerLogicalY)
    {
        // raylib reports the mouse in logical units; the letterbox is in framebuffer pixels.
        var mouse = Raylib.GetMousePosition();
        var canvas = box.ToCanvas(new Vector2(mouse.X * pixelsPerLogicalX, mouse.Y * pixelsPerLogicalY));
        if (canvas != _lastPointer)
        {
            _lastPointer = canvas;
            input.QueuePointerMove(canvas);
        }
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed)
            input.QueuePointerDown(canvas);
        if (released)
            input.QueuePointerUp(canvas);
        // A click that came and went between two polls, over the focused window.
        if (_quickClicks != null && _quickClicks.TakeUnseenClick(pressed || released || Raylib.IsMouseButtonDown(MouseButton.Left))
            && Raylib.IsWindowFocused() && InWindow(mouse))
        {
            input.QueuePointerDown(canvas);
            input.QueuePointerUp(canvas);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            input.QueueScroll(wheel);

        // Presses come from raylib's queue of key events: a key pressed and released between two polls (a
        // remote desktop, synthetic input) is in it, though the key is no longer down when the frame looks.
        FullscreenToggled = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.F11)
                FullscreenToggled = true;
            else if (KeyFor(key) is { } to)
                input.QueueKey(to);
        }
        foreach (var (from, to) in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(from))
                input.QueueKey(to);
        }

        if (Raylib.IsFileDropped())
            input.QueueFilesDropped(DroppedPaths());

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (Printable(cp))
                input.QueueText(TextOf(cp));
        }
    }

    private static Key? KeyFor(KeyboardKey key)
    {
        foreach (var (from, to) in Presses)
        {
            if (from == key)
                return to;
        }
        foreach (var (from, to) in Repeating)
        {
            if (from == key)
                return to;
        }
        return null;
    }

    // Raylib keeps the list until it is unloaded; copy the paths out first.
    private static unsafe string[] DroppedPaths()
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new string[list.Count];
            for (int i = 0; i < paths.Length; i++)
                paths[i] = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) ?? "";
            return paths;
        }
        finally
        {
            // Runs even if copying a path throws, so raylib's list is released either way.
            Raylib.UnloadDroppedFiles(list);
        }
    }

    /// <summary>
    /// Rejects control characters (below 0x20, and 0x7F to 0x9F), surrogates, the private use area
    /// and the byte order mark. Surrogates must stay out because ConvertFromUtf32 throws on them.
    /// </summary>
    internal static bool Printable(int cp) =>
        cp >= 0x20 && cp <= 0x10FFFF && !(cp >= 0x7F && cp < 0xA0) && !(cp >= 0xD800 && cp <= 0xDFFF) &&
        !(cp >= 0xE000 && cp <= 0xF8FF) && cp != 0xFEFF;

    /// <summary>
    /// Expects a code point that passed Printable. 0xE9 comes from the cache, while 0x1F600 becomes
    /// a two-char surrogate pair.
    /// </summary>
    private static string TextOf(int cp)
    {
        if (cp < Small.Length)
            return Small[cp] ??= ((char)cp).ToString();
        return char.ConvertFromUtf32(cp);
    }
}
