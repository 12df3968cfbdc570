using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>
/// The fortune wheel's pictures: the sector disc, its fixed rim with bulb sockets, the two bulb
/// colours, the pointer, the hub and the spin button. Angles are clockwise from the top.
/// </summary>
internal static class WheelPainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    public const int DiscSize = 800;
    public const float DiscRadius = 390;

    // Four alternating sector colours, light to dark pairs for a soft radial shading.
    private static readonly (Rgba Light, Rgba Dark)[] SectorColours =
    {
        (Rgba.Hex(0x8B6CFF), Rgba.Hex(0x5B3FD9)),
        (Rgba.Hex(0xFF7FB0), Rgba.Hex(0xE0457F)),
        (Rgba.Hex(0xFFD15C), Rgba.Hex(0xF29D00)),
        (Rgba.Hex(0x4FD8C4), Rgba.Hex(0x159E8C)),
    };

    public static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    /// <summary>Sixteen sectors of 22.5 degrees; sector i is centred at 22.5 i degrees.</summary>
    public static Canvas Disc()
    {
        var c = new Canvas(DiscSize, DiscSize);
        var mid = c.Centre;
        var disc = new Circle(mid, DiscRadius);
        for (int i = 0; i < 16; i++)
        {
            float centre = 22.5f * i;
            var pts = new Vector2[7];
            pts[0] = mid;
            for (int s = 0; s < 6; s++)
                pts[s + 1] = mid + Dir(centre - 11.25f + 22.5f * s / 5f) * (DiscRadius + 12);
            var wedge = new Intersect(new Polygon(pts), disc);
            var (light, dark) = SectorColours[i % 4];
            c.Fill(wedge, Paint.Radial(mid, DiscRadius, new Ramp((0, light), (0.55f, light), (1, dark))));
        }
        for (int i = 0; i < 16; i++)
        {
            var d = Dir(22.5f * i + 11.25f);
            c.Fill(new Capsule(mid + d * 60, mid + d * (DiscRadius - 4), 3.5f), Rgba.White, 0.9f);
        }
        c.InnerShadow(disc, new Vector2(0, 6), 18, Rgba.Black.WithAlpha(0.35f));
        c.Gloss(disc, 0.25f, 8);
        return c;
    }

    /// <summary>The fixed gold rim around the disc with sixteen dark sockets.</summary>
    public static Canvas Rim(int size = 960)
    {
        var c = new Canvas(size, size);
        var mid = c.Centre;
        float scale = size / 960f;
        var outer = new Circle(mid, 470 * scale);
        var hole = new Circle(mid, (DiscRadius - 6) * scale);
        var ring = new Subtract(outer, hole);
        c.Shadow(outer, new Vector2(0, 14 * scale), 22 * scale, Rgba.Black.WithAlpha(0.35f), outsideOnly: true);
        c.Fill(ring.Grow(2 * scale), Rgba.Hex(0x8F5A06));
        c.Fill(ring, Paint.Diagonal(outer.Bounds, new Ramp((0, Rgba.Hex(0xFFF0A0)), (0.45f, Rgba.Hex(0xFFC83D)), (1, Rgba.Hex(0xC98512)))));
        c.Stroke(new Circle(mid, 452 * scale), 3 * scale, Rgba.Hex(0xFFF6C8), 0.7f);
        c.Stroke(new Circle(mid, (DiscRadius + 8) * scale), 4 * scale, Rgba.Hex(0x8F5A06), 0.8f);
        for (int i = 0; i < 16; i++)
        {
            var p = mid + Dir(BulbAngle(i)) * (430 * scale);
            var socket = new Circle(p, 19 * scale);
            c.Fill(socket.Grow(3 * scale), Rgba.Hex(0x8F5A06));
            c.Fill(socket, Paint.Radial(p, 19 * scale, Rgba.Hex(0x5A3A12), Rgba.Hex(0x2E1C06)));
        }
        return c;
    }

    /// <summary>Bulb i of the ring sits between two sectors.</summary>
    public static float BulbAngle(int i) => 22.5f * i + 11.25f;

    /// <summary>A lit bulb with a soft glow, 96 px.</summary>
    public static Canvas Bulb(Rgba glow, Rgba core)
    {
        var c = new Canvas(96, 96);
        var mid = c.Centre;
        c.Fill(new Circle(mid, 46), Paint.Radial(mid, 46, Ramp.Of(glow.WithAlpha(0.75f), glow.WithAlpha(0))));
        var bulb = new Circle(mid, 20);
        c.Fill(bulb, Paint.Radial(mid - new Vector2(5, 6), 26, new Ramp((0, Rgba.White), (0.35f, core), (1, glow))));
        c.Gloss(bulb, 0.5f, 3);
        return c;
    }

    /// <summary>The pointer over the top of the wheel, pointing down into it.</summary>
    public static Canvas Pointer()
    {
        var c = new Canvas(160, 200);
        var tip = new Vector2(80, 190);
        var body = new Polygon(new[] { new Vector2(22, 40), new Vector2(138, 40), tip }).Or(new Circle(new Vector2(80, 52), 50));
        c.Shadow(body, new Vector2(0, 8), 10, Rgba.Black.WithAlpha(0.4f), outsideOnly: true);
        c.Fill(body.Grow(4), Rgba.Hex(0x8E1020));
        c.Fill(body, Paint.Vertical(body.Bounds, Rgba.Hex(0xFF7A6B), Rgba.Hex(0xC41E2A)));
        c.Fill(new Circle(new Vector2(80, 52), 20), Paint.Radial(new Vector2(74, 46), 24, Rgba.White, Rgba.Hex(0xFFD9D2)));
        c.Gloss(body, 0.35f, 6);
        return c;
    }

    /// <summary>The centre cap of the disc.</summary>
    public static Canvas Hub()
    {
        var c = new Canvas(200, 200);
        var mid = c.Centre;
        var cap = new Circle(mid, 86);
        c.Shadow(cap, new Vector2(0, 6), 10, Rgba.Black.WithAlpha(0.4f), outsideOnly: true);
        c.Fill(cap.Grow(3), Rgba.Hex(0x8F5A06));
        c.Fill(cap, Paint.Diagonal(cap.Bounds, new Ramp((0, Rgba.Hex(0xFFF0A0)), (0.5f, Rgba.Hex(0xFFC83D)), (1, Rgba.Hex(0xC98512)))));
        var star = Symbols.Star(mid, 5, 50, 22);
        c.Fill(star, Paint.Diagonal(star.Bounds, Rgba.White, Rgba.Hex(0xFFE58A)));
        c.Gloss(cap, 0.45f, 5);
        return c;
    }

    /// <summary>A wide glossy pill for the spin button: the button tints it, so it is painted in colour.</summary>
    public static Canvas Button(Rgba top, Rgba bottom, int width = 560, int height = 160)
    {
        var c = new Canvas(width, height);
        var pill = new RoundedRect(new Box(6, 6, width - 6, height - 14), (height - 20) / 2f);
        c.Shadow(pill, new Vector2(0, 6), 6, Rgba.Black.WithAlpha(0.35f), outsideOnly: true);
        c.Fill(pill.Grow(2), bottom.Scaled(0.7f));
        c.Fill(pill, Paint.Vertical(pill.Bounds, top, bottom));
        c.Gloss(pill, 0.45f, 6);
        return c;
    }
}

/// <summary>The wheel's pictures, painted on first use and kept for the run.</summary>
public static class WheelArt
{
    private static readonly Lazy<Picture> DiscPicture = new(() => Made("disc", WheelPainter.Disc, "wheel disc"));
    private static readonly Lazy<Picture> RimPicture = new(() => Made("rim", () => WheelPainter.Rim(), "wheel rim"));
    private static readonly Lazy<Picture> PinkPicture = new(() => Made("bulb-pink", () => WheelPainter.Bulb(Rgba.Hex(0xFF4FA0), Rgba.Hex(0xFFC2DD)), "bulb pink"));
    private static readonly Lazy<Picture> GreenPicture = new(() => Made("bulb-green", () => WheelPainter.Bulb(Rgba.Hex(0x2EE07A), Rgba.Hex(0xC6FFD9)), "bulb green"));
    private static readonly Lazy<Picture> PointerPicture = new(() => Made("pointer", WheelPainter.Pointer, "wheel pointer"));
    private static readonly Lazy<Picture> HubPicture = new(() => Made("hub", WheelPainter.Hub, "wheel hub"));
    private static readonly Lazy<Picture> SpinPicture = new(() => Made("spin-button", () => WheelPainter.Button(Rgba.Hex(0x4FE08D), Rgba.Hex(0x1E9E55)), "spin button"));

    // The colours are in the painter's calls above: a change to one is a change of the painter's version.
    private static Picture Made(string entry, Func<Canvas> paint, string name) =>
        MadeContent.Picture("wheel-" + entry, $"{nameof(WheelPainter)} {WheelPainter.Version} {entry}", paint, name);

    public static Picture Disc => DiscPicture.Value;
    public static Picture Rim => RimPicture.Value;
    public static Picture PinkBulb => PinkPicture.Value;
    public static Picture GreenBulb => GreenPicture.Value;
    public static Picture Pointer => PointerPicture.Value;
    public static Picture Hub => HubPicture.Value;
    public static Picture SpinButton => SpinPicture.Value;

    /// <summary>Sector i of the disc, centred at 22.5 i degrees clockwise from the top.</summary>
    public static float SectorCentre(int i) => 22.5f * i;

    public static float BulbAngle(int i) => WheelPainter.BulbAngle(i);

    public static System.Numerics.Vector2 Dir(float degrees) => WheelPainter.Dir(degrees);
}
