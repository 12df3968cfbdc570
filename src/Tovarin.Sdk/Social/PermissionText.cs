/*
 * Builds the sentence the sign-in dialog shows about what the game will receive. The name is
 * listed first even when no permission asks for it, because an account carries one in any case.
 */
namespace Tovarin.Sdk.Social;

/// <summary>Says in plain words what the read permissions hand to the game.</summary>
internal static class PermissionText
{
    /// <summary>
    /// Permissions with the same wording appear once. For "email" and "user_friends" the result
    /// reads "name, email address and friends list"; an empty list leaves just "name".
    /// </summary>
    public static string Describe(IReadOnlyList<string> permissions)
    {
        var items = new List<string> { "name" };
        foreach (var p in permissions)
        {
            string item = (p ?? "").Trim() switch
            {
                "" or "public_profile" => "name",
                "gaming_user_picture" or "user_picture" => "profile picture",
                "email" => "email address",
                "user_friends" => "friends list",
                var other => other.Replace('_', ' '),
            };
            if (!items.Contains(item))
                items.Add(item);
        }
        string list = items.Count == 1 ? items[0] : string.Join(", ", items.Take(items.Count - 1)) + " and " + items[^1];
        return $"Tovarin will receive your {list}.";
    }
}
