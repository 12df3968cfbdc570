/*
 * Connects the lobby to the push service and logs what it reports. Start sets the service up,
 * passes it the two notification handlers and then subscribes three observers for permission,
 * subscription and email changes. The handlers also leave a summary in extraMessage, a static
 * shared by all instances, where the latest notification overwrites the one before. OnDestroy
 * finds the service by the same lookup as Start and takes the three observers off.
 */
using Tovarin.Platform.Scenes;
using Tovarin.Sdk.Push;

namespace Tovarin.Game.Services;

/// <summary>Registers for push notifications when the lobby starts and logs what the service reports.</summary>
public sealed class GameControllerNotification : Component
{
    /// <summary>The push service account's application identifier.</summary>
    public const string PushAppId = "6f3b9c2e-41d7-4a8e-9b15-2c7e0d4a8f61";

    /// <summary>
    /// Start reads this once, so another value has to be set before then.
    /// </summary>
    public string appId = PushAppId;
    /// <summary>
    /// Outlives the component because it is static. It is empty at first and null after Start until
    /// a notification arrives, so readers must accept null.
    /// </summary>
    public static string? extraMessage { get; set; } = "";
    public string email = "Email Address";
    /// <summary>
    /// Read only in Start, so a caller that wants consent required must set it before the lobby
    /// starts.
    /// </summary>
    public static bool requiresUserPrivacyConsent { get; set; }

    protected override void Start()
    {
        var push = Engine.GetSingleton<IPushNotifications>() ?? PushNotifications.For(Engine);
        // Clears what an earlier lobby left. It has to come before the handlers are registered, or
        // it could wipe a message that has just arrived.
        extraMessage = null;
        push.SetLogLevel(LogLevel.Verbose, LogLevel.None);
        push.SetRequiresUserPrivacyConsent(requiresUserPrivacyConsent);
        // Both handlers are handed over before EndInit closes the chain, so setup does not finish
        // without them.
        push.StartInit(appId)
            .HandleNotificationReceived(HandleNotificationReceived)
            .HandleNotificationOpened(HandleNotificationOpened)
            .EndInit();
        push.InFocusDisplaying = InFocusDisplay.Notification;
        push.PermissionObserver += OneSignal_permissionObserver;
        push.SubscriptionObserver += OneSignal_subscriptionObserver;
        push.EmailSubscriptionObserver += OneSignal_emailSubscriptionObserver;
        push.GetPermissionSubscriptionState();
    }

    // Observers outlive this lobby in the service; a later lobby's controller adds its own.
    protected override void OnDestroy()
    {
        var push = Engine.GetSingleton<IPushNotifications>() ?? PushNotifications.For(Engine);
        // Each removal matches this instance's own method, so the observers of another controller
        // stay subscribed.
        push.PermissionObserver -= OneSignal_permissionObserver;
        push.SubscriptionObserver -= OneSignal_subscriptionObserver;
        push.EmailSubscriptionObserver -= OneSignal_emailSubscriptionObserver;
    }

    public void HandleNotificationReceived(Notification notification)
    {
        var payload = notification.Payload;
        string body = payload.Body;
        Log.Info("GameControllerExample:HandleNotificationReceived: " + body);
        Log.Info("displayType: " + notification.DisplayType);
        extraMessage = "Notification received with text: " + body;
        LogAdditionalData("[HandleNotificationReceived]", body, payload.AdditionalData);
    }

    public void HandleNotificationOpened(NotificationOpenedResult result)
    {
        var payload = result.Notification.Payload;
        string body = payload.Body;
        Log.Info("GameControllerExample:HandleNotificationOpened: " + body);
        extraMessage = "Notification opened with text: " + body;
        LogAdditionalData("[HandleNotificationOpened]", body, payload.AdditionalData);
        // Runs last so that a pressed button replaces the "opened" text: an ActionID of "reply"
        // leaves "Pressed ButtonId: reply".
        if (result.Action.ActionID != null)
            extraMessage = "Pressed ButtonId: " + result.Action.ActionID;
    }

    private void LogAdditionalData(string handler, string body, IDictionary<string, object>? data)
    {
        // A notification may carry no additional data; that case gets its own log line and is not
        // serialised.
        if (data == null)
            Log.Info(handler + " Additional Data == null");
        else
            Log.Info(handler + " message " + body + ", additionalData: " + Json.Serialize(data));
    }

    /// <summary>
    /// Logs only the state after the change, whereas the permission and email observers log both
    /// sides.
    /// </summary>
    private void OneSignal_subscriptionObserver(SubscriptionStateChanges stateChanges)
    {
        Log.Info("SUBSCRIPTION stateChanges: " + stateChanges);
        Log.Info("SUBSCRIPTION stateChanges.to.userId: " + stateChanges.To.UserId);
        Log.Info("SUBSCRIPTION stateChanges.to.subscribed: " + stateChanges.To.Subscribed);
    }

    private void OneSignal_permissionObserver(PermissionStateChanges stateChanges)
    {
        Log.Info("PERMISSION stateChanges.from.status: " + stateChanges.From.Status);
        Log.Info("PERMISSION stateChanges.to.status: " + stateChanges.To.Status);
    }

    private void OneSignal_emailSubscriptionObserver(EmailSubscriptionStateChanges stateChanges)
    {
        Log.Info("EMAIL stateChanges.from.status: " + stateChanges.From.EmailUserId + ", " + stateChanges.From.EmailAddress);
        Log.Info("EMAIL stateChanges.to.status: " + stateChanges.To.EmailUserId + ", " + stateChanges.To.EmailAddress);
    }
}
