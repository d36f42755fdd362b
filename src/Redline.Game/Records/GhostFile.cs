/*
 * Turns a finished run into the bytes of a ghost file and back. Write and Read keep no state and
 * mirror each other field by field: nothing in the body names or tags a field, so a change of
 * order, width or type in one must be made in the other. Inputs are stored as runs of identical
 * steps, and Read expands them to one entry per step. Write checks only for null; the ranges are
 * enforced by Read, which throws before it builds a Ghost.
 */
using Redline.Game.Vehicles;

namespace Redline.Game.Records;

/// <summary>
/// The ghost file: "RLGH", a format byte, the run's facts, its inputs as runs of equal steps that carry only the
/// values that changed (exact floats, so a replay applies what the car applied), the splits, its poses, and a
/// checksum. Keyboard driving costs a few bytes a second, ever-changing steering about six bytes a step; poses add
/// 32 bytes a second.
/// </summary>
public static class GhostFile
{
    /// <summary>
    /// Read takes any version from 1 up to this and discards the number it found, so all accepted
    /// versions are parsed with the same layout.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>No ghost file is larger than this (a quarter-hour run of ever-changing inputs fits easily).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    public const string Extension = ".ghost";

    /// <summary>
    /// Read caps the resets with this as well as the splits.
    /// </summary>
    private const int MaxSplits = 10_000;

    /// <summary>
    /// The first three bits say that a float follows in the file, while handbrake and reverse are
    /// their own values. A mask of 9 means a new steering float follows, throttle and brake stay as
    /// before, and the handbrake is on.
    /// </summary>
    private const int SteerBit = 1;
    private const int ThrottleBit = 2;
    private const int BrakeBit = 4;
    private const int HandbrakeBit = 8;
    private const int ReverseBit = 16;
    private const int AllBits = 31;
    private const int FirstRunBits = SteerBit | ThrottleBit | BrakeBit;

    private static ReadOnlySpan<byte> Magic => "RLGH"u8;

    public static byte[] Write(Ghost g)
    {
        ArgumentNullException.ThrowIfNull(g);
        // The capacity is a starting size only: a pose takes exactly 16 bytes, the inputs are
        // estimated at two bytes a step.
        var w = new PackWriter(256 + (g.Poses.Length * 16) + (g.Inputs.Length * 2));
        w.Bytes(Magic);
        w.U8(FormatVersion);
        w.Text(g.Course);
        w.U8((int)g.Kind);
        w.U8(g.Car);
        w.U8(g.Flag);
        // Ticks carry no time zone, so the date is converted first; Read labels them UTC.
        w.I64(g.DateUtc.ToUniversalTime().Ticks);
        w.VarInt(g.Seed);
        w.F32(g.SpeedFactor);
        w.VarUInt((uint)g.TimeSteps);
        w.VarUInt((uint)g.StartStep);
        w.F32(g.ShownSeconds);
        w.VarUInt((uint)g.Inputs.Length);
        // The run count stands before the runs in the file, so they are counted in a pass of their
        // own, which must split the inputs where the writing loop does.
        var runs = 0;
        for (var i = 0; i < g.Inputs.Length; i++)
        {
            if (i == 0 || g.Inputs[i] != g.Inputs[i - 1])
            {
                runs++;
            }
        }
        w.VarUInt((uint)runs);
        // The i > 0 tests below make the first run carry all three floats even where they equal
        // these defaults, because Read refuses a first run without them.
        var last = default(CarInput);
        for (var i = 0; i < g.Inputs.Length;)
        {
            var input = g.Inputs[i];
            var n = 1;
            while (i + n < g.Inputs.Length && g.Inputs[i + n] == input)
            {
                n++;
            }
            // Only what changed since the run before is written: the floats exactly, so the replay applies them as driven.
            var mask = (input.Steer.Equals(last.Steer) && i > 0 ? 0 : SteerBit)
                | (input.Throttle.Equals(last.Throttle) && i > 0 ? 0 : ThrottleBit)
                | (input.Brake.Equals(last.Brake) && i > 0 ? 0 : BrakeBit)
                | (input.Handbrake ? HandbrakeBit : 0)
                | (input.Reverse ? ReverseBit : 0);
            // A first run of 120 equal steps takes 14 bytes: one for the length, one for the mask,
            // twelve for the floats. If then only the handbrake changes, the next run of up to 127
            // steps takes two.
            w.VarUInt((uint)n);
            w.U8(mask);
            if ((mask & SteerBit) != 0)
            {
                w.F32(input.Steer);
            }
            if ((mask & ThrottleBit) != 0)
            {
                w.F32(input.Throttle);
            }
            if ((mask & BrakeBit) != 0)
            {
                w.F32(input.Brake);
            }
            last = input;
            i += n;
        }
        w.VarUInt((uint)g.Splits.Length);
        foreach (var sp in g.Splits)
        {
            w.VarUInt((uint)sp.Key);
            w.VarUInt((uint)sp.Step);
        }
        w.VarUInt((uint)g.Resets.Length);
        foreach (var step in g.Resets)
        {
            w.VarUInt((uint)step);
        }
        w.VarUInt((uint)g.Poses.Length);
        foreach (var p in g.Poses)
        {
            w.F32(p.X);
            w.F32(p.Y);
            w.F32(p.Z);
            w.F32(p.Yaw);
        }
        return w.Finish();
    }

    /// <summary>Reads a ghost; a file that isn't one, or is damaged, or holds impossible values throws <see cref="PackException"/>.</summary>
    public static Ghost Read(ReadOnlySpan<byte> file)
    {
        var r = PackReader.Open(file, Magic, FormatVersion, "ghost", out _);
        var course = r.Text();
        var kind = r.U8();
        // This relies on Challenge having the highest value in RunKind.
        if (kind > (int)RunKind.Challenge)
        {
            throw new PackException($"its run kind {kind} is unknown");
        }
        var car = r.U8();
        var flag = r.U8();
        if (car is < 1 or > 6 || flag > 6)
        {
            throw new PackException($"its car {car} or flag {flag} is out of range");
        }
        var date = r.Date();
        var seed = r.VarInt();
        var speedFactor = r.Finite("speed factor");
        // Finite has already refused NaN, which would pass both comparisons.
        if (speedFactor is < 0.5f or > 2f)
        {
            throw new PackException($"its speed factor {speedFactor} is out of range");
        }
        var timeSteps = r.Count(Ghost.MaxSteps, "time");
        var startStep = r.Count(Ghost.MaxSteps, "start step");
        var shown = r.Finite("time");
        var steps = r.Count(Ghost.MaxSteps, "step count");
        var inputs = new CarInput[steps];
        // Each run covers at least one step, so there can't be more runs than steps.
        var runs = r.Count(steps, "input run count");
        var at = 0;
        var last = default(CarInput);
        for (var k = 0; k < runs; k++)
        {
            // The limit is the steps still unfilled, which keeps the fill below inside the array.
            var n = r.Count(steps - at, "input run");
            var mask = r.U8();
            if (n == 0 || mask > AllBits || (k == 0 && (mask & FirstRunBits) != FirstRunBits))
            {
                throw new PackException("its input log is damaged");
            }
            var input = new CarInput(
                (mask & SteerBit) != 0 ? r.Finite("steering") : last.Steer,
                (mask & ThrottleBit) != 0 ? r.Finite("throttle") : last.Throttle,
                (mask & BrakeBit) != 0 ? r.Finite("brake") : last.Brake,
                (mask & HandbrakeBit) != 0,
                (mask & ReverseBit) != 0);
            Array.Fill(inputs, input, at, n);
            at += n;
            last = input;
        }
        // Runs can't overshoot, so this catches a log that stops short. A ghost of zero steps and
        // zero runs passes.
        if (at != steps)
        {
            throw new PackException($"its input log covers {at} of its {steps} steps");
        }
        var splits = new Split[r.Count(MaxSplits, "split count")];
        for (var i = 0; i < splits.Length; i++)
        {
            // A split may equal the step count: the recorder notes a split before it stores that
            // step's input, so one at the finish lies just past the last input.
            splits[i] = new Split(r.Count(int.MaxValue, "split"), r.Count(steps, "split step"));
        }
        var resets = new int[r.Count(MaxSplits, "reset count")];
        for (var i = 0; i < resets.Length; i++)
        {
            resets[i] = r.Count(steps, "reset step");
            // Equal neighbours pass. GhostDriver walks the resets with one forward index, so an
            // earlier step after a later one would be skipped in the replay.
            if (i > 0 && resets[i] < resets[i - 1])
            {
                throw new PackException("its resets are out of order");
            }
        }
        // Poses are taken at step 0 and every SampleEvery steps after it: 95 steps sampled every
        // 30 give poses at 0, 30, 60 and 90, and 95 / 30 + 1 is 4.
        var poseCount = r.Count((steps / Ghost.SampleEvery) + 1, "pose count");
        var poses = new Pose[poseCount];
        for (var i = 0; i < poseCount; i++)
        {
            poses[i] = new Pose(r.Finite("position"), r.Finite("position"), r.Finite("position"), r.Finite("heading"));
        }
        r.End();
        // Equality is the normal case, as a run's time ends where its recorded inputs end.
        if (startStep + timeSteps > steps)
        {
            throw new PackException($"its time ({timeSteps} steps from step {startStep}) runs past its {steps} recorded steps");
        }
        return new Ghost
        {
            Course = course,
            Kind = (RunKind)kind,
            Car = car,
            Flag = flag,
            DateUtc = date,
            Seed = seed,
            SpeedFactor = speedFactor,
            TimeSteps = timeSteps,
            StartStep = startStep,
            ShownSeconds = shown,
            Inputs = inputs,
            Poses = poses,
            Splits = splits,
            Resets = resets,
        };
    }
}
