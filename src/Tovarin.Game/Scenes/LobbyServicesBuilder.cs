using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Platform.UI;
using Tovarin.Sdk;
using Tovarin.Sdk.Ads;

namespace Tovarin.Game.Scenes;

/// <summary>The lobby's service controllers: ads, the two sign-ins, push set-up, safe area and the dropped picture.</summary>
internal static class LobbyServicesBuilder
{
    public const string InviteFromLobby = "Invite your friends from the lobby";

    public static LobbyServices Build(Element lobby, Launcher launcher, AudioMangerOverall sounds, Button social, Button account, Button video)
    {
        // The services' pictures are the game's own characters, and the house ads its own cards.
        ServiceArt.UseAvatars(lobby.Engine, ServiceAvatars.Paint);
        var e = lobby.CreateChild("Services");
        var ads = e.AddComponent<AdsControl>();
        ads.launcher = launcher;
        ads.audiomanger = sounds;
        video.Bind(nameof(AdsControl.ShowRewarded), ads.ShowRewarded);

        var facebook = e.AddComponent<FacebookScript>();
        facebook.launher = launcher;
        facebook.profilepic = launcher.profilePic;
        social.Bind(nameof(FacebookScript.FBLogin), facebook.FBLogin);
        HouseAds.Use(lobby.Engine, HouseCards(lobby.Engine, facebook));

        var google = e.AddComponent<SigninSampleScript>();
        google.webClientId = SocialConfig.WebClientId;
        account.Bind(nameof(SigninSampleScript.OnSignIn), google.OnSignIn);

        e.AddComponent<GameControllerNotification>();
        e.AddComponent<SafeAreaDetection>();
        // The whole lobby keeps clear of notches and rounded corners.
        lobby.AddComponent<SafeAreaPanel>();
        var drop = e.AddComponent<ProfilePictureDrop>();
        if (launcher.profilePic != null)
            drop.Shows.Add(launcher.profilePic);
        return new LobbyServices(ads, facebook, google, drop);
    }

    private static HouseCard[] HouseCards(Engine engine, FacebookScript facebook)
    {
        // This lobby's sign-in (a later lobby load makes new cards with its own); in a match it is gone.
        void Social(Action<FacebookScript> act)
        {
            if (!facebook.IsDestroyed)
                act(facebook);
            else
                engine.Device.ShowToast(InviteFromLobby);
        }

        int theme = Math.Min(3, GameArt.Themes.Count - 1);
        // The banner and the full-screen ad show the theme small: the shop's card copy is plenty.
        return new[]
        {
            new HouseCard($"Tovarin \u2014 a fresh theme in the shop: {GameArt.ThemeNames[theme]}!", GameArt.ThemeThumbnails[theme]),
            new HouseCard("Tovarin \u2014 spin the fortune wheel for free coins!", GameArt.CoinStack),
            new HouseCard("Tovarin \u2014 invite a friend for a match!", Opponents.OnlineAvatars[1], () => Social(f => f.FacebookGameRequest())),
            new HouseCard("Quillomb\u2122 \u2014 our word game. Tell your friends!", GameArt.Star, () => Social(f => f.FacebookShare())),
            new HouseCard("Tovarin \u2014 roll a six and race your pawns home!", GameArt.Pawn(1, engine.Log)),
        };
    }
}

/// <summary>The lobby's service controllers, for the screens that call them.</summary>
internal sealed record LobbyServices(AdsControl Ads, FacebookScript Facebook, SigninSampleScript Google, ProfilePictureDrop Drop);
