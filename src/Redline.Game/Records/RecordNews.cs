namespace Redline.Game.Records;

/// <summary>What the last race did to the records, for the results screen.</summary>
public sealed class RecordNews
{
    public required string Course { get; init; }

    /// <summary>The run's place among the course's best runs (0 is a new record), or −1.</summary>
    public int Place { get; set; } = -1;

    /// <summary>A lap of this race is the course's new best lap.</summary>
    public bool NewBestLap { get; set; }

    /// <summary>The course's best lap after the race.</summary>
    public float? BestLap { get; set; }

    /// <summary>The record before this race (null when there was none).</summary>
    public float? PreviousRecord { get; init; }

    public bool NewRecord => Place == 0;
}
