using System.Numerics;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>Raises the gate's boom while its collider lets cars through and lowers it when it is solid again.</summary>
public sealed class GarageGateLook : Behaviour
{
    public SceneObject? boom;
    public float raisedHeight = 1.6f;
    public float rate = 6;

    protected override void Update()
    {
        if (boom is null || Object.Collider is not { } gate)
        {
            return;
        }
        var p = boom.Transform.LocalPosition;
        var want = gate.IsTrigger ? raisedHeight : 0;
        boom.Transform.LocalPosition = p with { Y = p.Y + ((want - p.Y) * Math.Clamp(Clock.DeltaTime * rate, 0, 1)) };
    }
}
