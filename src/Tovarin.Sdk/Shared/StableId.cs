using System.Globalization;
using System.Text;

namespace Tovarin.Sdk;

/// <summary>Digit identifiers derived from a name, so a player who signs in again gets the same account.</summary>
internal static class StableId
{
    public static ulong Hash(string text)
    {
        // FNV-1a over the UTF-8 bytes: stable across runs and platforms, unlike string.GetHashCode.
        ulong h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>A prefix followed by 15 digits, from the name as typed in any letter case.</summary>
    public static string FromName(string prefix, string name)
    {
        ulong h = Hash(name.Trim().ToLowerInvariant());
        return prefix + (h % 1_000_000_000_000_000UL).ToString("D15", CultureInfo.InvariantCulture);
    }
}
