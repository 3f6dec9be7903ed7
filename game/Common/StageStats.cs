using System.Globalization;

namespace DQ.MZ.Common;

/// <summary>The rules of the per-stage statistics: how a clear changes the record, and how its time reads.</summary>
public static class StageStats
{
    /// <summary>
    /// The record after a clear with <paramref name="play"/>: each best the smaller of the two, one
    /// clear more (never past int.MaxValue). A play's figures below their least possible value
    /// count as that value, so a record is always valid.
    /// </summary>
    public static StatsUpdate Record(StageStatsInfo? before, PlayFigures play)
    {
        play = new PlayFigures(Math.Max(play.Placements, 0), Math.Max(play.Tries, 1), Math.Max(play.TimeMs, 0));
        StageStatsInfo after = before == null
            ? new StageStatsInfo(play.Placements, play.Tries, play.TimeMs, 1)
            : new StageStatsInfo(
                Math.Min(before.PlaceNum, play.Placements),
                Math.Min(before.TryNum, play.Tries),
                Math.Min(before.TimeMs, play.TimeMs),
                before.ClearNum == int.MaxValue ? int.MaxValue : before.ClearNum + 1);
        return new StatsUpdate(before, after, play);
    }

    /// <summary>Seconds in play as whole milliseconds; a play past 24 days stops at int.MaxValue.</summary>
    public static int ToMilliseconds(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0) return 0;
        double ms = Math.Round(seconds * 1000.0);
        return ms >= int.MaxValue ? int.MaxValue : (int)ms;
    }

    /// <summary>"0:42.3" under an hour, "1:02:05.0" from there: minutes, seconds and tenths, rounded down.</summary>
    public static string FormatTime(int timeMs)
    {
        long tenths = Math.Max(timeMs, 0) / 100;
        long seconds = tenths / 10, minutes = seconds / 60, hours = minutes / 60;
        string tail = (seconds % 60).ToString("00", CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture);
        return hours > 0
            ? hours.ToString(CultureInfo.InvariantCulture) + ":" + (minutes % 60).ToString("00", CultureInfo.InvariantCulture) + ":" + tail
            : minutes.ToString(CultureInfo.InvariantCulture) + ":" + tail;
    }
}
