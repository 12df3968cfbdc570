namespace Tovarin.Game.Services;

/// <summary>The two sign-in services' settings and the addresses our share shows.</summary>
public static class SocialConfig
{
    /// <summary>The account service's web client identifier.</summary>
    public const string WebClientId = "514870231164-4rk2v0f9c3hq8m1n6tqd5b7e2s9lpa3j.apps.googleusercontent.com";

    /// <summary>Quillomb, our other game, on the two stores, and a picture of it for the shared link.</summary>
    public const string QuillombStorePage = "https://play.google.com/store/apps/details?id=com.tovarin.quillomb";
    public const string QuillombAppStorePage = "https://apps.apple.com/app/quillomb/id1482736519";
    public const string QuillombPicture = "https://tovarin.github.io/quillomb/share.png";
}
