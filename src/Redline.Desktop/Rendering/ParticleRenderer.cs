using System.Numerics;
using Raylib_cs;
using Redline.Platform;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;

namespace Redline.Desktop.Rendering;

/// <summary>
/// Simulates the particle emitters each frame and draws them: world particles as camera-facing dots in the 3D
/// pass, and emitters on the "UI" and "Overlay" layers (or marked screen-space) as sprites over the widgets.
/// </summary>
public sealed class ParticleRenderer
{
    private static readonly string[] Layers = ["Background", "Default", "Effects", "UI", "Overlay"];

    private readonly TextureLibrary _textures;
    private readonly List<ParticleEmitter> _emitters = [];

    public ParticleRenderer(TextureLibrary textures) => _textures = textures;

    /// <summary>Rank of a named layer; unknown names draw with "Default".</summary>
    public static int LayerRank(string? layer)
    {
        var i = Array.IndexOf(Layers, layer);
        return i < 0 ? 1 : i;
    }

    public static bool IsScreenLayer(ParticleEmitter e) => e.ScreenSpace || LayerRank(e.SortingLayer) >= 3;

    /// <summary>Advance every active emitter by the frame's game time and sort them for drawing.</summary>
    public void Simulate(IReadOnlyList<SceneObject> active)
    {
        _emitters.Clear();
        // Index loops over the read-only lists here and below: a foreach would box an enumerator each time.
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Particles is { } e)
            {
                _emitters.Add(e);
            }
        }
        _emitters.Sort(ByLayer);
    }

    private static int ByLayer(ParticleEmitter a, ParticleEmitter b)
    {
        var la = LayerRank(a.SortingLayer).CompareTo(LayerRank(b.SortingLayer));
        return la != 0 ? la : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var e in _emitters)
            {
                n += e.Particles.Count;
            }
            return n;
        }
    }

    /// <summary>World particles, inside the camera's 3D pass.</summary>
    public void DrawWorld(Camera3D camera)
    {
        Rlgl.DisableDepthMask();
        foreach (var e in _emitters)
        {
            if (IsScreenLayer(e))
            {
                continue;
            }
            var particles = e.Particles;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                var size = e.SizeAt(p);
                if (size > 0)
                {
                    Raylib.DrawBillboard(camera, _textures.Dot, p.Position, size, e.ColorAt(p).ToColor());
                }
            }
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>Screen particles of one layer rank ("UI" = 3, "Overlay" = 4), over the widgets.</summary>
    public void DrawScreen(GameRuntime runtime, Camera3D? camera, int rank, int width, int height)
    {
        var s = runtime.Ui.Scale;
        foreach (var e in _emitters)
        {
            if (!IsScreenLayer(e) || Math.Max(3, LayerRank(e.SortingLayer)) != rank)
            {
                continue;
            }
            var particles = e.Particles;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                Vector2 at;
                float size;
                if (e.ScreenSpace)
                {
                    at = new Vector2(p.Position.X, p.Position.Y) * s;
                    size = e.SizeAt(p) * s;
                }
                else if (camera is { } cam)
                {
                    if (Vector3.Dot(p.Position - cam.Position, cam.Target - cam.Position) <= 0)
                    {
                        continue;
                    }
                    at = Raylib.GetWorldToScreenEx(p.Position, cam, width, height);
                    var d = MathF.Max(0.5f, Vector3.Distance(cam.Position, p.Position));
                    size = e.SizeAt(p) * height / d;
                }
                else
                {
                    continue;
                }
                var t = _textures.Dot;
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(at.X - (size / 2), at.Y - (size / 2), size, size), Vector2.Zero, 0, e.ColorAt(p).ToColor());
            }
        }
    }
}
