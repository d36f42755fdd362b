using System.Runtime.CompilerServices;
using Redline.Platform.Scenes;

namespace Redline.Game.Tracks;

/// <summary>
/// Which surface lies at a place beside the centre line of a built track: the road between its edges, the kerbs
/// on the inside of the corners, the run-off strip, then grass out to the walls. A scene holds at most one (the
/// track it was built with); a scene without a track is road everywhere.
/// </summary>
public sealed class TrackGround
{
    private static readonly ConditionalWeakTable<Scene, TrackGround> ByScene = new();

    private readonly sbyte[] _kerbSide;

    internal TrackGround(TrackPath centre, TrackSurfaces surfaces, sbyte[] kerbSide, float kerbWidth, float clearance)
    {
        Centre = centre;
        Surfaces = surfaces;
        _kerbSide = kerbSide;
        KerbWidth = kerbWidth;
        Clearance = clearance;
    }

    public TrackPath Centre { get; }

    /// <summary>Colour of the dust a car throws up off the road.</summary>
    public Redline.Platform.Widgets.Rgba DustColor { get; internal set; } = new(120, 100, 70, 150);
    public TrackSurfaces Surfaces { get; }
    public float KerbWidth { get; }

    /// <summary>Distance from the road edge to the inner face of the wall.</summary>
    public float Clearance { get; }

    /// <summary>The track of a scene, if it was built with one.</summary>
    public static TrackGround? Of(Scene? scene) => scene is not null && ByScene.TryGetValue(scene, out var g) ? g : null;

    internal void AttachTo(Scene scene) => ByScene.AddOrUpdate(scene, this);

    /// <summary>
    /// The surface at <paramref name="offset"/> metres right of the centre line on centre segment
    /// <paramref name="segment"/>, where the road's half-width is <paramref name="halfWidth"/>.
    /// </summary>
    public Surface SurfaceAt(int segment, float offset, float halfWidth)
    {
        var a = MathF.Abs(offset);
        var kerb = segment >= 0 && segment < _kerbSide.Length && _kerbSide[segment] != 0 && _kerbSide[segment] == MathF.Sign(offset);
        if (a <= halfWidth)
        {
            return kerb && a >= halfWidth - 0.2f ? Surface.Kerb : Surface.Road;
        }
        if (kerb && a <= halfWidth + KerbWidth)
        {
            return Surface.Kerb;
        }
        return a <= halfWidth + Surfaces.RunOffWidth ? Surface.RunOff : Surface.Grass;
    }

    /// <summary>Whether the kerb on centre segment <paramref name="segment"/> lies on the side of <paramref name="side"/> (−1 left, 1 right).</summary>
    public bool KerbOn(int segment, int side) => segment >= 0 && segment < _kerbSide.Length && _kerbSide[segment] == side;
}
