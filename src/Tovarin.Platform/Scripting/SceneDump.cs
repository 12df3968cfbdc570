/*
 * Serialises the engine's current state as indented UTF-8 JSON in one forward pass. The file and
 * string entry points each open a stream and hand it to the private Write, which emits the
 * engine-wide values and then recurses through each scene's tree: WriteShown decides which
 * elements appear, WriteElement emits one. The field-name map is built once per dump and passed
 * down the recursion. The writer only goes forward, so the order of calls is the order of the
 * output, and every start call needs its matching end.
 */
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Scripting;

/// <summary>
/// What is on the screen, as one JSON object: the scene, the clock, every shown element in drawing order
/// (its path, the fields that name it, its upright bounding rectangle in canvas units, text, button or input state and
/// whether a tap at its centre reaches it), and the toasts, vibrations, opened addresses and sounds of the run so far.
/// </summary>
public static class SceneDump
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(Engine engine, string path)
    {
        // Checked before the file is opened. DirectoryNotFoundException is an IOException, so
        // ScriptRunner catches it and prints a note instead of ending the script.
        if (Storage.OutputFolder.Problem(Path.GetFullPath(path)) is { } problem)
            throw new DirectoryNotFoundException(problem);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(engine, stream);
    }

    public static string ToJson(Engine engine)
    {
        using var stream = new MemoryStream();
        Write(engine, stream);
        // Read only after Write has returned, because the writer buffers and empties itself into
        // the stream when disposed there.
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Engine engine, Stream stream)
    {
        // Disposing the writer flushes it but leaves the stream open, so the caller still owns the
        // stream.
        using var json = new Utf8JsonWriter(stream, Options);
        var fields = ElementNames.FieldNamesByElement(engine);
        var clock = engine.Clock;
        json.WriteStartObject();
        // With no active scene the value is a JSON null; the key stays.
        json.WriteString("scene", engine.ActiveScene?.Name);
        // The clock ScriptRunner compares line times with. Four decimals keep single frames apart:
        // 1/60 s is written as 0.0167.
        json.WriteNumber("time", Math.Round(clock.UnscaledTime, 4));
        json.WriteNumber("gameTime", Math.Round(clock.Time, 4));
        json.WriteNumber("timeScale", clock.TimeScale);
        json.WriteNumber("frame", clock.FrameCount);
        json.WriteString("focused", engine.Input.FocusedField is { } f ? f.Element.ToString() : null);
        json.WriteStartObject("canvas");
        json.WriteNumber("w", Math.Round(engine.CanvasSize.X, 1));
        json.WriteNumber("h", Math.Round(engine.CanvasSize.Y, 1));
        json.WriteEndObject();

        json.WriteStartArray("elements");
        foreach (var scene in ElementNames.Scenes(engine))
            WriteShown(json, engine, scene.Root, fields);
        json.WriteEndArray();

        json.WriteStartArray("toasts");
        foreach (var t in engine.Device.Toasts)
            json.WriteStringValue(t);
        json.WriteEndArray();

        json.WriteStartArray("vibrations");
        // One inner array per vibration, so separate patterns do not run together.
        foreach (var pattern in engine.Device.Vibrations)
        {
            json.WriteStartArray();
            foreach (var ms in pattern)
                json.WriteNumberValue(ms);
            json.WriteEndArray();
        }
        json.WriteEndArray();

        json.WriteStartArray("openedUrls");
        foreach (var url in engine.Device.OpenedUrls)
            json.WriteStringValue(url);
        json.WriteEndArray();

        json.WriteStartArray("sounds");
        foreach (var s in engine.Audio.History)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", s.Frame);
            json.WriteString("clip", s.Clip);
            json.WriteString("kind", s.Kind);
            json.WriteBoolean("audible", s.Audible);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteShown(Utf8JsonWriter json, Engine engine, Element e, Dictionary<Element, List<string>> fields)
    {
        // Returning before the recursion drops the whole subtree of an inactive element.
        // Transparent and off-screen elements are still listed.
        if (!e.ActiveSelf || e.IsDestroyed)
            return;
        // Scene roots are the canvas itself; their children are what the scene shows.
        if (e.Parent != null)
            WriteElement(json, engine, e, fields);
        // The output array is flat: a parent comes before its children, and only the path shows
        // the nesting.
        foreach (var child in e.ChildrenInDrawOrder)
            WriteShown(json, engine, child, fields);
    }

    private static void WriteElement(Utf8JsonWriter json, Engine engine, Element e, Dictionary<Element, List<string>> fields)
    {
        json.WriteStartObject();
        json.WriteString("path", e.ToString());
        json.WriteString("name", e.Name);
        if (fields.TryGetValue(e, out var names))
        {
            json.WriteStartArray("fields");
            foreach (var n in names)
                json.WriteStringValue(n);
            json.WriteEndArray();
        }
        var (x, y, w, h) = Bounds(e);
        json.WriteStartObject("rect");
        json.WriteNumber("x", Math.Round(x, 1));
        json.WriteNumber("y", Math.Round(y, 1));
        json.WriteNumber("w", Math.Round(w, 1));
        json.WriteNumber("h", Math.Round(h, 1));
        json.WriteEndObject();
        if (e.Graphic is Text text)
            json.WriteString("text", text.Value);
        if (e.InputField is { } field)
        {
            json.WriteString("text", field.Text);
            json.WriteBoolean("interactable", field.Interactable);
            json.WriteBoolean("focused", field.IsFocused);
        }
        if (e.Button is { } button)
        {
            json.WriteBoolean("interactable", button.Interactable);
            if (button.Operation != null)
                json.WriteString("operation", button.Operation);
            if (button.OperationArgument is { } arg)
                json.WriteNumber("argument", arg);
        }
        // A refusal for whatever reason (hidden, covered, not interactable) becomes false; its
        // wording is dropped.
        if (e.Button != null || e.InputField != null)
            json.WriteBoolean("tappable", TapCheck.Refusal(engine, e) == null);
        // Opacity multiplies up to the root: 0.5 inside a 0.5 parent gives 0.25. A missing "alpha"
        // therefore means practically opaque.
        float alpha = 1f;
        for (var p = e; p != null; p = p.Parent)
            alpha *= p.Alpha;
        if (alpha < 0.999f)
            json.WriteNumber("alpha", Math.Round(alpha, 3));
        json.WriteEndObject();
    }

    /// <summary>The element's rectangle as an upright box in canvas units: left, top, width, height.</summary>
    public static (float X, float Y, float Width, float Height) Bounds(Element e)
    {
        // All four corners are transformed because rotation can make any of them the extreme one.
        // A 100 by 40 element turned 90 degrees about the origin has corners (0,0), (0,100),
        // (-40,100) and (-40,0), giving (-40, 0, 40, 100).
        var m = e.WorldMatrix;
        var s = e.Size;
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(s.X, 0), m);
        var c = Vector2.Transform(s, m);
        var d = Vector2.Transform(new Vector2(0, s.Y), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return (minX, minY, maxX - minX, maxY - minY);
    }
}
