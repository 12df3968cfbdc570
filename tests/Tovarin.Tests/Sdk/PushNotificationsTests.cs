/*
 * Runs the push service on a headless host and checks registration, delivery, opening and consent.
 * A Registration does the whole set-up and gathers what the callbacks hand over in its lists; the
 * tests then move frames or time forward and read those lists. Deliver and Open reach the handlers
 * on a later frame. The user id is kept in push-id.txt in the host's data folder, so tests about
 * that file prepare it before the set-up and inspect it afterwards.
 */
using Tovarin.Platform.Hosting;
using Tovarin.Sdk.Push;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Sdk;

public class PushNotificationsTests
{
    private sealed class Registration
    {
        public readonly List<PermissionStateChanges> Permissions = new();
        public readonly List<SubscriptionStateChanges> Subscriptions = new();
        public readonly List<Notification> Received = new();
        public readonly List<NotificationOpenedResult> Opened = new();

        /// <summary>
        /// Sets the consent rule before EndInit, so that registration is held back from the start
        /// when consent is required. The observers can be attached after EndInit without missing
        /// anything, because the permission and subscription changes come only some frames later.
        /// </summary>
        public Registration(HeadlessHost host, bool consentRequired = false, InFocusDisplay display = InFocusDisplay.Notification)
        {
            Push = PushNotifications.For(host.Engine);
            Push.SetLogLevel(LogLevel.Verbose, LogLevel.None);
            Push.SetRequiresUserPrivacyConsent(consentRequired);
            Push.StartInit("app-id")
                .HandleNotificationReceived(Received.Add)
                .HandleNotificationOpened(Opened.Add)
                .EndInit();
            Push.InFocusDisplaying = display;
            Push.PermissionObserver += Permissions.Add;
            Push.SubscriptionObserver += Subscriptions.Add;
        }

        public PushNotifications Push { get; }
    }

    /// <summary>
    /// The extra data mixes a number and a string, so the JSON check in the delivery test covers
    /// both: 3 is written bare and forest in quotes.
    /// </summary>
    private static Notification WithBody(string body, IReadOnlyList<ActionButton>? buttons = null) => new()
    {
        Payload = new NotificationPayload
        {
            Body = body,
            AdditionalData = new Dictionary<string, object> { ["level"] = 3, ["board"] = "forest" },
            ActionButtons = buttons,
        },
    };

    [Fact]
    public void After_the_set_up_the_permission_is_granted_and_a_lasting_user_id_subscribed()
    {
        using var folder = new TempFolder();
        string id;
        // The block disposes the first host before a second one opens the same folder.
        using (var host = new HeadlessHost(folder.Path))
        {
            var r = new Registration(host);
            host.Step();
            Assert.Empty(r.Permissions); // a few frames later, not at once

            host.Advance(0.2);
            var permission = Assert.Single(r.Permissions);
            Assert.Equal(PermissionStatus.NotDetermined, permission.From.Status);
            Assert.Equal(PermissionStatus.Authorized, permission.To.Status);
            var subscription = Assert.Single(r.Subscriptions);
            // The change runs from no id at all to a subscribed state with a fresh one.
            Assert.Null(subscription.From.UserId);
            Assert.True(subscription.To.Subscribed);
            id = subscription.To.UserId!;
            Assert.True(Guid.TryParse(id, out _));
            Assert.Contains(id, subscription.ToString());

            var state = r.Push.GetPermissionSubscriptionState();
            Assert.Equal(PermissionStatus.Authorized, state.PermissionStatus.Status);
            Assert.Equal(id, state.SubscriptionStatus.UserId);
        }

        // Plays the part of the game's next run. The new host shares nothing with the first but
        // the folder, so an equal id must have been read from disk.
        using (var later = new HeadlessHost(folder.Path))
        {
            var r = new Registration(later);
            later.Advance(0.2);
            Assert.Equal(id, Assert.Single(r.Subscriptions).To.UserId);
        }
    }

    [Fact]
    public void A_delivered_notification_is_toasted_and_handed_over_and_an_opened_one_names_its_button()
    {
        using var host = new HeadlessHost();
        var r = new Registration(host);
        var n = WithBody("Your friend is waiting!");

        r.Push.Deliver(n);
        Assert.Empty(r.Received);
        host.Step();
        // The handler gets the very object that was delivered, not a copy.
        Assert.Same(n, Assert.Single(r.Received));
        Assert.Equal(InFocusDisplay.Notification, n.DisplayType);
        Assert.Contains("Your friend is waiting!", host.Toasts);
        Assert.Equal("{\"level\":3,\"board\":\"forest\"}", Json.Serialize(n.Payload.AdditionalData!));

        // Both opens wait for the same Step and keep their order. A button id gives ActionTaken
        // with that id; null, a press on the notification itself, gives Opened with no id.
        r.Push.Open(n, "play");
        r.Push.Open(n, null);
        Assert.Empty(r.Opened);
        host.Step();
        Assert.Equal(new[] { "play", null }, r.Opened.Select(o => o.Action.ActionID));
        Assert.Equal(new[] { ActionType.ActionTaken, ActionType.Opened }, r.Opened.Select(o => o.Action.Type));
        Assert.All(r.Opened, o => Assert.Same(n, o.Notification));
    }

    [Fact]
    public void An_in_app_alert_opens_the_notification_by_the_button_pressed()
    {
        using var host = new HeadlessHost();
        var r = new Registration(host, display: InFocusDisplay.InAppAlert);
        // The button's Id, not its Text, names the element to tap ("Action shop") and comes back
        // as the ActionID.
        r.Push.Deliver(WithBody("A new board!", new[] { new ActionButton { Id = "shop", Text = "To the shop" } }));
        host.Step();
        // In this display mode the alert takes the place of the toast.
        Assert.Empty(host.Toasts);
        Assert.Equal("A new board!", host.Label("Body"));

        host.Tap(host.Shown("Action shop"));
        host.Step();
        Assert.Null(host.FindShown("PushAlert"));
        Assert.Equal("shop", Assert.Single(r.Opened).Action.ActionID);
    }

    [Fact]
    public void With_consent_required_nothing_registers_until_the_player_consents()
    {
        using var host = new HeadlessHost();
        var r = new Registration(host, consentRequired: true);
        // Five times the 0.2 s that is enough in the other tests, so an empty list means
        // registration is held back and not merely late.
        host.Advance(1);
        Assert.Empty(r.Subscriptions);

        // Consent alone sets off the registration; the set-up is not run again.
        r.Push.ProvideUserConsent(true);
        host.Advance(0.2);
        Assert.Single(r.Permissions);
        Assert.Single(r.Subscriptions);
    }

    [Fact]
    public void A_damaged_id_file_is_replaced_with_a_log_line()
    {
        using var folder = new TempFolder();
        // The text doesn't parse as an id, so the service has to make a new one, warn in the log
        // and write the file again.
        File.WriteAllText(folder.Combine("push-id.txt"), "not an id\0");
        using var host = new HeadlessHost(folder.Path);
        var r = new Registration(host);
        host.Advance(0.2);
        string id = Assert.Single(r.Subscriptions).To.UserId!;
        Assert.Contains(host.Log.Lines, l => l.StartsWith("warning: push-id.txt", StringComparison.Ordinal));
        // Trim allows for a line end after the id in the file.
        Assert.Equal(id, File.ReadAllText(folder.Combine("push-id.txt")).Trim());
    }

    [Fact]
    public void An_id_file_that_is_a_link_is_not_read_through_and_is_replaced_by_a_file_of_its_own()
    {
        // On other systems the test returns here and counts as passed without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new TempFolder();
        string outside = folder.Combine("elsewhere.txt");
        // The planted id is well formed, so if it is refused the reason is the link and not the
        // content.
        string planted = Guid.NewGuid().ToString("D");
        File.WriteAllText(outside, planted + "\n");
        File.CreateSymbolicLink(folder.Combine("push-id.txt"), outside);
        using var host = new HeadlessHost(folder.Path);
        var r = new Registration(host);
        host.Advance(0.2);

        string id = Assert.Single(r.Subscriptions).To.UserId!;
        Assert.NotEqual(planted, id);
        Assert.Contains(host.Log.Lines, l => l.Contains("push-id.txt") && l.Contains("symbolic link"));
        // A null LinkTarget means the path is now a plain file. The last check shows that the new
        // id was not written through the link into the file outside.
        Assert.Null(new FileInfo(folder.Combine("push-id.txt")).LinkTarget);
        Assert.Equal(id, File.ReadAllText(folder.Combine("push-id.txt")).Trim());
        Assert.Equal(planted + "\n", File.ReadAllText(outside));
    }
}
