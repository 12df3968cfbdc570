using Tovarin.Platform.Media;

namespace Tovarin.Game.Content;

/// <summary>Pictures painted once per run and shared by every scene that shows them.</summary>
public static class Art
{
    private static readonly Lazy<Picture> LobbySky = new(() =>
        Picture.Whole(Painter.VerticalGradient(54, 96, Palette.SkyTop, Palette.SkyBottom), "lobby sky"));

    private static readonly Lazy<Picture> CoinPicture = new(() => Picture.Whole(Painter.Coin(128), "coin"));

    public static Picture Sky => LobbySky.Value;
    public static Picture Coin => CoinPicture.Value;
}
