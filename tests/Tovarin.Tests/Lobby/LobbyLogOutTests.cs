/*
 * Checks the exit panel of a running lobby: logging out, a log out that cannot be saved, and
 * quitting. AtExitPanel starts a signed-in lobby on a given data folder and brings up the panel,
 * then each test taps one button and looks at the record, the picture file and the scene. Files
 * that the lobby should find at start must be written before AtExitPanel is called. The fixture is
 * declared inside the try block, so it is disposed before the finally block deletes its folder.
 */
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Lobby;

public class LobbyLogOutTests
{
    /// <summary>
    /// Gives the same bytes on each call, which the tests rely on when they compare a file with a
    /// second call to prove it was not touched.
    /// </summary>
    private static byte[] Png() => PictureCodec.EncodePng(new Bitmap(4, 4));

    /// <summary>
    /// The record is filled before the first scene loads, so the lobby starts signed in as Sam and
    /// these values do not appear in Writes. The caller disposes the fixture and deletes the
    /// folder.
    /// </summary>
    private static LobbyFixture AtExitPanel(string dir)
    {
        var f = new LobbyFixture(h =>
        {
            h.Prefs.SetInt("FirstTime", 1);
            h.Prefs.SetInt("Coins", 777);
            h.Prefs.SetInt("GamesWon", 2);
            h.Prefs.SetString("PlayerName", "Sam");
        }, dataDir: dir);
        f.PastSplash();
        f.Host.PressBack();
        f.Settle();
        return f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Log_out_forgets_the_name_and_the_picture_file_and_the_lobby_starts_again_at_the_sign_in_choices(bool withPicture)
    {
        var root = Path.Combine(Path.GetTempPath(), "tovarin-logout-" + Guid.NewGuid().ToString("N"));
        // The data folder sits one level below the root, which leaves room for a file that is
        // outside it yet still cleaned up with it.
        var dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        // A file of the same name beside the data folder and in the working folder is never the one deleted.
        var outside = Path.Combine(root, ProfilePicture.FileName);
        File.WriteAllBytes(outside, Png());
        try
        {
            if (withPicture)
                File.WriteAllBytes(Path.Combine(dir, ProfilePicture.FileName), Png());
            using var f = AtExitPanel(dir);
            // Proves the file was really loaded, so that finding the default avatar after the log
            // out means something.
            if (withPicture)
                Assert.NotSame(Tovarin.Game.Content.Pictures.GameArt.PlayerDefaultAvatar, f.Launcher.profilePic!.Picture);
            f.Tap("LogOut");
            Assert.False(f.Prefs.HasKey("PlayerName"));
            Assert.False(File.Exists(Path.Combine(dir, ProfilePicture.FileName)));
            Assert.True(File.Exists(outside));
            // The fallback of -1 tells a lost key from a stored zero: coins and wins must outlive
            // the log out.
            Assert.Equal((777, 2), (f.Prefs.GetInt("Coins", -1), f.Prefs.GetInt("GamesWon", -1)));
            // A removed key shows up as a write whose new value is null.
            Assert.Contains(f.Writes, w => w.Key == "PlayerName" && w.New == null && w.InChange);
            // On disk too, not only in memory: the record as the next start reads it.
            var reopened = new PreferenceStore(dir, new MemoryLog());
            Assert.False(reopened.HasKey("PlayerName"));
            Assert.Equal((777, 2), (reopened.GetInt("Coins", -1), reopened.GetInt("GamesWon", -1)));

            // The lobby scene loaded anew: the splash, then the sign-in choices.
            f.Host.Step();
            Assert.Equal(SceneNames.Launcher, f.Host.Engine.Scenes.ActiveSceneName);
            Assert.True(f.Launcher.splashscreen!.ActiveSelf);
            Assert.Same(Tovarin.Game.Content.Pictures.GameArt.PlayerDefaultAvatar, f.Launcher.profilePic!.Picture);
            f.PastSplash();
            Assert.True(f.Launcher.LoginPanel!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_picture_that_links_outside_the_data_folder_is_unlinked_and_its_target_kept()
    {
        var root = Path.Combine(Path.GetTempPath(), "tovarin-logout-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        var target = Path.Combine(root, "precious.png");
        File.WriteAllBytes(target, Png());
        try
        {
            File.CreateSymbolicLink(Path.Combine(dir, ProfilePicture.FileName), target);
            using var f = AtExitPanel(dir);
            f.Tap("LogOut");
            Assert.False(File.Exists(Path.Combine(dir, ProfilePicture.FileName)));
            // LinkTarget looks at the entry itself and not at what it points to, so null here
            // means no link is left at that path.
            Assert.Null(new FileInfo(Path.Combine(dir, ProfilePicture.FileName)).LinkTarget);
            Assert.True(File.Exists(target));
            // Comparing the bytes also catches a target that was emptied or overwritten through
            // the link.
            Assert.Equal(Png(), File.ReadAllBytes(target));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_log_out_that_cannot_reach_the_disk_is_refused_and_keeps_the_name_and_the_picture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovarin-logout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string picture = Path.Combine(dir, ProfilePicture.FileName);
            File.WriteAllBytes(picture, Png());
            using var f = AtExitPanel(dir);
            // A folder in the way of the record makes the save fail, as a full disk would.
            string record = Path.Combine(dir, Tovarin.Platform.Storage.PreferenceStore.FileName);
            File.Delete(record);
            Directory.CreateDirectory(record);

            f.Tap("LogOut");

            // Refused as a whole: still signed in, the picture kept, and the player told why.
            Assert.Equal(Png(), File.ReadAllBytes(picture));
            // The record's path is a folder by now, so this name can only come from memory: the
            // refused removal must not linger there either.
            Assert.Equal("Sam", f.Prefs.GetString("PlayerName", ""));
            Assert.Contains(f.Host.Toasts, t => t.StartsWith(Tovarin.Game.Economy.SaveRefusal.Prefix, StringComparison.Ordinal));
            Assert.Contains(f.Host.Log.Lines, line => line.Contains("log out refused"));
            f.Host.Step();
            // An accepted log out shows the splash of the reloaded lobby after one step, as the
            // first test checks; a hidden splash means no reload took place.
            Assert.False(f.Launcher.splashscreen!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Quit_ends_the_app()
    {
        // The folder is not created here: starting the host has to make it, or the delete in the
        // finally block would throw.
        var dir = Path.Combine(Path.GetTempPath(), "tovarin-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var f = AtExitPanel(dir);
            f.Tap("Quit");
            Assert.True(f.Host.Engine.QuitRequested);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
