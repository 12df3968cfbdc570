namespace Tovarin.Desktop.Rendering;

/// <summary>Every character the game may show: names and chat take Latin-1 and Latin Extended-A.</summary>
internal static class Codepoints
{
    private static readonly int[] Extras =
    {
        0x2122, // ™
        0x20AC, // €
        0x2026, // …
        0x2022, // •
        0x2018, 0x2019, 0x201C, 0x201D, // quotes
        0x2013, 0x2014, // dashes
        0x2190, 0x2192, // arrows
        0x2605, // ★
        0x2713, // ✓
        0x2715, // ✕
    };

    /// <summary>The spaces locales put between digit groups: no-break, narrow no-break, thin, figure, punctuation.</summary>
    public static readonly int[] SpacesInNumbers = { 0x00A0, 0x202F, 0x2009, 0x2007, 0x2008 };

    public static int[] Wanted()
    {
        var list = new List<int>(400);
        for (int c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        list.AddRange(Extras);
        return list.ToArray();
    }
}
