namespace Tovarin.Sdk.Account;

/// <summary>A signed-in account. Fields the configuration did not ask for are null.</summary>
public sealed class AccountUser
{
    public required string UserId { get; init; }
    public string? DisplayName { get; init; }
    public string? Email { get; init; }

    /// <summary>The https address of the account's PNG picture.</summary>
    public Uri? ImageUrl { get; init; }

    public string? IdToken { get; init; }
    public string? AuthCode { get; init; }
}
