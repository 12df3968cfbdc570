using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// One house ad: its line and, when the app gives them, its picture and what a tap on it does inside
/// the app (a house ad never leaves it). Without an action a tap thanks the player.
/// </summary>
public sealed record HouseCard(string Line, Picture? Art = null, Action? Play = null)
{
    internal void Tapped(Engine engine)
    {
        if (Play != null)
            Play();
        else
            engine.Device.ShowToast(HouseAds.ThanksToast);
    }
}

/// <summary>The ads we show: Tovarin promoting itself.</summary>
public static class HouseAds
{
    internal const string ThanksToast = "Thanks for playing Tovarin!";
    internal const string OfflineMessage = "No fill: the device is off line";

    /// <summary>The app's own cards replace the plain lines below, for every ad the engine shows from now on.</summary>
    public static void Use(Engine engine, IReadOnlyList<HouseCard> cards)
    {
        if (cards.Count > 0)
            engine.SetSingleton(new Cards(cards));
    }

    public static IReadOnlyList<HouseCard> For(Engine engine) => engine.GetSingleton<Cards>()?.List ?? Plain;

    // Made on first use: the lines below are set up after this point.
    private static HouseCard[]? _plain;

    private static HouseCard[] Plain => _plain ??= Array.ConvertAll(Lines, l => new HouseCard(l));

    private sealed record Cards(IReadOnlyList<HouseCard> List);

    public static readonly string[] Lines =
    {
        "Tovarin — invite a friend for a match!",
        "Tovarin — spin the fortune wheel for free coins!",
        "Tovarin — roll a six and race your pawns home!",
        "Tovarin — fresh boards and themes in the shop!",
        "Tovarin — climb the ranks from Bronze to Diamond!",
    };
}
