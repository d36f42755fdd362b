using Redline.Game.Race;

namespace Redline.Game.Records;

/// <summary>How the records read on the screens.</summary>
public static class RecordsText
{
    public const string NoRecord = "NO RECORD YET";

    public const string NoReplay = "No race to replay yet: finish a race first.";

    /// <summary>Under a track's preview: "BEST 01:23:45   BEST LAP 00:40:12", or that there is none yet.</summary>
    public static string TrackLine(CourseRecords records)
    {
        ArgumentNullException.ThrowIfNull(records);
        if (records.Record is null && records.BestLap is null)
        {
            return NoRecord;
        }
        var best = records.Record is { } r ? "BEST " + Timer_Script.setTimeFormatforDisplay(r.Seconds) : "BEST --:--:--";
        var lap = records.BestLap is { } l ? "BEST LAP " + Timer_Script.setTimeFormatforDisplay(l) : "BEST LAP --:--:--";
        return best + "   " + lap;
    }
}
