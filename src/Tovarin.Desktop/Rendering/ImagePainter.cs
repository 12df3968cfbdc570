using System.Numerics;
using Raylib_cs;
using Tovarin.Platform.UI;
using Color = Raylib_cs.Color;
using Image = Tovarin.Platform.UI.Image;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Draws image components in their element's local units: a picture region tinted, or a plain rounded
/// rectangle with its shadow, top highlight and outline. Fills: radial from the top, horizontal from the
/// left, vertical from the bottom. A pictureless radial fill is a disc sector, or a ring sector of
/// <see cref="Image.OutlineWidth"/> thickness when that is above 0.
/// </summary>
internal sealed class ImagePainter
{
    // Drop shadow: layers grow outwards and stack, so the shadow darkens towards the card.
    private const float ShadowDrop = 8f;
    private const int ShadowLayers = 4;
    /// <summary>
    /// Where four layers overlap at full opacity they cover 1 - 0.93^4, about 25 %.
    /// </summary>
    private const float ShadowLayerAlpha = 0.07f;
    private const float HighlightBand = 3f;

    private readonly TextureCache _textures;

    public ImagePainter(TextureCache textures) => _textures = textures;

    /// <param name="picture">What to draw in place of the image's own picture (a background's wide version).</param>
    public void Draw(Image image, Vector2 size, float alpha, float shade, float pixelsPerUnit, Tovarin.Platform.Media.Picture? picture = null)
    {
        if (size.X <= 0 || size.Y <= 0)
            return;
        if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f)
            return;
        if (image.Picture != null)
            DrawPicture(image, picture ?? image.Picture, size, alpha, shade);
        else
            DrawPlain(image, size, alpha, shade, pixelsPerUnit);
    }

    private static void DrawPlain(Image image, Vector2 size, float alpha, float shade, float ppu)
    {
        var color = Premultiplied.From(image.Color, alpha, shade);
        if (image.FillMethod == FillMethod.Radial360)
        {
            // Signed angle: a quarter fill gives +π/2 clockwise and -π/2 the other way.
            float sweep = image.FillAmount * MathF.Tau * (image.FillClockwise ? 1f : -1f);
            Geometry.Sector(size.X * 0.5f, size.Y * 0.5f, size.X * 0.5f, size.Y * 0.5f, 0f, sweep, image.OutlineWidth, color, ppu);
            // OutlineWidth has served as the ring thickness, so the shadow, highlight and outline
            // steps are skipped.
            return;
        }

        float x = 0, y = 0, w = size.X, h = size.Y;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            w *= image.FillAmount;
        }
        else if (image.FillMethod == FillMethod.Vertical)
        {
            // The top must be taken from the full height before h shrinks: h = 100 at 0.25 gives y
            // = 75, then h = 25.
            y = h * (1f - image.FillAmount);
            h *= image.FillAmount;
        }
        float r = Math.Max(0f, image.CornerRadius);
        float opacity = image.Color.A * alpha;

        if (image.Shadow && opacity > 0.01f)
        {
            for (int k = 0; k < ShadowLayers; k++)
            {
                // Grows by 1, 4, 7, 10, with the radius growing alike to keep corners concentric.
                // With the drop, the last layer reaches 2 units above the card and 18 below.
                float grow = 1f + k * 3f;
                Geometry.RoundedRect(x - grow, y - grow + ShadowDrop, w + 2 * grow, h + 2 * grow, r + grow,
                    Premultiplied.Black(ShadowLayerAlpha * opacity), ppu);
            }
        }

        if (color.A > 0)
        {
            // The light rectangle lies under the whole card, so a translucent colour would let it
            // show through; cards of 12 units or less are too low for the band.
            if (image.Shadow && image.Color.A >= 0.99f && h > HighlightBand * 4)
            {
                // A lighter band along the top edge: the card drawn over it starts a few units lower.
                var light = Premultiplied.From(Rgba.Lerp(image.Color, Rgba.White, 0.35f), alpha, shade);
                Geometry.RoundedRect(x, y, w, h, r, light, ppu);
                Geometry.RoundedRect(x, y + HighlightBand, w, h - HighlightBand, r, color, ppu);
            }
            else
            {
                Geometry.RoundedRect(x, y, w, h, r, color, ppu);
            }
        }

        // Outside the alpha test above, so a transparent fill can still have an outline.
        if (image.OutlineWidth > 0f)
            Geometry.RoundedOutline(x, y, w, h, r, image.OutlineWidth, Premultiplied.From(image.OutlineColor, alpha, shade), ppu);
    }

    private void DrawPicture(Image image, Tovarin.Platform.Media.Picture picture, Vector2 size, float alpha, float shade)
    {
        uint texture = _textures.Get(picture.Bitmap, out int tw, out int th);
        if (texture == 0)
            return;
        var color = Premultiplied.From(image.Color, alpha, shade);
        if (color.A == 0)
            return;

        float u0 = (float)picture.X / tw, v0 = (float)picture.Y / th;
        float u1 = (float)(picture.X + picture.Width) / tw, v1 = (float)(picture.Y + picture.Height) / th;
        float x = 0, y = 0, w = size.X, h = size.Y;
        if (image.PreserveAspect)
        {
            float aspect = (float)picture.Width / picture.Height;
            if (w / h > aspect)
            {
                float fitted = h * aspect;
                x = (w - fitted) * 0.5f;
                w = fitted;
            }
            else
            {
                float fitted = w / aspect;
                y = (h - fitted) * 0.5f;
                h = fitted;
            }
        }

        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                Geometry.TexturedQuad(texture, x, y, w * fill, h, u0, v0, u0 + (u1 - u0) * fill, v1, color);
                break;
            case FillMethod.Vertical:
                Geometry.TexturedQuad(texture, x, y + h * (1f - fill), w, h * fill, u0, v1 - (v1 - v0) * fill, u1, v1, color);
                break;
            case FillMethod.Radial360:
                RadialPicture(texture, x, y, w, h, u0, v0, u1, v1, fill, image.FillClockwise, color);
                break;
            default:
                Geometry.TexturedQuad(texture, x, y, w, h, u0, v0, u1, v1, color);
                break;
        }
    }

    /// <summary>The share of the rectangle swept from the top: a fan through the rectangle's corners.</summary>
    private static void RadialPicture(uint texture, float x, float y, float w, float h,
        float u0, float v0, float u1, float v1, float fill, bool clockwise, Color color)
    {
        float hw = w * 0.5f, hh = h * 0.5f;
        var centre = new Vector2(x + hw, y + hh);
        float sweep = fill * MathF.Tau;
        // Angle from the top to the top right corner, π/4 for a square.
        float corner = MathF.Atan2(hw, hh);
        // Clockwise from the top right, in ascending order, which keeps the fan's points in
        // sequence.
        Span<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        // At most the start, four corners and the end.
        Span<Vector2> points = stackalloc Vector2[6];
        Span<Vector2> uv = stackalloc Vector2[6];
        int n = 0;
        points[n++] = Edge(centre, hw, hh, 0f, clockwise);
        for (int i = 0; i < corners.Length; i++)
        {
            // Strictly below, since the end point is added anyway and would double a corner it
            // falls on. A square at 0.5 passes two corners, making four points.
            if (corners[i] < sweep)
                points[n++] = Edge(centre, hw, hh, corners[i], clockwise);
        }
        points[n++] = Edge(centre, hw, hh, sweep, clockwise);
        // Taken from the position, so a counterclockwise fill mirrors the swept area but not the
        // picture.
        for (int i = 0; i < n; i++)
            uv[i] = new Vector2(u0 + (points[i].X - x) / w * (u1 - u0), v0 + (points[i].Y - y) / h * (v1 - v0));
        var centreUv = new Vector2((u0 + u1) * 0.5f, (v0 + v1) * 0.5f);
        Geometry.TexturedFan(texture, centre, centreUv, points[..n], uv[..n], color);
    }

    /// <summary>Where a ray from the centre at an angle from the top (clockwise, or mirrored) meets the rectangle.</summary>
    private static Vector2 Edge(Vector2 centre, float hw, float hh, float angle, bool clockwise)
    {
        float dx = MathF.Sin(angle) * (clockwise ? 1f : -1f);
        float dy = -MathF.Cos(angle);
        // Distance along the ray to a vertical side; a ray nearly parallel to it gets a huge value
        // instead of a division by zero. The nearer side wins: at angle 0 that is hh, the middle
        // of the top edge.
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = Math.Min(tx, ty);
        return new Vector2(centre.X + dx * t, centre.Y + dy * t);
    }
}
