using System.Numerics;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;
using Tovarin.Sdk.Social;

namespace Tovarin.Game.Services;

/// <summary>
/// Sign-in through the social network: the first name becomes "PlayerName" and the 128 x 128 picture
/// becomes "Profilepic.jpg". Also shares a link to Quillomb and invites friends.
/// </summary>
public sealed class FacebookScript : Component
{
    public const string LoggedIn = "Facebook is Login!";
    public const string NotLoggedIn = "Facebook is not Logged in!";
    public const string NameQuery = "/me?fields=first_name";
    public const string PictureQuery = "/me/picture?type=square&height=128&width=128";
    public const string ShareTitle = "Check it out!";
    public const string InviteMessage = "Hey! Come and play this awesome game!";
    public const string InviteTitle = "Quillomb\u2122";

    public static readonly IReadOnlyList<string> Permissions = new[] { "gaming_user_picture", "email", "user_friends" };

    /// <summary>
    /// May be null: sign-in then still fetches the name and picture, and only the panel switch is
    /// skipped.
    /// </summary>
    public Launcher? launher;
    public Image? profilepic;

    // Pivots are fractions of the region with y pointing down.
    private static readonly Vector2 LowerLeft = new(0f, 1f);

    private ISocialNetwork _fb = null!;

    public static string ShareDescription =>
        "I am Playing Quillomb\u2122 Availabe on Android: " + SocialConfig.QuillombStorePage + " and IOS: " + SocialConfig.QuillombAppStorePage;

    protected override void Awake()
    {
        // A service already registered with the engine wins; SocialNetwork.For is asked only when
        // there is none.
        _fb = Engine.GetSingleton<ISocialNetwork>() ?? SocialNetwork.For(Engine);
        _fb.Init(SetInit, OnHideUnity);
    }

    /// <summary>
    /// Only reports the state: an account still signed in from an earlier run neither switches the
    /// panels nor fetches anything here.
    /// </summary>
    public void SetInit() => Log.Info(_fb.IsLoggedIn ? LoggedIn : NotLoggedIn);

    // The network's own screens cover the game: hold its clock until they are gone.
    public void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    public void FBLogin() => _fb.LogInWithReadPermissions(Permissions, AuthCallBack);

    public void AuthCallBack(LoginResult result)
    {
        if (result.Error != null)
        {
            Log.Info(result.Error);
            return;
        }
        // The service's own state decides: a dialog cancelled while an account of an earlier run is still
        // signed in goes on with that account.
        bool signedIn = _fb.IsLoggedIn;
        if (signedIn)
        {
            Log.Info(LoggedIn);
            launher?.LoginPanel?.SetActive(false);
            launher?.Modeselectpanel?.SetActive(true);
        }
        else
        {
            Log.Info(NotLoggedIn);
        }
        DealWithFbMenus(signedIn);
    }

    public void DealWithFbMenus(bool isLoggedIn)
    {
        if (!isLoggedIn)
            return;
        // The two queries are independent: either may fail alone, and neither callback may count
        // on the other having run.
        _fb.API(NameQuery, HttpMethod.Get, DisplayUsername);
        _fb.API(PictureQuery, HttpMethod.Get, DisplayProfilePic);
    }

    public void DisplayUsername(GraphResult result)
    {
        if (result.Error != null)
        {
            Log.Info(result.Error);
            return;
        }
        // Without a first_name entry the stored name stays as it was.
        if (result.ResultDictionary == null || !result.ResultDictionary.TryGetValue("first_name", out var value))
            return;
        string name = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        Prefs.SetString(PlayerRecord.PlayerName.Key, name);
        Log.Info(name);
    }

    public void DisplayProfilePic(GraphResult result)
    {
        if (result.Texture is not { } texture)
            return;
        string path = ProfilePicture.PathIn(Engine.DataFolder);
        string? failure = ProfilePicture.WriteFile(path, PictureCodec.EncodePng(texture));
        ProfilePictureCache.Of(Engine).Forget();
        if (failure != null)
            Log.Warn($"the profile picture was not saved to {path}: {failure}");
        if (profilepic != null && texture.Width >= ProfilePicture.Side && texture.Height >= ProfilePicture.Side)
            profilepic.Picture = new Picture(texture, 0, 0, ProfilePicture.Side, ProfilePicture.Side, LowerLeft, ProfilePicture.FileName);
        LoadSprite(path);
    }

    /// <summary>The picture file onto <see cref="profilepic"/>, decoded once for every place that shows it; null (and nothing changed) without one.</summary>
    public Picture? LoadSprite(string path) => ProfilePicture.LoadOnto(this, path, profilepic);

    public void FacebookShare() => _fb.ShareLink(new Uri(SocialConfig.QuillombStorePage), ShareTitle, ShareDescription, new Uri(SocialConfig.QuillombPicture));

    public void FacebookGameRequest() => _fb.AppRequest(InviteMessage, InviteTitle);
}
