using System.Numerics;
using Redline.Game.Vehicles;
using Redline.Platform.Scenes;

namespace Redline.Game.Records;

/// <summary>What a recorded run was: a lap race (go to the player's finish) or the timed challenge (gate to gate).</summary>
public enum RunKind
{
    Race = 0,
    Challenge = 1,
}

/// <summary>Where a car stood: world position and yaw (radians about the up axis).</summary>
public readonly record struct Pose(float X, float Y, float Z, float Yaw)
{
    /// <summary>Where <paramref name="t"/> stands now.</summary>
    public static Pose Of(Transform t)
    {
        var p = t.Position;
        return new Pose(p.X, p.Y, p.Z, t.Yaw);
    }

    /// <summary>The pose a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, turning the short way.</summary>
    public static Pose Lerp(Pose a, Pose b, float t) =>
        new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t), a.Z + ((b.Z - a.Z) * t), a.Yaw + (MathF.IEEERemainder(b.Yaw - a.Yaw, MathF.Tau) * t));

    /// <summary>Puts <paramref name="t"/> at this pose.</summary>
    public void ApplyTo(Transform t)
    {
        t.Position = new Vector3(X, Y, Z);
        t.Yaw = Yaw;
    }
}

/// <summary>A point of the lap the run reached, and at which step.</summary>
public readonly record struct Split(int Key, int Step)
{
    public static int KeyOf(int laps, int checkPoint) => (laps * 1000) + checkPoint;
}

/// <summary>
/// One recorded run of the player's car, enough to drive it again: the input of every fixed step from the go
/// moment on, and the car's pose every <see cref="SampleEvery"/> steps to check the drive still follows the run.
/// </summary>
public sealed class Ghost
{
    /// <summary>The fixed step every recording is made and replayed at.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>Steps between two poses: half a second.</summary>
    public const int SampleEvery = 30;

    /// <summary>The longest run kept (a quarter of an hour); longer runs are not recorded.</summary>
    public const int MaxSteps = 15 * 60 * 60;

    /// <summary>The scene the run was driven in ("test1" … "Race_Track 4", or the challenge's "test1T").</summary>
    public required string Course { get; init; }

    public RunKind Kind { get; init; }

    /// <summary>The player's car 1 … 6 and roof flag 0 … 6.</summary>
    public int Car { get; init; } = 1;

    public int Flag { get; init; }

    public DateTime DateUtc { get; init; }

    /// <summary>The car's engine and top-speed factor (1 for a player's own driving).</summary>
    public float SpeedFactor { get; init; } = 1f;

    /// <summary>The seed the course was built with (its scenery stands where this seed put it).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The time the run is worth, in fixed steps: go to finish (race) or first to second gate pass (challenge).</summary>
    public int TimeSteps { get; init; }

    /// <summary>The step of the first gate pass (challenge); 0 for a race.</summary>
    public int StartStep { get; init; }

    /// <summary>The race clock's time at the finish as the race showed it (the challenge: the steps' time).</summary>
    public float ShownSeconds { get; init; }

    /// <summary>The input of step 0, 1, … after the go.</summary>
    public required CarInput[] Inputs { get; init; }

    /// <summary>
    /// When the run first reached each point of the lap, fastest first: <see cref="Split.Key"/> is the lap count
    /// × 1000 + the checkpoint number, <see cref="Split.Step"/> the step it was reached at.
    /// </summary>
    public Split[] Splits { get; init; } = [];

    /// <summary>The steps before which the car was put back on the track (the reset action), ascending.</summary>
    public int[] Resets { get; init; } = [];

    /// <summary>The step the run first reached <paramref name="key"/>, or −1.</summary>
    public int SplitStep(int key)
    {
        foreach (var s in Splits)
        {
            if (s.Key == key)
            {
                return s.Step;
            }
        }
        return -1;
    }

    /// <summary>The pose before step 0, <see cref="SampleEvery"/>, 2 × <see cref="SampleEvery"/>, ….</summary>
    public required Pose[] Poses { get; init; }

    public float Seconds => TimeSteps * StepSeconds;

    /// <summary>The pose at any step, between the two nearest recorded poses (for a ghost that plays its poses).</summary>
    public Pose PoseAt(float step)
    {
        if (Poses.Length == 0)
        {
            return default;
        }
        var f = Math.Max(0, step / SampleEvery);
        var i = (int)f;
        if (i >= Poses.Length - 1)
        {
            return Poses[^1];
        }
        return Pose.Lerp(Poses[i], Poses[i + 1], f - i);
    }
}
