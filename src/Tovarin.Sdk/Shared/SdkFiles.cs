using System.Text;
using System.Text.Json;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;

namespace Tovarin.Sdk;

/// <summary>
/// The small files the service stand-ins keep in the data folder. A damaged or unreadable file is
/// ignored with a log line; writes replace the whole file atomically.
/// </summary>
internal static class SdkFiles
{
    /// <summary>Larger files are not ours: none of these records comes near it.</summary>
    private const int MaxBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    public static string PathOf(Engine engine, string fileName) => engine.DataFolder.Combine(fileName);

    public static T? ReadJson<T>(Engine engine, string fileName) where T : class
    {
        var bytes = ReadBytes(engine, fileName);
        if (bytes == null)
            return null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(bytes, Options);
            if (value == null)
                engine.Log.Warn($"{fileName} holds no record; it is ignored");
            return value;
        }
        catch (JsonException e)
        {
            engine.Log.Warn($"{fileName} is damaged and is ignored: {e.Message}");
            return null;
        }
    }

    public static bool WriteJson<T>(Engine engine, string fileName, T value) =>
        WriteBytes(engine, fileName, JsonSerializer.SerializeToUtf8Bytes(value, Options));

    public static string? ReadText(Engine engine, string fileName)
    {
        var bytes = ReadBytes(engine, fileName);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    public static bool WriteText(Engine engine, string fileName, string text) =>
        WriteBytes(engine, fileName, Encoding.UTF8.GetBytes(text));

    public static bool WriteBytes(Engine engine, string fileName, byte[] content)
    {
        string path = PathOf(engine, fileName);
        string temp = TemporaryFiles.Beside(path);
        try
        {
            // A new file under its own name, then a rename over the old: never through a planted link,
            // and a kill leaves the old record or the new one.
            using (var stream = SafeFile.CreateNew(temp))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warn($"cannot write {fileName}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The name is unique; a leftover is harmless.
        }
    }

    public static void Delete(Engine engine, string fileName)
    {
        try
        {
            File.Delete(PathOf(engine, fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warn($"cannot delete {fileName}: {e.Message}");
        }
    }

    private static byte[]? ReadBytes(Engine engine, string fileName)
    {
        string path = PathOf(engine, fileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            if (info.Length > MaxBytes)
            {
                engine.Log.Warn($"{fileName} is {info.Length} bytes, too large to be ours; it is ignored");
                return null;
            }
            // Ours alone: a link here is refused, and the next write replaces it with a file.
            return SafeFile.ReadAll(path, MaxBytes, followLinks: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warn($"cannot read {fileName}: {e.Message}");
            return null;
        }
    }
}
