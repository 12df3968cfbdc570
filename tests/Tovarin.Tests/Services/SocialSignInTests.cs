/*
 * Covers signing in to the social service, from the lobby's button to the player's name and
 * picture in the menu, plus the share and invite texts. A fake service is registered on the engine
 * before the lobby starts; it keeps each callback until the test fires it, so answers can come in
 * a chosen order, fail or be cancelled. After a login the game sends a name query and a picture
 * query, and each answer is stored and shown on its own. The last test uses the built-in dialog
 * instead.
 */
using Tovarin.Game.Services;
using Tovarin.Platform.Media;
using Tovarin.Sdk.Social;
using Tovarin.Tests.Lobby;
using Tovarin.Tests.Sdk;

namespace Tovarin.Tests.Services;

public class SocialSignInTests
{
    /// <summary>A social network that answers when the test says so, in the order it says.</summary>
    private sealed class FakeSocial : ISocialNetwork
    {
        /// <summary>
        /// Queries still waiting for an answer, in the order the game asked them.
        /// </summary>
        public readonly List<(string Query, Action<GraphResult> Answer)> Queries = new();
        public readonly List<string> Shared = new();
        public IReadOnlyList<string>? AskedPermissions;
        public Action<LoginResult>? Login;
        public Action<bool>? Cover;

        public bool IsInitialized => true;
        public bool IsLoggedIn { get; set; }

        /// <summary>
        /// Completes at once, so the game can go on as if the service had been ready from the
        /// start.
        /// </summary>
        public void Init(Action? onInitComplete, Action<bool>? onHideUnity)
        {
            Cover = onHideUnity;
            onInitComplete?.Invoke();
        }

        /// <summary>
        /// Only records the request. The game stays in the waiting state until the test calls Login
        /// with a result, and IsLoggedIn does not change by itself.
        /// </summary>
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
        {
            AskedPermissions = permissions;
            Login = callback;
        }

        public void API(string query, HttpMethod method, Action<GraphResult> callback) => Queries.Add((query, callback));

        public void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri photoUrl, Action<ShareResult>? callback = null) =>
            Shared.Add($"{contentUrl} | {contentTitle} | {contentDescription} | {photoUrl}");

        public void AppRequest(string message, string title, Action<AppRequestResult>? callback = null) => Shared.Add($"{title} | {message}");

        public void LogOut() => IsLoggedIn = false;

        public void Answer(string query, GraphResult result)
        {
            // Single throws when the query was not asked or is waiting twice, so a missing or
            // repeated request fails the test. The entry is removed before the callback runs, so a
            // callback may ask the same query again.
            var q = Queries.Single(q => q.Query == query);
            Queries.Remove(q);
            q.Answer(result);
        }

        /// <summary>Asks the two queries again, as another sign-in would.</summary>
        public void DealWith(FacebookScript facebook) => facebook.DealWithFbMenus(true);
    }

    private static Bitmap Square(int side, Color32 colour)
    {
        var b = new Bitmap(side, side);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                b.SetPixel(x, y, colour);
        return b;
    }

    /// <summary>
    /// Brings the lobby to the point where login has succeeded and the queries are out but
    /// unanswered. The caller owns the returned fixture and must dispose it; since it comes in a
    /// tuple, the tests do so through a separate using variable.
    /// </summary>
    private static (LobbyFixture, FakeSocial) AtSignIn()
    {
        var social = new FakeSocial();
        var f = new LobbyFixture(h => h.Engine.SetSingleton<ISocialNetwork>(social));
        f.PastSplash();
        f.Tap("SocialSignInButton");
        Assert.Equal(FacebookScript.Permissions, social.AskedPermissions);
        // Set before the callback, because the game reads the service's signed-in state when the
        // dialog's result arrives, not just the result.
        social.IsLoggedIn = true;
        social.Login!(new LoginResult { UserId = "10123" });
        return (f, social);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_name_and_the_picture_land_in_either_order(bool pictureFirst)
    {
        var (f, social) = AtSignIn();
        using var _ = f;
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf);
        Assert.False(f.Launcher.LoginPanel!.ActiveSelf);
        // Both queries are already out before either is answered, which is what makes the two
        // orders possible.
        Assert.Equal(new[] { FacebookScript.NameQuery, FacebookScript.PictureQuery }, social.Queries.Select(q => q.Query));
        string path = ProfilePicture.PathIn(f.Host.Engine.DataFolder);

        var name = new GraphResult { ResultDictionary = new Dictionary<string, object> { ["first_name"] = "Ada", ["id"] = "10123" } };
        var picture = new GraphResult { Texture = Square(128, Color32.Opaque(200, 40, 90)) };
        // The checks between the answers show that the first one takes effect alone and does not
        // wait for the second.
        if (pictureFirst)
        {
            social.Answer(FacebookScript.PictureQuery, picture);
            Assert.True(File.Exists(path));
            Assert.False(f.Prefs.HasKey("PlayerName"));
            social.Answer(FacebookScript.NameQuery, name);
        }
        else
        {
            social.Answer(FacebookScript.NameQuery, name);
            Assert.False(File.Exists(path));
            social.Answer(FacebookScript.PictureQuery, picture);
        }

        Assert.Equal("Ada", f.Prefs.GetString("PlayerName", ""));
        Assert.Equal("Ada", f.Host.TextOf(f.E("PlayerName")));
        var saved = File.ReadAllBytes(path);
        Assert.Equal(0x89, saved[0]); // PNG inside, whatever the name says
        var decoded = PictureCodec.Decode(saved);
        // The file keeps the 128 x 128 size it was sent in; only the picture shown in the menu is
        // brought to the shown size.
        Assert.Equal((128, 128), (decoded.Width, decoded.Height));
        Assert.Equal(Color32.Opaque(200, 40, 90), decoded.GetPixel(64, 64));
        Assert.Equal(ProfilePicture.FileName, f.Launcher.profilePic!.Picture!.Name); // decoded back from the file
        Assert.Equal((ProfilePicture.ShownSide, ProfilePicture.ShownSide), (f.Launcher.profilePic.Picture.Width, f.Launcher.profilePic.Picture.Height));
        Assert.Empty(Directory.GetFiles(f.Host.Engine.DataFolder.Path, "*.tmp"));
        // The name is written once, in whichever order the answers come.
        Assert.Single(f.Writes, w => w.Key == "PlayerName");
    }

    [Fact]
    public void An_answer_without_a_first_name_or_with_an_error_leaves_the_name_as_it_was()
    {
        var (f, social) = AtSignIn();
        using var _ = f;
        // The answer is well formed but lacks first_name: the id must not be taken as a name, and
        // no empty name may be stored.
        social.Answer(FacebookScript.NameQuery, new GraphResult { ResultDictionary = new Dictionary<string, object> { ["id"] = "10123" } });
        Assert.False(f.Prefs.HasKey("PlayerName"));
        social.Answer(FacebookScript.PictureQuery, new GraphResult { Error = "Network error" });
        Assert.False(File.Exists(ProfilePicture.PathIn(f.Host.Engine.DataFolder)));

        // An error of the name query is logged; the name stays.
        social.DealWith(f.Host.Get<FacebookScript>());
        // The first name query was used up above, so it had to be asked again before it could
        // fail.
        social.Answer(FacebookScript.NameQuery, new GraphResult { Error = "Network error" });
        Assert.False(f.Prefs.HasKey("PlayerName"));
        Assert.Contains("Network error", f.Host.Log.Lines);
    }

    /// <summary>
    /// Columns: how the dialog ended, whether the service was signed in before it, and whether the
    /// game goes on to the mode choice. An error stops the sign-in even with an account signed in;
    /// a cancel leaves the decision to IsLoggedIn.
    /// </summary>
    [Theory]
    [InlineData("error", true, false)]
    [InlineData("cancelled", false, false)]
    // An account signed in on an earlier run is still signed in after a cancelled dialog: the game goes on with it.
    [InlineData("cancelled", true, true)]
    public void After_the_dialog_the_service_s_signed_in_state_decides_and_an_error_keeps_the_sign_in_choices(string how, bool signedInBefore, bool goesOn)
    {
        var social = new FakeSocial { IsLoggedIn = signedInBefore };
        using var f = new LobbyFixture(h => h.Engine.SetSingleton<ISocialNetwork>(social));
        f.PastSplash();
        f.Tap("SocialSignInButton");
        social.Login!(how == "error" ? new LoginResult { Error = "Network error: the device is off line" } : new LoginResult { Cancelled = true });
        // Exactly one of the two panels is open: the sign-in choices when the game does not go on,
        // the mode choice when it does.
        Assert.Equal(!goesOn, f.Launcher.LoginPanel!.ActiveSelf);
        Assert.Equal(goesOn, f.Launcher.Modeselectpanel!.ActiveSelf);
        // No query may be sent unless the game goes on.
        Assert.Equal(goesOn ? new[] { FacebookScript.NameQuery, FacebookScript.PictureQuery } : [], social.Queries.Select(q => q.Query));
        // An error logs its own message; otherwise the line follows the signed-in state, so a
        // cancelled dialog with an earlier account still logs as signed in.
        Assert.Contains(how == "error" ? "Network error: the device is off line" : goesOn ? FacebookScript.LoggedIn : FacebookScript.NotLoggedIn, f.Host.Log.Lines);
    }

    [Fact]
    public void Share_and_invite_carry_their_texts()
    {
        var social = new FakeSocial();
        using var f = new LobbyFixture(h => h.Engine.SetSingleton<ISocialNetwork>(social));
        var facebook = f.Host.Get<FacebookScript>();
        facebook.FacebookShare();
        facebook.FacebookGameRequest();
        // Compared whole and in call order, the share first. The fake joins the parts with " | ",
        // so a swapped or missing part changes the text.
        Assert.Equal(new[]
        {
            SocialConfig.QuillombStorePage + " | Check it out! | I am Playing Quillomb\u2122 Availabe on Android: " + SocialConfig.QuillombStorePage +
            " and IOS: " + SocialConfig.QuillombAppStorePage + " | " + SocialConfig.QuillombPicture,
            "Quillomb\u2122 | Hey! Come and play this awesome game!",
        }, social.Shared);
    }

    [Fact]
    public void Through_the_real_dialog_the_clock_holds_while_it_covers_and_the_menu_shows_name_and_picture()
    {
        // No fake is registered here, so the sign-in goes through the dialog the game itself
        // supplies.
        using var f = new LobbyFixture();
        f.PastSplash();
        f.Tap("SocialSignInButton");
        f.Host.Step(2);
        // Time scale 0 holds the game clock while the dialog is open; it must be back at 1 once
        // the sign-in is done.
        Assert.Equal(0f, f.Host.Engine.Clock.TimeScale);
        f.Host.TypeInto("NameField", "Ada");
        f.Host.Tap(f.Host.Shown("Continue"));
        // The name and the picture arrive as separate answers, so the wait is for both, for at
        // most one second.
        Assert.True(f.Host.StepUntil(() => f.Prefs.HasKey("PlayerName") && File.Exists(ProfilePicture.PathIn(f.Host.Engine.DataFolder)), 1));
        Assert.Equal(1f, f.Host.Engine.Clock.TimeScale);
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf);
        Assert.Equal("Ada", f.Host.TextOf(f.E("PlayerName")));
        Assert.Equal(ProfilePicture.FileName, f.Launcher.profilePic!.Picture!.Name);
        Assert.Contains(FacebookScript.LoggedIn, f.Host.Log.Lines);

        // The next lobby start reads the same picture back.
        f.Host.Load(Tovarin.Game.Scenes.SceneNames.Launcher);
        f.PastSplash();
        Assert.Equal(ProfilePicture.FileName, f.Launcher.profilePic!.Picture!.Name);
    }
}
