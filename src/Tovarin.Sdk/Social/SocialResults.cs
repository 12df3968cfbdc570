using Tovarin.Platform.Media;

namespace Tovarin.Sdk.Social;

/// <summary>What every answer of the social network carries: an error, or a cancellation, or the raw JSON text.</summary>
public abstract class SocialResult
{
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public string? RawResult { get; init; }
}

public sealed class LoginResult : SocialResult
{
    /// <summary>The signed-in user's id, on success.</summary>
    public string? UserId { get; init; }

    public IReadOnlyList<string> GrantedPermissions { get; init; } = Array.Empty<string>();
}

public sealed class GraphResult : SocialResult
{
    /// <summary>The fields of an object query such as "/me?fields=first_name".</summary>
    public IDictionary<string, object>? ResultDictionary { get; init; }

    /// <summary>The picture of a picture query such as "/me/picture?type=square&amp;height=128&amp;width=128".</summary>
    public Bitmap? Texture { get; init; }
}

public sealed class ShareResult : SocialResult
{
    public string? PostId { get; init; }
}

public sealed class AppRequestResult : SocialResult
{
    public string? RequestId { get; init; }

    /// <summary>Who the request went to; empty when the player picks them in the share sheet.</summary>
    public IReadOnlyList<string> To { get; init; } = Array.Empty<string>();
}
