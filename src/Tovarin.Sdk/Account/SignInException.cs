namespace Tovarin.Sdk.Account;

/// <summary>The status codes a failed sign-in reports.</summary>
public static class SignInStatus
{
    public const int SignInRequired = 4;
    public const int NetworkError = 7;
    public const int SignInCurrentlyInProgress = 12502;
}

/// <summary>Why a sign-in failed: a status code and its name as the message.</summary>
public sealed class SignInException : Exception
{
    public SignInException(int status, string message)
        : base(message) => Status = status;

    public int Status { get; }
}
