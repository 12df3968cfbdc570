namespace Tovarin.Sdk.Account;

/// <summary>What a sign-in asks for. The profile (name and picture) is asked for unless turned off.</summary>
public sealed class Configuration
{
    public string? WebClientId { get; set; }
    public bool RequestEmail { get; set; }
    public bool RequestIdToken { get; set; }
    public bool RequestProfile { get; set; } = true;
    public bool UseGameSignIn { get; set; }
    public bool RequestAuthCode { get; set; }
}
