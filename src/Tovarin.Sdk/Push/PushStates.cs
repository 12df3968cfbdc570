/*
 * Immutable value types for the state of push permission, push subscription and e-mail
 * subscription, plus pairs that hold such a state before and after a change. The state records
 * replace the text a record would print with compact JSON under camel-case keys. The change
 * records build on that by placing the text of both halves inside an outer object.
 */
using System.Text.Json;

namespace Tovarin.Sdk.Push;

public enum LogLevel
{
    None,
    Fatal,
    Error,
    Warn,
    Info,
    Debug,
    Verbose,
}

/// <summary>How a notification that arrives while the game is in front is shown.</summary>
public enum InFocusDisplay
{
    None,
    InAppAlert,
    Notification,
}

public enum PermissionStatus
{
    NotDetermined,
    Denied,
    Authorized,
}

public sealed record PermissionState(PermissionStatus Status, bool HasPrompted)
{
    public override string ToString() => JsonSerializer.Serialize(new { status = Status.ToString(), hasPrompted = HasPrompted });
}

public sealed record SubscriptionState(string? UserId, string? PushToken, bool Subscribed)
{
    public override string ToString() => JsonSerializer.Serialize(new { userId = UserId, pushToken = PushToken, subscribed = Subscribed });
}

public sealed record EmailSubscriptionState(string? EmailUserId, string? EmailAddress)
{
    /// <summary>
    /// Computed from the id alone, so an address without an id still counts as not subscribed; the
    /// JSON text below leaves this value out.
    /// </summary>
    public bool Subscribed => EmailUserId != null;

    public override string ToString() => JsonSerializer.Serialize(new { emailUserId = EmailUserId, emailAddress = EmailAddress });
}

public sealed record PermissionStateChanges(PermissionState From, PermissionState To)
{
    /// <summary>
    /// Both halves already print as JSON objects, so they go in without quotes; changing
    /// PermissionState.ToString to plain text would break this output.
    /// </summary>
    public override string ToString() => $"{{\"from\":{From},\"to\":{To}}}";
}

public sealed record SubscriptionStateChanges(SubscriptionState From, SubscriptionState To)
{
    public override string ToString() => $"{{\"from\":{From},\"to\":{To}}}";
}

public sealed record EmailSubscriptionStateChanges(EmailSubscriptionState From, EmailSubscriptionState To)
{
    public override string ToString() => $"{{\"from\":{From},\"to\":{To}}}";
}

/// <summary>The whole state at one moment.</summary>
public sealed record PermissionSubscriptionState(
    PermissionState PermissionStatus,
    SubscriptionState SubscriptionStatus,
    EmailSubscriptionState EmailSubscriptionStatus);
