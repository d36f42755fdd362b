using Redline.Game.Race;

namespace Redline.Game.Records;

/// <summary>How the records read on the screens.</summary>
public static class RecordsText
{
    public const string NoRecord = "NO RECORD YET";

    /// <summary>A best time that beat an earlier one: the player raced their own record and won.</summary>
    public const string NewRecord = "NEW RECORD!";

    /// <summary>A course's first time: the best so far, with nothing yet beaten (it may be a last place).</summary>
    public const string PersonalBest = "PERSONAL BEST";

    public const string NoReplay = "No race to replay yet: finish a race first.";

    /// <summary>The word for a run that is now the course's best: a record only when it beat one.</summary>
    public static string BestWord(float? previousRecord) => previousRecord is null ? PersonalBest : NewRecord;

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
