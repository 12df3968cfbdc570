using System.Globalization;

namespace Tovarin.Platform.Formatting;

public static class NumberFormat
{
    /// <summary>The integer's digits, whatever the culture.</summary>
    public static string Plain(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Thousands separators of the current culture, no decimals ("n0").</summary>
    public static string N0(long value) => value.ToString("n0", CultureInfo.CurrentCulture);
}
