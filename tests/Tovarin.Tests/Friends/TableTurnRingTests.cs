using Tovarin.Game.Friends;

namespace Tovarin.Tests.Friends;

/// <summary>The turn ring at a table: the time the seat to play has before auto-play acts, the same on every machine.</summary>
public sealed class TableTurnRingTests
{
    private const float Step = 1f / 286;

    [Fact]
    public void The_ring_empties_frame_by_frame_until_auto_play_acts_refills_for_each_new_wait_and_is_the_same_on_every_machine()
    {
        using var table = new TableFixture(2, 31);
        table.Start();
        Assert.Equal(286, TablePlay.TurnFrames);
        // What each machine showed at each match frame: the seat with the ring and its fill.
        var seen = table.Machines.Select(_ => new SortedDictionary<long, (int Seat, float Fill)>()).ToArray();
        var firstInput = new long[2];
        void Look()
        {
            for (int i = 0; i < table.Machines.Count; i++)
            {
                var m = table.Machines[i];
                if (m.Play?.Element.GetComponent<TableTurnRing>() is not { } ring)
                    continue;
                seen[i][m.Play.Frame] = (ring.Seat, ring.Fill);
                if (m.Play.Inputs == 0)
                    firstInput[i] = m.Play.Frame + 1;
                if (ring.Seat > 0)
                {
                    // The ring the online match draws, and its seconds over the avatar.
                    var image = m.Match!.Timers[ring.Seat - 1];
                    Assert.True(image.Element.ActiveInHierarchy);
                    Assert.Equal(ring.Fill, image.FillAmount);
                    // (The seconds follow the ring a frame later.)
                    if (ring.Fill < 1f)
                        Assert.True(m.Match.Players[ring.Seat - 1].FindChild("AvatarFrame")!.FindChild("Countdown")!.ActiveInHierarchy);
                }
            }
        }
        // Nobody presses: seat 1's time runs out, auto-play rolls for it, and the match goes on by auto-play.
        table.Until(() => table.Machines.All(m => m.Play!.Inputs >= 4), "four inputs by auto-play", eachRound: Look);

        // Seat 1's first wait (begun as the screen opened): one step less each frame, near empty when auto-play rolls.
        var host = seen[0];
        var (start, (_, full)) = host.First(f => f.Value.Seat == 1);
        Assert.InRange(full, 0.95f, 1f);
        for (long f = start; f < firstInput[0]; f++)
            Assert.Equal((1, full - (f - start) * Step), (host[f].Seat, host[f].Fill), Near);
        Assert.InRange(host[firstInput[0] - 1].Fill, 0f, 2 * Step);
        Assert.Equal(firstInput[0], firstInput[1]);

        // Later on, a ring only starts full (a new wait) or loses one step from the frame before.
        var later = host.Where(f => f.Key > firstInput[0] && f.Value.Seat > 0).ToList();
        Assert.Contains(later, f => f.Value.Fill == 1f);
        Assert.All(later, f => Assert.True(f.Value.Fill == 1f
            || (host[f.Key - 1].Seat == f.Value.Seat && MathF.Abs(host[f.Key - 1].Fill - Step - f.Value.Fill) < 1e-4f), $"frame {f.Key}: {f.Value}"));

        // Every frame both machines reached shows the same ring on both.
        var common = host.Keys.Intersect(seen[1].Keys).ToList();
        Assert.True(common.Count > TablePlay.TurnFrames, $"only {common.Count} frames seen on both machines");
        Assert.All(common, f => Assert.Equal(host[f], seen[1][f]));
    }

    private static readonly IEqualityComparer<(int Seat, float Fill)> Near =
        EqualityComparer<(int Seat, float Fill)>.Create((a, b) => a.Seat == b.Seat && MathF.Abs(a.Fill - b.Fill) < 1e-4f);
}
