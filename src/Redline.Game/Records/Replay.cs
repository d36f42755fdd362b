namespace Redline.Game.Records;

/// <summary>A car in a replay: its racer tag, whether it is the player's, and which model and flag it wore.</summary>
public readonly record struct ReplayCar(string Tag, bool IsPlayer, int Model, int Flag);

/// <summary>
/// A race as it was driven: every car's pose every <see cref="SampleEvery"/> fixed steps, from the countdown to
/// the player's finish. Poses between two frames are interpolated.
/// </summary>
public sealed class Replay
{
    /// <summary>Steps between frames: ten frames a second.</summary>
    public const int SampleEvery = 6;

    public const float FrameSeconds = SampleEvery * Ghost.StepSeconds;

    /// <summary>A quarter of an hour of frames at most.</summary>
    public const int MaxFrames = Ghost.MaxSteps / SampleEvery;

    public required string Course { get; init; }

    public DateTime DateUtc { get; init; }

    /// <summary>The seed the course was built with (where its scenery stands).</summary>
    public int Seed { get; init; } = 1;

    public required ReplayCar[] Cars { get; init; }

    /// <summary>The frame the go came in (the race clock starts there).</summary>
    public int GoFrame { get; init; }

    /// <summary>The player's finish time as the race clock showed it; 0 when the race was left unfinished.</summary>
    public float FinishSeconds { get; init; }

    /// <summary>Frame-major poses: frame f of car c at f × <see cref="Cars"/>.Length + c.</summary>
    public required Pose[] Poses { get; init; }

    public int FrameCount => Cars.Length == 0 ? 0 : Poses.Length / Cars.Length;

    /// <summary>Seconds from the first frame to the last.</summary>
    public float Duration => Math.Max(0, FrameCount - 1) * FrameSeconds;

    /// <summary>Where car <paramref name="car"/> stood <paramref name="seconds"/> after the first frame.</summary>
    public Pose PoseAt(int car, float seconds)
    {
        var n = FrameCount;
        if (n == 0 || car < 0 || car >= Cars.Length)
        {
            return default;
        }
        var f = Math.Clamp(seconds / FrameSeconds, 0, n - 1);
        var i = Math.Min((int)f, n - 1);
        var j = Math.Min(i + 1, n - 1);
        return Pose.Lerp(Poses[(i * Cars.Length) + car], Poses[(j * Cars.Length) + car], f - i);
    }
}
