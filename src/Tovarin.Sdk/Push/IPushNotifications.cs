/*
 * Lets the game set up push and follow its state. StartInit returns a builder that takes the
 * handlers, and its EndInit completes the set-up; observers are told of changes, and
 * GetPermissionSubscriptionState gives the current state on demand.
 */
namespace Tovarin.Sdk.Push;

/// <summary>The push-notification service the game registers with.</summary>
public interface IPushNotifications
{
    event Action<PermissionStateChanges>? PermissionObserver;
    event Action<SubscriptionStateChanges>? SubscriptionObserver;
    event Action<EmailSubscriptionStateChanges>? EmailSubscriptionObserver;

    InFocusDisplay InFocusDisplaying { get; set; }

    void SetLogLevel(LogLevel log, LogLevel visual);
    void SetRequiresUserPrivacyConsent(bool required);
    void ProvideUserConsent(bool granted);
    PushInitBuilder StartInit(string appId, string? googleProjectNumber = null);
    PermissionSubscriptionState GetPermissionSubscriptionState();
    void SetEmail(string email);
}
