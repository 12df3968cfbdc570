/*
 * Starts a child process that repeats one kind of player action in a temporary folder, kills it
 * after a random delay, and then reads the folder to see whether an action was left half written.
 * RunAndKill does the start, the wait and the kill; the test then opens a new PreferenceStore, so
 * it judges what reached the disk. One folder serves all rounds of a test, so a round goes on from
 * the state the last kill left.
 */
using System.Diagnostics;
using Tovarin.Game.Services;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>
/// Player actions that write several keys, repeated by a child process that is killed at random
/// moments: the record afterwards holds each action whole or not at all. TOVARIN_KILL_ROUNDS raises the count.
/// </summary>
public sealed class ChangeSetKillTests
{
    /// <summary>
    /// A variable that is unset or not a number gives 12 rounds. Zero or less is taken as it
    /// stands, and the first two tests then run no round.
    /// </summary>
    private static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("TOVARIN_KILL_ROUNDS"), out int n) ? n : 12;
    private const int MaxDelayMilliseconds = 250;
    private static readonly string[] GrantKeys = ["Coins", "TotalCoins", "FirstTime", "SpinnerTurns"];

    [Fact]
    public void AKilledGrantLeavesAllFourKeysOrNone()
    {
        using var folder = new TempFolder();
        var random = new Random(Environment.TickCount);
        int whole = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Next excludes its upper bound, so the + 1 makes the delay 0 to 250 ms.
            RunAndKill(random.Next(MaxDelayMilliseconds + 1), "--grant", folder.Path);
            var store = new PreferenceStore(folder.Path, new MemoryLog());
            int present = GrantKeys.Count(store.HasKey);
            Assert.True(present is 0 or 4, $"round {round}: {present} of the grant's four keys");
            if (present == 4)
            {
                whole++;
                // The values are those of a single grant, 5000 coins and not 10000, however many
                // rounds the folder has been through.
                Assert.Equal((5000, 5000, 1, 1), (store.GetInt("Coins", 0), store.GetInt("TotalCoins", 0), store.GetInt("FirstTime", 0), store.GetInt("SpinnerTurns", 0)));
            }
        }
        Console.WriteLine($"grant kills: {Rounds}, whole grants left {whole}, none left {Rounds - whole}");
    }

    [Theory]
    [InlineData("computer:1", 500)]
    [InlineData("online:5000", 5000)]
    public void AKilledPaidStartNeverTakesTheFeeWithoutCountingTheGame(string kind, int fee)
    {
        using var folder = new TempFolder();
        // Enough coins for 200,000 games at 5000 each, and still within an int.
        const int Start = 1_000_000_000;
        var seed = new PreferenceStore(folder.Path, new MemoryLog());
        using (seed.Change())
        {
            seed.SetInt("FirstTime", 1);
            seed.SetInt("Coins", Start);
        }
        var random = new Random(Environment.TickCount);
        for (int round = 0; round < Rounds; round++)
        {
            RunAndKill(random.Next(MaxDelayMilliseconds + 1), "--start", kind, folder.Path);
            var store = new PreferenceStore(folder.Path, new MemoryLog());
            // Read into longs so that fee * played is computed in 64 bits. Three online games must
            // leave 999,985,000 coins, because adding 3 * 5000 gives the start again.
            long coins = store.GetInt("Coins", 0);
            long played = store.GetInt("GamesPlayed", 0);
            Assert.True(coins + fee * played == Start, $"round {round}: {coins} coins after {played} games of {fee}");
            if (fee != 500 && played > 0)
            {
                Assert.Equal(fee, store.GetInt("BetAmount", 0));
                Assert.True(store.HasKey("OnlinePlayerNum") && store.HasKey("badgeOther"));
            }
        }
    }

    [Fact]
    public void AKilledLogOutNeverLeavesTheNameWithoutThePicture()
    {
        using var folder = new TempFolder();
        string picture = folder.Combine(ProfilePicture.FileName);
        var random = new Random(Environment.TickCount);
        int signedOut = 0, stalePicture = 0;
        // At least 20 rounds, even with the default of 12.
        for (int round = 0; round < Math.Max(Rounds, 20); round++)
        {
            RunAndKill(random.Next(MaxDelayMilliseconds + 1), "--logout", folder.Path);
            var store = new PreferenceStore(folder.Path, new MemoryLog());
            bool named = store.HasKey("PlayerName"), pictured = File.Exists(picture);
            // Only a name without its picture is wrong. A picture without a name is allowed and
            // counted below as stale.
            Assert.False(named && !pictured, $"round {round}: still signed in as {store.GetString("PlayerName", "")}, but the picture is gone");
            if (!named)
                signedOut++;
            if (!named && pictured)
                stalePicture++;
        }
        Console.WriteLine($"log-out kills: signed out {signedOut} (a stale picture left {stalePicture}), signed in with the picture {Math.Max(Rounds, 20) - signedOut}");
    }

    private static void RunAndKill(int delayMilliseconds, params string[] args)
    {
        using Process child = PrefsWriter.Start(null, args);
        // Read in the background, so that a child with much to say on standard error does not
        // block on a full pipe.
        var errors = child.StandardError.ReadToEndAsync();
        PrefsWriter.ReadLine(child); // the first action is done: the child is in its loop
        // Keeps standard output empty for the same reason: a child stuck in a write to the pipe
        // would no longer be in the middle of its action when the kill comes.
        var drain = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() != null)
            {
            }
        });
        Thread.Sleep(delayMilliseconds);
        if (child.HasExited)
            Assert.Fail("the child stopped by itself: " + errors.Result);
        // The kill gives the child no chance to clean up. Waiting for the exit ensures that
        // nothing writes to the folder while the caller reads it, and it also closes the pipe,
        // which ends the drain.
        child.Kill();
        child.WaitForExit();
        drain.Wait();
    }
}
