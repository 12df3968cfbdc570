/*
 * Drives account sign-in through a headless host, by way of the chooser on screen and silently. An
 * operation starts incomplete and finishes while the host steps frames, so the tests start it, act
 * on the chooser, then call Finish before reading the outcome. It ends with a user, cancelled, or
 * faulted, and FailureOf unpacks the last of these. Remembered accounts live in the host's data
 * folder, which is how a second host on the same folder can offer them again.
 */
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Media;
using Tovarin.Sdk.Account;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Sdk;

public class AccountSignInTests
{
    /// <summary>
    /// Steps frames for at most two seconds until the operation completes. Completion includes
    /// failure and cancellation, so callers still have to check which one they got.
    /// </summary>
    private static SignInOperation Finish(HeadlessHost host, SignInOperation op)
    {
        Assert.True(host.StepUntil(() => op.IsCompleted, maxSeconds: 2));
        return op;
    }

    /// <summary>
    /// A fault holds exactly one SignInException inside an aggregate, and reading Result on a
    /// failed operation gives null instead of throwing.
    /// </summary>
    private static SignInException FailureOf(SignInOperation op)
    {
        Assert.True(op.IsFaulted);
        Assert.Null(op.Result);
        return Assert.IsType<SignInException>(Assert.Single(op.Exception!.InnerExceptions));
    }

    [Fact]
    public void A_new_account_signs_in_through_the_chooser_and_is_offered_again_next_run()
    {
        using var folder = new TempFolder();
        // The first host is disposed before the second one opens the same folder, which stands for
        // closing the game and starting it again.
        using (var host = new HeadlessHost(folder.Path))
        {
            var signIn = AccountSignIn.For(host.Engine);
            signIn.Configuration = new Configuration { WebClientId = "web", RequestEmail = true, RequestIdToken = true };
            var op = signIn.SignIn();
            var continued = new List<SignInOperation>();
            // The callback only collects the operation, so the test can tell both when it ran and
            // that it ran once.
            op.ContinueWith(continued.Add);
            host.Step();
            Assert.False(op.IsCompleted);

            host.TypeInto("NameField", "Ada Lovelace");
            host.Tap(host.Shown("SignIn"));
            // The chooser closes on the tap itself, before the operation is stepped to its end.
            Assert.Null(host.FindShown("AccountChooser"));
            Finish(host, op);
            Assert.Empty(continued); // the continuation follows in a later frame
            host.Step();
            Assert.Same(op, Assert.Single(continued));

            Assert.False(op.IsFaulted || op.IsCanceled);
            var user = op.Result!;
            Assert.Equal("Ada Lovelace", user.DisplayName);
            // The address is built from the typed name: lower case, with the space turned into a
            // dot.
            Assert.Equal("ada.lovelace@tovarin.local", user.Email);
            // Three parts separated by dots are the outward shape of a JSON Web Token; the
            // contents are not examined.
            Assert.Equal(3, user.IdToken!.Split('.').Length);
            Assert.Equal("https", user.ImageUrl!.Scheme);

            // The picture is fetched through the engine's own web client, and decoding it proves
            // that the address leads to a real image.
            var download = host.Engine.Web.Get(user.ImageUrl.AbsoluteUri);
            Assert.True(host.StepUntil(() => download.IsDone));
            var picture = PictureCodec.Decode(download.Bytes!);
            Assert.Equal((128, 128), (picture.Width, picture.Height));
        }

        using (var later = new HeadlessHost(folder.Path))
        {
            var signIn = AccountSignIn.For(later.Engine);
            // Succeeds without the chooser because the first run stored the account in the shared
            // folder.
            var silent = Finish(later, signIn.SignInSilently());
            Assert.Equal("Ada Lovelace", silent.Result!.DisplayName);
            Assert.Null(silent.Result.Email); // this run asked for no e-mail

            var op = signIn.SignIn();
            later.Step();
            // The remembered account is listed as Account0, and tapping it signs in without typing
            // the name again.
            Assert.Equal("Ada Lovelace", later.TextOf(later.Shown("Account0").FindChild("Name")!));
            later.Tap(later.Shown("Account0"));
            Assert.Equal("Ada Lovelace", Finish(later, op).Result!.DisplayName);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // from the list of remembered accounts
    public void Cancel_in_the_chooser_cancels_the_sign_in(bool remembered)
    {
        using var host = new HeadlessHost();
        var signIn = AccountSignIn.For(host.Engine);
        // Signing in once first makes the chooser open on its list of accounts instead of the name
        // field.
        if (remembered)
        {
            var first = signIn.SignIn();
            host.TypeInto("NameField", "Ada");
            host.Tap(host.Shown("SignIn"));
            Finish(host, first);
        }

        var op = signIn.SignIn();
        host.Step();
        // The AddAccount button exists only in the list view, so this confirms that the case
        // really started from the intended view.
        Assert.Equal(remembered, host.FindShown("AddAccount") != null);
        host.Tap(host.Shown("Cancel"));
        Finish(host, op);
        Assert.True(op.IsCanceled);
        Assert.False(op.IsFaulted);
        Assert.Null(op.Result);
        Assert.Null(host.FindShown("AccountChooser"));
    }

    [Fact]
    public void Silent_sign_in_needs_a_remembered_account_and_disconnect_forgets_it()
    {
        using var host = new HeadlessHost();
        var signIn = AccountSignIn.For(host.Engine);
        var op = signIn.SignInSilently();
        // Even a silent attempt that is bound to fail does not complete inside the call; the error
        // arrives after frames have run.
        Assert.False(op.IsCompleted);
        var error = FailureOf(Finish(host, op));
        Assert.Equal((4, "SIGN_IN_REQUIRED"), (error.Status, error.Message));
        Assert.Null(host.FindShown("AccountChooser"));

        var named = signIn.SignIn();
        host.TypeInto("NameField", "Ada");
        host.Tap(host.Shown("SignIn"));
        Finish(host, named);
        // Signing out keeps the account remembered, so a silent sign-in still works; disconnecting
        // below removes it and brings back status 4.
        signIn.SignOut();
        Assert.NotNull(Finish(host, signIn.SignInSilently()).Result);

        signIn.Disconnect();
        Assert.Null(signIn.CurrentUser);
        Assert.Equal(4, FailureOf(Finish(host, signIn.SignInSilently())).Status);
    }

    [Fact]
    public void Off_line_both_sign_ins_fail_with_a_network_error()
    {
        using var host = new HeadlessHost(offline: true);
        var signIn = AccountSignIn.For(host.Engine);
        // Both attempts are started before any frame runs, so each must fail by itself while the
        // other is pending.
        var shown = signIn.SignIn();
        var silent = signIn.SignInSilently();
        Assert.Null(host.FindShown("AccountChooser"));
        Finish(host, shown);
        Finish(host, silent);
        Assert.Equal((7, "NETWORK_ERROR"), (FailureOf(shown).Status, FailureOf(shown).Message));
        Assert.Equal(7, FailureOf(silent).Status);
    }

    // Built here: the test runner's own transport would turn half a surrogate pair into three U+FFFD.
    [Theory]
    [InlineData("high surrogate alone")]
    [InlineData("low surrogate first")]
    [InlineData("noncharacter")]
    public void A_name_with_broken_or_refused_characters_is_remembered_whole_and_saved(string @case)
    {
        // Half a surrogate pair cannot be encoded and becomes U+FFFD, while U+FFFF is a valid code
        // point and must be kept unchanged. The rest of the name survives in each case.
        var (typed, kept) = @case switch
        {
            "high surrogate alone" => ("Ada" + '\uD800', "Ada\uFFFD"),
            "low surrogate first" => ('\uDC00' + "Lovelace", "\uFFFDLovelace"),
            _ => ("Ada\uFFFF", "Ada\uFFFF"),
        };
        using var host = new Tovarin.Platform.Hosting.HeadlessHost();
        var store = new Tovarin.Sdk.Account.AccountStore(host.Engine);
        var account = store.Remember(typed);
        Assert.Equal(kept, account.DisplayName);
        Assert.Contains("@", account.Email);
        // A second store reads the name back with no frame in between, so Remember has to have
        // saved it by the time it returns.
        Assert.Equal(kept, new Tovarin.Sdk.Account.AccountStore(host.Engine).MostRecent!.DisplayName);
    }

    [Fact]
    public void A_damaged_account_file_is_ignored_with_a_log_line()
    {
        using var folder = new TempFolder();
        // The JSON breaks off before its closing brackets and has a number for an id. It is
        // written before the host starts, so the host finds it in place.
        File.WriteAllText(folder.Combine("account.json"), "{\"accounts\": [ {\"id\": 5} ");
        using var host = new HeadlessHost(folder.Path);
        var op = Finish(host, AccountSignIn.For(host.Engine).SignInSilently());
        // A damaged file counts as having no remembered account, hence the same status 4 as on a
        // fresh start.
        Assert.Equal(4, FailureOf(op).Status);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("warning: account.json", StringComparison.Ordinal));
    }
}
