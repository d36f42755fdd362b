using System.Numerics;
using System.Runtime.CompilerServices;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>
/// Dark strips the tyres leave on the road in a slide: a fixed pool of flat marks per scene, each one short
/// stretch of rubber, reused oldest first, so the marks cost the same however long the race runs.
/// </summary>
public sealed class SkidMarks
{
    /// <summary>Marks kept at once in a scene.</summary>
    public const int Capacity = 96;

    private const float Width = 0.24f;

    private static readonly ConditionalWeakTable<Scene, SkidMarks> ByScene = new();
    private static readonly Lazy<MeshData> Strip = new(() =>
    {
        // One metre long along +z, centred; flat a hair above the asphalt.
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(Width / 2, 0, -0.5f), new Vector3(-Width / 2, 0, -0.5f), new Vector3(-Width / 2, 0, 0.5f), new Vector3(Width / 2, 0, 0.5f), new Rgba(26, 26, 28));
        return b.Build("skid");
    });

    private readonly Scene _scene;
    private readonly List<SceneObject> _marks = [];
    private int _next;

    private SkidMarks(Scene scene) => _scene = scene;

    /// <summary>The marks of a scene (made on first use).</summary>
    public static SkidMarks Of(Scene scene) => ByScene.GetValue(scene, s => new SkidMarks(s));

    /// <summary>Marks laid so far that are still on the road.</summary>
    public int Count => _marks.Count(m => m.ActiveSelf);

    /// <summary>Lay a strip of rubber from <paramref name="from"/> to <paramref name="to"/> (ground x, z).</summary>
    public void Lay(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.05f || !float.IsFinite(length))
        {
            return;
        }
        SceneObject mark;
        if (_marks.Count < Capacity)
        {
            mark = _scene.Create("SkidMark", "Untagged");
            mark.Model = new ModelPart(Strip.Value) { CastsShadow = false, DrawOrder = 50 };
            _marks.Add(mark);
        }
        else
        {
            mark = _marks[_next];
            _next = (_next + 1) % Capacity;
        }
        var mid = (from + to) / 2;
        mark.Transform.Position = new Vector3(mid.X, 0.026f, mid.Y);
        mark.Transform.Yaw = MathF.Atan2(d.X, d.Y);
        mark.Transform.LocalScale = new Vector3(1, 1, length + 0.05f);
        mark.SetActive(true);
    }
}
