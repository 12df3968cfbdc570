using Tovarin.Game.Economy;
using Tovarin.Game.Services;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Lobby;

/// <summary>The computer-opponent panel: three ticks, one per opponent.</summary>
public sealed class ComputerPlayPanel : Component
{
    public Picture? on;
    public Picture? off;
    public Image? tick1;
    public Image? tick2;
    public Image? tick3;

    /// <summary>The match settings of the run, handed over by the scene.</summary>
    internal MatchSettings? Settings { get; set; }

    /// <summary>Ticks opponent <paramref name="val"/> (1 to 3) and makes it the next computer match's opponent.</summary>
    public void ChangeBotSprite(int val)
    {
        Set(tick1, off);
        Set(tick2, off);
        Set(tick3, off);
        var tick = val switch { 1 => tick1, 2 => tick2, 3 => tick3, _ => null };
        if (val is < 1 or > 3)
            return;
        Set(tick, on);
        if (Settings is { } settings)
            settings.botSelectedNum = val;
    }

    private static void Set(Image? image, Picture? picture)
    {
        if (image != null)
            image.Picture = picture;
    }
}
