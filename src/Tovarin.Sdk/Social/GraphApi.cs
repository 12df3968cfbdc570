/*
 * Answers a query string such as "me?fields=name" from the stored account, without any network
 * traffic. Answer checks the method and the sign-in, splits path from arguments, and hands over to
 * Fields or Picture. Refusals come back as a GraphResult with Error set rather than as exceptions,
 * so the caller has one path for both outcomes.
 */
using System.Globalization;
using System.Text.Json;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Social;

/// <summary>Answers the graph queries the game asks about the signed-in player: their fields and their picture.</summary>
internal static class GraphApi
{
    public static GraphResult Answer(Engine engine, SocialAccount? account, string query, HttpMethod method)
    {
        if (method != HttpMethod.Get)
            return Fail($"{method} queries are not answered here; only GET");
        if (account == null)
            return Fail(SocialNetwork.NotLoggedInError);
        string text = (query ?? "").Trim();
        int q = text.IndexOf('?');
        // Slashes at the ends and letter case don't matter: "/ME/picture/?type=large" gives the
        // path "me/picture" and the argument type=large.
        string path = (q < 0 ? text : text[..q]).Trim('/').ToLowerInvariant();
        var args = ParseArguments(q < 0 ? "" : text[(q + 1)..]);
        return path switch
        {
            "me" => Fields(account, args),
            "me/picture" => Picture(engine, account, args),
            _ => Fail("unknown query: " + text),
        };
    }

    private static GraphResult Fields(SocialAccount account, Dictionary<string, string> args)
    {
        // Without a fields argument only the name is returned; "fields=" with nothing after it
        // yields an empty list, so the answer then holds just the id.
        var wanted = args.TryGetValue("fields", out var f) ? f.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : new[] { "name" };
        var result = new Dictionary<string, object>();
        foreach (var field in wanted)
        {
            // Both names get the first name, the only one the account keeps; other fields are left
            // out without an error.
            if (field is "first_name" or "name")
                result[field] = account.FirstName;
        }
        result["id"] = account.UserId;
        return new GraphResult { ResultDictionary = result, RawResult = JsonSerializer.Serialize(result) };
    }

    private static GraphResult Picture(Engine engine, SocialAccount account, Dictionary<string, string> args)
    {
        int side = args.GetValueOrDefault("type") switch
        {
            "normal" => 100,
            "large" => 200,
            _ => 50,
        };
        // A dimension that is absent passes as null, while one that is present but malformed fails
        // the whole query.
        if (!TryDimension(args, "width", out int? width) || !TryDimension(args, "height", out int? height))
            return Fail("the picture's width and height must be positive whole numbers");
        // One given dimension makes a square: width=300 alone gives 300 x 300. With neither,
        // type=large gives 200 x 200; with both, type has no effect.
        int w = width ?? height ?? side, h = height ?? width ?? side;
        if (w > ServiceArt.MaxSide || h > ServiceArt.MaxSide)
        {
            engine.Log.Warn($"social: a {w} x {h} picture was asked for; it is limited to {ServiceArt.MaxSide} on each side");
            w = Math.Min(w, ServiceArt.MaxSide);
            h = Math.Min(h, ServiceArt.MaxSide);
        }
        var bitmap = ServiceArt.Avatar(engine, w, h, account.UserId);
        return new GraphResult { Texture = bitmap, RawResult = $"{{\"width\":{w},\"height\":{h}}}" };
    }

    private static bool TryDimension(Dictionary<string, string> args, string key, out int? value)
    {
        value = null;
        if (!args.TryGetValue(key, out var raw))
            return true;
        // NumberStyles.None takes digits only, so "+5", "-5", " 5" and an empty value fail, as
        // does a number too large for int.
        if (!int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v <= 0)
            return false;
        value = v;
        return true;
    }

    private static Dictionary<string, string> ParseArguments(string query)
    {
        var args = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            // Unescaping comes after the split on '&' and '=', so an escaped "%26" in a value
            // can't start a new argument.
            string key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]).Trim();
            string value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]).Trim();
            // A repeated key keeps its last value, and keys match in any letter case.
            args[key] = value;
        }
        return args;
    }

    private static GraphResult Fail(string error) => new() { Error = error };
}
