/*
 * Checks the social network service on a headless host: the sign-in dialog, queries, sharing and
 * the saved account. Session initialises the service and records the login result and the calls
 * that tell the game it is covered or visible again. Results reach their callbacks in a later
 * frame, so frames must run before they are read. The account is kept in a file in the host's
 * folder and is available as soon as the service is obtained, which lets a later host test what
 * was saved.
 */
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Media;
using Tovarin.Sdk;
using Tovarin.Sdk.Social;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Sdk;

public class SocialNetworkTests
{
    private static readonly string[] Permissions = { "gaming_user_picture", "email", "user_friends" };

    private sealed class Session
    {
        public readonly List<bool> Covers = new();
        public LoginResult? Result;

        /// <summary>
        /// The callback gets false when a dialog covers the game and true when it is visible again.
        /// The Step lets the initialisation finish.
        /// </summary>
        public Session(HeadlessHost host)
        {
            Network = SocialNetwork.For(host.Engine);
            Network.Init(null, shown => Covers.Add(shown));
            host.Step();
        }

        public SocialNetwork Network { get; }

        /// <summary>
        /// After the one frame either the dialog is up or, off line, the error has arrived.
        /// </summary>
        public void LogIn(HeadlessHost host)
        {
            Network.LogInWithReadPermissions(Permissions, r => Result = r);
            Assert.Null(Result);
            host.Step();
        }
    }

    [Fact]
    public void Signing_in_through_the_dialog_answers_both_queries_and_holds_across_runs()
    {
        using var folder = new TempFolder();
        using (var host = new HeadlessHost(folder.Path))
        {
            // The game's characters, as the lobby gives them to the services.
            ServiceArt.UseAvatars(host.Engine, Tovarin.Game.Services.ServiceAvatars.Paint);
            var s = new Session(host);
            Assert.True(s.Network.IsInitialized);
            s.LogIn(host);
            Assert.Equal(new[] { false }, s.Covers);
            Assert.Contains("friends list", host.Label("Permissions"));

            // The spaces around the name are trimmed: the query below answers Mira.
            host.TypeInto("NameField", "  Mira ");
            host.Tap(host.Shown("Continue"));
            Assert.Null(host.FindShown("SocialLogin"));
            host.Step();
            // The uncovering and the login result are both there a frame after the tap, although
            // the dialog itself went within the tap.
            Assert.Equal(new[] { false, true }, s.Covers);
            Assert.NotNull(s.Result);
            Assert.Null(s.Result!.Error);
            Assert.False(s.Result.Cancelled);
            Assert.True(s.Network.IsLoggedIn);

            GraphResult? name = null, picture = null;
            s.Network.API("/me?fields=first_name", HttpMethod.Get, r => name = r);
            // Height stands before width and the two differ, so swapped sizes would show: the
            // picture must be 96 wide and 128 high.
            s.Network.API("/me/picture?type=square&height=128&width=96", HttpMethod.Get, r => picture = r);
            Assert.Null(name);
            Assert.True(host.StepUntil(() => name != null && picture != null, maxSeconds: 1));

            Assert.Equal("Mira", name!.ResultDictionary!["first_name"]);
            Assert.Equal(s.Network.UserId, name.ResultDictionary["id"]);
            Assert.Equal(s.Result.UserId, s.Network.UserId);
            var bitmap = picture!.Texture!;
            Assert.Equal((96, 128), (bitmap.Width, bitmap.Height));
            AssertIsAPicture(bitmap);
        }

        using (var later = new HeadlessHost(folder.Path))
        {
            var network = SocialNetwork.For(later.Engine);
            Assert.True(network.IsLoggedIn);
            Assert.Equal("Mira", network.FirstName);
            // Logging out is the last act before the host is disposed, and the third host proves
            // that it was saved.
            network.LogOut();
        }

        using (var afterLogOut = new HeadlessHost(folder.Path))
            Assert.False(SocialNetwork.For(afterLogOut.Engine).IsLoggedIn);
    }

    /// <summary>
    /// In the first case a good name is typed, so Cancel must win over it.
    /// </summary>
    [Theory]
    [InlineData("Cancel", "Mira")]
    [InlineData("Continue", "   ")] // an empty name counts as a cancel
    public void Cancelling_the_dialog_signs_nobody_in(string button, string typed)
    {
        using var host = new HeadlessHost();
        var s = new Session(host);
        s.LogIn(host);
        host.TypeInto("NameField", typed);
        host.Tap(host.Shown(button));
        host.Step();

        Assert.True(s.Result!.Cancelled);
        Assert.Null(s.Result.Error);
        Assert.False(s.Network.IsLoggedIn);
        Assert.Equal(new[] { false, true }, s.Covers);
    }

    [Fact]
    public void Off_line_the_sign_in_fails_without_a_dialog_and_queries_need_a_sign_in()
    {
        using var host = new HeadlessHost(offline: true);
        var s = new Session(host);
        s.LogIn(host);
        Assert.Equal("Network error: the device is off line", s.Result!.Error);
        Assert.Null(host.FindShown("SocialLogin"));
        Assert.Empty(s.Covers);

        // A second, online host, where nobody has signed in: the query must fail for that reason
        // and not for the network.
        using var online = new HeadlessHost();
        GraphResult? answer = null;
        SocialNetwork.For(online.Engine).API("/me?fields=first_name", HttpMethod.Get, r => answer = r);
        online.Advance(0.2);
        Assert.Equal("not logged in", answer!.Error);
    }

    /// <summary>
    /// The first file is not JSON at all. The other two parse but break a rule, one with an empty
    /// name and one with an id holding punctuation and a space.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"firstName\":\"\",\"userId\":\"1\"}")]
    [InlineData("{\"firstName\":\"Mira\",\"userId\":\"x; rm\"}")]
    public void A_damaged_account_file_is_ignored_with_a_log_line(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("social-account.json"), content);
        using var host = new HeadlessHost(folder.Path);
        Assert.False(SocialNetwork.For(host.Engine).IsLoggedIn);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("warning: social-account.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Sharing_and_inviting_go_through_the_share_sheet()
    {
        using var host = new HeadlessHost();
        var network = SocialNetwork.For(host.Engine);
        ShareResult? shared = null;
        network.ShareLink(new Uri("https://example.org/game"), "Check it out!", "I am playing", new Uri("https://example.org/p.png"), r => shared = r);
        Assert.Null(shared);
        host.Step();
        Assert.NotNull(shared);
        Assert.True(host.Engine.Device.ShareSheetOpen);
        // The sheet shows the message and the link on two lines; the title and the picture address
        // do not appear.
        Assert.Equal("I am playing\nhttps://example.org/game", host.TextOf(host.ShownPath("ShareSheet/Card/Text")));

        network.AppRequest("Come and play!", "Tovarin");
        host.Step();
        Assert.Contains("Invitation ready: Come and play!", host.Toasts);
        // The share sheet was not closed in between; its text is replaced by the invitation.
        Assert.Equal("Come and play!", host.TextOf(host.ShownPath("ShareSheet/Card/Text")));
    }

    /// <summary>
    /// Samples every fourth pixel both ways, 24 by 32 = 768 of them for a 96 by 128 picture. Each
    /// must be opaque, and more than three colours must occur, so an empty bitmap fails too.
    /// </summary>
    internal static void AssertIsAPicture(Bitmap bitmap)
    {
        var colours = new HashSet<Color32>();
        for (int y = 0; y < bitmap.Height; y += 4)
        {
            for (int x = 0; x < bitmap.Width; x += 4)
            {
                var c = bitmap.GetPixel(x, y);
                Assert.Equal(255, c.A);
                colours.Add(c);
            }
        }
        Assert.True(colours.Count > 3, "the picture is nearly a flat colour");
    }
}
