using System.Numerics;
using Redline.Platform.Rendering;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

// Placeholder look until the car models are built.
public static class CarModels
{
    public static ModelPart Build(CarSpec spec)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(1.9f, 0.8f, 4.2f), Rgba.FromHex(Convert.ToUInt32(spec.Color.TrimStart('#'), 16)));
        return new ModelPart(b.Build(spec.Name));
    }
}
