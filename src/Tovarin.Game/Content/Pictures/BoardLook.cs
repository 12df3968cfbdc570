/*
 * Holds the table of board styles that BoardPainter draws from. Each look pairs a pattern and four
 * seat colours with init-only values, and whatever an entry leaves out keeps the default on its
 * property. Corners and gaps are measured in cells, so one look serves different picture sizes
 * once the painter has multiplied them by its cell size. The painter reads a look from several
 * threads at once, which relies on nobody writing to the Seats array meanwhile, since its elements
 * stay changeable.
 */
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>The texture of a board's frame, echoed in its yards.</summary>
internal enum Material
{
    /// <summary>
    /// The value goes to PatternMap once per rendered board, and that single map textures both the
    /// margin and the yards.
    /// </summary>
    Wood,
    Marble,
    Neon,
    Pastel,
    Candy,
    Ocean,
    Forest,
    Night,
    /// <summary>
    /// The Classic look leaves AccentStrength and YardPattern at 0, so the pattern made for this
    /// value is applied with zero strength.
    /// </summary>
    Classic,
    /// <summary>
    /// BoardPainter also tests for this value directly: the line inside a yard's inner square then
    /// takes Trim, and a second Trim line is drawn round that square. Another look using this
    /// material would get both.
    /// </summary>
    Royal,
    Paper,
}

/// <summary>How the four pawn spots of a yard are drawn.</summary>
internal enum SpotStyle
{
    /// <summary>A shallow hollow in the seat's colour.</summary>
    Well,

    /// <summary>A raised glossy button.</summary>
    Glossy,

    /// <summary>A coloured disc inside a white ring.</summary>
    Ring,

    /// <summary>A flat disc with an ink outline.</summary>
    Flat,

    /// <summary>A disc with a neon glow round it.</summary>
    Glow,
}

/// <summary>One board style: the same layout, another palette, material and pattern.</summary>
internal sealed record BoardLook(string Name, Material Material, Rgba[] Seats)
{
    /// <summary>
    /// Top colour of a plain square. Unless the look is flat, the square shades down to a mix with
    /// 14% of Line; star squares mix this colour with the seat's instead.
    /// </summary>
    public Rgba Cell { get; init; } = Rgba.Hex(0xFFFFFF);
    /// <summary>
    /// Never drawn as strokes: the painter fills the whole playing surface with it first, and it
    /// stays visible wherever the squares, yards and centre leave gaps.
    /// </summary>
    public Rgba Line { get; init; } = Rgba.Hex(0xC7CBD6);
    /// <summary>
    /// Its brightness matters too: when R, G and B add up to less than 1.5, the painter tints the
    /// lower end of the inner square with 5% of the seat's colour instead of 12%.
    /// </summary>
    public Rgba YardInner { get; init; } = Rgba.Hex(0xFFFFFF);
    /// <summary>
    /// FrameTop and FrameBottom are the two ends of one diagonal gradient, used on flat looks as
    /// well; the material's pattern is laid over it.
    /// </summary>
    public Rgba FrameTop { get; init; } = Rgba.Hex(0xFFFFFF);
    public Rgba FrameBottom { get; init; } = Rgba.Hex(0xDDDDDD);

    /// <summary>Colour the material's pattern pulls the frame towards, and how far.</summary>
    public Rgba Accent { get; init; } = Rgba.Black;
    /// <summary>
    /// Stays 0 unless set, so an Accent given without a strength is passed on with zero strength.
    /// </summary>
    public float AccentStrength { get; init; }

    /// <summary>The line round the playing surface and yard squares (gold on the royal board).</summary>
    public Rgba Trim { get; init; } = Rgba.White;

    /// <summary>How strongly the material shows through the yards' colour.</summary>
    public float YardPattern { get; init; }

    /// <summary>Lightens the yards' texture instead of darkening it.</summary>
    public bool LightTexture { get; init; }

    /// <summary>Round corners of squares, in cells.</summary>
    public float Corner { get; init; } = 0.1f;

    /// <summary>Round corners of the yards' inner squares, in cells.</summary>
    public float InnerCorner { get; init; } = 0.55f;

    /// <summary>Gap between squares, in cells.</summary>
    public float Gap { get; init; } = 0.05f;

    /// <summary>Flat printing: no bevels or inner shading, an ink outline instead.</summary>
    public bool Flat { get; init; }

    /// <summary>
    /// Used for outlines when Flat is set, and also by the Flat spot style whatever Flat says. A
    /// look with neither ignores it.
    /// </summary>
    public Rgba Ink { get; init; } = Rgba.Hex(0x222222);

    /// <summary>
    /// Chosen separately from Flat, so a flat board needs SpotStyle.Flat set as well; otherwise its
    /// spots keep the shaded Well style.
    /// </summary>
    public SpotStyle Spot { get; init; } = SpotStyle.Well;

    /// <summary>
    /// Every entry lists its seat colours through Four, in seat order. The readonly keyword fixes
    /// the array reference, not the elements, so callers must treat the entries as read-only.
    /// </summary>
    public static readonly BoardLook[] All =
    {
        new("Wood", Material.Wood, Four(0xF2B824, 0x3E9E4A, 0xD8412F, 0x2F74C8))
        {
            // InnerCorner is not set here and stays at 0.55 cells; LightTexture stays false, so
            // the grain darkens the yards. Gap 0.07 on a 60-pixel cell would give 4.2 pixels
            // between squares.
            Cell = Rgba.Hex(0xFFF6E4), Line = Rgba.Hex(0xB98A58), YardInner = Rgba.Hex(0xFCEBD0),
            FrameTop = Rgba.Hex(0xB47A42), FrameBottom = Rgba.Hex(0x6E421D), Accent = Rgba.Hex(0x3E220C), AccentStrength = 0.5f,
            Trim = Rgba.Hex(0xE8C48E), YardPattern = 0.35f, Corner = 0.08f, Gap = 0.07f, Spot = SpotStyle.Well,
        },
        new("Marble", Material.Marble, Four(0xF7C531, 0x2FAE6A, 0xE04A50, 0x3A7FDC))
        {
            Cell = Rgba.Hex(0xFFFFFF), Line = Rgba.Hex(0xBFC3CE), YardInner = Rgba.Hex(0xF7F7FA),
            FrameTop = Rgba.Hex(0xF8F8FB), FrameBottom = Rgba.Hex(0xD7DAE2), Accent = Rgba.Hex(0x7E8497), AccentStrength = 0.75f,
            Trim = Rgba.Hex(0xC2A46A), YardPattern = 0.5f, LightTexture = true, Corner = 0.04f, InnerCorner = 0.2f, Gap = 0.04f, Spot = SpotStyle.Glossy,
        },
        new("Neon", Material.Neon, Four(0xFFD81A, 0x1FE070, 0xFF2E63, 0x1FB0FF))
        {
            Cell = Rgba.Hex(0xF1EEFF), Line = Rgba.Hex(0x8A6BFF), YardInner = Rgba.Hex(0xF0EAFF),
            FrameTop = Rgba.Hex(0x1A1440), FrameBottom = Rgba.Hex(0x0B0A22), Accent = Rgba.Hex(0x35E8FF), AccentStrength = 0.8f,
            Trim = Rgba.Hex(0xFF4FD8), YardPattern = 0.45f, LightTexture = true, Corner = 0.18f, InnerCorner = 0.9f, Gap = 0.09f, Spot = SpotStyle.Glow,
        },
        new("Pastel", Material.Pastel, Four(0xF9D45C, 0x7ED6A0, 0xF58A94, 0x7DB4F5))
        {
            Cell = Rgba.Hex(0xFFFDFB), Line = Rgba.Hex(0xEADCF0), YardInner = Rgba.Hex(0xFFFDFB),
            FrameTop = Rgba.Hex(0xFCDDEB), FrameBottom = Rgba.Hex(0xD9E2FF), Accent = Rgba.Hex(0xFFFFFF), AccentStrength = 0.6f,
            Trim = Rgba.Hex(0xFFFFFF), YardPattern = 0.4f, LightTexture = true, Corner = 0.3f, InnerCorner = 1.4f, Gap = 0.1f, Spot = SpotStyle.Ring,
        },
        new("Candy", Material.Candy, Four(0xFFC400, 0x2ED573, 0xFF3F6C, 0x3D8BFF))
        {
            Cell = Rgba.Hex(0xFFFFFF), Line = Rgba.Hex(0xFFB5D3), YardInner = Rgba.Hex(0xFFF2F8),
            FrameTop = Rgba.Hex(0xFF86BE), FrameBottom = Rgba.Hex(0xF0508E), Accent = Rgba.Hex(0xFFF2F8), AccentStrength = 0.9f,
            Trim = Rgba.Hex(0xFFFFFF), YardPattern = 0.22f, LightTexture = true, Corner = 0.22f, InnerCorner = 0.9f, Gap = 0.08f, Spot = SpotStyle.Glossy,
        },
        new("Ocean", Material.Ocean, Four(0xFFD23F, 0x22C47A, 0xFF5A5F, 0x1C6DD0))
        {
            Cell = Rgba.Hex(0xEFFAFF), Line = Rgba.Hex(0x8FCBE6), YardInner = Rgba.Hex(0xE6F7FF),
            FrameTop = Rgba.Hex(0x2A9FD8), FrameBottom = Rgba.Hex(0x0B4A8C), Accent = Rgba.Hex(0x7FE3FF), AccentStrength = 0.4f,
            Trim = Rgba.Hex(0xCFF4FF), YardPattern = 0.3f, LightTexture = true, Corner = 0.14f, InnerCorner = 1.6f, Gap = 0.06f, Spot = SpotStyle.Glossy,
        },
        new("Forest", Material.Forest, Four(0xF4C430, 0x2E9B3E, 0xD9463B, 0x2F6FB5))
        {
            Cell = Rgba.Hex(0xF7FBEA), Line = Rgba.Hex(0x8DB072), YardInner = Rgba.Hex(0xF3F8E3),
            FrameTop = Rgba.Hex(0x5C9A3C), FrameBottom = Rgba.Hex(0x2B5A24), Accent = Rgba.Hex(0x173512), AccentStrength = 0.55f,
            Trim = Rgba.Hex(0xC8E6A0), YardPattern = 0.4f, Corner = 0.12f, InnerCorner = 0.8f, Gap = 0.06f, Spot = SpotStyle.Well,
        },
        new("Night", Material.Night, Four(0xFFC93C, 0x3DD68C, 0xFF5470, 0x4C8DFF))
        {
            Cell = Rgba.Hex(0xE9ECFF), Line = Rgba.Hex(0x4A5799), YardInner = Rgba.Hex(0xE6EAFF),
            FrameTop = Rgba.Hex(0x2A2470), FrameBottom = Rgba.Hex(0x0B1638), Accent = Rgba.Hex(0xFFFFFF), AccentStrength = 1f,
            Trim = Rgba.Hex(0xFFD36B), YardPattern = 0.6f, LightTexture = true, Corner = 0.1f, InnerCorner = 1.2f, Gap = 0.06f, Spot = SpotStyle.Ring,
        },
        new("Classic", Material.Classic, Four(0xFFD600, 0x00A651, 0xED1C24, 0x0072BC))
        {
            Cell = Rgba.Hex(0xFFFFFF), Line = Rgba.Hex(0x1E1E1E), YardInner = Rgba.Hex(0xFFFFFF),
            FrameTop = Rgba.Hex(0xFFFFFF), FrameBottom = Rgba.Hex(0xF0F0F0), Trim = Rgba.Hex(0x1E1E1E),
            Corner = 0f, InnerCorner = 0f, Gap = 0.035f, Flat = true, Ink = Rgba.Hex(0x1E1E1E), Spot = SpotStyle.Flat,
        },
        new("Royal Gold", Material.Royal, Four(0xF6BE00, 0x1F9D55, 0xC8102E, 0x1F4FBF))
        {
            Cell = Rgba.Hex(0xFFF8E6), Line = Rgba.Hex(0xC9A233), YardInner = Rgba.Hex(0xFFF6DC),
            FrameTop = Rgba.Hex(0x5E2490), FrameBottom = Rgba.Hex(0x33104F), Accent = Rgba.Hex(0xE8B923), AccentStrength = 0.75f,
            Trim = Rgba.Hex(0xF5CF4A), YardPattern = 0.3f, LightTexture = true, Corner = 0.06f, InnerCorner = 0.35f, Gap = 0.06f, Spot = SpotStyle.Ring,
        },
        new("Paper", Material.Paper, Four(0xEBC24A, 0x6BAF5E, 0xD9634F, 0x5A8BC9))
        {
            Cell = Rgba.Hex(0xFFFCF3), Line = Rgba.Hex(0xD8CCB2), YardInner = Rgba.Hex(0xFFF9EC),
            FrameTop = Rgba.Hex(0xF3ECDD), FrameBottom = Rgba.Hex(0xE2D5BA), Accent = Rgba.Hex(0xB8A888), AccentStrength = 0.45f,
            Trim = Rgba.Hex(0x8C7F66), YardPattern = 0.35f, Corner = 0.06f, InnerCorner = 0.5f, Gap = 0.05f, Flat = true, Ink = Rgba.Hex(0x6B5F4A), Spot = SpotStyle.Flat,
        },
    };

    /// <summary>
    /// The argument order is the seat order: the painter looks up seat 1 at index 0, so yellow is
    /// seat 1, green 2, red 3 and blue 4. Swapping two arguments swaps the colours of two players'
    /// yards, squares and triangles.
    /// </summary>
    private static Rgba[] Four(uint yellow, uint green, uint red, uint blue) =>
        new[] { Rgba.Hex(yellow), Rgba.Hex(green), Rgba.Hex(red), Rgba.Hex(blue) };
}
