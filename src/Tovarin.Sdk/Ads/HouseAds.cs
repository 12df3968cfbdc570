namespace Tovarin.Sdk.Ads;

/// <summary>The ads we show: Tovarin promoting itself.</summary>
internal static class HouseAds
{
    public const string ThanksToast = "Thanks for playing Tovarin!";
    public const string OfflineMessage = "No fill: the device is off line";

    public static readonly string[] Lines =
    {
        "Tovarin — invite a friend for a match!",
        "Tovarin — spin the fortune wheel for free coins!",
        "Tovarin — roll a six and race your pawns home!",
        "Tovarin — fresh boards and themes in the shop!",
        "Tovarin — climb the ranks from Bronze to Diamond!",
    };
}
