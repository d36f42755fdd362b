using System.Numerics;
using Redline.Platform.Scenes;

namespace Redline.Game.Tracks;

/// <summary>
/// A track placed in a scene by <see cref="TrackBuilder.Build"/>: its scene objects and the geometry the race, the
/// cars and the overhead map need. Distances along the lap run from control point 0 in the driving direction.
/// </summary>
/// <remarks>
/// Composing a race: put a <c>CheckPointController_Script</c> on each of <see cref="Checkpoints"/> and a
/// <c>FinishLineController_Script</c> on <see cref="FinishLine"/>; give <see cref="Red"/>, <see cref="Yellow"/> and
/// <see cref="Green"/> to the race clock (they start switched off); place the six cars on <see cref="Grid"/>; let the
/// computer drivers follow <see cref="RacingLine"/>; clear the cameras to <see cref="TrackTheme.Sky"/> of
/// <see cref="Theme"/>; frame the overhead map on <see cref="Bounds"/>.
/// </remarks>
public sealed class BuiltTrack
{
    internal BuiltTrack(TrackData data, TrackTheme theme, TrackPath centre, TrackPath racingLine, SceneObject root)
    {
        Data = data;
        Theme = theme;
        Centre = centre;
        RacingLine = racingLine;
        Root = root;
    }

    /// <summary>"Track": the parent of every object of the track.</summary>
    public SceneObject Root { get; }

    /// <summary>The data actually built: the checked input, or the built-in circuit when the input was unusable.</summary>
    public TrackData Data { get; }

    /// <summary>True when the input could not be built and the built-in circuit stands in for it.</summary>
    public bool UsedFallback { get; internal set; }

    public TrackTheme Theme { get; }

    /// <summary>The smoothed centre line with the road's half-width at each point.</summary>
    public TrackPath Centre { get; }

    /// <summary>A fast line inside the road for the computer drivers; point i lies across the road from centre point i.</summary>
    public TrackPath RacingLine { get; }

    /// <summary>Length of one lap along the centre line in metres.</summary>
    public float LapLength => Centre.Length;

    /// <summary>Distance of the finish line along the centre line.</summary>
    public float FinishDistance { get; internal set; }

    /// <summary>Distance from each road edge to the inner face of its wall (kerb plus run-off) in metres.</summary>
    public float WallClearance { get; internal set; }

    /// <summary>Starting poses, slot 0 at the front: two staggered columns behind the finish line, facing the driving direction.</summary>
    public IReadOnlyList<(Vector3 Position, float Yaw)> Grid { get; internal set; } = [];

    /// <summary>"FinishLine": a box trigger across the whole track, its forward axis along the driving direction.</summary>
    public SceneObject FinishLine { get; internal set; } = null!;

    /// <summary>The checkpoints "1" … "N" (tagged "checkPoints") in driving order from the finish line on.</summary>
    public IReadOnlyList<SceneObject> Checkpoints { get; internal set; } = [];

    /// <summary>Distance along the centre line of each checkpoint, in the order of <see cref="Checkpoints"/>.</summary>
    public IReadOnlyList<float> CheckpointDistances { get; internal set; } = [];

    /// <summary>The start gantry over the road at the finish line; it carries the three start lights.</summary>
    public SceneObject Gantry { get; internal set; } = null!;

    /// <summary>The start lights, children of the gantry, each with its own lamp model; built switched off (inactive).</summary>
    public SceneObject Red { get; internal set; } = null!;
    public SceneObject Yellow { get; internal set; } = null!;
    public SceneObject Green { get; internal set; } = null!;

    /// <summary>"Sun": the directional light, its forward axis along the light.</summary>
    public SceneObject Sun { get; internal set; } = null!;

    /// <summary>The inner faces of the left and right walls (closed loops on x, z), as their colliders hold them.</summary>
    public IReadOnlyList<Vector2> LeftWall { get; internal set; } = [];
    public IReadOnlyList<Vector2> RightWall { get; internal set; } = [];

    /// <summary>The objects holding the wall colliders.</summary>
    public SceneObject LeftWallObject { get; internal set; } = null!;
    public SceneObject RightWallObject { get; internal set; } = null!;

    /// <summary>Extent of the walled track on the ground (x, z), for the overhead map.</summary>
    public (Vector2 Min, Vector2 Max) Bounds { get; internal set; }

    /// <summary>The surfaces beside the centre line (road, kerb, run-off, grass) that the cars drive on.</summary>
    public TrackGround Ground { get; internal set; } = null!;

    /// <summary>Triangles of every model the track created.</summary>
    public int TriangleCount { get; internal set; }

    /// <summary>A place on the centre line at a distance along the lap (wrapping), with the yaw of the driving direction.</summary>
    public (Vector3 Position, float Yaw) PoseAt(float distance) => PoseAt(distance, 0);

    /// <summary>As <see cref="PoseAt(float)"/>, moved sideways by <paramref name="offset"/> metres (positive = right).</summary>
    public (Vector3 Position, float Yaw) PoseAt(float distance, float offset)
    {
        var (p, t, _) = Centre.Sample(distance);
        var right = new Vector2(-t.Y, t.X);
        var q = p + (right * offset);
        return (new Vector3(q.X, 0, q.Y), MathF.Atan2(t.X, t.Y));
    }

    /// <summary>Whether a ground point lies on the road surface (between the two road edges).</summary>
    public bool OnRoad(Vector2 point)
    {
        var (s, off, _) = Centre.Project(point);
        return MathF.Abs(off) <= Centre.Sample(s).HalfWidth + 0.05f;
    }
}
