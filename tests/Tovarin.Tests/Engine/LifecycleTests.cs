/*
 * Pins down the order of component callbacks and what ends routines, delayed calls and tweens.
 * Probe components write their callbacks into an event list, and the tests compare that list after
 * hiding elements, loading scenes or running frames. Routines belong to their component and end
 * when it is hidden, while delayed calls outlast StopAllRoutines and have their own cancel by
 * name. A scene load ends both, except on an element marked to be kept.
 */
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;

namespace Tovarin.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void Components_wake_enable_start_once_then_update_every_frame()
    {
        using var f = new EngineFixture();
        var p = f.Probe;
        // The list already holds one update before any Step here, because loading the scene in the
        // fixture runs the first frame.
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, p.Events);
        f.Host.Step(2);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "update" }, p.Events);

        p.Events.Clear();
        p.Element.SetActive(false);
        f.Host.Step(2);
        p.Element.SetActive(true);
        f.Host.Step();
        // Hiding and showing again repeats only enable: awake and start do not come back, and the
        // two hidden frames add no update.
        Assert.Equal(new[] { "disable", "enable", "update" }, p.Events);
    }

    [Fact]
    public void A_component_under_a_hidden_parent_wakes_only_when_the_whole_hierarchy_shows()
    {
        using var host = new HeadlessHost();
        Probe? child = null;
        host.Engine.Scenes.Register("S", s =>
        {
            var panel = s.CreateElement("Panel");
            child = panel.CreateChild("Child").AddComponent<Probe>();
            panel.SetActive(false);
        });
        host.Load("S");
        Assert.Empty(child!.Events);
        Assert.False(child.Element.ActiveInHierarchy);
        // ActiveSelf is the element's own flag and stays true under a hidden parent;
        // ActiveInHierarchy also takes the ancestors into account.
        Assert.True(child.Element.ActiveSelf);

        host.FindByName("Panel").SetActive(true);
        host.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, child.Events);
    }

    [Fact]
    public void Routines_end_with_their_owners_deactivation_and_with_stop_all_but_delayed_calls_do_not()
    {
        using var f = new EngineFixture();
        var p = f.Probe;
        var r1 = p.StartRoutine(p.TickEveryFrame());
        p.Invoke(p.Ping, 0.2f);
        p.StopAllRoutines();
        Assert.True(r1.IsDone);
        // Passes the 0.2 s at which the call is due, so a call dropped by StopAllRoutines would
        // show as a missing "ping".
        f.Host.Advance(0.25);
        Assert.Contains("ping", p.Events);

        // Hiding an ancestor ends the routine too.
        var parent = f.Host.Scene.CreateElement("Parent");
        var owned = parent.CreateChild("Owned").AddComponent<Probe>();
        var r2 = owned.StartRoutine(owned.TickEveryFrame());
        parent.SetActive(false);
        // No frame runs in between: the routine is already done when SetActive returns.
        Assert.True(r2.IsDone);

        // Stopping one component's routines leaves another's running.
        var r3 = owned.StartRoutine(owned.TickEveryFrame());
        Assert.True(r3.IsDone); // a hidden component cannot start one
        parent.SetActive(true);
        var r4 = owned.StartRoutine(owned.TickEveryFrame());
        var r5 = p.StartRoutine(p.TickEveryFrame());
        owned.StopAllRoutines();
        Assert.True(r4.IsDone);
        Assert.False(r5.IsDone);
    }

    [Fact]
    public void Delayed_calls_are_cancelled_by_name_and_reported_while_pending()
    {
        using var f = new EngineFixture();
        var p = f.Probe;
        // Both calls fall due at the same moment, so only the cancel can explain why one runs and
        // the other does not.
        p.Invoke(p.Ping, 0.1f);
        p.Invoke(p.Pong, 0.1f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        p.CancelInvoke(nameof(Probe.Ping));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
        f.Host.Advance(0.2);
        Assert.DoesNotContain("ping", p.Events);
        Assert.Contains("pong", p.Events);
        Assert.False(p.IsInvoking(nameof(Probe.Pong)));
    }

    [Fact]
    public void A_scene_load_ends_every_object_of_the_old_scene_except_the_kept_one()
    {
        using var f = new EngineFixture();
        // Held in a local because f.Probe searches for ProbeA by name on each read, and that
        // element goes away with scene A.
        var p = f.Probe;
        var keptElement = f.Host.Scene.CreateElement("Kept");
        var kept = keptElement.AddComponent<Probe>();
        f.Engine.DontDestroyOnLoad(keptElement);
        var routine = p.StartRoutine(p.TickEveryFrame());
        p.Invoke(p.Ping, 0.5f);
        var keptRoutine = kept.StartRoutine(kept.TickEveryFrame());
        var tween = f.Host.Scene.Tweens.Fade(p.Element, 1, 0, 2);

        f.Engine.Scenes.LoadScene("B");
        f.Host.Step();
        Assert.Equal("B", f.Engine.Scenes.ActiveSceneName);
        Assert.True(p.IsDestroyed);
        Assert.Equal("destroy", p.Events[^1]);
        Assert.True(routine.IsDone);
        Assert.False(tween.IsRunning);
        // Runs past the 0.5 s at which the old probe's call was due, to show that it was dropped
        // and not merely late.
        f.Host.Advance(1);
        Assert.DoesNotContain("ping", p.Events);

        Assert.False(kept.IsDestroyed);
        Assert.False(keptRoutine.IsDone);
        // Two live probes remain, the kept one and the one scene B builds, so the checks below ask
        // for particular instances rather than a count.
        Assert.NotNull(f.Engine.FindObjectOfType<Probe>());
        Assert.Contains(kept, f.Engine.FindObjectsOfType<Probe>());
        Assert.DoesNotContain(p, f.Engine.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void An_exception_in_game_code_is_logged_and_the_frame_goes_on()
    {
        using var f = new EngineFixture();
        f.Host.ExpectErrors = true;
        var p = f.Probe;
        // The throwing call is queued ahead of Pong with the same zero delay, so "pong" shows that
        // the throw did not stop the calls after it.
        p.Invoke(() => throw new InvalidOperationException("boom"), 0f);
        p.Invoke(p.Pong, 0f);
        f.Host.Step();
        Assert.Contains("pong", p.Events);
        Assert.Single(f.Engine.Errors);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("boom"));
    }
}
