using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Push;

/// <summary>The device's push user id, made once and kept in "push-id.txt" so it stays the same across runs.</summary>
internal static class PushId
{
    public const string FileName = "push-id.txt";

    public static string LoadOrCreate(Engine engine)
    {
        var text = SdkFiles.ReadText(engine, FileName)?.Trim();
        if (text != null)
        {
            if (Guid.TryParse(text, out var known))
                return known.ToString("D");
            engine.Log.Warn($"{FileName} does not hold a user id; a new one replaces it");
        }
        string id = Guid.NewGuid().ToString("D");
        SdkFiles.WriteText(engine, FileName, id + "\n");
        return id;
    }
}
