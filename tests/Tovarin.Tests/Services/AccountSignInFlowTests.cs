/*
 * Checks account sign-in as the player meets it, from the lobby's button through the name dialog
 * to the stored name, the welcome line and the downloaded picture. SigninSampleScript does the
 * work, and its messages list records the start and outcome of an attempt. Some tests walk through
 * the dialog, while others call the script directly to reach cases such as a missing name or a
 * refused address. Picture saving is judged by the files in the data folder and by the log.
 */
using Tovarin.Game.Services;
using Tovarin.Platform.Media;
using Tovarin.Tests.Lobby;
using Tovarin.Tests.Sdk;

namespace Tovarin.Tests.Services;

public class AccountSignInFlowTests
{
    [Fact]
    public void Signing_in_names_the_player_downloads_the_picture_and_keeps_the_facebook_picture()
    {
        using var f = new LobbyFixture();
        // A 4 by 4 picture is put in place first, so the byte comparison near the end shows that
        // the account's picture goes to its own file and leaves this one alone.
        File.WriteAllBytes(ProfilePicture.PathIn(f.Host.Engine.DataFolder), PictureCodec.EncodePng(new Bitmap(4, 4)));
        var before = File.ReadAllBytes(ProfilePicture.PathIn(f.Host.Engine.DataFolder));
        f.PastSplash();
        f.Tap("AccountSignInButton");
        f.Host.Step();
        f.Host.TypeInto("NameField", "Grace");
        f.Host.Tap(f.Host.Shown("SignIn"));
        var google = f.Host.Get<SigninSampleScript>();
        string userPic = Path.Combine(f.Host.Engine.DataFolder.Path, SigninSampleScript.UserPicFileName);
        // Waits for the file and not for the welcome line, because the checks below read the
        // finished download.
        Assert.True(f.Host.StepUntil(() => File.Exists(userPic), 2));

        Assert.Equal(new[] { "Calling SignIn", "Welcome: Grace!" }, google.messages);
        Assert.Equal("Grace", f.Prefs.GetString("PlayerName", ""));
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf);
        Assert.Equal("Grace", f.Host.TextOf(f.E("PlayerName")));
        Assert.Equal("https", google.profilepic!.Scheme);
        var downloaded = PictureCodec.Decode(File.ReadAllBytes(userPic));
        Assert.Equal((128, 128), (downloaded.Width, downloaded.Height));
        Assert.Equal(before, File.ReadAllBytes(ProfilePicture.PathIn(f.Host.Engine.DataFolder)));
        Assert.Contains(PictureDownloads.Saved, f.Host.Log.Lines);
    }

    [Theory]
    [InlineData(false, "Canceled")]
    [InlineData(true, "Got Error: 7 NETWORK_ERROR")]
    public void A_cancelled_or_failed_sign_in_adds_its_status_line_and_keeps_the_choices(bool offline, string line)
    {
        using var f = new LobbyFixture(offline: offline);
        f.PastSplash();
        f.Tap("AccountSignInButton");
        f.Host.Step();
        // Offline the attempt fails by itself, so there is nothing to cancel.
        if (!offline)
            f.Host.Tap(f.Host.Shown("Cancel"));
        var google = f.Host.Get<SigninSampleScript>();
        // The first line is written when the attempt starts, so a count of two means that its
        // outcome is in.
        Assert.True(f.Host.StepUntil(() => google.messages.Count == 2, 2));
        Assert.Equal(new[] { "Calling SignIn", line }, google.messages);
        Assert.True(f.Launcher.LoginPanel!.ActiveSelf);
        Assert.False(f.Prefs.HasKey("PlayerName"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_account_with_an_empty_display_name_signs_in_with_that_name(string? name)
    {
        // An earlier name is stored so the test can tell that signing in overwrites it even with
        // an empty one.
        using var f = new LobbyFixture(h => h.Prefs.SetString("PlayerName", "Earlier"));
        var google = f.Host.Get<SigninSampleScript>();
        // Builds a finished operation by hand and passes it to the callback, which allows a null
        // name without going through the dialog.
        var op = new Tovarin.Sdk.Account.SignInOperation(f.Host.Engine);
        op.SetResult(new Tovarin.Sdk.Account.AccountUser { UserId = "1", DisplayName = name });
        google.OnAuthenticationFinished(op);
        // The fallback "absent" tells a missing key from a stored empty string. A null name must
        // be stored as the empty string too.
        Assert.Equal("", f.Prefs.GetString("PlayerName", "absent"));
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf);
        // Joining null to a string adds nothing, so both cases expect "Welcome: !".
        Assert.Equal("Welcome: " + name + "!", google.messages[^1]);
    }

    [Fact]
    public void Five_status_lines_are_kept_and_a_sixth_drops_the_first()
    {
        using var f = new LobbyFixture();
        var google = f.Host.Get<SigninSampleScript>();
        // Each of these two calls adds one line, so the three added next fill the list to its
        // limit of five.
        google.OnSignOut();
        google.OnDisconnect();
        foreach (var line in new[] { "three", "four", "five" })
            google.AddStatusText(line);
        Assert.Equal(new[] { "Calling SignOut", "Calling Disconnect", "three", "four", "five" }, google.messages);
        google.AddStatusText("six");
        Assert.Equal(new[] { "Calling Disconnect", "three", "four", "five", "six" }, google.messages);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://example.com/p.png")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_downloaded(string url)
    {
        using var f = new LobbyFixture();
        var saver = f.Host.Get<SigninSampleScript>();
        string target = Path.Combine(f.Host.Engine.DataFolder.Path, "UserPic.jpg");
        // Two of the addresses have a scheme other than http or https and the third has none; each
        // must end in the log line and leave no file.
        saver.GoogledownloadImage(url, target);
        f.Host.Step(3);
        Assert.False(File.Exists(target));
        Assert.Contains(f.Host.Log.Lines, l => l.StartsWith("Error: only http and https", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_fails_is_logged_as_a_failure_not_a_success()
    {
        using var f = new LobbyFixture();
        var saver = f.Host.Engine.ActiveScene!.CreateElement("Saver").AddComponent<DataSaveLoad>();
        // A plain file standing where the path needs a folder makes the save fail without relying
        // on access rights.
        string blocker = Path.Combine(f.Host.Engine.DataFolder.Path, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        Assert.False(saver.GooglesaveImage(Path.Combine(blocker, "UserPic.jpg"), new byte[] { 1, 2, 3 }));
        Assert.DoesNotContain(PictureDownloads.Saved, f.Host.Log.Lines);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("was not saved", StringComparison.Ordinal));

        string ok = Path.Combine(f.Host.Engine.DataFolder.Path, "pics", "UserPic.jpg");
        // The three bytes are no picture, yet they are saved unchanged: the method writes what it
        // is given without decoding it.
        Assert.True(saver.GooglesaveImage(ok, new byte[] { 1, 2, 3 })); // the folder is made
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(ok));
    }
}
