using System.Globalization;

namespace MiniGameHub.Core;

/// <summary>
/// The text form of the dates kept in the save store: "yyyy-MM-dd HH:mm:ss", local time without a zone, the same on
/// every machine whatever its culture, and exact to the second. Reading also accepts a bare date ("2019-01-01", the
/// first value of the daily-reset key), the same form with a "T" between date and time, and the month-first form
/// "MM/dd/yyyy HH:mm:ss" that the prize draw's record uses. Anything else does not parse and counts as absent.
/// </summary>
public static class MG_DateText
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    private static readonly string[] Accepted =
    {
        "yyyy-MM-dd HH:mm:ss",
        "yyyy-MM-dd'T'HH:mm:ss",
        "yyyy-MM-dd",
        "MM/dd/yyyy HH:mm:ss",
    };

    public static string ToText(DateTime value) => value.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value)
    {
        if (!string.IsNullOrWhiteSpace(text)
            && DateTime.TryParseExact(text.Trim(), Accepted, CultureInfo.InvariantCulture, DateTimeStyles.None, out value))
            return true;
        value = default;
        return false;
    }

    /// <summary>The moment truncated to the whole second, as it reads back after a round trip through the store.</summary>
    public static DateTime ToSecond(DateTime value) => new(value.Ticks - value.Ticks % TimeSpan.TicksPerSecond, value.Kind);
}
