using System.Globalization;
using Kestra.Game.Generic;

namespace Kestra.Game.Training;

/// <summary>The rule of the daily gifts: due when never given, or when 24 whole hours have passed since the stored time.</summary>
public static class DailyRule
{
    public const string TimeFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>
    /// Due when <paramref name="last"/> is empty or at least 24 hours before <paramref name="now"/>. A time that can't be
    /// read is logged and counts as due, so a damaged field never locks the gift away for good.
    /// </summary>
    public static bool IsDue(string? last, DateTime now)
    {
        if (string.IsNullOrEmpty(last)) return true;
        if (!DateTime.TryParseExact(last, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var then))
        {
            Log.Warning($"The stored time \"{last}\" can't be read; the daily gift is given again.");
            return true;
        }
        return (now - then).TotalHours >= 24;
    }

    public static string Format(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);
}
