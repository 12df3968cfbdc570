/*
 * Runs the push service within the engine. StartInit gives out a builder whose EndInit comes back
 * here; unless consent is awaited, that schedules a one-time registration, which replaces the
 * permission and subscription states, tells the observers and then sends on a waiting e-mail.
 * Deliver and Open post their work to the scheduler and look up the handlers of the current set-up
 * when it runs. State objects are replaced whole, so an observer gets both the old one and the new
 * one.
 */
using System.Globalization;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Push;

/// <summary>
/// The engine's push service. A few frames after the set-up ends it grants the permission and
/// subscribes with a user id kept across runs. Tests hand it notifications with <see cref="Deliver"/>
/// and <see cref="Open"/>; handlers and observers run on the main thread in a later frame.
/// </summary>
public sealed class PushNotifications : IPushNotifications
{
    /// <summary>How long registering seems to take, in real seconds (a few frames).</summary>
    public const float RegisterSeconds = 0.1f;

    private readonly Engine _engine;
    private readonly SdkScheduler _scheduler;
    private LogLevel _logLevel = LogLevel.Warn;
    private LogLevel _visualLevel = LogLevel.None;
    private bool _consentRequired;
    private bool _consentGiven;
    /// <summary>
    /// The latest finished set-up, where handlers are looked up; null until the first EndInit.
    /// </summary>
    private PushInitBuilder? _setup;
    /// <summary>
    /// True from the moment registration is scheduled, not from when it completes.
    /// </summary>
    private bool _registered;
    /// <summary>
    /// The last accepted address still waiting for registration; a newer one overwrites it.
    /// </summary>
    private string? _pendingEmail;
    private PermissionState _permission = new(PermissionStatus.NotDetermined, false);
    private SubscriptionState _subscription = new(null, null, false);
    private EmailSubscriptionState _email = new(null, null);

    private PushNotifications(Engine engine)
    {
        _engine = engine;
        _scheduler = SdkScheduler.For(engine);
    }

    public static PushNotifications For(Engine engine)
    {
        var existing = engine.GetSingleton<PushNotifications>();
        if (existing != null)
            return existing;
        var push = new PushNotifications(engine);
        engine.SetSingleton(push);
        return push;
    }

    public event Action<PermissionStateChanges>? PermissionObserver;
    public event Action<SubscriptionStateChanges>? SubscriptionObserver;
    public event Action<EmailSubscriptionStateChanges>? EmailSubscriptionObserver;

    public InFocusDisplay InFocusDisplaying { get; set; } = InFocusDisplay.InAppAlert;

    public bool IsInitialized => _setup != null;

    public void SetLogLevel(LogLevel log, LogLevel visual)
    {
        _logLevel = log;
        _visualLevel = visual;
    }

    public void SetRequiresUserPrivacyConsent(bool required) => _consentRequired = required;

    public void ProvideUserConsent(bool granted)
    {
        _consentGiven = granted;
        // Starts a registration that EndInit held back. Consent given before the set-up is just
        // stored, and EndInit then finds it.
        if (granted && _setup != null)
            Register();
    }

    public PushInitBuilder StartInit(string appId, string? googleProjectNumber = null) =>
        new(appId, googleProjectNumber, EndInit);

    public PermissionSubscriptionState GetPermissionSubscriptionState() => new(_permission, _subscription, _email);

    public void SetEmail(string email)
    {
        // Null becomes an empty text, which has no @ and is turned away below.
        email = (email ?? "").Trim();
        if (!email.Contains('@'))
        {
            _engine.Log.Warn($"push: '{email}' is not an e-mail address; it is not subscribed");
            return;
        }
        _pendingEmail = email;
        if (_registered)
            RegisterEmail();
    }

    /// <summary>A notification arriving while the game runs: shown as <see cref="InFocusDisplaying"/> says, then handed to the received handler.</summary>
    public void Deliver(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        // The display mode is read when the posted work runs, so a change made between Deliver and
        // then still counts.
        _scheduler.Post(() =>
        {
            notification.DisplayType = InFocusDisplaying;
            notification.IsAppInFocus = true;
            Trace(LogLevel.Info, "notification received: " + notification.Payload.Body);
            if (InFocusDisplaying == InFocusDisplay.Notification)
                _engine.Device.ShowToast(notification.Payload.Body);
            else if (InFocusDisplaying == InFocusDisplay.InAppAlert)
                PushAlertPanel.Show(_engine, notification, actionId => Open(notification, actionId));
            // Before the first set-up ends a notification can still be shown, but no handler hears
            // of it.
            _setup?.Received?.Invoke(notification);
        });
    }

    /// <summary>The player opening a notification, or pressing one of its buttons when <paramref name="actionId"/> is set.</summary>
    public void Open(Notification notification, string? actionId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var result = new NotificationOpenedResult
        {
            Notification = notification,
            Action = new NotificationAction { ActionID = actionId, Type = actionId == null ? ActionType.Opened : ActionType.ActionTaken },
        };
        _scheduler.Post(() => _setup?.Opened?.Invoke(result));
    }

    private void EndInit(PushInitBuilder setup)
    {
        if (_setup != null)
        {
            Trace(LogLevel.Warn, "already initialised; the new handlers replace the old ones");
            _setup = setup;
            return;
        }
        _setup = setup;
        Trace(LogLevel.Info, $"initialised with app {setup.AppId}");
        if (_consentRequired && !_consentGiven)
            Trace(LogLevel.Info, "waiting for the user's privacy consent before registering");
        else
            Register();
    }

    private void Register()
    {
        if (_registered)
            return;
        // Set before the delay, so consent given again within that 0.1 s cannot schedule another
        // registration.
        _registered = true;
        _scheduler.After(RegisterSeconds, () =>
        {
            var from = _permission;
            // Stored before the observer is called, so a handler asking for the state gets the new
            // permission. The subscription is still the old one at this point.
            _permission = new PermissionState(PermissionStatus.Authorized, true);
            PermissionObserver?.Invoke(new PermissionStateChanges(from, _permission));

            string id = PushId.LoadOrCreate(_engine);
            var old = _subscription;
            // The id is a GUID in dashed form, so its first eight characters are the hex digits
            // before the first dash.
            _subscription = new SubscriptionState(id, "local-" + id[..8], true);
            Trace(LogLevel.Info, "subscribed as " + id);
            SubscriptionObserver?.Invoke(new SubscriptionStateChanges(old, _subscription));
            if (_pendingEmail != null)
                RegisterEmail();
        });
    }

    private void RegisterEmail()
    {
        // Taken into a local and cleared, so the delayed work keeps this address and the
        // registration callback does not send it again.
        string email = _pendingEmail!;
        _pendingEmail = null;
        _scheduler.After(RegisterSeconds, () =>
        {
            var from = _email;
            string emailId = (StableId.Hash(email.ToLowerInvariant()) % 1_000_000_000_000UL).ToString(CultureInfo.InvariantCulture);
            _email = new EmailSubscriptionState(emailId, email);
            EmailSubscriptionObserver?.Invoke(new EmailSubscriptionStateChanges(from, _email));
        });
    }

    private void Trace(LogLevel level, string text)
    {
        // The two limits are tested apart, so one text may go to the log, to a toast, to both or
        // to neither.
        if (level <= _logLevel)
            _engine.Log.Info("push: " + text);
        if (level <= _visualLevel)
            _engine.Device.ShowToast("Push: " + text);
    }
}
