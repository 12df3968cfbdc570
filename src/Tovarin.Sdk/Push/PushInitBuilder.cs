/*
 * Holds the app id and the handlers of one set-up, each setter returning the same builder so calls
 * can be chained. PushNotifications keeps the builder it is handed and reads the handlers from it
 * when a notification is delivered or opened.
 */
namespace Tovarin.Sdk.Push;

/// <summary>Collects the handlers of a push set-up; <see cref="EndInit"/> hands them over.</summary>
public sealed class PushInitBuilder
{
    private readonly Action<PushInitBuilder> _onEnd;
    private bool _ended;

    public PushInitBuilder(string appId, string? googleProjectNumber, Action<PushInitBuilder> onEnd)
    {
        AppId = appId ?? "";
        GoogleProjectNumber = googleProjectNumber;
        _onEnd = onEnd;
    }

    public string AppId { get; }
    public string? GoogleProjectNumber { get; }
    public Action<Notification>? Received { get; private set; }
    public Action<NotificationOpenedResult>? Opened { get; private set; }

    public PushInitBuilder HandleNotificationReceived(Action<Notification> handler)
    {
        Received = handler;
        return this;
    }

    public PushInitBuilder HandleNotificationOpened(Action<NotificationOpenedResult> handler)
    {
        Opened = handler;
        return this;
    }

    public void EndInit()
    {
        // A repeated EndInit does nothing, so one builder is handed over once.
        if (_ended)
            return;
        _ended = true;
        _onEnd(this);
    }
}
