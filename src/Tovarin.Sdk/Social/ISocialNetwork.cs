namespace Tovarin.Sdk.Social;

/// <summary>The social network the game signs in with, shares through and invites friends from.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }

    /// <param name="onHideUnity">Told false while a dialog of the network covers the game, true when it is gone.</param>
    void Init(Action? onInitComplete, Action<bool>? onHideUnity);

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback);

    void API(string query, HttpMethod method, Action<GraphResult> callback);

    void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri photoUrl, Action<ShareResult>? callback = null);

    void AppRequest(string message, string title, Action<AppRequestResult>? callback = null);

    void LogOut();
}
