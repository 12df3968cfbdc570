using Tovarin.Platform.Media;

namespace Tovarin.Platform.UI;

public enum FillMethod
{
    /// <summary>No fill: the whole picture.</summary>
    None,
    /// <summary>A sweep around the centre starting at the top (timer rings).</summary>
    Radial360,
    Horizontal,
    Vertical,
}

/// <summary>
/// Shows a picture tinted by <see cref="Graphic.Color"/>; without a picture it is a plain (optionally
/// rounded) rectangle of that colour.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Picture? Picture;

    /// <summary>Keeps the picture's proportions inside the element's rectangle.</summary>
    public bool PreserveAspect;

    public FillMethod FillMethod = FillMethod.None;
    public bool FillClockwise = true;

    /// <summary>Corner radius of a pictureless rectangle, in canvas units.</summary>
    public float CornerRadius;

    /// <summary>Draws a soft drop shadow under a pictureless rectangle.</summary>
    public bool Shadow;

    /// <summary>Outline width of a pictureless rectangle (0 = none), in canvas units.</summary>
    public float OutlineWidth;

    public Rgba OutlineColor = Rgba.Black;

    /// <summary>Share of the picture shown by the fill, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
