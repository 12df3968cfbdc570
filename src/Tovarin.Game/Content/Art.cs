using Tovarin.Game.Content.Pictures;
using Tovarin.Platform.Media;

namespace Tovarin.Game.Content;

/// <summary>Pictures the scenes used before <see cref="GameArt"/> held them all; kept as short names.</summary>
public static class Art
{
    public static Picture Sky => GameArt.Sky;
    public static Picture Coin => GameArt.Coin;
}
