namespace Tovarin.Sdk.Ads;

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>
/// A banner's size in density-independent units of a phone 360 units wide; on the 1080-wide canvas each
/// unit is 3 pixels (canvas units).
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

    internal static float Density(float canvasWidth) => canvasWidth / PhoneWidth;

    internal float WidthInPixels(float canvasWidth) => IsFullWidth ? canvasWidth : MathF.Round(Width * Density(canvasWidth));

    internal float HeightInPixels(float canvasWidth) => MathF.Round(Height * Density(canvasWidth));

    public override string ToString() => IsFullWidth ? $"full width x {Height}" : $"{Width} x {Height}";
}
