/*
 * Checks how game time drives waits, delayed calls and tweens, and what values the easing curves
 * give. Each timing test builds its own EngineFixture, starts work on the probe or its scene, then
 * moves time by hand: Step takes frames, Advance takes seconds. Work must be started before time
 * is moved, since it counts from its start. The easing tests need no engine and call
 * Easing.Evaluate directly, at the ends of the curves and at quarter points, to four decimals.
 */
using System.Numerics;
using Tovarin.Platform.Tweens;

namespace Tovarin.Tests.Engine;

public class ClockTests
{
    /// <summary>
    /// The frames expected are the seconds times 60, rounded up, and at least one: 1.01 s is 60.6
    /// frames, so the 61st ends it, while 0 s must not finish inside StartRoutine.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 27)] // 27 frames of 1/60 s reach 0.45 s exactly, despite rounding
    [InlineData(0.5f, 30)]
    [InlineData(0.007f, 1)] // shorter than a frame: the next frame
    [InlineData(0f, 1)]
    [InlineData(1.01f, 61)]
    public void A_wait_resumes_on_the_first_frame_that_reaches_it(float seconds, int expectedFrames)
    {
        using var f = new EngineFixture();
        int frames = 0;
        bool done = false;
        f.Probe.StartRoutine(f.Probe.Wait(seconds, () => done = true));
        // The longest row needs 61 frames. A callback that never comes stops at 200 and fails the
        // comparison below instead of hanging the run.
        while (!done && frames < 200)
        {
            f.Host.Step();
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Time_scale_zero_freezes_waits_delayed_calls_and_tweens_and_one_resumes_them()
    {
        using var f = new EngineFixture();
        var probe = f.Probe;
        bool waited = false;
        probe.StartRoutine(probe.Wait(0.5f, () => waited = true));
        probe.Invoke(probe.Ping, 0.5f);
        var target = probe.Element;
        target.Position = Vector3.Zero;
        probe.Scene.Tweens.Move(target, new Vector3(600, 0, 0), 1f);

        // Stops part of the way in, with 0.4 s left for the wait and the delayed call and the
        // tween under way, so all three are pending when time freezes.
        f.Host.Step(6); // 0.1 s
        float xBefore = target.Position.X;
        f.Engine.Clock.TimeScale = 0f;
        // Far more than the 0.4 s left, so anything still counting time would have fired or moved
        // by now.
        f.Host.Advance(10);
        Assert.False(waited);
        Assert.DoesNotContain("ping", probe.Events);
        Assert.Equal(xBefore, target.Position.X, 3);
        // Frame updates and "next frame" waits still run while frozen.
        int ticks = probe.Ticks;
        probe.StartRoutine(probe.TickEveryFrame());
        f.Host.Step(3);
        // Four, not three: ticks was read before StartRoutine, so the count covers that call as
        // well as the three steps after it.
        Assert.Equal(ticks + 4, probe.Ticks);

        f.Engine.Clock.TimeScale = 1f;
        // 0.1 s before the freeze and 0.4 s now make exactly 0.5 s, the frozen time adding
        // nothing. The 0.6 s further down bring the tween to 1.1 s, past its length of 1 s.
        f.Host.Advance(0.4);
        Assert.True(waited);
        Assert.Contains("ping", probe.Events);
        f.Host.Advance(0.6);
        Assert.Equal(600, target.Position.X, 3);
    }

    [Fact]
    public void Tweens_follow_their_points_and_report_completion_in_order()
    {
        using var f = new EngineFixture();
        var e = f.Probe.Element;
        e.Position = Vector3.Zero;
        var order = new List<string>();
        var points = new[] { new Vector3(100, 0, 0), new Vector3(100, 100, 0), new Vector3(0, 100, 0) };
        var seq = f.Probe.Scene.Tweens.Sequence();
        // The sequence plays its tweens one after the other: the path until 0.3 s, then the move
        // until 0.5 s. Each callback adds its name, so the list records the order too.
        seq.Append(new PathTween(e, points, 0.3f).OnComplete(() => order.Add("path")));
        seq.Append(new MoveTween(e, new Vector3(50, 50, 0), 0.2f).SetEase(Ease.InOutBack).OnComplete(() => order.Add("move")));
        seq.OnComplete(() => order.Add("sequence"));

        f.Host.Advance(0.15); // half of the path: end of the second segment's first half
        Assert.Equal(100, e.Position.X, 1);
        // Three sides of 100 make 300 units, and half is 150: the first side and 50 of the second.
        // At an even speed a frame covers about 17 units, so one frame too many or too few would
        // miss this range.
        Assert.InRange(e.Position.Y, 40, 60);
        f.Host.Advance(0.2);
        // At 0.35 s the move has run for only 0.05 s of its 0.2 s, so neither it nor the sequence
        // may have reported.
        Assert.Equal(new[] { "path" }, order);
        f.Host.Advance(0.25);
        Assert.Equal(new[] { "path", "move", "sequence" }, order);
        // No tolerance here: the ease overshoots on its way, yet the end has to be the target
        // itself.
        Assert.Equal(new Vector3(50, 50, 0), e.Position);
    }

    [Fact]
    public void Every_easing_starts_at_zero_and_ends_at_one()
    {
        // Walking the enum takes in a newly added ease by itself, whereas the table of curve
        // values below needs its rows added by hand.
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        }
        // In-out-back overshoots below 0 early and above 1 late.
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.15f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.85f) > 1f);
    }

    // A quarter, half and three quarters of the way, from the curves' usual formulas (easings.net).
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25000f)]
    [InlineData(Ease.Linear, 0.5f, 0.50000f)]
    [InlineData(Ease.Linear, 0.75f, 0.75000f)]
    [InlineData(Ease.InQuad, 0.25f, 0.06250f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25000f)]
    [InlineData(Ease.InQuad, 0.75f, 0.56250f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.43750f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75000f)]
    [InlineData(Ease.OutQuad, 0.75f, 0.93750f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.12500f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.50000f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.87500f)]
    [InlineData(Ease.InCubic, 0.25f, 0.01562f)]
    [InlineData(Ease.InCubic, 0.5f, 0.12500f)]
    [InlineData(Ease.InCubic, 0.75f, 0.42188f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.57812f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.87500f)]
    [InlineData(Ease.OutCubic, 0.75f, 0.98438f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.06250f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.50000f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.93750f)]
    [InlineData(Ease.InQuart, 0.25f, 0.00391f)]
    [InlineData(Ease.InQuart, 0.5f, 0.06250f)]
    [InlineData(Ease.InQuart, 0.75f, 0.31641f)]
    [InlineData(Ease.OutQuart, 0.25f, 0.68359f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.93750f)]
    [InlineData(Ease.OutQuart, 0.75f, 0.99609f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.50000f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InSine, 0.25f, 0.07612f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InSine, 0.75f, 0.61732f)]
    [InlineData(Ease.OutSine, 0.25f, 0.38268f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.OutSine, 0.75f, 0.92388f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.50000f)]
    [InlineData(Ease.InOutSine, 0.75f, 0.85355f)]
    [InlineData(Ease.InExpo, 0.25f, 0.00552f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InExpo, 0.75f, 0.17678f)]
    [InlineData(Ease.OutExpo, 0.25f, 0.82322f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 0.75f, 0.99448f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.01562f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.50000f)]
    [InlineData(Ease.InOutExpo, 0.75f, 0.98438f)]
    [InlineData(Ease.InBack, 0.25f, -0.06414f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.InBack, 0.75f, 0.18259f)]
    [InlineData(Ease.OutBack, 0.25f, 0.81741f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutBack, 0.75f, 1.06414f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.50000f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.09968f)]
    [InlineData(Ease.InElastic, 0.25f, -0.00552f)]
    [InlineData(Ease.InElastic, 0.5f, -0.01563f)]
    [InlineData(Ease.InElastic, 0.75f, 0.08839f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.91161f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.01562f)]
    [InlineData(Ease.OutElastic, 0.75f, 1.00552f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.01197f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.50000f)]
    [InlineData(Ease.InOutElastic, 0.75f, 0.98803f)]
    [InlineData(Ease.InBounce, 0.25f, 0.02734f)]
    [InlineData(Ease.InBounce, 0.5f, 0.23438f)]
    [InlineData(Ease.InBounce, 0.75f, 0.52734f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47266f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.76562f)]
    [InlineData(Ease.OutBounce, 0.75f, 0.97266f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.11719f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.50000f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.88281f)]
    public void Every_easing_follows_its_curve_between_the_ends(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
}
