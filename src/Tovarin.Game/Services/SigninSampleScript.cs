/*
 * Signs a player in through an `IAccountSignIn` service and spreads the outcome over the lobby,
 * the player record and the picture file. Each sign-in button sets the shared configuration with
 * `Install`, logs a status line, starts the service call and hands its completion to
 * `OnAuthenticationFinished`. On success that method swaps the launcher's panels, stores the name
 * and starts the picture download as a routine. `Awake` must have run before any button, since it
 * supplies the service.
 */
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;
using Tovarin.Platform.Web;
using Tovarin.Sdk.Account;

namespace Tovarin.Game.Services;

/// <summary>
/// Sign-in with a player account: its display name becomes "PlayerName" and its picture is downloaded
/// into "UserPic.jpg". The last five status lines are kept for whoever looks.
/// </summary>
public sealed class SigninSampleScript : Component
{
    public const string UserPicFileName = "UserPic.jpg";
    public const int StatusLines = 5;

    public Launcher? launcher;
    public string webClientId = SocialConfig.WebClientId;
    public Configuration? configuration;
    public Uri? profilepic;
    public Image? profilimage;
    public List<string> messages = new();

    private IAccountSignIn _service = null!;

    protected override void Awake()
    {
        // A service registered as the engine's singleton wins; `AccountSignIn.For` is asked only
        // when there is none.
        _service = Engine.GetSingleton<IAccountSignIn>() ?? AccountSignIn.For(Engine);
        configuration = new Configuration { WebClientId = webClientId, RequestEmail = true, RequestIdToken = true };
    }

    protected override void Start() => launcher = FindObjectOfType<Launcher>();

    public void OnSignIn()
    {
        Install(gameSignIn: false, idToken: true);
        AddStatusText("Calling SignIn");
        _service.SignIn().ContinueWith(OnAuthenticationFinished);
    }

    public void OnSignInSilently()
    {
        Install(gameSignIn: false, idToken: true);
        AddStatusText("Calling SignIn Silently");
        _service.SignInSilently().ContinueWith(OnAuthenticationFinished);
    }

    /// <summary>
    /// Asks for game sign-in and no ID token, the reverse of the other two sign-in methods.
    /// </summary>
    public void OnGamesSignIn()
    {
        Install(gameSignIn: true, idToken: false);
        AddStatusText("Calling Games SignIn");
        _service.SignIn().ContinueWith(OnAuthenticationFinished);
    }

    /// <summary>
    /// Touches only the service and the status lines: the stored name, the picture and the panels
    /// stay as the sign-in left them.
    /// </summary>
    public void OnSignOut()
    {
        AddStatusText("Calling SignOut");
        _service.SignOut();
    }

    public void OnDisconnect()
    {
        AddStatusText("Calling Disconnect");
        _service.Disconnect();
    }

    /// <summary>
    /// Panels and record change only on a completed sign-in with a user; a fault or cancellation
    /// leaves a status line and returns, and a null user returns silently.
    /// </summary>
    public void OnAuthenticationFinished(SignInOperation task)
    {
        if (task.IsFaulted)
        {
            // Only the first inner exception is reported, with its status if it is a
            // `SignInException`; with none, the outer exception is printed whole.
            var errors = task.Exception?.InnerExceptions;
            if (errors is { Count: > 0 })
            {
                var first = errors[0];
                AddStatusText(first is SignInException error
                    ? "Got Error: " + error.Status + " " + error.Message
                    : "Got Unexpected Exception?!?" + first.Message);
            }
            else
            {
                AddStatusText("Got Unexpected Exception?!?" + task.Exception);
            }
            return;
        }
        if (task.IsCanceled)
        {
            AddStatusText("Canceled");
            return;
        }
        var user = task.Result;
        if (user == null)
            return;
        launcher?.LoginPanel?.SetActive(false);
        launcher?.Modeselectpanel?.SetActive(true);
        AddStatusText("Welcome: " + user.DisplayName + "!");
        profilepic = user.ImageUrl;
        // Written as the account gives it, empty too: the lobby shows an empty name as it would any other.
        Prefs.SetString(PlayerRecord.PlayerName.Key, user.DisplayName ?? "");
        if (string.IsNullOrEmpty(user.DisplayName))
            Log.Info("the account gave an empty display name; \"PlayerName\" is empty");
        if (user.ImageUrl != null)
            GoogledownloadImage(user.ImageUrl.ToString(), Path.Combine(Engine.DataFolder.Path, UserPicFileName));
    }

    public void AddStatusText(string text)
    {
        // Dropping the oldest before adding keeps the list at five: a sixth text leaves the second
        // to the sixth.
        if (messages.Count >= StatusLines)
            messages.RemoveAt(0);
        messages.Add(text);
    }

    public void GoogledownloadImage(string url, string pathToSaveImage)
    {
        // A null from `Start` means there is no download to wait for, so no routine begins.
        if (PictureDownloads.Start(this, url) is { } download)
            StartRoutine(Google_downloadImage(download, pathToSaveImage));
    }

    public System.Collections.IEnumerator Google_downloadImage(Download download, string savePath) =>
        PictureDownloads.WaitAndSave(this, download, savePath, GooglesaveImage);

    public bool GooglesaveImage(string path, byte[] imageBytes) => PictureDownloads.Save(this, path, imageBytes);

    private void Install(bool gameSignIn, bool idToken)
    {
        // One configuration object is reused between calls, so both flags are set each time;
        // otherwise a games sign-in would leave the ID token switched off for the next account
        // sign-in.
        configuration ??= new Configuration { WebClientId = webClientId, RequestEmail = true, RequestIdToken = true };
        configuration.UseGameSignIn = gameSignIn;
        configuration.RequestIdToken = idToken;
        _service.Configuration = configuration;
    }
}
