using System.Text.Json;

namespace Tovarin.Sdk.Push;

/// <summary>JSON text of a notification's additional data, for log lines.</summary>
public static class Json
{
    public static string Serialize(IDictionary<string, object>? data)
    {
        if (data == null)
            return "null";
        try
        {
            return JsonSerializer.Serialize(data);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            // A value JSON cannot hold (a cycle, a delegate): say so instead of failing the log line.
            return JsonSerializer.Serialize(new { error = "not serialisable: " + e.Message });
        }
    }
}
