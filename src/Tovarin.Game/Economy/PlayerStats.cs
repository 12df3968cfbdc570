using System.Globalization;
using Tovarin.Platform.Formatting;

namespace Tovarin.Game.Economy;

/// <summary>How precisely a win rate is written.</summary>
public enum WinRateDigits
{
    /// <summary>Whole percent, halfway going to the even neighbour (the lobby's profile: "12%" for 1 of 8).</summary>
    Whole,

    /// <summary>Seven significant digits without trailing zeros, in any culture (the match's card: "41.66667%" for 5 of 12).</summary>
    Seven,
}

/// <summary>What the statistics of the player record read as on the screens.</summary>
public static class PlayerStats
{
    /// <summary>Games won over games played as a percentage, computed in single precision; "0%" before any game.</summary>
    public static string WinRateText(int won, int played, WinRateDigits digits)
    {
        if (played == 0)
            return "0%";
        if (digits == WinRateDigits.Whole)
            return NumberFormat.Plain((long)MathF.Round((float)won / played * 100f, MidpointRounding.ToEven)) + "%";
        // The quotient is single precision; the card has always scaled it in double.
        double wide = (double)((float)won / played) * 100.0;
        if (wide == 0 || !double.IsFinite(wide))
            return NumberFormat.Plain(0) + "%";
        int places = Math.Clamp(6 - (int)Math.Floor(Math.Log10(Math.Abs(wide))), 0, 15);
        return Math.Round(wide, places).ToString("0.###############", CultureInfo.InvariantCulture) + "%";
    }
}
