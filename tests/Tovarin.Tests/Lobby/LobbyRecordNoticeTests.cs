/*
 * Writes a record file into a temporary folder, starts a lobby on that folder and checks which
 * toast, if any, the load produced. The record has to be on disk before the LobbyFixture is built,
 * because the load happens while the fixture starts. Damaged text must leave one .corrupt- copy
 * whose path appears in the toast, and a sound record must leave no notice.
 */
using System.Text;
using Tovarin.Game;
using Tovarin.Platform.Storage;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Lobby;

/// <summary>A record repaired or started anew at load: the lobby tells the player once, and where the copy is.</summary>
public sealed class LobbyRecordNoticeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private void WriteRecord(string text) =>
        File.WriteAllBytes(_folder.Combine(PreferenceStore.FileName), Encoding.UTF8.GetBytes(text));

    [Fact]
    public void A_repaired_record_is_told_once_over_the_splash_and_keeps_the_coins_and_the_name()
    {
        // \0 puts a raw NUL inside the Note string, which JSON forbids, while the entries around
        // it stay readable. The coins and the name come before the damage.
        WriteRecord("{\n  \"FirstTime\": 1,\n  \"Coins\": 50000,\n  \"PlayerName\": \"Ana\",\n  \"Note\": \"a\0b\",\n  \"GamesWon\": 3\n}");

        using var f = new LobbyFixture(dataDir: _folder.Path);

        // Single also returns the path, which the expected toast text needs.
        string kept = Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal([$"Your record was damaged and has been repaired. The file as it was is kept as {kept}"], f.Host.Toasts);
        Assert.True(f.Launcher.splashscreen!.ActiveSelf);
        Assert.Equal(50000, f.Prefs.GetInt("Coins", 0));
        f.PastSplash();
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf, "the player was signed out: the name was lost");

        // Back in the lobby later in the same run: not told again.
        f.Host.Load(TovarinGame.FirstScene);
        f.Host.Advance(1);
        // Toasts keeps what was shown earlier, so one entry here means the second visit added
        // none.
        Assert.Single(f.Host.Toasts);
    }

    [Fact]
    public void A_record_with_nothing_readable_is_told_as_a_fresh_start_with_the_kept_copy()
    {
        // Valid JSON, but an array at the root has no named entries to rescue. With no name left,
        // the lobby goes to the login panel.
        WriteRecord("[\"not a record\"]");

        using var f = new LobbyFixture(dataDir: _folder.Path);

        string kept = Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal([$"Your record could not be read, so the game starts anew. The file as it was is kept as {kept}"], f.Host.Toasts);
        f.PastSplash();
        Assert.True(f.Launcher.LoginPanel!.ActiveSelf);
    }

    [Fact]
    public void A_sound_record_is_not_told_anything()
    {
        WriteRecord("{\"FirstTime\": 1, \"Coins\": 800, \"PlayerName\": \"Ana\"}");

        using var f = new LobbyFixture(dataDir: _folder.Path);
        f.PastSplash();

        Assert.Empty(f.Host.Toasts);
        Assert.Null(f.Prefs.LoadNotice);
    }
}
