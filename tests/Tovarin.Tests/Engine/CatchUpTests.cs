using Tovarin.Platform.Audio;
using Tovarin.Platform.Scenes;

namespace Tovarin.Tests.Engine;

/// <summary>A game behind a clock it follows runs its missed frames within one shown frame, the same frames, quietly.</summary>
public sealed class CatchUpTests
{
    // Plays a click, a toast and a buzz every frame, and says how far it still is behind.
    private sealed class Follower : Component
    {
        public int Behind;
        public readonly List<float> Deltas = new();
        private static readonly AudioClip Click = new("Click", new float[8], 8000);

        protected override void Update()
        {
            Deltas.Add(Time.DeltaTime);
            GetComponent<AudioSource>()!.PlayOneShot(Click);
            Device.ShowToast($"frame {Deltas.Count}");
            Device.VibrateShort();
            Behind = Math.Max(0, Behind - 1);
            Engine.FramesBehind = Behind;
        }
    }

    [Fact]
    public void Missed_frames_run_in_one_step_at_the_same_delta_without_sound_toast_or_buzz_and_then_the_pace_is_kept()
    {
        using var f = new EngineFixture();
        var e = f.Probe.Scene.CreateElement("Follower");
        e.AddComponent<AudioSource>();
        var follower = e.AddComponent<Follower>();
        f.Host.Step();
        int toasts = f.Host.Toasts.Count, vibrations = f.Host.Vibrations.Count;
        int sounds = f.Host.Sounds.Count;

        follower.Behind = 50;
        follower.Deltas.Clear();
        f.Host.Step();
        // The frame that found it behind, then the 49 it was still behind: one shown frame.
        Assert.Equal(50, follower.Deltas.Count);
        Assert.All(follower.Deltas, d => Assert.Equal((float)(1.0 / 60), d));
        Assert.Equal(0, f.Engine.FramesBehind);
        var replayed = f.Host.Sounds.Skip(sounds + 1).ToList();
        Assert.Equal(49, replayed.Count);
        Assert.All(replayed, s => Assert.False(s.Audible));
        Assert.Equal(toasts + 1, f.Host.Toasts.Count);
        Assert.Equal(vibrations + 1, f.Host.Vibrations.Count);

        // Caught up: one frame a step again, heard.
        f.Host.Step();
        Assert.Equal(51, follower.Deltas.Count);
        Assert.True(f.Host.Sounds[^1].Audible);
        Assert.Equal(toasts + 2, f.Host.Toasts.Count);

        // A game far behind gets at most a bounded run per shown frame, and the rest in the next.
        follower.Behind = HostMax + 100;
        follower.Deltas.Clear();
        f.Host.Step();
        Assert.Equal(HostMax + 1, follower.Deltas.Count);
        f.Host.Step();
        Assert.Equal(HostMax + 100, follower.Deltas.Count);
        Assert.Equal(0, f.Engine.FramesBehind);
    }

    private const int HostMax = Tovarin.Platform.Hosting.HeadlessHost.MaxCatchUpFrames;
}
