using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// How an element is placed and tinted on screen this frame: its matrix, opacity and shade with the
/// button effects (disabled fade, held press, tap pop). The renderer and the frame signature share it,
/// so a frame is redrawn exactly when something drawn would differ.
/// </summary>
internal static class ElementLook
{
    // Buttons: disabled ones fade, held ones darken and sink, a tap pops them.
    public const float DisabledAlpha = 0.5f;
    public const float HeldShade = 0.85f;
    public const float HeldDrop = 2f;
    public const float PopScale = 0.06f;
    public const double PopSeconds = 0.15;

    /// <summary>False when the element and everything under it are not drawn.</summary>
    public static bool Resolve(Element e, double now, in Matrix3x2 parentWorld, float parentAlpha, float parentShade,
        out Matrix3x2 world, out float alpha, out float shade)
    {
        world = default;
        alpha = 0f;
        shade = parentShade;
        if (!e.ActiveSelf || e.IsDestroyed)
            return false;
        alpha = parentAlpha * e.Alpha;
        if (alpha <= 0.002f)
            return false;
        var local = e.LocalMatrix;
        if (e.Button is { } button)
        {
            // Pawns keep their colour while the turn is elsewhere.
            if (!button.Interactable && button.DimWhenDisabled)
                alpha *= DisabledAlpha;
            if (button.IsHeld)
            {
                shade *= HeldShade;
                local *= Matrix3x2.CreateTranslation(0, HeldDrop);
            }
            double since = now - button.LastPressTime;
            if (since >= 0 && since < PopSeconds)
            {
                float pop = 1f + PopScale * MathF.Sin(MathF.PI * (float)(since / PopSeconds));
                var half = e.Size * 0.5f;
                local = Matrix3x2.CreateTranslation(-half) * Matrix3x2.CreateScale(pop) * Matrix3x2.CreateTranslation(half) * local;
            }
        }
        world = local * parentWorld;
        return true;
    }

    /// <summary>
    /// Where the graphic of an element marked <see cref="Element.FillsScreen"/> is drawn: over the whole
    /// canvas, a picture scaled to cover it with its shape kept (centred, the overflow cut by the canvas).
    /// </summary>
    public static void FillSpace(Graphic graphic, Vector2 canvas, in Matrix3x2 canvasWorld, out Matrix3x2 world, out Vector2 size, out Tovarin.Platform.Media.Picture? drawn)
    {
        size = canvas;
        world = canvasWorld;
        drawn = null;
        if (graphic is Image { Picture: { Width: > 0, Height: > 0 } tall })
        {
            var picture = canvas.X > canvas.Y && tall.Wide is { } wide ? wide : tall;
            drawn = picture;
            float s = Math.Max(canvas.X / picture.Width, canvas.Y / picture.Height);
            size = new Vector2(picture.Width * s, picture.Height * s);
            world = Matrix3x2.CreateTranslation((canvas - size) * 0.5f) * canvasWorld;
        }
    }

    /// <summary>Whether the blinking caret shows in this text now.</summary>
    public static bool CaretVisible(Text text, InputField? focused, double now) =>
        focused != null && focused.TextComponent == text && focused.Interactable && (now % 1.0) < 0.5;

    /// <summary>
    /// Where an upright image is surely opaque, in pixels (its matrix is to pixels): a plain rectangle
    /// inside its round corners, or a picture every pixel of which is opaque; its filtered edge pixel left out.
    /// </summary>
    /// <param name="drawn">What is drawn in place of the image's own picture (a background's wide version).</param>
    public static bool OpaqueArea(Image image, in Matrix3x2 m, Vector2 size, float alpha, Tovarin.Platform.Media.Picture? drawn,
        Func<Tovarin.Platform.Media.Picture, bool> isOpaque, out FrameSignature.Bounds area)
    {
        area = default;
        if (m.M12 != 0f || m.M21 != 0f || m.M11 <= 0f || m.M22 <= 0f)
            return false;
        // Opaque to the last bit: the premultiplied alpha must round to 255.
        if (image.Color.A * alpha < 0.999f || image.FillMethod != FillMethod.None || image.OutlineWidth > 0f)
            return false;
        float x0 = 0, y0 = 0, x1 = size.X, y1 = size.Y;
        var picture = drawn ?? image.Picture;
        if (picture == null)
        {
            float radius = Math.Min(Math.Max(0f, image.CornerRadius), Math.Min(x1, y1) * 0.5f);
            x0 += radius;
            y0 += radius;
            x1 -= radius;
            y1 -= radius;
        }
        else if (image.PreserveAspect || !isOpaque(picture))
        {
            return false;
        }
        area = new FrameSignature.Bounds(m.M11 * x0 + m.M31 + 1, m.M22 * y0 + m.M32 + 1, m.M11 * x1 + m.M31 - 1, m.M22 * y1 + m.M32 - 1);
        return !area.IsEmpty;
    }
}
