using System.Numerics;
using Redline.Platform;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>The 3D set pieces the front-end screens share: the sun, a floor, turntables, flag poles and cameras.</summary>
public static class FrontendStage
{
    public static readonly Rgba Floor = Rgba.FromHex(0x1C2333);
    public static readonly Rgba Steel = Rgba.FromHex(0x3A4256);

    public static SceneObject Sun(Scene scene)
    {
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.4f, -1f, 0.6f), Axes.Up);
        sun.Light = new Light { Intensity = 1.1f };
        return sun;
    }

    public static SceneObject Ground(Scene scene, Vector3 center, Vector2 size, Rgba color)
    {
        var g = scene.Create("Floor");
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.05f, 0), new Vector3(size.X, 0.1f, size.Y), color);
        g.Model = new ModelPart(b.Build("floor"));
        g.Transform.Position = center;
        return g;
    }

    public static SceneObject Camera(Scene scene, string name, Vector3 position, Vector3 lookAt, float fov = 50)
    {
        var cam = scene.Create(name);
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt, Axes.Up);
        cam.AddCamera(new Camera { FovY = fov, ClearColor = Rgba.FromHex(0x0B132B), Sky = true });
        return cam;
    }

    /// <summary>A round turntable plate; the car stands on it as a child, so turning the plate turns the car.</summary>
    public static SceneObject Turntable(Scene scene, string name, Vector3 position, float radius = 3.2f)
    {
        var t = scene.Create(name);
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.08f, 0), Axes.Up, radius, 0.16f, Steel, 32);
        b.AddCylinder(new Vector3(0, 0.17f, 0), Axes.Up, radius * 0.92f, 0.02f, UiKit.AccentDark, 32);
        t.Model = new ModelPart(b.Build("turntable"));
        t.Transform.Position = position;
        return t;
    }

    /// <summary>A pole with a flag quad; the quad's main texture is the flag picture.</summary>
    public static SceneObject FlagPole(Scene scene, string name, Vector3 position)
    {
        var pole = scene.Create(name);
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 1.4f, 0), Axes.Up, 0.05f, 2.8f, Rgba.FromHex(0xC8CED8), 8);
        pole.Model = new ModelPart(b.Build("pole"));
        pole.Transform.Position = position;

        var quad = scene.Create(name + "Quad", "Untagged", pole);
        var q = new MeshBuilder();
        // Faces -Z, towards the cameras that look at the cars from the front.
        q.AddQuad(new Vector3(1.25f, 1.9f, 0), new Vector3(0.05f, 1.9f, 0), new Vector3(0.05f, 2.7f, 0), new Vector3(1.25f, 2.7f, 0), Rgba.White, textured: true);
        var model = new ModelPart();
        model.Pieces.Add(new ModelPiece(q.Build("flag"), Matrix4x4.Identity, UsesMainTexture: true));
        model.MainTexture = "flag:0";
        quad.Model = model;
        return quad;
    }
}
