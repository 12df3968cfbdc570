/*
 * Builds the match board as one element tree: the picture, a layer of squares and, after it, a
 * layer of pawns. Build first makes the ring squares that the seats share, then each seat's own
 * home squares, and joins both into a route. Pawn receives that route, so the squares must exist
 * before the pawns are made. Finished pawns are stored in the match controller's list for their
 * seat. Everything hangs under the board element, so the wide layout can move and scale it as a
 * whole.
 */
using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>Builds the board: its picture, the 76 squares, the routes and the sixteen pawns.</summary>
internal static class MatchBoardBuilder
{
    /// <summary>
    /// The wide layout divides the stage height by this size to get its board scale, so a change
    /// here affects both layouts.
    /// </summary>
    public const float BoardSize = 1040f;
    public const float BoardCentreY = 960f;

    /// <summary>Side of one grid cell in canvas units.</summary>
    public static float Cell => BoardSize * (1 - 2 * BoardGeometry.MarginFraction) / BoardGeometry.Cells;

    public static Image Build(Element canvas, OfflineGameController match, Tovarin.Platform.Media.Picture picture)
    {
        var board = canvas.CreateChild("Board").Place(540, BoardCentreY, BoardSize, BoardSize);
        var image = board.AddComponent<Image>();
        image.Picture = picture;
        image.RaycastTarget = false;

        var squares = board.CreateChild("Squares").Stretch();
        var ring = new Element[BoardGeometry.RingLength];
        for (int i = 0; i < ring.Length; i++)
            ring[i] = Square(squares, "Ring" + i, BoardGeometry.CellCentre(BoardGeometry.Ring[i]), i);
        // Marks eight protected squares: each seat's start and the one eight steps further on. The
        // modulo wraps an index that runs past the end of the ring.
        for (int seat = 1; seat <= 4; seat++)
        {
            Square(ring[BoardGeometry.StartRingIndex(seat)]).ProtectedPlace = true;
            Square(ring[(BoardGeometry.StartRingIndex(seat) + 8) % BoardGeometry.RingLength]).ProtectedPlace = true;
        }

        var pawnLayer = board.CreateChild("Pawns").Stretch();
        pawnLayer.AddComponent<PawnStacks>().Match = match;
        for (int seat = 1; seat <= 4; seat++)
        {
            // A route has 57 steps: 0 to 50 on the ring, 51 to 55 in the home column and 56 the
            // end point. The ring part starts at the seat's own start square and wraps. Its
            // elements are shared, so pawns of different seats on one ring square refer to the
            // same element.
            var route = new Element[BoardGeometry.RouteLength];
            for (int i = 0; i <= 50; i++)
                route[i] = ring[(BoardGeometry.StartRingIndex(seat) + i) % BoardGeometry.RingLength];
            int j = 0;
            // Ids continue after the ring, six to a seat. With 52 ring squares (0 to 51), seat 1
            // gets 52 to 57 and seat 4 gets 70 to 75, so no two squares share an id.
            int idBase = BoardGeometry.RingLength + (seat - 1) * 6;
            foreach (var cell in BoardGeometry.HomeColumn(seat))
            {
                // The home column must give exactly five cells: a sixth would take the end point's
                // slot and id.
                route[51 + j] = Square(squares, $"Home{seat}_{j}", BoardGeometry.CellCentre(cell), idBase + j);
                j++;
            }
            route[56] = Square(squares, $"End{seat}", BoardGeometry.EndPoint(seat), idBase + 5);
            Square(route[56]).EndPoint = true;

            var pawns = match.PawnsOf(seat);
            for (int i = 0; i < 4; i++)
                pawns[i] = Pawn(pawnLayer, match, seat, i, route);
        }
        return image;
    }

    private static PathObject Square(Element e) => e.GetComponent<PathObject>()!;

    private static Element Square(Element parent, string name, Vector2 grid, int id)
    {
        var p = BoardGeometry.ToBoardFraction(grid) * BoardSize;
        var e = parent.CreateChild(name).Place(p.X, p.Y, Cell, Cell);
        e.AddComponent<PathObject>().SquareId = id;
        return e;
    }

    private static Element Pawn(Element layer, OfflineGameController match, int seat, int position, Element[] route)
    {
        var spot = BoardGeometry.ToBoardFraction(BoardGeometry.YardSpot(seat, position)) * BoardSize;
        float size = Cell * 1.02f;
        var e = layer.CreateChild($"Pawn{seat}_{position + 1}").Place(spot.X, spot.Y, size, size);
        e.SortOrder = 1;
        var token = e.AddComponent<Image>();
        token.Picture = GameArt.Pawn(seat, layer.Engine.Log);
        token.PreserveAspect = true;
        var pawn = e.AddComponent<PawnController>();
        pawn.Path = route;
        // Numbers the pawns 1 to 16 across the seats: seat 3, position 1 gives 2 * 4 + 1 + 1 = 10.
        // Position counts from 0, while the element's name and the key digit count from 1.
        pawn.PawnIndexNum = (seat - 1) * 4 + position + 1;
        pawn.Pawncolor = BoardGeometry.SeatColours[seat - 1];
        pawn.Seat = seat;
        pawn.Settings = match.Settings;
        pawn.SquareOffset = Cell * 0.22f;
        var button = e.AddComponent<Button>();
        button.AddHandler(pawn.Pressed);
        // A pawn that cannot be pressed (the online opponent's) is still drawn solid.
        button.DimWhenDisabled = false;

        // Children by index: 0 the keyboard focus, 1 the highlight marker, 5 the capture marker.
        // The focus: a dark ring and a white one outside the highlight, so it shows on light and dark boards alike.
        var focus = Marker(e, "Focus", GameArt.HighlightMarker, 2.2f, Palette.Ink);
        focus.AddComponent<PulseMarker>().Amplitude = 0.05f;
        // Inset by 0.09 of the focus on each side, the white ring is about 1.8 pawn widths across,
        // still outside the highlight's 1.45.
        var ring = focus.CreateChild("Ring").Stretch(focus.Size.X * 0.09f).AddComponent<Image>();
        ring.Picture = GameArt.HighlightMarker;
        ring.Color = Rgba.White;
        ring.RaycastTarget = false;
        var highlight = Marker(e, "Highlight", GameArt.HighlightMarker, 1.45f, Rgba.White);
        highlight.AddComponent<PulseMarker>();
        pawn.HighlightMarker = highlight;
        // The key is child 2, and the star and glow below are 3 and 4. Adding, removing or
        // reordering any of them would shift the capture marker from index 5.
        var key = e.CreateChild("Key").Place(size * 0.85f, size * 0.1f, size * 0.5f, size * 0.5f);
        var keyBg = key.AddComponent<Image>();
        keyBg.Color = Palette.Ink;
        // Half the key's side, which makes the square a circle.
        keyBg.CornerRadius = size * 0.25f;
        keyBg.RaycastTarget = false;
        var keyText = key.CreateChild("Digit").Stretch().AddComponent<Text>();
        keyText.Value = (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        keyText.FontSize = size * 0.4f;
        key.SetActive(false);
        Marker(e, "HomeStar", GameArt.Star, 0.55f, Rgba.White);
        Marker(e, "Glow", GameArt.HighlightMarker, 1.2f, Rgba.White.WithAlpha(0.35f));
        Marker(e, "Kill", GameArt.CaptureMarker, 1.5f, Rgba.White);
        e.AddComponent<PawnDecor>();
        return e;
    }

    /// <summary>
    /// Centres a marker on the pawn, sized as a multiple of its width. It starts hidden and ignores
    /// pointer hits, so the pawn's own button still gets the press.
    /// </summary>
    private static Element Marker(Element pawn, string name, Tovarin.Platform.Media.Picture picture, float scale, Rgba tint)
    {
        var s = pawn.Size.X * scale;
        var m = pawn.CreateChild(name).Place(pawn.Size.X / 2, pawn.Size.Y / 2, s, s);
        var img = m.AddComponent<Image>();
        img.Picture = picture;
        img.Color = tint;
        img.RaycastTarget = false;
        m.SetActive(false);
        return m;
    }
}
