using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>White rounded dice faces with sunken pips, and the frames of a die tumbling through the air.</summary>
internal static class DicePainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    public const int Size = 160;
    private const float FaceSide = 132;
    private static readonly Rgba Ink = Rgba.Hex(0x2B2D42);

    // Pip places on a face as fractions of its side from the centre, for 1..6.
    private static readonly Vector2[][] Pips =
    {
        new[] { Vector2.Zero },
        new[] { new Vector2(-1, -1), new Vector2(1, 1) },
        new[] { new Vector2(-1, -1), Vector2.Zero, new Vector2(1, 1) },
        new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) },
        new[] { new Vector2(-1, -1), new Vector2(1, -1), Vector2.Zero, new Vector2(-1, 1), new Vector2(1, 1) },
        new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 0), new Vector2(1, 0), new Vector2(-1, 1), new Vector2(1, 1) },
    };

    /// <summary>A resting die showing <paramref name="pips"/>, with its shadow on the table.</summary>
    public static Canvas Face(int pips)
    {
        var c = new Canvas(Size, Size);
        var body = new RoundedRect(Box.Around(new Vector2(Size / 2f - 2, Size / 2f - 3), FaceSide / 2), FaceSide * 0.22f);
        c.Shadow(body, new Vector2(4, 7), 12, Rgba.Black.WithAlpha(0.38f), outsideOnly: true);
        c.Draw(BareFaces.Value[Math.Clamp(pips, 1, 6) - 1], Matrix3x2.CreateTranslation(body.Bounds.X0 - 2, body.Bounds.Y0 - 2));
        return c;
    }

    // The six bare faces, painted once: the resting faces and every rolling frame are made from them.
    private static readonly Lazy<Canvas[]> BareFaces = new(() =>
    {
        var faces = new Canvas[6];
        Parallel.For(0, 6, i => faces[i] = Bare(i + 1));
        return faces;
    });

    /// <summary>Just the face (with a 2 px clear border), no shadow: the piece the rolling frames turn.</summary>
    private static Canvas Bare(int pips)
    {
        int side = (int)FaceSide + 4;
        var c = new Canvas(side, side);
        var box = Box.Of(2, 2, FaceSide, FaceSide);
        var body = new RoundedRect(box, FaceSide * 0.22f);
        c.Fill(body, Paint.Diagonal(box, new Ramp((0, Rgba.White), (0.55f, Rgba.Hex(0xF7F7FB)), (1, Rgba.Hex(0xDADDE8)))));
        c.InnerShadow(body, new Vector2(-4, -6), 12, Rgba.Hex(0x6C7190).WithAlpha(0.35f));
        c.InnerShadow(body, new Vector2(3, 4), 6, Rgba.White.WithAlpha(0.95f));
        c.Stroke(body.Grow(-0.6f), 1.4f, Rgba.Hex(0xB9BDCC), 0.7f);

        var mid = box.Centre;
        float spread = FaceSide * 0.265f;
        float r = pips == 1 ? FaceSide * 0.12f : FaceSide * 0.085f;
        foreach (var p in Pips[Math.Clamp(pips, 1, 6) - 1])
            Pip(c, mid + p * spread, r, pips == 1 ? Rgba.Hex(0xE23B3B) : Ink);
        return c;
    }

    private static void Pip(Canvas c, Vector2 at, float r, Rgba ink)
    {
        var pip = new Circle(at, r);
        // A shallow hollow: light catches its lower-right wall, its upper-left lies in shade.
        c.Fill(new Circle(at + new Vector2(0.6f, 0.9f), r + 1.2f), Rgba.White, 0.9f);
        c.Fill(pip, Paint.Radial(at + new Vector2(r * 0.3f, r * 0.35f), r * 1.3f, Colour.Lighter(ink, 0.22f), Colour.Darker(ink, 0.35f)));
        c.InnerShadow(pip, new Vector2(r * 0.12f, r * 0.18f), r * 0.4f, Rgba.Black.WithAlpha(0.45f));
    }

    /// <summary>
    /// Frames of a die tumbling: it turns about its vertical axis (two faces in view, each squashed by
    /// the turn and lit by how squarely it faces the light) and spins in the picture, averaged over a
    /// short stretch of each frame for the blur of fast motion.
    /// </summary>
    public static Canvas[] Roll(int frames = 10)
    {
        var faces = BareFaces.Value;
        // Faces in view in each frame: a plausible walk round a die (opposite faces sum to 7).
        int[] front = { 1, 3, 6, 4, 2, 5, 3, 1, 4, 6, 2, 5 };
        var result = new Canvas[frames];
        Parallel.For(0, frames, f =>
        {
            var frame = new Canvas(Size, Size);
            float t = f / (float)frames;
            float turn = (f % 3) / 3f * (MathF.PI / 2) + MathF.PI / 12;
            float spin = t * MathF.Tau * 0.9f + 0.3f;
            float lift = MathF.Sin(t * MathF.PI) * 5;
            int a = front[f % front.Length];
            int b = Neighbour(a, f);

            var blurred = new Canvas(Size, Size);
            const int Steps = 7;
            for (int s = 0; s < Steps; s++)
            {
                float u = (s - (Steps - 1) / 2f) / Steps;
                // A touch over 1/Steps each: 8-bit sums round down, and a die's middle must end opaque.
                DrawCube(blurred, faces[a - 1], faces[b - 1], turn + u * 0.3f, spin + u * 0.2f, 1.03f / Steps, lift);
            }
            float spread = 0.68f * (MathF.Cos(turn) + MathF.Sin(turn));
            frame.Fill(new Ellipse(new Vector2(Size / 2f + 4, Size / 2f + 54), new Vector2(50 * spread, 11)),
                Paint.Radial(new Vector2(Size / 2f + 4, Size / 2f + 54), new Vector2(56 * spread, 13), Ramp.Of(Rgba.Black.WithAlpha(0.32f), Rgba.Black.WithAlpha(0))));
            frame.Draw(blurred, Matrix3x2.Identity);
            result[f] = frame;
        });
        return result;
    }

    /// <summary>A face beside <paramref name="a"/> on a die (neither itself nor its opposite).</summary>
    private static int Neighbour(int a, int pick)
    {
        Span<int> around = stackalloc int[4];
        int n = 0;
        for (int v = 1; v <= 6; v++)
        {
            if (v != a && v != 7 - a)
                around[n++] = v;
        }
        return around[pick % 4];
    }

    private static void DrawCube(Canvas into, Canvas faceA, Canvas faceB, float turn, float spin, float weight, float lift)
    {
        const float Scale = 0.7f;
        float h = FaceSide / 2;
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        var centre = new Vector2(Size / 2f, Size / 2f - lift);
        var place = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(spin) * Matrix3x2.CreateTranslation(centre);
        var half = Matrix3x2.CreateTranslation(-faceA.Width / 2f, -faceA.Height / 2f);
        // Light from the top left: the face turned towards it is brighter.
        if (cos > 0.02f)
            into.Draw(faceA, half * Matrix3x2.CreateScale(cos, 1) * Matrix3x2.CreateTranslation(-h * sin, 0) * place, weight, Blend.Add, 0.86f + 0.14f * cos);
        if (sin > 0.02f)
            into.Draw(faceB, half * Matrix3x2.CreateScale(sin, 1) * Matrix3x2.CreateTranslation(h * cos, 0) * place, weight, Blend.Add, 0.74f + 0.14f * sin);
    }
}
