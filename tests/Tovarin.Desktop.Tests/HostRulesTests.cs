/*
 * Checks the host's sizing, pacing, display, address and network rules by calling them directly,
 * with no window opened. Whatever they would ask of the machine, such as environment variables,
 * socket files, the X server, the clock or the network, is passed in as a delegate or plain value,
 * so each case fixes its own world. The tests share only the canvas size; the last one also
 * involves a second thread, which it holds back with an event.
 */
using System.Net;
using System.Numerics;
using Tovarin.Desktop.Host;
using Tovarin.Desktop.Rendering;

namespace Tovarin.Desktop.Tests;

/// <summary>The window's arithmetic and decisions that need no window.</summary>
public sealed class HostRulesTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    [Theory]
    // Exact fit, bars left and right, bars top and bottom.
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1000, 960, 0.5f, 230f, 0f)]
    [InlineData(540, 1160, 0.5f, 0f, 100f)]
    public void Letterbox_centres_the_canvas_at_the_largest_scale(int w, int h, float scale, float ox, float oy)
    {
        // The tighter side sets the scale: 1000 x 960 allows 0.93 across but 0.5 down, so the
        // picture is 540 wide and (1000 - 540) / 2 = 230 is left on each side.
        var box = Letterbox.Fit(Canvas, w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // A pixel maps back to the canvas point drawn there.
        var p = Vector2.Transform(new Vector2(300, 1700), box.CanvasToPixels);
        // With that 230 offset, (300, 1700) is drawn at pixel (380, 850), and (380 - 230) / 0.5
        // gives 300 again.
        var back = box.ToCanvas(p);
        Assert.Equal(300f, back.X, 2);
        Assert.Equal(1700f, back.Y, 2);
    }

    [Theory]
    [InlineData(new[] { 1 / 60.0 }, new[] { 1 })]
    [InlineData(new[] { 0.010, 0.010 }, new[] { 0, 1 })]
    // Frames that jitter around 60 Hz still step once each.
    [InlineData(new[] { 0.0160, 0.0172, 0.0158, 0.0175 }, new[] { 1, 1, 1, 1 })]
    // A stall: a few steps, the rest dropped; the next frame is normal again.
    [InlineData(new[] { 2.0, 1 / 60.0 }, new[] { 4, 1 })]
    [InlineData(new[] { -1.0, double.NaN }, new[] { 0, 0 })]
    public void Frame_pacer_steps_at_60_hz_and_drops_backlogs(double[] frames, int[] steps)
    {
        // One pacer takes all the frames of a case because time carries over: 10 ms is too short
        // for a step, but 20 ms covers one of 16.7 ms.
        var pacer = new FramePacer();
        var got = frames.Select(pacer.StepsFor).ToArray();
        Assert.Equal(steps, got);
        // The backlog may dip slightly below zero because a frame just short of a step, such as
        // 16.0 ms, still gets its step and owes the rest.
        Assert.InRange(pacer.Backlog, -0.003, FramePacer.StepSeconds);
    }

    /// <summary>
    /// A window that fits keeps its size, even 960 high on 1024. One that does not goes to nine
    /// tenths of the monitor: 800 gives 720, and the width follows as 405. For 768 the limit is
    /// 691, and 387 x 688 is the largest whole-pixel 9:16 size within it.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(540, 960, 1280, 800, 405, 720)]
    [InlineData(540, 960, 1366, 768, 387, 688)]
    [InlineData(800, 600, 640, 480, 576, 432)]
    public void The_window_shrinks_to_the_monitor_keeping_its_proportions(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowSizing.Fit(w, h, mw, mh));

    [Theory]
    [InlineData(null, null, true, false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", true, false, "X server")]
    [InlineData(":7", null, true, false, "/tmp/.X11-unix/X7")]
    [InlineData(":5.0", null, true, true, "")]
    [InlineData("unix:5", null, true, true, "")]
    [InlineData("remote.example:10.0", null, true, true, "")]
    [InlineData("remote.example:10.0", null, false, false, "no answer")]
    public void A_window_is_only_opened_where_an_X_server_answers(string? display, string? wayland, bool answers, bool available, string why)
    {
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        // Only the socket of display 5 exists here, so ":7" fails on its missing file although the
        // server delegate would answer. A remote display has no local socket and depends on that
        // answer alone.
        bool ok = DisplayCheck.Available(Env, path => path == "/tmp/.X11-unix/X5", isLinux: true,
            () => answers ? null : "no answer", out var reason);
        Assert.Equal(available, ok);
        Assert.Contains(why, reason);
    }

    [Fact]
    public void An_address_goes_to_the_opener_as_one_argument_without_a_shell()
    {
        // The space, semicolon, ampersand and $( ) would each mean something to a shell, so the
        // address must come through unchanged as a single argument. Only the start info is built;
        // nothing is launched.
        const string url = "https://example.org/a b?q=1;rm -rf ~&x=$(id)";
        var info = UrlOpener.StartInfoFor(url);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { url }, info.ArgumentList);
    }

    [Theory]
    [InlineData("192.168.1.20", true)]
    [InlineData("10.0.0.1", true)]
    [InlineData("2a01:4f8::1", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("169.254.3.4", false)]
    [InlineData("fe80::1", false)]
    [InlineData("::1", false)]
    public void Only_addresses_beyond_the_link_count_as_a_network(string address, bool routable) =>
        Assert.Equal(routable, NetworkProbe.Routable(IPAddress.Parse(address)));

    [Fact]
    public void Network_answers_are_kept_for_two_seconds_then_refreshed_off_the_main_thread()
    {
        const Platform.Device.NetworkReachability Lan = Platform.Device.NetworkReachability.ReachableViaLocalAreaNetwork;
        const Platform.Device.NetworkReachability None = Platform.Device.NetworkReachability.NotReachable;
        long now = 0;
        int probes = 0;
        var answer = Lan;
        using var refreshMayEnd = new ManualResetEventSlim(false);
        var probe = new NetworkProbe(() =>
        {
            // The first probe passes; later ones wait for the event, so the test can ask while a
            // refresh is under way. A refresh on the calling thread would block here for good.
            if (Interlocked.Increment(ref probes) > 1)
                refreshMayEnd.Wait();
            return answer;
        }, () => Interlocked.Read(ref now));
        // 100 frames of 16 ms make 1600 ms, still inside the two seconds.
        for (int frame = 0; frame < 100; frame++)
        {
            probe.Reachability();
            now += 16;
        }
        now = NetworkProbe.RefreshMilliseconds - 1;
        Assert.Equal(Lan, probe.Reachability());
        Assert.Equal(1, probes);

        // Expired: the question is answered at once with what was known, while a refresh asks again.
        answer = None;
        // The answer has expired at exactly the limit, not one millisecond after it.
        now = NetworkProbe.RefreshMilliseconds;
        Assert.Equal(Lan, probe.Reachability());
        // Asking again during the refresh must not start another one; the final count of two
        // probes proves it.
        Assert.Equal(Lan, probe.Reachability());
        refreshMayEnd.Set();
        // The clock stands still from here, so the refreshed answer does not expire while this
        // loop polls.
        Assert.True(SpinWait.SpinUntil(() => probe.Reachability() == None, TimeSpan.FromSeconds(30)), "the answer was never refreshed");
        Assert.Equal(2, probes);
    }
}
