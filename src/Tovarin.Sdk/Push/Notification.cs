namespace Tovarin.Sdk.Push;

public sealed class ActionButton
{
    public required string Id { get; init; }
    public required string Text { get; init; }
}

public sealed class NotificationPayload
{
    public string? NotificationId { get; init; }
    public string? Title { get; init; }
    public string Body { get; init; } = "";
    public IDictionary<string, object>? AdditionalData { get; init; }
    public IReadOnlyList<ActionButton>? ActionButtons { get; init; }
}

public sealed class Notification
{
    public NotificationPayload Payload { get; init; } = new();

    /// <summary>How it was shown on arrival; set when it is delivered.</summary>
    public InFocusDisplay DisplayType { get; set; }

    public bool IsAppInFocus { get; set; }
}

public enum ActionType
{
    Opened,
    ActionTaken,
}

public sealed class NotificationAction
{
    /// <summary>The pressed button's id; null when the notification itself was opened.</summary>
    public string? ActionID { get; init; }

    public ActionType Type { get; init; }
}

public sealed class NotificationOpenedResult
{
    public required Notification Notification { get; init; }
    public required NotificationAction Action { get; init; }
}
