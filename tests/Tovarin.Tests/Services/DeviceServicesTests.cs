/*
 * Tests the services tied to the device: fitting panels to the safe area, panel transitions, a
 * spinner and push messages. Small scenes are registered and loaded on a headless host, with the
 * elements handed out through captured variables; the push test needs the whole lobby. A change to
 * the device or a push message takes effect in a frame, so each one is followed by a step before
 * the checks. The class belongs to a collection that is not run in parallel, since some of the
 * state it reads is static.
 */
using System.Numerics;
using Tovarin.Game.Services;
using Tovarin.Platform.Animation;
using Tovarin.Platform.Device;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Sdk.Push;
using Tovarin.Tests.Lobby;

namespace Tovarin.Tests.Services;

/// <summary>
/// The safe-area event and the last push message are static, shared by every engine in the process:
/// these tests run on their own, not beside other lobbies.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class StaticServicesCollection
{
    /// <summary>
    /// xUnit matches a class to its collection by this string, so the definition and the test class
    /// both take it from here.
    /// </summary>
    public const string Name = "static services";
}

[Collection(StaticServicesCollection.Name)]
public class DeviceServicesTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The two panels differ only in that
    /// the second is inactive when the test begins.
    /// </summary>
    private static (HeadlessHost, Element shown, Element hidden) SafeAreaScene()
    {
        var host = new HeadlessHost();
        // Both are assigned inside the scene callback, so they hold elements only once the scene
        // has loaded.
        Element shown = null!, hidden = null!;
        host.Engine.Scenes.Register("Safe", scene =>
        {
            scene.CreateElement("Watcher").AddComponent<SafeAreaDetection>();
            shown = scene.CreateElement("Shown").Stretch();
            shown.AddComponent<SafeAreaPanel>();
            hidden = scene.CreateElement("Hidden").Stretch();
            hidden.AddComponent<SafeAreaPanel>();
        });
        host.Load("Safe");
        hidden.SetActive(false); // fitted once, then put away
        return (host, shown, hidden);
    }

    [Fact]
    public void A_changed_safe_area_reaches_every_shown_fitted_panel_in_the_same_frame()
    {
        var (host, shown, hidden) = SafeAreaScene();
        using var _ = host;
        Assert.Equal((Vector2.Zero, Vector2.One), (shown.AnchorMin, shown.AnchorMax)); // no notch

        // A notch of 96 units on top and a rounded 48 at the bottom, as after turning a phone.
        host.Engine.Device.SafeArea = new Area(0, 96, 1080, 1920 - 96 - 48);
        host.Step();
        // Anchors are fractions of the 1080 by 1920 screen, measured from the top: 96 / 1920 =
        // 0.05 here, and (1920 - 48) / 1920 = 0.975 for the lower edge.
        Assert.Equal(new Vector2(0, 96f / 1920), shown.AnchorMin);
        Assert.Equal(new Vector2(1, (1920f - 48) / 1920), shown.AnchorMax);
        Assert.Equal((Vector2.Zero, Vector2.One), (hidden.AnchorMin, hidden.AnchorMax)); // inactive: keeps its old anchors

        // Shown again, it waits for the next change.
        hidden.SetActive(true);
        host.Step();
        // The anchor is still the full screen: becoming active does not refit a panel, only a
        // change of the area does.
        Assert.Equal(Vector2.One, hidden.AnchorMax);
        host.Engine.Device.SafeArea = new Area(40, 0, 1000, 1920);
        host.Step();
        Assert.Equal(new Vector2(40f / 1080, 0), hidden.AnchorMin);
        Assert.Equal(new Vector2(40f / 1080, 0), shown.AnchorMin);
    }

    [Fact]
    public void A_minimised_window_with_no_safe_area_keeps_the_last_anchors()
    {
        var (host, shown, _) = SafeAreaScene();
        using var __ = host;
        // A real notch comes first, so the anchors to be kept differ from the full screen and a
        // reset to the defaults would be noticed.
        host.Engine.Device.SafeArea = new Area(0, 96, 1080, 1824);
        host.Step();
        var (min, max) = (shown.AnchorMin, shown.AnchorMax);
        host.Engine.Device.SafeArea = new Area(0, 0, 0, 0);
        host.Step();
        Assert.Equal((min, max), (shown.AnchorMin, shown.AnchorMax));
        // Comparisons with NaN are false, so a test such as width <= 0 would let this area
        // through; it has to be turned down as well.
        host.Engine.Device.SafeArea = new Area(0, 0, float.NaN, 1920);
        host.Step();
        Assert.Equal((min, max), (shown.AnchorMin, shown.AnchorMax));
    }

    [Fact]
    public void A_panel_pops_in_each_time_it_shows_and_hides_after_its_hide_animation()
    {
        using var host = new HeadlessHost();
        WindowTransitionController controller = null!;
        host.Engine.Scenes.Register("Panels", scene =>
        {
            var panel = scene.CreateElement("Panel").Stretch();
            // The panel is put away before the controller is added, so the SetActive below is its
            // first showing and starts the pop from the beginning.
            panel.SetActive(false);
            controller = WindowTransitionController.AddTo(panel);
        });
        host.Load("Panels");
        var panel = controller.Element;
        var animator = controller.animator!;
        Assert.Same(panel.GetComponent<Animator>(), animator);

        panel.SetActive(true);
        Assert.Equal(WindowTransitionController.ShowState, animator.CurrentState);
        // The extra 0.05 s is three frames, enough for the animation to settle on its last values
        // despite rounding.
        host.Advance(WindowTransitionController.PopSeconds + 0.05);
        Assert.Equal((1f, Vector2.One), (panel.Alpha, panel.Scale));

        controller.HideScreen();
        Assert.Equal(WindowTransitionController.HideState, animator.CurrentState);
        Assert.True(panel.ActiveSelf); // still up while it animates
        host.Advance(WindowTransitionController.PopSeconds + 0.05);
        Assert.False(panel.ActiveSelf);

        // A second showing must start the show state again; an animator left in the hide state
        // would leave the panel invisible.
        panel.SetActive(true);
        Assert.Equal(WindowTransitionController.ShowState, animator.CurrentState);
    }

    [Fact]
    public void A_spinner_turns_its_speed_every_frame()
    {
        using var host = new HeadlessHost();
        RotateObject spinner = null!;
        host.Engine.Scenes.Register("Spin", scene =>
        {
            spinner = scene.CreateElement("Spinner").AddComponent<RotateObject>();
            spinner.speed = -7.5f;
        });
        host.Load("Spin");
        float before = spinner.Element.Rotation;
        host.Step(10);
        // The speed is degrees per frame, not per second: ten frames of -7.5 give -75. Three
        // decimals allow for float rounding.
        Assert.Equal(before - 75f, spinner.Element.Rotation, 3);
    }

    [Fact]
    public void The_lobby_registers_for_push_and_logs_what_the_service_reports()
    {
        using var f = new LobbyFixture();
        f.Host.Advance(0.5);
        // The same reference is read again after the later messages, so it has to be a live view
        // of the log and not a snapshot.
        var lines = f.Host.Log.Lines;
        Assert.Contains("PERMISSION stateChanges.from.status: NotDetermined", lines);
        Assert.Contains("PERMISSION stateChanges.to.status: Authorized", lines);
        Assert.Contains("SUBSCRIPTION stateChanges.to.subscribed: True", lines);
        var push = PushNotifications.For(f.Host.Engine);
        Assert.Equal(InFocusDisplay.Notification, push.InFocusDisplaying);

        var note = new Notification
        {
            Payload = new NotificationPayload
            {
                Body = "Your free spin is ready",
                AdditionalData = new Dictionary<string, object> { ["screen"] = "wheel" },
                ActionButtons = new[] { new ActionButton { Id = "spin", Text = "Spin" } },
            },
        };
        push.Deliver(note);
        f.Host.Step();
        // The message is static and each event overwrites it, so it is read after each one, before
        // the next is sent.
        Assert.Equal("Notification received with text: Your free spin is ready", GameControllerNotification.extraMessage);
        Assert.Contains("displayType: Notification", lines);
        Assert.Contains("[HandleNotificationReceived] message Your free spin is ready, additionalData: {\"screen\":\"wheel\"}", lines);
        Assert.Equal("Your free spin is ready", f.Host.Toasts[^1]); // shown as an ordinary notification

        push.Open(note, "spin");
        f.Host.Step();
        Assert.Equal("Pressed ButtonId: spin", GameControllerNotification.extraMessage);
        // With no button id the text comes from the body, and with no additional data the handler
        // must log that instead of failing on null.
        push.Open(new Notification { Payload = new NotificationPayload { Body = "Hi" } }, null);
        f.Host.Step();
        Assert.Equal("Notification opened with text: Hi", GameControllerNotification.extraMessage);
        Assert.Contains("[HandleNotificationOpened] Additional Data == null", lines);
    }
}
