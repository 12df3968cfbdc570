/*
 * Paints a whole game board onto one square canvas, in the colours, material and style of a
 * BoardLook. Render makes a private painter, which works out its pixel sizes once, and runs Frame
 * first because that lays the line-coloured surface under everything else. The yards, the arms of
 * squares and the centre then go on top in parallel, all writing to the same canvas without a
 * lock. Shapes are placed in grid cells and turned into pixels by At, GridBox and Px. Most steps
 * branch on the look's Flat flag: plain fills with ink outlines, or gradients with shadows.
 */
using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Game.Match;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>
/// Paints a board from <see cref="BoardGeometry"/>: frame in the margin, four yards, the ring of 52
/// squares, start and star squares, home columns with entry arrows and the four-triangle centre.
/// Light comes from the top left.
/// </summary>
internal sealed class BoardPainter
{
    /// <summary>Part of the cache key of what this paints: bump when a change here changes a single pixel it paints.</summary>
    internal const int Version = 1;

    private readonly BoardLook _look;
    private readonly Canvas _c;
    private readonly float _size;
    private readonly float _cell;
    /// <summary>
    /// Pixels left between neighbouring pieces. Tiles, yard blocks and centre triangles each give
    /// up half of it on their own side.
    /// </summary>
    private readonly float _gap;
    private readonly PatternMap _pattern;

    private BoardPainter(BoardLook look, int size)
    {
        _look = look;
        _size = size;
        _c = new Canvas(size, size);
        // Both margins come off before the division: with a margin fraction of 0.05 and 15 cells,
        // a 1500 px picture gives 1500 * 0.9 / 15 = 90 px a cell.
        _cell = size * (1 - 2 * BoardGeometry.MarginFraction) / BoardGeometry.Cells;
        // The floor keeps the lines visible in small pictures: a 60 px cell with a Gap of 0.02
        // would give 1.2 px, so 1.5 is used.
        _gap = MathF.Max(1.5f, _cell * look.Gap);
        _pattern = new PatternMap(look.Material, size, size);
    }

    public static Canvas Render(BoardLook look, int size = 1024)
    {
        var p = new BoardPainter(look, size);
        p.Frame();
        // Yards, the four arms of squares and the centre cover separate pixels (their soft edges stay
        // inside their own areas), so they are painted side by side.
        var cells = p.CellsByArm();
        // Invoke returns only when all nine painters have ended, so the canvas is complete when it
        // is handed back. A painter that spilled into a neighbour's area would make the picture
        // depend on timing.
        Parallel.Invoke(
            () => p.Yard(1), () => p.Yard(2), () => p.Yard(3), () => p.Yard(4),
            () => p.Cells(cells[0]), () => p.Cells(cells[1]), () => p.Cells(cells[2]), () => p.Cells(cells[3]),
            p.Centre);
        return p._c;
    }

    /// <summary>
    /// Turns a position in cells into a position in pixels, margin included. For a length use Px,
    /// which has no margin in it.
    /// </summary>
    private Vector2 At(Vector2 grid) => BoardGeometry.ToBoardFraction(grid) * _size;

    private Vector2 At(float col, float row) => At(new Vector2(col, row));

    private Box GridBox(float c0, float r0, float c1, float r1) => new(At(c0, r0).X, At(c0, r0).Y, At(c1, r1).X, At(c1, r1).Y);

    /// <summary>
    /// Seats count from 1 and the colours from 0. Plain squares carry seat 0, which must not be
    /// passed here.
    /// </summary>
    private Rgba Seat(int seat) => _look.Seats[seat - 1];

    private float Px(float cells) => cells * _cell;

    /// <summary>
    /// Goes from the outside in: material, edge, trim line, then the surface, whose colour stays
    /// visible as the lines between the tiles.
    /// </summary>
    private void Frame()
    {
        var all = _c.Area;
        var outer = new RoundedRect(all.Inflate(-1), _size * 0.028f);
        var grid = GridBox(0, 0, 15, 15);
        var basePaint = Paint.Diagonal(all, _look.FrameTop, _look.FrameBottom);
        // The playing surface hides the middle of the frame: the material goes in the margin only.
        _c.Fill(outer.Minus(new RoundedRect(grid.Inflate(-Px(_look.Corner) - 2 * _gap), 0)), Paint.Custom(new MaterialPaint(_pattern, basePaint, _look.Accent, _look.AccentStrength)));
        if (!_look.Flat)
        {
            // Bevel: light catches the top-left edge, shade on the bottom-right.
            var bevel = Paint.Linear(Vector2.Zero, new Vector2(_size), Ramp.Of(Rgba.White.WithAlpha(0.5f), Rgba.White.WithAlpha(0), Rgba.Black.WithAlpha(0.35f)));
            _c.Fill(outer.Edge(_size * 0.012f), bevel);
        }
        else
        {
            _c.Stroke(outer.Grow(-_size * 0.002f), _size * 0.004f, _look.Ink, 0.8f);
        }
        // Half a margin out from the grid, so the trim runs midway between the squares and the
        // board's edge.
        _c.Stroke(new RoundedRect(grid.Inflate(_size * BoardGeometry.MarginFraction * 0.5f), _size * 0.018f), MathF.Max(1.5f, _size * 0.003f), _look.Trim, 0.85f);
        // Reaches 0.6 of a gap past the grid, so the outermost tiles have a line round them too.
        // The hole cut in the material starts further in than this shape's corner radius, so no
        // bare canvas shows at the rounded corners.
        var surface = new RoundedRect(grid.Inflate(_gap * 0.6f), Px(_look.Corner) + _gap);
        if (!_look.Flat)
            _c.Shadow(surface, new Vector2(_size * 0.003f, _size * 0.005f), _size * 0.012f, Rgba.Black.WithAlpha(0.45f), outsideOnly: true);
        _c.Fill(surface, _look.Line);
    }

    private void Yard(int seat)
    {
        var o = BoardGeometry.YardOrigin(seat);
        // A yard is 6 by 6 cells. Half a gap comes off each side, and the neighbouring squares
        // give up the other half.
        var box = GridBox(o.C, o.R, o.C + 6, o.R + 6).Inflate(-_gap / 2);
        var block = new RoundedRect(box, Px(_look.Corner));
        var colour = Seat(seat);
        var basePaint = _look.Flat ? (Paint)colour : Paint.Diagonal(box, Colour.Lighter(colour, 0.16f), Colour.Darker(colour, 0.14f));
        var texture = _look.LightTexture ? Colour.Lighter(colour, 0.55f) : Colour.Darker(colour, 0.35f);
        // Starts 0.55 of a cell in from each side, leaving a square of 4.9 cells.
        var innerBox = GridBox(o.C + 0.55f, o.R + 0.55f, o.C + 5.45f, o.R + 5.45f);
        var inner = new RoundedRect(innerBox, Px(_look.InnerCorner));
        // The inner square covers most of the block: the texture goes round it only.
        _c.Fill(block.Minus(inner.Grow(-Px(0.1f))), Paint.Custom(new MaterialPaint(_pattern, basePaint, texture, _look.YardPattern)));
        if (!_look.Flat)
        {
            // An inner shadow moved down and right marks the top and left edges, and one moved the
            // other way the bottom and right. White on the first and dark on the second make the
            // block look raised.
            _c.InnerShadow(block, new Vector2(_gap, _gap), Px(0.25f), Rgba.White.WithAlpha(0.3f));
            _c.InnerShadow(block, new Vector2(-_gap, -_gap), Px(0.3f), Colour.Darker(colour, 0.5f).WithAlpha(0.35f));
        }

        // A dark inner colour, with channels adding up to less than 1.5 of 3, takes 5% of the
        // seat's colour, a light one 12%. Only the shaded style uses this tint.
        var innerTint = Colour.Mix(_look.YardInner, colour, _look.YardInner.R + _look.YardInner.G + _look.YardInner.B < 1.5f ? 0.05f : 0.12f);
        if (_look.Flat)
        {
            _c.Fill(inner.Grow(Px(0.035f)), _look.Ink);
            _c.Fill(inner, _look.YardInner);
        }
        else
        {
            // Drawn outside the inner square only, so its fill is not darkened.
            _c.Shadow(inner, new Vector2(Px(0.04f), Px(0.07f)), Px(0.22f), Colour.Darker(colour, 0.6f).WithAlpha(0.5f), outsideOnly: true);
            _c.Fill(inner, Paint.Vertical(innerBox, _look.YardInner, innerTint));
            _c.Stroke(inner.Grow(-Px(0.07f)), MathF.Max(1, Px(0.025f)), _look.Material == Material.Royal ? _look.Trim : Colour.Mix(_look.YardInner, colour, 0.4f), 0.75f);
        }
        if (_look.Material == Material.Royal)
            _c.Stroke(inner.Grow(Px(0.03f)), Px(0.05f), _look.Trim);
        // The glow is added to what is already there, so it must follow the fills above, which
        // would cover its inner half.
        if (_look.Spot == SpotStyle.Glow)
            _c.Shadow(inner.Edge(Px(0.04f)), Vector2.Zero, Px(0.25f), colour.WithAlpha(0.8f), Blend.Add);

        for (int i = 0; i < 4; i++)
            Spot(At(BoardGeometry.YardSpot(seat, i)), colour);
    }

    /// <summary>
    /// One of a yard's four pawn places, about a cell and a half across: an empty place, a pale hollow
    /// with a rim of the seat's colour, so that a yard whose pawns are out never seems to hold pawns.
    /// </summary>
    private void Spot(Vector2 centre, Rgba colour)
    {
        float r = _cell * 0.75f;
        var disc = new Circle(centre, r);
        var hollow = Colour.Mix(_look.YardInner, colour, 0.16f);
        // With a radius of 0.75 of a cell the rim is 0.12 of a cell wide, and the band runs from
        // 0.84 of the radius out to the edge.
        float rim = r * 0.16f;
        // The rim's band lies inside the spot's edge.
        var band = new Circle(centre, r - rim / 2).Edge(rim);
        switch (_look.Spot)
        {
            // Here the inner shadow is black and moved down and right, so the upper left lies in
            // shade and the place looks sunken.
            case SpotStyle.Well:
                _c.Fill(disc, Colour.Darker(hollow, 0.06f));
                _c.InnerShadow(disc, new Vector2(r * 0.08f, r * 0.14f), r * 0.4f, Rgba.Black.WithAlpha(0.32f));
                _c.Fill(band, Colour.Darker(colour, 0.1f));
                break;
            case SpotStyle.Glossy:
                // The highlight sits 0.4 r up and 0.4 r left, about 0.57 r from the centre. The
                // far edge is then 1.57 r away, so a reach of 1.7 r shades the whole disc without
                // running out.
                _c.Fill(disc, Paint.Radial(centre - new Vector2(r * 0.4f), r * 1.7f, Colour.Lighter(hollow, 0.2f), Colour.Darker(hollow, 0.08f)));
                _c.InnerShadow(disc, new Vector2(r * 0.05f, r * 0.1f), r * 0.3f, Rgba.Black.WithAlpha(0.22f));
                _c.Fill(band, Paint.Radial(centre - new Vector2(r * 0.4f), r * 1.7f, Colour.Lighter(colour, 0.25f), Colour.Darker(colour, 0.2f)));
                break;
            case SpotStyle.Ring:
                _c.Fill(disc, hollow);
                _c.Fill(band, Paint.Diagonal(disc.Bounds, Colour.Lighter(colour, 0.1f), Colour.Darker(colour, 0.15f)));
                _c.Fill(new Circle(centre, r * 0.55f).Edge(r * 0.06f), colour, 0.35f);
                break;
            case SpotStyle.Glow:
                // The halo comes first and the disc over it is partly clear, so some of the glow
                // still shows through the hollow.
                _c.Shadow(band, Vector2.Zero, r * 0.35f, colour.WithAlpha(0.8f), Blend.Add);
                _c.Fill(disc, hollow.WithAlpha(0.55f));
                _c.Stroke(disc.Grow(-rim * 0.5f), rim, Colour.Lighter(colour, 0.45f), 0.95f);
                break;
            default:
                // A slightly larger ink disc goes underneath; only its outer 0.04 of a cell stays
                // in sight, as the outline.
                _c.Fill(disc.Grow(Px(0.04f)), _look.Ink);
                _c.Fill(disc, hollow);
                _c.Fill(band, colour);
                break;
        }
    }

    /// <summary>
    /// Home has no case of its own in Cell and is painted by the default branch, as would be any
    /// kind added here without a case.
    /// </summary>
    private enum CellKind
    {
        Plain,
        Start,
        Star,
        Entry,
        Home,
    }

    /// <summary>Every square of the cross with what it is, grouped by the arm it lies on.</summary>
    private List<((int C, int R) Cell, CellKind Kind, int Seat)>[] CellsByArm()
    {
        // Keyed by square, so each is painted once: the special kinds below overwrite the plain
        // entry of a ring square. They must come after the ring loop, or it would reset them to
        // plain.
        var kinds = new Dictionary<(int, int), (CellKind Kind, int Seat)>();
        foreach (var cell in BoardGeometry.Ring)
            kinds[cell] = (CellKind.Plain, 0);
        for (int seat = 1; seat <= 4; seat++)
        {
            kinds[BoardGeometry.StartCell(seat)] = (CellKind.Start, seat);
            kinds[BoardGeometry.StarCell(seat)] = (CellKind.Star, seat);
            kinds[BoardGeometry.HomeEntryCell(seat)] = (CellKind.Entry, seat);
            foreach (var h in BoardGeometry.HomeColumn(seat))
                kinds[h] = (CellKind.Home, seat);
        }
        var arms = new List<((int C, int R), CellKind, int)>[4];
        for (int i = 0; i < 4; i++)
            arms[i] = new List<((int C, int R), CellKind, int)>();
        foreach (var (cell, (kind, seat)) in kinds)
        {
            // Item1 is the column and Item2 the row. Rows up to 5 are the top arm and rows from 9
            // the bottom one; the rows between are split by column, so (2, 7) goes to arm 2 and
            // (12, 7) to arm 3.
            int arm = cell.Item2 <= 5 ? 0 : cell.Item2 >= 9 ? 1 : cell.Item1 <= 5 ? 2 : 3;
            arms[arm].Add((cell, kind, seat));
        }
        return arms;
    }

    private void Cells(List<((int C, int R) Cell, CellKind Kind, int Seat)> cells)
    {
        foreach (var (cell, kind, seat) in cells)
            Cell(cell, kind, seat);
    }

    private void Cell((int C, int R) cell, CellKind kind, int seat)
    {
        // Half a gap comes off each side, so two neighbours leave one whole gap of the surface's
        // line colour between them.
        var box = GridBox(cell.C, cell.R, cell.C + 1, cell.R + 1).Inflate(-_gap / 2);
        var tile = new RoundedRect(box, Px(_look.Corner));
        var centre = box.Centre;
        Paint plain = _look.Flat ? _look.Cell : Paint.Vertical(box, _look.Cell, Colour.Mix(_look.Cell, _look.Line, 0.14f));
        switch (kind)
        {
            case CellKind.Plain:
                _c.Fill(tile, plain);
                break;
            case CellKind.Entry:
            {
                _c.Fill(tile, plain);
                // The step from this square to the first of the home column, which gives the arrow
                // its direction.
                var into = BoardGeometry.CellCentre(BoardGeometry.HomeColumn(seat).First()) - BoardGeometry.CellCentre(cell);
                Arrow(centre, into, Seat(seat), _look.Flat ? _look.Ink : Colour.Darker(Seat(seat), 0.3f));
                break;
            }
            case CellKind.Start:
            {
                ColouredTile(tile, box, Seat(seat));
                int start = BoardGeometry.StartRingIndex(seat);
                // Points to the next square of the ring; the remainder takes a start on the last
                // index round to index 0.
                var along = BoardGeometry.CellCentre(BoardGeometry.Ring[(start + 1) % BoardGeometry.RingLength]) - BoardGeometry.CellCentre(cell);
                // Tone on tone, so the square reads as the seat's colour right through its middle.
                Arrow(centre, along, Colour.Darker(Seat(seat), 0.3f), _look.Flat ? _look.Ink : Colour.Lighter(Seat(seat), 0.45f));
                break;
            }
            case CellKind.Star:
            {
                var colour = Seat(seat);
                _c.Fill(tile, _look.Flat ? Colour.Mix(_look.Cell, colour, 0.2f) : Paint.Vertical(box, Colour.Mix(_look.Cell, colour, 0.16f), Colour.Mix(_look.Cell, colour, 0.3f)));
                var star = Symbols.Star(centre, 5, _cell * 0.38f, _cell * 0.17f).Grow(_cell * 0.02f);
                if (!_look.Flat)
                    _c.Shadow(star, new Vector2(_cell * 0.03f, _cell * 0.05f), _cell * 0.08f, Rgba.Black.WithAlpha(0.3f), outsideOnly: true);
                // The larger, darker star is painted first, so only its rim remains round the star
                // above it.
                _c.Fill(star.Grow(_cell * 0.035f), _look.Flat ? _look.Ink : Colour.Darker(colour, 0.3f));
                _c.Fill(star, _look.Flat ? colour : Paint.Radial(centre - new Vector2(_cell * 0.12f), _cell * 0.5f, Colour.Lighter(colour, 0.15f), colour));
                break;
            }
            default:
                ColouredTile(tile, box, Seat(seat));
                break;
        }
    }

    private void ColouredTile(IShape tile, Box box, Rgba colour)
    {
        if (_look.Flat)
        {
            _c.Fill(tile, colour);
            return;
        }
        _c.Fill(tile, Paint.Diagonal(box, Colour.Lighter(colour, 0.14f), Colour.Darker(colour, 0.1f)));
        _c.InnerShadow(tile, new Vector2(_cell * 0.04f, _cell * 0.05f), _cell * 0.12f, Rgba.White.WithAlpha(0.4f));
    }

    /// <summary>A small arrow through a square's centre along a grid direction.</summary>
    private void Arrow(Vector2 centre, Vector2 gridDirection, Rgba fill, Rgba edge)
    {
        // Only the direction counts, not the length. It must not be zero, since normalising that
        // gives NaN coordinates. It is used on pixels as it stands, so grid and picture axes must
        // run the same way.
        var u = Vector2.Normalize(gridDirection);
        var arrow = Symbols.Arrow(centre - u * _cell * 0.3f, centre + u * _cell * 0.32f, _cell * 0.16f, _cell * 0.44f, _cell * 0.28f).Grow(_cell * 0.02f);
        if (!_look.Flat)
            _c.Shadow(arrow, new Vector2(_cell * 0.02f, _cell * 0.04f), _cell * 0.06f, Rgba.Black.WithAlpha(0.25f), outsideOnly: true);
        _c.Fill(arrow.Grow(_cell * 0.03f), edge);
        _c.Fill(arrow, fill);
    }

    private void Centre()
    {
        var mid = At(7.5f, 7.5f);
        for (int seat = 1; seat <= 4; seat++)
        {
            // Seat 1's triangle is the bottom one, beside its home column; the others turn with their seats.
            var a = At(BoardGeometry.Turn(new Vector2(6, 9), seat - 1));
            var b = At(BoardGeometry.Turn(new Vector2(9, 9), seat - 1));
            // Each triangle shrinks by half a gap, which leaves lines between the four and round
            // the outside.
            var tri = Symbols.Triangle(a, b, mid).Grow(-_gap / 2);
            var colour = Seat(seat);
            // Runs from the middle of the outer side to the board's centre, getting lighter
            // inwards.
            _c.Fill(tri, _look.Flat ? colour : Paint.Linear((a + b) / 2, mid, Colour.Darker(colour, 0.08f), Colour.Lighter(colour, 0.22f)));
        }
        // Comes after all four triangles, as it lies across them. Its radius of 0.9 of a cell
        // stays inside the centre's half width of 1.5, clear of the arms being painted at the same
        // time.
        if (!_look.Flat)
            _c.Fill(new Circle(mid, _cell * 0.9f), Paint.Radial(mid, _cell * 0.9f, Rgba.White.WithAlpha(0.55f), Rgba.White.WithAlpha(0)));
    }
}
