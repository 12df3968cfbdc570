namespace Tovarin.Game.Services;

/// <summary>The addresses the lobby opens: this game's store page and its privacy page, in one place.</summary>
public static class GameLinks
{
    /// <summary>The game's package identifier, the last part of its store page address.</summary>
    public const string PackageIdentifier = "com.tovarin.ludo";

    /// <summary>The store's details page; the package identifier is appended to it.</summary>
    public const string StoreDetailsPage = "https://play.google.com/store/apps/details?id=";

    public const string PrivacyPolicyPage = "https://tovarin.github.io/privacy-policy.html";

    public static string StorePage => StoreDetailsPage + PackageIdentifier;
}
