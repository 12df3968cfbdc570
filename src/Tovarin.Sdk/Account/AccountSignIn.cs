using System.Text.Json;
using Tovarin.Platform.Device;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Account;

/// <summary>
/// The engine's account sign-in: an account chooser in the overlay, remembered accounts in the data
/// folder, a generated picture. Operations end on the main thread after a short real-time wait.
/// </summary>
public sealed class AccountSignIn : IAccountSignIn
{
    /// <summary>How long the account service seems to take, in real seconds.</summary>
    public const float ReplySeconds = 0.3f;

    private readonly Engine _engine;
    private readonly SdkScheduler _scheduler;
    private readonly AccountStore _store;
    private Configuration? _configuration;
    /// <summary>
    /// True from the chooser opening until its callback runs, with a name or with null. The reply
    /// wait after a pick is not covered.
    /// </summary>
    private bool _chooserOpen;

    private AccountSignIn(Engine engine)
    {
        _engine = engine;
        _scheduler = SdkScheduler.For(engine);
        _store = new AccountStore(engine);
    }

    /// <summary>
    /// The first call for an engine creates the instance, which also reads the remembered accounts;
    /// later calls return that same instance.
    /// </summary>
    public static AccountSignIn For(Engine engine)
    {
        var existing = engine.GetSingleton<AccountSignIn>();
        if (existing != null)
            return existing;
        var signIn = new AccountSignIn(engine);
        engine.SetSingleton(signIn);
        return signIn;
    }

    /// <summary>The configuration of this engine's sign-in; null means the defaults.</summary>
    public Configuration? Configuration
    {
        get => _configuration;
        set => _configuration = value;
    }

    public AccountUser? CurrentUser { get; private set; }

    public SignInOperation SignIn()
    {
        var op = new SignInOperation(_scheduler);
        if (Offline())
        {
            FailLater(op, SignInStatus.NetworkError, "NETWORK_ERROR");
            return op;
        }
        if (_chooserOpen)
        {
            FailLater(op, SignInStatus.SignInCurrentlyInProgress, "SIGN_IN_CURRENTLY_IN_PROGRESS");
            return op;
        }
        _chooserOpen = true;
        // Picked up once here, so assigning another Configuration while the chooser is open does
        // not affect this sign-in. The object is not copied, though: changes to its properties
        // still count until SignedIn reads them.
        var config = _configuration ?? new Configuration();
        AccountChooser.Open(_engine, _store.Accounts, config.UseGameSignIn, name =>
        {
            // Cleared before the null check, so a cancelled chooser does not block the next
            // SignIn.
            _chooserOpen = false;
            if (name == null)
            {
                _engine.Log.Info("account: sign-in cancelled");
                op.SetCanceled();
                return;
            }
            // Stored before the wait, so the account is already the most recent one when the
            // operation ends.
            var account = _store.Remember(name);
            _scheduler.After(ReplySeconds, () => SignedIn(op, account, config));
        });
        return op;
    }

    public SignInOperation SignInSilently()
    {
        var op = new SignInOperation(_scheduler);
        var account = _store.MostRecent;
        // The network is checked first: off line with no remembered account reports NetworkError,
        // not SignInRequired.
        if (Offline())
            FailLater(op, SignInStatus.NetworkError, "NETWORK_ERROR");
        else if (account == null)
            FailLater(op, SignInStatus.SignInRequired, "SIGN_IN_REQUIRED");
        else
        {
            var config = _configuration ?? new Configuration();
            _scheduler.After(ReplySeconds, () => SignedIn(op, account, config));
        }
        return op;
    }

    /// <summary>
    /// Leaves the store alone, so SignInSilently can bring the same account back; Disconnect is the
    /// call that forgets it.
    /// </summary>
    public void SignOut()
    {
        _engine.Log.Info("account: signed out");
        CurrentUser = null;
    }

    public void Disconnect()
    {
        // Forgets the store's first account, whether or not anyone is signed in. With accounts A
        // and B stored in that order, B becomes the one SignInSilently uses next.
        var account = _store.MostRecent;
        if (account != null)
            _store.Forget(account);
        CurrentUser = null;
        _engine.Log.Info("account: disconnected; the account is forgotten");
    }

    private bool Offline() => _engine.Device.InternetReachability == NetworkReachability.NotReachable;

    /// <summary>
    /// Logs at once but fails the operation only after the wait, so the caller holds the operation
    /// before it ends.
    /// </summary>
    private void FailLater(SignInOperation op, int status, string message)
    {
        _engine.Log.Info($"account: sign-in failed with {status} {message}");
        _scheduler.After(ReplySeconds, () => op.SetException(new SignInException(status, message)));
    }

    private void SignedIn(SignInOperation op, StoredAccount account, Configuration config)
    {
        // Asking for the address also registers the handler that serves the picture, so this is
        // skipped when no profile is wanted.
        var picture = config.RequestProfile ? _store.PictureAddress(account) : null;
        var user = new AccountUser
        {
            UserId = account.Id,
            DisplayName = config.RequestProfile ? account.DisplayName : null,
            Email = config.RequestEmail ? account.Email : null,
            ImageUrl = picture,
            IdToken = config.RequestIdToken ? IdToken(account, config) : null,
            AuthCode = config.RequestAuthCode ? "local-auth-" + account.Id : null,
        };
        // Set before the operation ends, so a continuation finds CurrentUser already filled in.
        CurrentUser = user;
        _engine.Log.Info($"account: signed in as {account.DisplayName}");
        op.SetResult(user);
    }

    /// <summary>An unsigned token in the usual three-part shape, so code that splits it does not stumble.</summary>
    private static string IdToken(StoredAccount account, Configuration config)
    {
        // Base64 in its URL-safe form without padding: the bytes FB FF encode to "+/8=" and come
        // out as "-_8".
        static string Part(object value) =>
            Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(value)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var header = Part(new { alg = "none", typ = "JWT" });
        var payload = Part(new { iss = "tovarin.local", aud = config.WebClientId ?? "", sub = account.Id, name = account.DisplayName, email = account.Email });
        // The last dot leaves an empty third part; without it, splitting on dots would give two
        // parts.
        return header + "." + payload + ".";
    }
}
