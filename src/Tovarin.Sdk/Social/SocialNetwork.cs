/*
 * Keeps the current account in memory and on disk and turns the game's social calls into dialogs,
 * share sheets and local answers. For gives one instance per engine, and its constructor restores
 * a saved account. A sign-in goes from LogInWithReadPermissions through SocialLoginDialog to
 * SignedIn, which stores the account and queues the result. Results go through the shared
 * SdkScheduler, so callers never get a callback from inside their own call.
 */
using System.Globalization;
using System.Text.Json;
using Tovarin.Platform.Device;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Social;

/// <summary>
/// The engine's social network: sign-in through a dialog in the overlay, graph answers about the
/// signed-in player, sharing through the share sheet. Every callback arrives on the main thread in a
/// later frame.
/// </summary>
public sealed class SocialNetwork : ISocialNetwork
{
    public const string OfflineError = "Network error: the device is off line";
    public const string NotLoggedInError = "not logged in";
    public const string InvitationToastPrefix = "Invitation ready: ";

    private readonly Engine _engine;
    private readonly SdkScheduler _scheduler;
    private SocialAccount? _account;
    private Action<bool>? _onHideUnity;
    /// <summary>
    /// True from opening the dialog until SignedIn runs; it keeps a second sign-in from stacking
    /// another dialog on top.
    /// </summary>
    private bool _dialogOpen;

    private SocialNetwork(Engine engine)
    {
        _engine = engine;
        _scheduler = SdkScheduler.For(engine);
        _account = SocialAccount.Load(engine);
    }

    public static SocialNetwork For(Engine engine)
    {
        var existing = engine.GetSingleton<SocialNetwork>();
        if (existing != null)
            return existing;
        var network = new SocialNetwork(engine);
        engine.SetSingleton(network);
        return network;
    }

    public bool IsInitialized { get; private set; }
    /// <summary>
    /// Follows the loaded account rather than Init, so it can be true before IsInitialized is.
    /// </summary>
    public bool IsLoggedIn => _account != null;
    public string? UserId => _account?.UserId;
    public string? FirstName => _account?.FirstName;

    public void Init(Action? onInitComplete, Action<bool>? onHideUnity)
    {
        _onHideUnity = onHideUnity;
        // A repeated Init replaces the hide callback at once and still gets its completion call;
        // only the log line is limited to the first time.
        _scheduler.Post(() =>
        {
            if (!IsInitialized)
                _engine.Log.Info("social: initialised" + (IsLoggedIn ? $", signed in as {_account!.FirstName}" : ""));
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
    {
        permissions ??= Array.Empty<string>();
        if (!IsInitialized)
            _engine.Log.Warn("social: sign-in before Init");
        if (_engine.Device.InternetReachability == NetworkReachability.NotReachable)
        {
            Deliver(callback, new LoginResult { Error = OfflineError });
            return;
        }
        if (_dialogOpen)
        {
            Deliver(callback, new LoginResult { Error = "a sign-in is already in progress" });
            return;
        }
        _dialogOpen = true;
        // Blank and repeated entries go: "email", "" and "email" leave one "email". The dialog's
        // text and the granted list in the result both come from this list.
        var granted = permissions.Where(p => !string.IsNullOrWhiteSpace(p)).Distinct().ToList();
        SocialLoginDialog.Open(_engine, granted, _account?.FirstName, name => SignedIn(name, granted, callback));
        // The field is read when the posted action runs, so a handler replaced by Init in the
        // meantime is the one that is told.
        _scheduler.Post(() => _onHideUnity?.Invoke(false));
    }

    public void API(string query, HttpMethod method, Action<GraphResult> callback)
    {
        // Each answer takes a few frames, so two queries may come back in either order.
        _scheduler.After(_scheduler.FramesBetween(1, 6), () =>
        {
            var result = _engine.Device.InternetReachability == NetworkReachability.NotReachable
                ? new GraphResult { Error = OfflineError }
                : GraphApi.Answer(_engine, _account, query, method);
            if (result.Error != null)
                _engine.Log.Info($"social: {query} answered with an error: {result.Error}");
            callback?.Invoke(result);
        });
    }

    public void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri photoUrl, Action<ShareResult>? callback = null)
    {
        _engine.Log.Info($"social: sharing {contentUrl} (picture {photoUrl})");
        _engine.Device.Share(contentTitle ?? "", (contentDescription ?? "") + "\n" + contentUrl);
        // Reports success as soon as the share sheet has been asked for; it doesn't reflect what
        // the player does there.
        Deliver(callback, new ShareResult { RawResult = JsonSerializer.Serialize(new { shared = contentUrl?.ToString() }) });
    }

    public void AppRequest(string message, string title, Action<AppRequestResult>? callback = null)
    {
        message ??= "";
        _engine.Device.ShowToast(InvitationToastPrefix + message);
        _engine.Device.Share(title ?? "", message);
        // Up to 12 digits without padding. The frame count makes the same message get a different
        // hash input in another frame, while two equal requests in one frame share an id.
        string id = (StableId.Hash(message + _engine.Clock.FrameCount) % 1_000_000_000_000UL).ToString(CultureInfo.InvariantCulture);
        Deliver(callback, new AppRequestResult { RequestId = id, RawResult = JsonSerializer.Serialize(new { request = id }) });
    }

    public void LogOut()
    {
        // Returning early spares the log line and the file deletion when nobody is signed in.
        if (_account == null)
            return;
        _engine.Log.Info("social: signed out");
        _account = null;
        SocialAccount.Forget(_engine);
    }

    private void SignedIn(string? name, List<string> permissions, Action<LoginResult> callback)
    {
        // Cleared on a cancel too; otherwise each later sign-in would be refused as already in
        // progress.
        _dialogOpen = false;
        // Posted ahead of the result, and the scheduler keeps posting order for equal due times,
        // so the game hears that the dialog is gone before its login callback runs.
        _scheduler.Post(() => _onHideUnity?.Invoke(true));
        if (name == null)
        {
            // A cancel leaves _account untouched, so a player who was already signed in stays so.
            Deliver(callback, new LoginResult { Cancelled = true, RawResult = "{\"cancelled\":true}" });
            return;
        }
        // The id is "10" plus 15 digits hashed from the lower-cased name, so "Ann" and "ann" get
        // the same one. It must stay all digits, or SocialAccount.Load would reject the saved
        // file.
        _account = new SocialAccount { FirstName = name, UserId = StableId.FromName("10", name), Permissions = permissions };
        _account.Save(_engine);
        _engine.Log.Info($"social: signed in as {name}");
        var raw = JsonSerializer.Serialize(new
        {
            user_id = _account.UserId,
            granted_permissions = string.Join(",", permissions),
            access_token = "local-" + _account.UserId,
        });
        Deliver(callback, new LoginResult { UserId = _account.UserId, GrantedPermissions = permissions, RawResult = raw });
    }

    private void Deliver<T>(Action<T>? callback, T result)
    {
        // Without a callback nothing is queued, which lets ShareLink and AppRequest be called
        // without one.
        if (callback != null)
            _scheduler.Post(() => callback(result));
    }
}
