using System.Numerics;
using Raylib_cs;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Transform = Redline.Platform.Scenes.Transform;

namespace Redline.Desktop.Rendering;

/// <summary>
/// Soft things drawn over the world with the round dot texture: a dark spot under each car where the shadow map
/// is off, and at night the pools of light lamps and headlights throw on the ground and the glow round each lamp.
/// </summary>
public sealed class GlowRenderer
{
    private readonly Texture2D _dot;
    private readonly Dictionary<MeshData, (Vector3 Min, Vector3 Max)> _bounds = new(ReferenceEqualityComparer.Instance);

    public GlowRenderer(Texture2D dot) => _dot = dot;

    /// <summary>A soft dark spot on the ground under every model that a body carries, nudged away from the sun.</summary>
    public void Blobs(IReadOnlyList<SceneObject> objects, Vector3 sunDir, Vector3 eye, float far)
    {
        var away = new Vector3(sunDir.X, 0, sunDir.Z) * 0.6f;
        Begin(additive: false);
        // An index loop: a foreach over the read-only list would allocate an enumerator every frame.
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Body is null || o.Model is not { Visible: true } model || model.Pieces.Count == 0)
            {
                continue;
            }
            var t = o.Transform;
            var p = t.Position;
            if (Vector3.DistanceSquared(p, eye) > far * far)
            {
                continue;
            }
            var (min, max) = BoundsOf(model.Pieces[0].Mesh);
            var fwd = t.Forward;
            fwd = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z) + new Vector3(0, 0, 1e-5f));
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            var half = new Vector2((max.X - min.X) * 0.95f, (max.Z - min.Z) * 0.8f);
            var centre = new Vector3(p.X, 0.075f, p.Z) + away;
            Quad(centre, right * half.X, fwd * half.Y, new Color(0, 0, 0, 200));
        }
        Finish(additive: false);
    }

    /// <summary>Pools of light on the ground under the lamps and ahead of the headlights.</summary>
    public void Pools(List<(Transform Place, Light Light)> lights, Vector3 eye, float far)
    {
        Begin(additive: true);
        foreach (var (place, light) in lights)
        {
            var p = place.Position;
            var fade = Fade(p, eye, far);
            if (fade <= 0)
            {
                continue;
            }
            // Headlights come in pairs whose pools overlap: each throws less.
            var c = Scaled(light, fade * (light.Kind == LightKind.Spot ? 0.4f : 0.9f));
            var range = Math.Clamp(light.Range, 0.5f, 60f);
            if (light.Kind == LightKind.Spot)
            {
                var fwd = place.Forward;
                fwd = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z) + new Vector3(0, 0, 1e-5f));
                var right = new Vector3(fwd.Z, 0, -fwd.X);
                var centre = new Vector3(p.X, 0.085f, p.Z) + (fwd * (range * 0.55f));
                Quad(centre, right * (range * 0.28f), fwd * (range * 0.6f), c);
            }
            else
            {
                Quad(new Vector3(p.X, 0.085f, p.Z), Vector3.UnitX * range, Vector3.UnitZ * range, c);
            }
        }
        Finish(additive: true);
    }

    /// <summary>A glow round every lamp, facing the camera.</summary>
    public void Glows(List<(Transform Place, Light Light)> lights, Camera3D camera, float far)
    {
        var eye = camera.Position;
        var look = Vector3.Normalize(camera.Target - eye);
        var right = Vector3.Normalize(Vector3.Cross(look, camera.Up));
        var up = Vector3.Cross(right, look);
        Begin(additive: true);
        foreach (var (place, light) in lights)
        {
            var p = place.Position;
            var fade = Fade(p, eye, far);
            if (fade <= 0)
            {
                continue;
            }
            var size = light.Kind == LightKind.Spot ? 0.9f : Math.Clamp(light.Range * 0.15f, 0.35f, 2.2f);
            if (light.Kind == LightKind.Spot)
            {
                // A headlight glows most seen from ahead.
                var facing = Vector3.Dot(place.Forward, Vector3.Normalize(eye - p));
                fade *= 0.3f + (0.7f * Math.Clamp(facing, 0, 1));
            }
            // Pulled towards the camera so the lamp's own mesh doesn't cut it.
            var centre = p + (Vector3.Normalize(eye - p) * 0.4f);
            Quad(centre, right * size, up * size, Scaled(light, fade));
        }
        Finish(additive: true);
    }

    /// <summary>Start a run of dot quads that test depth but don't write it (additive light, or blended shade).</summary>
    private void Begin(bool additive)
    {
        if (additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void Finish(bool additive)
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (additive)
        {
            Raylib.EndBlendMode();
        }
    }

    private static float Fade(Vector3 p, Vector3 eye, float far)
    {
        var d = Vector3.Distance(p, eye);
        return Math.Clamp(1.2f - (d / far), 0, 1);
    }

    private static Color Scaled(Light light, float f)
    {
        var k = Math.Clamp(light.Intensity * f, 0, 1);
        return new Color((byte)(light.Color.R * k), (byte)(light.Color.G * k), (byte)(light.Color.B * k), (byte)255);
    }

    /// <summary>A quad round c spanning ±u and ±v with the texture over it, inside a batch of quads.</summary>
    internal static void Quad(Vector3 c, Vector3 u, Vector3 v, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(c.X - u.X - v.X, c.Y - u.Y - v.Y, c.Z - u.Z - v.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(c.X - u.X + v.X, c.Y - u.Y + v.Y, c.Z - u.Z + v.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(c.X + u.X + v.X, c.Y + u.Y + v.Y, c.Z + u.Z + v.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(c.X + u.X - v.X, c.Y + u.Y - v.Y, c.Z + u.Z - v.Z);
    }

    private (Vector3, Vector3) BoundsOf(MeshData mesh)
    {
        if (!_bounds.TryGetValue(mesh, out var b))
        {
            b = mesh.Bounds();
            _bounds[mesh] = b;
        }
        return b;
    }
}
