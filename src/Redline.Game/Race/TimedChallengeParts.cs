using System.Numerics;
using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>What the timed challenge scene hands to <see cref="TimedChallengeWiring.Attach"/>.</summary>
public sealed class TimedChallengeParts
{
    /// <summary>The chosen player car, tagged "PlayerCar"; switched on by the wiring.</summary>
    public SceneObject? PlayerCar { get; init; }

    /// <summary>The cars' racing line: with it, only a pass that comes round a lap completes the run.</summary>
    public Tracks.TrackPath? RacingLine { get; init; }

    /// <summary>Where the gate stands: its centre on the road and its heading (the driving direction through it).</summary>
    public Vector3 GatePosition { get; init; }
    public float GateYaw { get; init; }

    /// <summary>Gate trigger: width across the road and depth along it, in metres.</summary>
    public Vector2 GateSize { get; init; } = new(16, 3);

    /// <summary>A fair lap from the gate back to it, in seconds; the limit is this × <see cref="TimedChallengeWiring.LimitFactor"/>.</summary>
    public float ExpectedLapSeconds { get; init; } = 60;

    /// <summary>A fixed limit in seconds instead of the one from the lap time (used when positive).</summary>
    public float? TimeLimitSeconds { get; init; }

    public SceneObject? Red { get; init; }
    public SceneObject? Yellow { get; init; }
    public SceneObject? Green { get; init; }
    public SceneObject? Go { get; init; }
}
