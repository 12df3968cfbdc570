/*
 * Drives a PreferenceStore in a temporary folder through saves that fail, then checks memory,
 * disk, the change events and the log. Most tests begin with Seeded, set a fault through
 * SaveFaults, change values inside a set from Change or ChangeOwed, and read what Commit returns.
 * A failed Change set is rolled back, while a failed ChangeOwed set keeps its values in memory
 * until a later save succeeds. A second store opened on the same folder shows what really reached
 * the disk. The last two tests get their errors from a real file system instead of an injected
 * errno.
 */
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>A save that fails at any step is never taken for a success: an action's set is undone, an owed one waits.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.Combine(PreferenceStore.FileName);

    /// <summary>
    /// Each call builds a new store over the same folder, with no SaveFault set, so it sees just
    /// what earlier stores left on disk.
    /// </summary>
    private PreferenceStore Open() => new(_folder.Path, _log);

    public static TheoryData<string> Faults => new(SaveFaults.All);

    // A record whose keys have an order a careless undo would lose.
    private PreferenceStore Seeded()
    {
        var store = Open();
        // This set is closed without Commit, and the tests still find its values on disk, so
        // disposing an undecided set saves it.
        using (store.Change())
        {
            store.SetInt("Coins", 1000);
            store.SetString("PlayerName", "Ana");
            store.SetInt("GamesPlayed", 4);
        }
        return store;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void An_action_whose_save_fails_is_undone_in_memory_and_on_disk_and_says_why(string fault)
    {
        var store = Seeded();
        string before = File.ReadAllText(PrefsPath);
        var changes = new List<PreferenceChange>();
        // Subscribed after seeding, so the list holds the events of the set below and of its
        // undoing, and none from Seeded.
        store.Changed += changes.Add;
        SaveFaults.Inject(store, fault);

        bool saved;
        using (var set = store.Change())
        {
            store.SetInt("Coins", 500);
            store.DeleteKey("PlayerName");
            store.SetInt("BetAmount", 500);
            // Coins is changed twice, 1000 to 500 to 400, so that the undo has to return to the
            // value before the set and not to the previous step.
            store.SetInt("Coins", 400);
            saved = set.Commit();
        }

        Assert.False(saved);
        // PlayerName was deleted and must come back between the other two; putting it back by a
        // plain set could leave it last.
        Assert.Equal(["Coins", "PlayerName", "GamesPlayed"], store.Keys);
        Assert.Equal((1000, "Ana"), (store.GetInt("Coins", 0), store.GetString("PlayerName", "")));
        Assert.False(store.HasKey("BetAmount"));
        // Nothing waits: memory is the disk again, which still holds the record as it was (after a failed
        // folder sync the record was written back, and that too waits for a sync that succeeds).
        Assert.Equal(fault == "folder-fsync EIO", store.HasUnsavedChanges);
        Assert.Equal(SaveFaults.Words(fault), store.LastSaveFailure!.Words);
        SaveFaults.Clear(store);
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Equal(["Coins", "PlayerName", "GamesPlayed"], Open().Keys);
        // The undoing is heard, marked, after the set's own changes: played forward they give the record.
        var undo = changes.Where(c => c.Undo).ToList();
        // One undo is expected per key, however often it changed: Coins goes from 400 straight to
        // 1000. Values appear as JSON text, so a string carries its quotes, and null stands for an
        // absent key.
        Assert.Equal(
            [
                new PreferenceChange("Coins", "400", "1000") { Undo = true },
                new PreferenceChange("PlayerName", null, "\"Ana\"") { Undo = true },
                new PreferenceChange("BetAmount", "500", null) { Undo = true },
            ],
            undo);
        // The four are Coins to 500, the deletion of PlayerName, BetAmount to 500 and Coins to
        // 400.
        Assert.Equal(4, changes.Count(c => !c.Undo));
        Assert.Single(_log.Lines, l => l.StartsWith("warning: cannot save the player record", StringComparison.Ordinal) && l.Contains(PrefsPath));
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.Contains(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void An_owed_set_whose_save_fails_waits_in_memory_and_the_next_save_that_succeeds_writes_it(string fault)
    {
        var store = Seeded();
        int told = 0;
        // Counts how often the store reports a change in its saving state, not how many saves are
        // tried.
        store.SavingChanged += () => told++;
        SaveFaults.Inject(store, fault);

        using (var reward = store.ChangeOwed())
        {
            store.SetInt("Coins", 2000);
            store.SetInt("GamesWon", 1);
            Assert.False(reward.Commit());
        }
        Assert.Equal((2000, 1), (store.GetInt("Coins", 0), store.GetInt("GamesWon", 0)));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, told);

        // A later action fails too: it is undone, the owed values stay.
        using (var stake = store.Change())
        {
            store.SetInt("Coins", 1500);
            Assert.False(stake.Commit());
        }
        // The undo returns to 2000, the owed value held in memory when the set began, not to the
        // 1000 still on disk.
        Assert.Equal(2000, store.GetInt("Coins", 0));
        Assert.True(store.HasUnsavedChanges);

        SaveFaults.Clear(store);
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.LastSaveFailure);
        // One call came with the first failure and one with the recovery; the failed stake in
        // between adds none.
        Assert.Equal(2, told);
        var reopened = Open();
        Assert.Equal((2000, 1, "Ana"), (reopened.GetInt("Coins", 0), reopened.GetInt("GamesWon", 0), reopened.GetString("PlayerName", "")));
        Assert.Contains(_log.Lines, l => l.StartsWith("saved the player record to", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_action_survives_a_restart_as_not_having_happened()
    {
        var store = Seeded();
        // The fault is not cleared in this test, so the old record must be back in the file even
        // while the folder's sync keeps failing.
        SaveFaults.Inject(store, "folder-fsync EIO");
        using (var set = store.Change())
        {
            store.SetInt("Coins", 0);
            store.SetString("BgBuought3", "BgBuought3");
            Assert.False(set.Commit());
        }

        // The rename had happened before the folder's sync failed: the record was written back as it was.
        var reopened = Open();
        Assert.Equal(1000, reopened.GetInt("Coins", 0));
        Assert.False(reopened.HasKey("BgBuought3"));
    }

    [Theory]
    [InlineData(SaveFaults.ENOSPC, "the disk is full")]
    [InlineData(SaveFaults.EROFS, "the data folder is read-only")]
    [InlineData(SaveFaults.EIO, "a disk error")]
    public void A_checkpoint_says_whether_the_record_can_be_saved(int errno, string words)
    {
        var store = Seeded();
        Assert.True(store.Checkpoint());
        // No value has changed since the checkpoint that succeeded, so a false result here shows
        // that Checkpoint tries a real write even when nothing waits. Returning 0 lets a step go
        // ahead.
        store.SaveFault = s => s == SaveStep.Create ? errno : 0;
        Assert.False(store.Checkpoint());
        Assert.Equal(words, store.LastSaveFailure!.Words);
        Assert.Equal(1000, Open().GetInt("Coins", 0));
    }

    [Fact]
    public void A_nested_set_joins_the_outer_one_which_alone_decides()
    {
        var store = Seeded();
        SaveFaults.Inject(store, "write EIO");
        bool outer, inner;
        using (var a = store.Change())
        {
            store.SetInt("Coins", 1);
            // An owed set inside an action loses its own rule: GamesWon is undone with the outer
            // set instead of waiting in memory.
            using (var b = store.ChangeOwed())
            {
                store.SetInt("GamesWon", 9);
                inner = b.Commit();
            }
            outer = a.Commit();
        }
        // The inner Commit returns true although writes are failing, because it saves nothing
        // itself. Callers learn the real outcome from the outer Commit.
        Assert.True(inner);
        Assert.False(outer);
        Assert.Equal(1000, store.GetInt("Coins", 0));
        Assert.False(store.HasKey("GamesWon"));
    }

    [SkippableFact]
    public void A_real_full_disk_refuses_the_action_with_its_words()
    {
        // The size matters here, so without root, or when the mount fails, TryMount gives null and
        // the test is skipped.
        using var disk = TmpfsFolder.TryMount(sizeKiB: 16, out string? why, needsSize: true);
        Skip.If(disk == null, why);
        var store = new PreferenceStore(disk.Path, _log);
        // Set outside any set and before the disk fills; the reopened store at the end relies on
        // this value having been saved.
        store.SetInt("Coins", 1000);
        // Fill the file system to its last block.
        using (var filler = File.Create(Path.Combine(disk.Path, "filler")))
        {
            var block = new byte[4096];
            try
            {
                // The loop ends when a write throws IOException for lack of space. The filler file
                // stays, so the disk is still full during the save below.
                while (true)
                    filler.Write(block);
            }
            catch (IOException)
            {
            }
        }

        using (var set = store.Change())
        {
            store.SetString("Big", new string('x', 8192));
            store.SetInt("Coins", 0);
            Assert.False(set.Commit());
        }
        Assert.Equal("the disk is full", store.LastSaveFailure!.Words);
        Assert.Equal(1000, store.GetInt("Coins", 0));
        Assert.Equal(1000, new PreferenceStore(disk.Path, new MemoryLog()).GetInt("Coins", 0));
    }

    [SkippableFact]
    public void A_real_read_only_folder_refuses_the_action_with_its_words()
    {
        // Without needsSize, a user other than root gets a plain folder, so the test is skipped
        // only when root cannot mount.
        using var folder = TmpfsFolder.TryMount(sizeKiB: 1024, out string? why);
        Skip.If(folder == null, why);
        var store = new PreferenceStore(folder.Path, _log);
        store.SetInt("Coins", 1000);
        folder.MakeReadOnly();

        using (var set = store.Change())
        {
            store.SetInt("Coins", 700);
            Assert.False(set.Commit());
        }
        // The same words are expected for a tmpfs remounted read-only and for a plain folder whose
        // write permission was taken away.
        Assert.Equal("the data folder is read-only", store.LastSaveFailure!.Words);
        Assert.Equal(1000, store.GetInt("Coins", 0));
        Assert.Equal(1000, new PreferenceStore(folder.Path, new MemoryLog()).GetInt("Coins", 0));
    }
}
