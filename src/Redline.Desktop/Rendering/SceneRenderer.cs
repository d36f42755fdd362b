using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Redline.Platform;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;
using PCamera = Redline.Platform.Rendering.Camera;

namespace Redline.Desktop.Rendering;

/// <summary>
/// One drawn frame: cameras with a target texture first, then the main view from the highest-depth window
/// camera (or a dark gradient without one), then widgets and screen particles. Each view draws only the mesh
/// chunks inside its frustum. An orthographic camera into a texture is a map: it draws the still world only (the
/// cars show as markers over it) and keeps its picture until what it would show changes. Other views into
/// textures (the mirror) redraw every second frame: small on screen, they hold up at half the rate.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly List<(Platform.Widgets.Widget Widget, Platform.Widgets.Rect Rect)> _visibleWidgets = [];
    private readonly GameRuntime _runtime;
    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader;
    private readonly ModelRenderer _models;
    private readonly ParticleRenderer _particles;
    private readonly WidgetRenderer _widgets;
    private readonly Dictionary<string, RenderTexture2D> _targets = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _objects = [];
    private readonly List<PCamera> _cameras = [];
    private readonly Dictionary<string, int> _mapKeys = new(StringComparer.Ordinal);
    private Scene? _lastScene;
    private long _frame;
    private bool _sweepPending;

    public SceneRenderer(GameRuntime runtime, FontSet fonts, TextureLibrary textures)
    {
        _runtime = runtime;
        Textures = textures;
        _shader = new LitShader(runtime.Log);
        _models = new ModelRenderer(_meshes, textures, _shader.IsLit ? _shader.Shader : null);
        _particles = new ParticleRenderer(textures);
        _widgets = new WidgetRenderer(fonts, textures);
        Rlgl.DisableBackfaceCulling();
    }

    public TextureLibrary Textures { get; }
    public int MeshCount => _meshes.Count;
    public int DrawCalls => _models.DrawCalls;

    /// <summary>Work that draws into textures: call before BeginDrawing.</summary>
    public void Prepare()
    {
        Textures.BakePending();
        _meshes.BeginFrame();
        _frame++;
        var newScene = !ReferenceEquals(_runtime.Scenes.Current, _lastScene);
        if (newScene)
        {
            _lastScene = _runtime.Scenes.Current;
            _sweepPending = true;
        }
        _objects.Clear();
        SceneQuery.CollectActive(_runtime, _objects);
        _particles.Simulate(_objects);
        CollectCameras();
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is { Length: > 0 } name)
            {
                var size = Math.Clamp(cam.TargetSize, 16, 4096);
                var aspect = float.IsFinite(cam.TargetAspect) ? Math.Clamp(cam.TargetAspect, 0.1f, 10f) : 1f;
                var height = Math.Clamp((int)MathF.Round(size / aspect), 16, 4096);
                var fresh = !_targets.TryGetValue(name, out var had) || had.Texture.Width != size || had.Texture.Height != height;
                var rt = Target(name, size, height);
                if (cam.Orthographic)
                {
                    // A map only redraws when its view or the still world changes.
                    var key = MapKey(cam, size);
                    if (!fresh && _mapKeys.TryGetValue(name, out var last) && last == key)
                    {
                        continue;
                    }
                    _mapKeys[name] = key;
                }
                else if (!fresh && !newScene && _frame % 2 == 1)
                {
                    continue;
                }
                Raylib.BeginTextureMode(rt);
                DrawView(cam, size, height, stillOnly: cam.Orthographic);
                Raylib.EndTextureMode();
            }
        }
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        foreach (var o in _objects)
        {
            if (o.Camera is { IsActive: true } c)
            {
                _cameras.Add(c);
            }
        }
        // Stable by depth, so equal depths keep the scene's order.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    /// <summary>Everything a map's picture depends on: its camera, the light, and each still model's look and place.</summary>
    private int MapKey(PCamera cam, int size)
    {
        var h = new HashCode();
        var t = cam.Owner.Transform;
        h.Add(RuntimeHelpers.GetHashCode(_runtime.Scenes.Current));
        h.Add(size);
        h.Add(t.Position);
        h.Add(t.Rotation);
        h.Add(cam.FovY);
        h.Add(cam.Near);
        h.Add(cam.Far);
        h.Add(cam.ClearColor);
        h.Add(cam.Sky);
        if (FindLight() is { } light)
        {
            h.Add(light.Transform.Rotation);
            h.Add(light.Light!.Color);
            h.Add(light.Light.Intensity);
            h.Add(light.Light.Ambient);
        }
        foreach (var o in _objects)
        {
            if (o.Model is not { } model || ModelRenderer.IsMoving(o))
            {
                continue;
            }
            h.Add(RuntimeHelpers.GetHashCode(o));
            h.Add(RuntimeHelpers.GetHashCode(model));
            h.Add(model.Visible);
            h.Add(model.Tint);
            h.Add(model.MainTexture);
            h.Add(model.Pieces.Count);
            h.Add(o.Transform.Position);
            h.Add(o.Transform.Rotation);
            h.Add(o.Transform.LossyScale);
        }
        return h.ToHashCode();
    }

    private RenderTexture2D Target(string name, int size, int height)
    {
        if (_targets.TryGetValue(name, out var rt) && rt.Texture.Width == size && rt.Texture.Height == height)
        {
            return rt;
        }
        if (_targets.ContainsKey(name))
        {
            Raylib.UnloadRenderTexture(rt);
        }
        rt = Raylib.LoadRenderTexture(size, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[name] = rt;
        Textures.SetView(name, rt);
        return rt;
    }

    /// <summary>The frame into the window; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(int width, int height)
    {
        PCamera? main = null;
        foreach (var c in _cameras)
        {
            if (string.IsNullOrEmpty(c.TargetTexture))
            {
                main = c;
            }
        }
        Camera3D? cam3 = null;
        if (main is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(24, 30, 50, 255), new Color(8, 10, 18, 255));
        }
        else
        {
            cam3 = DrawView(main, width, height);
        }
        if (_sweepPending)
        {
            _sweepPending = false;
            var freed = _meshes.SweepUnused();
            if (freed > 0)
            {
                _runtime.Log.Info($"Freed {freed} meshes of the previous scene");
            }
        }
        var visible = _runtime.Ui.CollectVisible(_visibleWidgets);
        _widgets.Draw(_runtime, visible, overlayPass: false);
        _particles.DrawScreen(_runtime, cam3, 3, width, height);
        _widgets.Draw(_runtime, visible, overlayPass: true);
        _particles.DrawScreen(_runtime, cam3, 4, width, height);
    }

    private Camera3D DrawView(PCamera cam, int width, int height, bool stillOnly = false)
    {
        var t = cam.Owner.Transform;
        var pos = t.Position;
        var fwd = t.Forward;
        var camera = new Camera3D
        {
            Position = pos,
            Target = pos + (fwd.LengthSquared() > 1e-6f ? fwd : Vector3.UnitZ),
            Up = t.Up.LengthSquared() > 1e-6f ? t.Up : Axes.Up,
            FovY = Math.Clamp(float.IsFinite(cam.FovY) ? cam.FovY : 60, cam.Orthographic ? 0.01f : 1f, cam.Orthographic ? 100000f : 170f),
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        var clear = cam.ClearColor.ToColor();
        var horizon = Colors.Lighten(clear, 0.35f);
        if (cam.Sky)
        {
            Raylib.ClearBackground(horizon);
            Raylib.DrawRectangleGradientV(0, 0, width, height, Colors.Darken(clear, 0.25f), horizon);
        }
        else
        {
            Raylib.ClearBackground(clear);
            horizon = clear;
        }
        var near = Math.Clamp(cam.Near, 0.01f, 100f);
        var far = Math.Clamp(cam.Far, near + 1, 100000f);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        var light = FindLight();
        var sunDir = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        var l = light?.Light;
        var sunColor = l is null ? new Vector3(1f, 0.96f, 0.9f) : ToVec(l.Color) * Math.Clamp(l.Intensity, 0, 8);
        var ambient = l is null ? new Vector3(0.38f, 0.41f, 0.49f) : ToVec(l.Ambient);
        _shader.SetFrame(sunDir, sunColor, ambient, pos, new Vector3(horizon.R / 255f, horizon.G / 255f, horizon.B / 255f), cam.Sky && !cam.Orthographic ? 1.8f / far : 0f);
        var view = ViewFrustum.Of(camera.Position, camera.Target, camera.Up, camera.FovY, cam.Orthographic, width / (float)Math.Max(1, height), near, far);
        _models.Draw(_objects, view, stillOnly);
        _particles.DrawWorld(camera);
        Raylib.EndMode3D();
        return camera;
    }

    private SceneObject? FindLight()
    {
        foreach (var o in _objects)
        {
            if (o.Light is not null)
            {
                return o;
            }
        }
        return null;
    }

    private static Vector3 ToVec(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (var rt in _targets.Values)
        {
            Raylib.UnloadRenderTexture(rt);
        }
        _targets.Clear();
        _models.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
