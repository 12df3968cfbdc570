namespace Tovarin.Sdk.Ads;

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>
/// A banner's size in density-independent units of a phone 360 units wide: each unit is 3 canvas units,
/// as on the 1080-wide portrait canvas, whatever the window's shape.
/// </summary>
public sealed record AdSize
{
    private const float PhoneWidth = 360f;

    private AdSize(int width, int height, bool fullWidth)
    {
        Width = width;
        Height = height;
        IsFullWidth = fullWidth;
    }

    public static readonly AdSize Banner = new(320, 50, false);
    public static readonly AdSize MediumRectangle = new(300, 250, false);

    /// <summary>An adaptive banner as wide as the screen; the height is clamped to 1..640 units.</summary>
    public static AdSize FullWidth(int height) => new((int)PhoneWidth, Math.Clamp(height, 1, 640), true);

    public int Width { get; }
    public int Height { get; }
    public bool IsFullWidth { get; }

    internal const float Density = 1080f / PhoneWidth;

    internal float WidthInPixels(float canvasWidth) => IsFullWidth ? canvasWidth : MathF.Round(Width * Density);

    internal float HeightInPixels() => MathF.Round(Height * Density);

    public override string ToString() => IsFullWidth ? $"full width x {Height}" : $"{Width} x {Height}";
}
