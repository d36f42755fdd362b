namespace Redline.Platform.Timing;

/// <summary>Frame time, unscaled frame time, the global time scale and the fixed physics step.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime began.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public float FixedStep { get; set; } = 1f / 60f;

    /// <summary>Longest frame that is simulated; a longer stall is clipped so physics never spirals.</summary>
    public float MaxFrame { get; set; } = 0.1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 1f;
    }

    internal void BeginFrame(float unscaledSeconds)
    {
        if (!float.IsFinite(unscaledSeconds) || unscaledSeconds < 0)
        {
            unscaledSeconds = 0;
        }
        unscaledSeconds = MathF.Min(unscaledSeconds, MaxFrame);
        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = unscaledSeconds * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledSeconds;
        FrameCount++;
    }

    /// <summary>Recompute the scaled frame time after a hook changed the scale mid-frame.</summary>
    internal void RefreshScaled() => DeltaTime = UnscaledDeltaTime * _timeScale;
}
