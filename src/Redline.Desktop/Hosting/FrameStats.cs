using System.Globalization;

namespace Redline.Desktop.Hosting;

/// <summary>
/// Frame work times (in 0.05 ms steps up to 200 ms) and managed bytes allocated per frame, kept in fixed tables
/// so that counting costs no allocation however long the game runs. The first frames (loading, first drawing of
/// every view) are left out.
/// </summary>
public sealed class FrameStats
{
    public const int Skipped = 30;
    private const double Step = 0.05;
    private readonly int[] _bins = new int[4001];

    public long Frames { get; private set; }
    public long Counted { get; private set; }
    public long AllocatedBytes { get; private set; }
    public long AllocatingFrames { get; private set; }
    public long LargestAllocation { get; private set; }

    /// <summary>The longest counted frame, milliseconds.</summary>
    public double Worst { get; private set; }

    // Collections and pause time from the first counted frame on.
    private readonly int[] _collections = new int[3];
    private TimeSpan _pause;

    public void Add(double milliseconds, long allocatedBytes)
    {
        if (++Frames <= Skipped)
        {
            if (Frames == Skipped)
            {
                for (var g = 0; g < 3; g++)
                {
                    _collections[g] = GC.CollectionCount(g);
                }
                _pause = GC.GetTotalPauseDuration();
            }
            return;
        }
        Counted++;
        Worst = Math.Max(Worst, milliseconds);
        _bins[(int)Math.Clamp(milliseconds / Step, 0, _bins.Length - 1)]++;
        AllocatedBytes += allocatedBytes;
        AllocatingFrames += allocatedBytes > 0 ? 1 : 0;
        LargestAllocation = Math.Max(LargestAllocation, allocatedBytes);
    }

    /// <summary>The frame time below which a share <paramref name="q"/> of the counted frames lie (upper bin edge).</summary>
    public double Percentile(double q)
    {
        var want = (long)Math.Ceiling(q * Counted);
        long seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= Math.Max(1, want))
            {
                return (i + 1) * Step;
            }
        }
        return _bins.Length * Step;
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"Frame work over {Frames} frames: median {Percentile(0.5):0.00} ms, 95th percentile {Percentile(0.95):0.00} ms, " +
        $"99th percentile {Percentile(0.99):0.00} ms, worst {Worst:0.00} ms; allocated {(double)AllocatedBytes / Math.Max(1, Counted):0} B a frame on average, " +
        $"in {AllocatingFrames} of {Counted} frames, at most {LargestAllocation} B; collections " +
        $"{GC.CollectionCount(0) - _collections[0]}/{GC.CollectionCount(1) - _collections[1]}/{GC.CollectionCount(2) - _collections[2]} (gen 0/1/2), " +
        $"{(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:0.0} ms paused");
}
