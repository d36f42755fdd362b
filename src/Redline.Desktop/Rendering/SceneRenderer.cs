/*
 * Draws the game's picture in two steps a frame: Prepare, outside BeginDrawing, gathers objects,
 * lamps and cameras and fills the textures, then Draw puts the main view and the widgets into the
 * window. Draw relies on the lists and the shadow map that the last Prepare left behind, so the
 * order can't be swapped. Every 3D view, whether map, mirror or window, goes through DrawView,
 * which takes its light from the first sun in the object list. Render textures are kept by name
 * between frames and made again only when their size changes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;
using PCamera = Redline.Platform.Rendering.Camera;
using Transform = Redline.Platform.Scenes.Transform;

namespace Redline.Desktop.Rendering;

/// <summary>
/// One drawn frame: the sun's shadow map round the main camera, cameras with a target texture, then the main view
/// from the highest-depth window camera (or a dark gradient without one), then widgets and screen particles. A
/// view draws the world nearest first with the ground last, then soft shadows or pools of light, then the sky
/// dome into what is left, then the lamps' glow. Each view draws only the mesh chunks inside its frustum. An
/// orthographic camera into a texture is a map: it draws the still world only (the cars show as markers over it)
/// and keeps its picture until what it would show changes. Other views into textures (the mirror) redraw one half
/// a frame on the lower presets, so their cost is the same every frame. The picture-quality preset is read from
/// the settings on every new scene and every half second.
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
    /// <summary>
    /// The MapKey each map texture was last drawn with, by texture name; an equal key lets Prepare
    /// keep the picture.
    /// </summary>
    private readonly Dictionary<string, int> _mapKeys = new(StringComparer.Ordinal);
    private readonly List<(Transform Place, Light Light)> _lamps = [];
    private readonly GlowRenderer _glow;
    private readonly SkyRenderer _sky;
    /// <summary>
    /// Stays null until a preset asks for shadows and the lit shader can draw casters. It is kept
    /// when the preset drops, so going back to the same size reuses it.
    /// </summary>
    private ShadowMap? _shadowMap;
    /// <summary>
    /// True only when this frame's casters were drawn; Draw passes it on so that an old map is
    /// never read.
    /// </summary>
    private bool _shadowReady;
    private Scene? _lastScene;
    private long _frame;
    /// <summary>
    /// Set when the scene changes and cleared by the next Draw, which frees unused meshes after its
    /// views are drawn.
    /// </summary>
    private bool _sweepPending;

    public SceneRenderer(GameRuntime runtime, FontSet fonts, TextureLibrary textures)
    {
        _runtime = runtime;
        Textures = textures;
        // The shader and the mesh cache are shared with the model renderer, so they must exist
        // before it and outlive it.
        _shader = new LitShader(runtime.Log);
        _models = new ModelRenderer(_meshes, textures, _shader);
        _particles = new ParticleRenderer(textures);
        _widgets = new WidgetRenderer(fonts, textures);
        _glow = new GlowRenderer(textures.Dot);
        _sky = new SkyRenderer(runtime.Log, textures.Get("surface:clouds").Texture, textures.Dot);
        Levels = RenderLevels.For(OptionKeys.ReadQuality(runtime.Settings));
        // Global state: triangles are drawn from both sides in every view, so one-sided geometry
        // shows from behind too.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>What the current picture-quality preset draws.</summary>
    public RenderLevels Levels { get; private set; }

    private void ReadQuality()
    {
        var levels = RenderLevels.For(OptionKeys.ReadQuality(_runtime.Settings));
        // Records compare by value, so this is true only when a setting really differs; the first
        // frame also passes, to log the starting preset.
        if (levels != Levels || _frame == 1)
        {
            Levels = levels;
            _runtime.Log.Info($"Picture quality {levels.Quality}: {(levels.ShadowMap ? $"shadow map {levels.ShadowSize}, {levels.ShadowRadius:0} m" : "soft spots for shadows")}, {levels.Filter} surfaces, mirror {(levels.MirrorHalves ? "a half a frame" : "whole every frame")}");
        }
        Textures.SurfaceFilter = Levels.Filter;
        // A null map has no size and so counts as different. A map whose texture failed still
        // keeps its Size, so it isn't tried again, with another error logged, every half second.
        if (Levels.ShadowMap && _shader.IsLit && _shader.HasCaster && _shadowMap?.Size != Levels.ShadowSize)
        {
            _shadowMap?.Dispose();
            _shadowMap = new ShadowMap(Levels.ShadowSize, _runtime.Log);
        }
    }

    private bool Shadowed => Levels.ShadowMap && _shadowMap is { IsValid: true };

    public TextureLibrary Textures { get; }
    public int MeshCount => _meshes.Count;
    public int DrawCalls => _models.DrawCalls;

    /// <summary>Work that draws into textures: call before BeginDrawing.</summary>
    public void Prepare()
    {
        Textures.BakePending();
        _meshes.BeginFrame();
        _frame++;
        // By reference, so loading the same level again as a new Scene still counts as a change.
        var newScene = !ReferenceEquals(_runtime.Scenes.Current, _lastScene);
        if (newScene)
        {
            _lastScene = _runtime.Scenes.Current;
            _sweepPending = true;
        }
        // Frames 1, 31, 61 and so on: half a second apart at 60 frames a second. Frame 1 passes
        // even with no scene loaded.
        if (newScene || _frame % 30 == 1)
        {
            ReadQuality();
        }
        _objects.Clear();
        // Everything below reads this list, and the shadow map also needs the sorted cameras, so
        // the collecting comes first.
        SceneQuery.CollectActive(_runtime, _objects);
        CollectLamps();
        _particles.Simulate(_objects);
        CollectCameras();
        DrawShadowMap();
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is { Length: > 0 } name)
            {
                // TargetSize is the width and the aspect is width over height: 512 at aspect 2
                // gives 512 × 256. An aspect that isn't finite gives a square.
                var size = Math.Clamp(cam.TargetSize, 16, 4096);
                var aspect = float.IsFinite(cam.TargetAspect) ? Math.Clamp(cam.TargetAspect, 0.1f, 10f) : 1f;
                var height = Math.Clamp((int)MathF.Round(size / aspect), 16, 4096);
                // Asked before Target is called, since afterwards the stored texture always has
                // the wanted size. A fresh texture holds no picture yet, so it has to be drawn
                // whole.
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
                else if (!fresh && !newScene && Levels.MirrorHalves)
                {
                    // One half of the picture a frame: the same cost every frame instead of a full one every other.
                    var half = size / 2;
                    // Even frames draw the left half, odd ones the right. With an odd width the
                    // right half takes the spare column: 513 splits into 256 and 257.
                    var left = _frame % 2 == 0;
                    Raylib.BeginTextureMode(rt);
                    Raylib.BeginScissorMode(left ? 0 : half, 0, left ? half : size - half, height);
                    // The scissor also limits the clear inside DrawView, so the other half keeps
                    // the previous frame's pixels. The projection still spans the full size, so
                    // the halves line up.
                    DrawView(cam, size, height);
                    Raylib.EndScissorMode();
                    Raylib.EndTextureMode();
                    continue;
                }
                Raylib.BeginTextureMode(rt);
                DrawView(cam, size, height, stillOnly: cam.Orthographic);
                Raylib.EndTextureMode();
            }
        }
    }

    private void CollectLamps()
    {
        _lamps.Clear();
        foreach (var o in _objects)
        {
            if (o.Light is { Kind: not LightKind.Sun } l)
            {
                _lamps.Add((o.Transform, l));
            }
        }
    }

    /// <summary>
    /// The list is sorted by rising depth, so the last camera without a target texture wins; among
    /// equal depths that is the later one in the object list.
    /// </summary>
    private PCamera? MainCamera()
    {
        PCamera? main = null;
        foreach (var c in _cameras)
        {
            if (string.IsNullOrEmpty(c.TargetTexture))
            {
                main = c;
            }
        }
        return main;
    }

    /// <summary>The sun's view of what throws a shadow, round the ground ahead of the main camera.</summary>
    private void DrawShadowMap()
    {
        // Cleared first, so each early return leaves the main view on soft spots instead of a map
        // from an earlier frame.
        _shadowReady = false;
        if (!Shadowed || MainCamera() is not { } main || FindLight() is not { } sun)
        {
            return;
        }
        var t = main.Owner.Transform;
        var fwd = t.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        // A camera looking straight up or down has no heading on the ground; +Z stands in so that
        // Normalize doesn't divide by zero.
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var radius = Levels.ShadowRadius;
        // Pushed ahead because little behind the camera is seen: at a radius of 60 m the centre
        // lies 33 m in front, so the map reaches roughly 27 m back and 93 m forward.
        var centre = new Vector3(t.Position.X, 0, t.Position.Z) + (flat * (radius * 0.55f));
        var map = _shadowMap!;
        var cam = map.Begin(centre, sun.Transform.Forward, radius);
        var (near, far) = ShadowMap.Planes;
        // The same camera, planes and square shape as the map's pass, so casters are culled
        // against exactly what it covers.
        var view = ViewFrustum.Of(cam.Position, cam.Target, cam.Up, cam.FovY, true, 1f, near, far);
        _models.DrawCasters(_objects, view);
        map.End();
        _shadowReady = true;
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
            // Strictly greater: with >= equal depths would swap places and MainCamera could pick
            // another camera.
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
        // Identity hashes stand for the scene, objects and models, so swapping one for another
        // changes the key even if their values match.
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
            // Moving objects are left out, as a map doesn't draw them; counting them would redraw
            // it whenever a car moved.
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
        // The size differs here, so the old texture is released before its entry is overwritten.
        // SetView then hands the new one to the texture library under the same name.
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
        var main = MainCamera();
        Camera3D? cam3 = null;
        if (main is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(24, 30, 50, 255), new Color(8, 10, 18, 255));
        }
        else
        {
            var (w3, h3) = Levels.ViewSize(width, height);
            // On Medium a 1920 × 1080 window gives a scale of about 0.83, so roughly 1600 × 900.
            // If the texture can't be made its Id is 0 and the world is drawn straight into the
            // window.
            if (w3 < width && Target("main view", w3, h3) is var rt && rt.Id != 0)
            {
                // A big window draws the world at fewer pixels and stretches it; the widgets stay sharp.
                Raylib.BeginTextureMode(rt);
                cam3 = DrawView(main, w3, h3, shadowed: _shadowReady);
                Raylib.EndTextureMode();
                // The negative source height turns the picture upright, since render textures are
                // stored bottom row first.
                Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, w3, -h3), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
            }
            else
            {
                cam3 = DrawView(main, width, height, shadowed: _shadowReady);
            }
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
        // The main view's camera is passed along, or null when there was none. These particles lie
        // between the two widget passes; the second lot lies over both.
        _particles.DrawScreen(_runtime, cam3, 3, width, height);
        _widgets.Draw(_runtime, visible, overlayPass: true);
        _particles.DrawScreen(_runtime, cam3, 4, width, height);
    }

    /// <summary>
    /// Only Draw asks for shadows, so views into textures get soft spots by day on every preset.
    /// The returned camera is the one really used, after the clamps.
    /// </summary>
    private Camera3D DrawView(PCamera cam, int width, int height, bool stillOnly = false, bool shadowed = false)
    {
        var t = cam.Owner.Transform;
        var pos = t.Position;
        var fwd = t.Forward;
        // FovY is degrees in perspective, kept within 1 to 170, but the height of the view in
        // metres when orthographic, hence the far wider range. Zero-length directions fall back to
        // fixed axes.
        var camera = new Camera3D
        {
            Position = pos,
            Target = pos + (fwd.LengthSquared() > 1e-6f ? fwd : Vector3.UnitZ),
            Up = t.Up.LengthSquared() > 1e-6f ? t.Up : Axes.Up,
            FovY = Math.Clamp(float.IsFinite(cam.FovY) ? cam.FovY : 60, cam.Orthographic ? 0.01f : 1f, cam.Orthographic ? 100000f : 170f),
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        var light = FindLight();
        var l = light?.Light;
        var clear = cam.ClearColor.ToColor();
        var horizon = Colors.Lighten(clear, 0.35f);
        // The dome is for perspective views only; a map, or a sky shader that failed, gets the
        // flat gradient instead.
        var sky = cam.Sky && !cam.Orthographic && _sky.IsValid;
        if (sky && l is { FogColor.A: > 0 } withFog)
        {
            // The dome's horizon takes the fog's colour, so distant ground fades into the sky
            // without a visible edge.
            horizon = withFog.FogColor.ToColor();
        }
        if (cam.Sky && !sky)
        {
            Raylib.ClearBackground(horizon);
            Raylib.DrawRectangleGradientV(0, 0, width, height, Colors.Darken(clear, 0.25f), horizon);
        }
        else
        {
            Raylib.ClearBackground(sky ? horizon : clear);
            if (!cam.Sky)
            {
                horizon = clear;
            }
        }
        var near = Math.Clamp(cam.Near, 0.01f, 100f);
        // Near is settled first, so far can be held at least a metre beyond it and the depth range
        // never collapses.
        var far = Math.Clamp(cam.Far, near + 1, 100000f);
        if (sky && l is { FogDistance: > 0 } fogged)
        {
            // Past 2.3 fog distances the fog has taken 99.5 % of every colour: nothing there needs drawing.
            far = MathF.Min(far, MathF.Max(near + 1, fogged.FogDistance * 2.3f));
        }
        // Set before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        // Without a sun, a fixed slanting light, warm colour and bluish ambient keep the scene
        // from going black.
        var sunDir = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        var sunColor = l is null ? new Vector3(1f, 0.96f, 0.9f) : ToVec(l.Color) * Math.Clamp(l.Intensity, 0, 8);
        var ambient = l is null ? new Vector3(0.38f, 0.41f, 0.49f) : ToVec(l.Ambient);
        // No fog on maps or in views without sky. Otherwise a fog distance of 400 m gives 0.0025;
        // with none set it follows the far plane, so 900 m gives 0.002.
        var fogDensity = !cam.Sky || cam.Orthographic ? 0f : l is { FogDistance: > 0 } f ? 1f / f.FogDistance : 1.8f / far;
        var horizonV = new Vector3(horizon.R / 255f, horizon.G / 255f, horizon.B / 255f);
        var frame = new FrameLight(sunDir, sunColor, ambient, pos, horizonV, fogDensity);
        shadowed &= _shadowMap is { IsValid: true };
        if (shadowed)
        {
            _shadowMap!.Bind();
        }
        _shader.SetFrame(frame, shadowed ? _shadowMap!.ViewProjection : Matrix4x4.Identity, ShadowMap.Slot, Levels.ShadowSoft);
        var view = ViewFrustum.Of(camera.Position, camera.Target, camera.Up, camera.FovY, cam.Orthographic, width / (float)Math.Max(1, height), near, far);
        // The mirror, small on screen, keeps its textures to half the reach.
        var reach = cam.TargetTexture is { Length: > 0 } ? Levels.TextureReach * 0.5f : Levels.TextureReach;
        // Maps see the ground from afar, so they keep textures at any distance. On Low a mirror's
        // reach is 20 m, half of 40.
        _models.Draw(_objects, view, pos, stillOnly, shadowed, shadowed ? _shadowMap!.Area : default, cam.Orthographic ? float.PositiveInfinity : reach);
        var night = l?.Night == true;
        if (!cam.Orthographic)
        {
            // Soft spots stand in for the shadow map by day; drawn along with it, they would
            // darken the ground under a car twice.
            if (!shadowed && !night)
            {
                _glow.Blobs(_objects, sunDir, pos, MathF.Min(far, 250f));
            }
            if (night && _lamps.Count > 0)
            {
                _glow.Pools(_lamps, pos, MathF.Min(far, 300f));
            }
        }
        if (sky)
        {
            var zenith = Colors.Darken(clear, 0.2f);
            var look = new SkyLook(new Vector3(zenith.R / 255f, zenith.G / 255f, zenith.B / 255f), horizonV, sunDir,
                l is null ? new Vector3(1f, 0.95f, 0.85f) : ToVec(l.Color), l?.Clouds ?? 0f, l?.Disc ?? false, night);
            // At 0.8 of the far distance the whole dome stays inside the far plane and isn't
            // clipped.
            _sky.Draw(look, pos, far * 0.8f, _runtime.Clock.UnscaledTime);
        }
        if (night && !cam.Orthographic && _lamps.Count > 0)
        {
            _glow.Glows(_lamps, camera, MathF.Min(far, 400f));
        }
        if (shadowed)
        {
            // The map is unbound from its own unit, then unit 0 is made active again, because
            // raylib's later drawing binds its textures there.
            Rlgl.ActiveTextureSlot(ShadowMap.Slot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        _particles.DrawWorld(camera);
        Raylib.EndMode3D();
        return camera;
    }

    /// <summary>
    /// The first sun in the list lights everything; any further suns are ignored, here and in
    /// CollectLamps.
    /// </summary>
    private SceneObject? FindLight()
    {
        foreach (var o in _objects)
        {
            if (o.Light is { Kind: LightKind.Sun })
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
        // The shader goes last, after the model renderer that was built on it.
        _models.Dispose();
        _meshes.Dispose();
        _sky.Dispose();
        _shadowMap?.Dispose();
        _shader.Dispose();
    }
}
