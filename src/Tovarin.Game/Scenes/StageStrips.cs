namespace Tovarin.Game.Scenes;

/// <summary>Room the scenes keep free for the banners of their screens.</summary>
internal static class StageStrips
{
    // The main menu's and the match's top banner: 50 units of a 360-unit phone, 3 canvas units each, and a gap.
    public const float Top = 150 + 12;
}
