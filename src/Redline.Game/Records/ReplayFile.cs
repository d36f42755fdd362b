/*
 * Packs a Replay into a byte array and unpacks it again. Write and Read go through the same fields
 * in the same order, with nothing in the data naming them, so a change to one needs its mirror in
 * the other. Both keep four running integers per car (x, y, z, yaw): Write stores how far each
 * moved since the car's last frame, and Read adds those steps up again. Read raises a
 * PackException when the car count, a car's fields or the frame count can't be right.
 */
namespace Redline.Game.Records;

/// <summary>
/// The replay file: "RLRP", a format byte, the course and the cars, then every frame's poses as differences from
/// the car's previous frame in centimetres and ten-thousandths of a radian (a few bytes per car and frame), and
/// a checksum.
/// </summary>
public static class ReplayFile
{
    public const int FormatVersion = 1;

    public const int MaxBytes = 32 * 1024 * 1024;

    public const string Extension = ".replay";

    /// <summary>
    /// Read refuses more cars than this, which also keeps its running values on the stack to 64
    /// integers.
    /// </summary>
    public const int MaxCars = 16;

    /// <summary>
    /// Write multiplies by these units and Read divides by them, so changing one would make files
    /// already written read back at the wrong scale.
    /// </summary>
    private const float PositionUnit = 100f;
    private const float YawUnit = 10000f;

    private static ReadOnlySpan<byte> Magic => "RLRP"u8;

    public static byte[] Write(Replay r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var w = new PackWriter(256 + (r.Poses.Length * 7));
        w.Bytes(Magic);
        w.U8(FormatVersion);
        w.Text(r.Course);
        w.I64(r.DateUtc.ToUniversalTime().Ticks);
        w.VarInt(r.Seed);
        w.VarUInt((uint)r.GoFrame);
        w.F32(r.FinishSeconds);
        w.U8(r.Cars.Length);
        foreach (var c in r.Cars)
        {
            w.Text(c.Tag);
            w.U8(c.IsPlayer ? 1 : 0);
            w.U8(c.Model);
            w.U8(c.Flag);
        }
        // Whole frames only: FrameCount rounds down, so poses left over after the last full frame
        // are not written.
        var frames = r.FrameCount;
        w.VarUInt((uint)frames);
        Span<int> last = stackalloc int[r.Cars.Length * 4];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < r.Cars.Length; c++)
            {
                var p = r.Poses[(f * r.Cars.Length) + c];
                var q = last.Slice(c * 4, 4);
                Delta(w, ref q[0], Quantize(p.X, PositionUnit));
                Delta(w, ref q[1], Quantize(p.Y, PositionUnit));
                Delta(w, ref q[2], Quantize(p.Z, PositionUnit));
                // The yaw is folded to within half a turn of zero first, so 6.3 rad becomes about
                // 0.0168 and is stored as 168. Whole turns are lost, the heading isn't.
                Delta(w, ref q[3], Quantize(MathF.IEEERemainder(p.Yaw, MathF.Tau), YawUnit));
            }
        }
        return w.Finish();
    }

    /// <summary>
    /// Differences are taken between rounded integers, not floats, so rounding errors don't add up
    /// over the frames: 12.34 then 12.50 is 1234 then 1250 and writes 16. Quantize's limit of a
    /// billion either way keeps the subtraction inside an int.
    /// </summary>
    private static void Delta(PackWriter w, ref int last, int value)
    {
        w.VarInt(value - last);
        last = value;
    }

    // Far outside any track a position saturates instead of wrapping.
    private static int Quantize(float v, float unit) => (int)Math.Clamp(MathF.Round(v * unit), -1e9f, 1e9f);

    public static Replay Read(ReadOnlySpan<byte> file)
    {
        var r = PackReader.Open(file, Magic, FormatVersion, "replay", out _);
        var course = r.Text();
        var date = r.Date();
        var seed = r.VarInt();
        var go = r.Count(Replay.MaxFrames, "go frame");
        var finish = r.Finite("finish time");
        var carCount = r.U8();
        // Checked before the count sizes the car array and the stack block below.
        if (carCount is < 1 or > MaxCars)
        {
            throw new PackException($"its car count {carCount} is out of range");
        }
        var cars = new ReplayCar[carCount];
        for (var c = 0; c < carCount; c++)
        {
            var tag = r.Text(64);
            var player = r.U8();
            var model = r.U8();
            var flag = r.U8();
            if (player > 1 || model is < 1 or > 6 || flag > 6)
            {
                throw new PackException($"its car {c + 1} is damaged");
            }
            cars[c] = new ReplayCar(tag, player == 1, model, flag);
        }
        var frames = r.Count(Replay.MaxFrames, "frame count");
        // Each car and frame takes at least four bytes: a count the rest of the file can't hold is a damaged one.
        if ((long)frames * carCount * 4 > r.Remaining)
        {
            throw new PackException("it is damaged or cut off (it ends early)");
        }
        // The check above has already tied this size to the bytes left: 100 frames of 6 cars need
        // at least 2400.
        var poses = new Pose[frames * carCount];
        Span<int> last = stackalloc int[carCount * 4];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < carCount; c++)
            {
                var q = last.Slice(c * 4, 4);
                q[0] += r.VarInt();
                q[1] += r.VarInt();
                q[2] += r.VarInt();
                q[3] += r.VarInt();
                poses[(f * carCount) + c] = new Pose(q[0] / PositionUnit, q[1] / PositionUnit, q[2] / PositionUnit, q[3] / YawUnit);
            }
        }
        r.End();
        return new Replay
        {
            Course = course,
            DateUtc = date,
            Seed = seed,
            GoFrame = go,
            FinishSeconds = finish,
            Cars = cars,
            Poses = poses,
        };
    }
}
