using System.Numerics;
using Redline.Game.Tracks;

namespace Redline.Game.Vehicles;

/// <summary>
/// Feels the ground under a car's four wheels on the track it drives (road, kerb, run-off or grass) and whether a
/// corner of the body rubs a wall, from one look-up of the car's place beside the centre line per step.
/// </summary>
public sealed class GroundSensor
{
    /// <summary>Deceleration while the body rubs along a wall, m/s².</summary>
    public const float WallRub = 10f;

    private readonly TrackGround _ground;
    private readonly PathTracker _tracker;
    private readonly Vector2[] _wheels;
    private readonly Vector2[] _corners;

    public GroundSensor(TrackGround ground, Vector3[] wheelPlaces, float bodyWidth, float bodyLength)
    {
        _ground = ground;
        // Asked every fixed step, the car never gets far from the last segment.
        _tracker = new PathTracker(ground.Centre, window: 4);
        _wheels = [.. wheelPlaces.Select(w => new Vector2(w.X, w.Z))];
        var x = bodyWidth / 2;
        var z = bodyLength / 2;
        _corners = [new(x, z), new(-x, z), new(x, -z), new(-x, -z)];
    }

    /// <summary>Surfaces under the wheels in the last step: front left, front right, rear left, rear right.</summary>
    public Surface[] Under { get; } = new Surface[4];

    /// <summary>Wheels on grass in the last step.</summary>
    public int GrassWheels { get; private set; }

    /// <summary>True while a corner of the body touches a wall.</summary>
    public bool OnWall { get; private set; }

    /// <summary>Signed distance of the car's centre from the centre line (positive to the right) and the road's half-width there.</summary>
    public float Offset { get; private set; }
    public float HalfWidth { get; private set; }

    /// <summary>Distance along the centre line of the last look-up.</summary>
    public float Distance { get; private set; }

    public GroundContact Feel(Vector2 position, float yaw)
    {
        var (s, off, hw) = _tracker.Locate(position);
        Distance = s;
        Offset = off;
        HalfWidth = hw;
        var seg = _tracker.Segment;
        var right = _tracker.Right;
        // The car's own axes on the ground: forward, and its right (the model's -x).
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var carRight = new Vector2(-MathF.Cos(yaw), MathF.Sin(yaw));
        // A local point (x to the car's left, z forward) measured across the track.
        float Across(Vector2 local) => off + Vector2.Dot((fwd * local.Y) - (carRight * local.X), right);

        var surfaces = _ground.Surfaces;
        float front = 0, rear = 0, drag = 0;
        var grass = 0;
        for (var i = 0; i < 4; i++)
        {
            var surface = _ground.SurfaceAt(seg, Across(_wheels[i]), hw);
            Under[i] = surface;
            var feel = surfaces[surface];
            if (i < 2)
            {
                front += feel.Grip * 0.5f;
            }
            else
            {
                rear += feel.Grip * 0.5f;
            }
            drag += feel.Drag * 0.25f;
            grass += surface == Surface.Grass ? 1 : 0;
        }
        GrassWheels = grass;
        var wall = hw + _ground.Clearance - 0.08f;
        var onWall = false;
        foreach (var c in _corners)
        {
            onWall |= MathF.Abs(Across(c)) > wall;
        }
        OnWall = onWall;
        return new GroundContact(front, rear, drag, onWall ? WallRub : 0);
    }
}
