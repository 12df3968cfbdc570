namespace Tovarin.Sdk.Account;

/// <summary>Signing in with a player account, with or without the account chooser.</summary>
public interface IAccountSignIn
{
    Configuration? Configuration { get; set; }
    AccountUser? CurrentUser { get; }

    SignInOperation SignIn();

    /// <summary>Signs in with the remembered account without showing anything.</summary>
    SignInOperation SignInSilently();

    void SignOut();

    /// <summary>Signs out and forgets the remembered account.</summary>
    void Disconnect();
}
