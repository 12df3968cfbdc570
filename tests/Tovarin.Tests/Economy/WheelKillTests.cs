/*
 * Checks that a wheel award outlives the process that owed it. One preference folder passes from a
 * seeding store to a child process that spins sector 4, and then to two lobbies started here in
 * turn. The child must have exited before the folder is read again.
 */
using Tovarin.Game.Economy;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Economy;

/// <summary>A real game process killed in the middle of a spin: the next start pays the award, once.</summary>
public sealed class WheelKillTests
{
    [Fact]
    public void A_spin_cut_short_by_a_kill_is_paid_once_at_the_next_start()
    {
        using var folder = new TempFolder();
        var seed = new PreferenceStore(folder.Path, new MemoryLog());
        seed.SetInt("FirstTime", 1);
        seed.SetInt("Coins", 1000);
        seed.SetInt("TotalCoins", 1000);
        seed.SetInt("SpinnerTurns", 1);

        using (var child = PrefsWriter.Start(null, "--spin", folder.Path, "4"))
        {
            var errors = child.StandardError.ReadToEndAsync();
            // The child reports once its spin is under way, so the kill cannot come before the
            // debit.
            string line = PrefsWriter.ReadLine(child);
            Assert.True(line == "spinning", $"the child said '{line}': {errors}");
            child.Kill();
            child.WaitForExit();
        }

        var killed = new PreferenceStore(folder.Path, new MemoryLog());
        // The spin took 300 coins and the only turn, and left sector 4's 16000 owed.
        Assert.Equal(700, killed.GetInt("Coins", -1));
        Assert.Equal(0, killed.GetInt("SpinnerTurns", -1));
        Assert.Equal(16000, killed.GetInt(PlayerRecord.WheelAwardPending.Key, -1));

        using (var lobby = new LobbyFixture(dataDir: folder.Path))
        {
            Assert.Equal(16700, lobby.Coins);
            // The lifetime total gains only the award: 1000 + 16000.
            Assert.Equal(17000, lobby.Prefs.GetInt("TotalCoins", -1));
            Assert.False(lobby.Prefs.HasKey(PlayerRecord.WheelAwardPending.Key));
            Assert.Equal(Tovarin.Platform.Formatting.NumberFormat.N0(16700), lobby.Launcher.PlayerCoins!.Value);
        }
        using (var again = new LobbyFixture(dataDir: folder.Path))
            Assert.Equal(16700, again.Coins);
    }
}
