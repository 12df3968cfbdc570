using System.Numerics;

namespace Tovarin.Game.Match;

/// <summary>
/// The cross-shaped board on a 15 x 15 grid, in grid units (a cell is 1 x 1, origin at the top left,
/// y down). Seat 1 (yellow) sits at the bottom left, seat 2 (green) top left, seat 3 (red) top right,
/// seat 4 (blue) bottom right; play goes clockwise. Every seat's layout is seat 1's turned by a
/// quarter turn clockwise per seat. The board picture keeps a frame margin around the grid.
/// </summary>
public static class BoardGeometry
{
    public const int Cells = 15;
    public const int RingLength = 52;
    public const int RouteLength = Rules.Route.Length;

    /// <summary>Share of the board picture's side taken by the frame on each side.</summary>
    public const float MarginFraction = 0.035f;

    /// <summary>Colour names of seats 1 to 4.</summary>
    public static readonly string[] SeatColours = { "yellow", "green", "red", "blue" };

    // Seat 1's ring cells from its start square, clockwise: 52 cells.
    private static readonly (int C, int R)[] YellowRing = BuildYellowRing();

    private static readonly (int C, int R)[] YellowHome = { (7, 13), (7, 12), (7, 11), (7, 10), (7, 9) };

    /// <summary>Seat 1's end square: the middle of the bottom triangle of the centre.</summary>
    private static readonly Vector2 YellowEnd = new(7.5f, 8.55f);

    private static readonly Vector2[] YellowYardSpots =
    {
        new(1.75f, 10.75f), new(4.25f, 10.75f), new(1.75f, 13.25f), new(4.25f, 13.25f),
    };

    private static (int C, int R)[] BuildYellowRing()
    {
        var ring = new List<(int, int)>(RingLength);
        for (int r = 13; r >= 9; r--) ring.Add((6, r));   // 0-4 up the bottom arm
        for (int c = 5; c >= 0; c--) ring.Add((c, 8));    // 5-10 out along the left arm
        ring.Add((0, 7));                                  // 11
        for (int c = 0; c <= 5; c++) ring.Add((c, 6));    // 12-17 back in
        for (int r = 5; r >= 0; r--) ring.Add((6, r));    // 18-23 up the top arm
        ring.Add((7, 0));                                  // 24
        for (int r = 0; r <= 5; r++) ring.Add((8, r));    // 25-30 down
        for (int c = 9; c <= 14; c++) ring.Add((c, 6));   // 31-36 out along the right arm
        ring.Add((14, 7));                                 // 37
        for (int c = 14; c >= 9; c--) ring.Add((c, 8));   // 38-43 back in
        for (int r = 9; r <= 14; r++) ring.Add((8, r));   // 44-49 down the bottom arm
        ring.Add((7, 14));                                 // 50
        ring.Add((6, 14));                                 // 51: the square before the start
        return ring.ToArray();
    }

    /// <summary>A cell turned clockwise about the board's centre by the given quarter turns.</summary>
    public static (int C, int R) Turn((int C, int R) cell, int quarterTurns)
    {
        for (int i = 0; i < ((quarterTurns % 4) + 4) % 4; i++)
            cell = (Cells - 1 - cell.R, cell.C);
        return cell;
    }

    /// <summary>A point in grid units turned clockwise about the board's centre.</summary>
    public static Vector2 Turn(Vector2 p, int quarterTurns)
    {
        for (int i = 0; i < ((quarterTurns % 4) + 4) % 4; i++)
            p = new Vector2(Cells - p.Y, p.X);
        return p;
    }

    private static int Turns(int seat) => seat - 1;

    public static Vector2 CellCentre((int C, int R) cell) => new(cell.C + 0.5f, cell.R + 0.5f);

    /// <summary>The 52 ring cells in seat 1's order; index 0 is seat 1's start square.</summary>
    public static IReadOnlyList<(int C, int R)> Ring => YellowRing;

    public static (int C, int R) StartCell(int seat) => Turn(YellowRing[0], Turns(seat));

    /// <summary>The star square eight squares after a seat's start: protected like the start squares.</summary>
    public static (int C, int R) StarCell(int seat) => Turn(YellowRing[8], Turns(seat));

    public static (int C, int R) HomeEntryCell(int seat) => Turn(YellowRing[50], Turns(seat));

    public static IEnumerable<(int C, int R)> HomeColumn(int seat)
    {
        foreach (var c in YellowHome)
            yield return Turn(c, Turns(seat));
    }

    public static Vector2 EndPoint(int seat) => Turn(YellowEnd, Turns(seat));

    public static Vector2 YardSpot(int seat, int index) => Turn(YellowYardSpots[index], Turns(seat));

    /// <summary>The yard's 6 x 6 block: top-left cell.</summary>
    public static (int C, int R) YardOrigin(int seat) => seat switch
    {
        1 => (0, 9),
        2 => (0, 0),
        3 => (9, 0),
        _ => (9, 9),
    };

    /// <summary>Ring index (in seat 1's order) of a seat's start square.</summary>
    public static int StartRingIndex(int seat) => 13 * Turns(seat);

    /// <summary>Converts grid units to a fraction 0..1 of the board picture's side.</summary>
    public static Vector2 ToBoardFraction(Vector2 grid) => new Vector2(MarginFraction) + grid / Cells * (1 - 2 * MarginFraction);
}
