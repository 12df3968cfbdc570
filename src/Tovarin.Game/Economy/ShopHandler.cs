using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Economy;

/// <summary>The shop controller. For now it holds the theme and badge pictures the lobby and the search read.</summary>
public sealed class ShopHandler : Component
{
    /// <summary>The background themes, indexed by "BgNum".</summary>
    public IReadOnlyList<Picture> themessprites = Array.Empty<Picture>();

    /// <summary>The badges, indexed by "BadgeNum" and "badgeOther".</summary>
    public IReadOnlyList<Picture> Badgessprites = Array.Empty<Picture>();
}
