namespace Redline.Game.Records;

/// <summary>One of a course's best runs: the time, the car and flag it was driven with, and when.</summary>
public sealed record RaceRecord(float Seconds, int Car, int Flag, DateTime DateUtc);

/// <summary>A course's records: its five best runs, fastest first, and its best lap (null until a lap is done).</summary>
public sealed class CourseRecords
{
    public List<RaceRecord> Best { get; } = [];

    public float? BestLap { get; set; }

    public RaceRecord? Record => Best.Count > 0 ? Best[0] : null;
}
