using System.Numerics;
using Raylib_cs;
using Redline.Platform;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Rendering;

/// <summary>What the sky of one view looks like.</summary>
public readonly record struct SkyLook(Vector3 Zenith, Vector3 Horizon, Vector3 SunDir, Vector3 SunColor, float Clouds, bool Disc, bool Night);

/// <summary>
/// The sky: a dome round the camera with a gradient from the horizon to the zenith and a glow round the sun, worked
/// out per vertex, and drifting clouds from a painted texture; then the sun's (or the moon's) disc and at night the
/// stars, as soft dots. Drawn after the world, at the far end of the view, so only the pixels the world left
/// uncovered pay for it.
/// </summary>
public sealed unsafe class SkyRenderer : IDisposable
{
    // Everything but the cloud texture is worked out per vertex of a fine dome: on a software renderer the sky's
    // pixels are a third of the screen, and a gradient and a glow interpolate well.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float night;
        uniform float drift;
        out vec3 fragSky;
        out vec2 fragCloudUv;
        out float fragCloud;
        out vec3 fragCloudLight;
        void main()
        {
            vec3 d = normalize(vertexPosition);
            float h = clamp(d.y, 0.0, 1.0);
            vec3 col = mix(horizon, zenith, pow(h, 0.55));
            float s = max(dot(d, -sunDir), 0.0);
            col += sunColor * (pow(s, 12.0) * 0.18 + pow(s, 48.0) * 0.22) * (1.0 - night * 0.7);
            fragSky = col;
            fragCloudUv = d.xz / (max(d.y, 0.0) + 0.12) * 0.22 + vec2(drift, drift * 0.4);
            fragCloud = smoothstep(0.0, 0.18, h);
            fragCloudLight = mix(horizon * 1.05, vec3(1.0), 0.55 - night * 0.45) + sunColor * pow(s, 6.0) * 0.25;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragSky;
        in vec2 fragCloudUv;
        in float fragCloud;
        in vec3 fragCloudLight;
        uniform sampler2D texture0;
        uniform float clouds;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragCloudUv);
            float a = smoothstep(1.0 - clouds, 1.0 - clouds + 0.28, c.a) * fragCloud * 0.92;
            finalColor = vec4(mix(fragSky, fragCloudLight * c.rgb, a), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly Mesh _dome;
    private Material _material;
    private readonly int _zenith, _horizon, _sunDir, _sunColor, _clouds, _night, _drift;

    private readonly Texture2D _dot;
    private readonly Vector3[] _stars;

    public SkyRenderer(GameLog log, Texture2D cloudTexture, Texture2D dot)
    {
        _dot = dot;
        var rng = new Random(7);
        _stars = new Vector3[260];
        for (var i = 0; i < _stars.Length; i++)
        {
            // Spread over the upper sky, fewer near the horizon's haze.
            var y = 0.12f + (0.88f * MathF.Sqrt((float)rng.NextDouble()));
            var a = (float)rng.NextDouble() * MathF.Tau;
            var r = MathF.Sqrt(1 - (y * y));
            _stars[i] = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
        }
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(_shader);
        if (!IsValid)
        {
            log.Error("The sky shader didn't compile; the sky is a plain gradient");
            return;
        }
        _zenith = Raylib.GetShaderLocation(_shader, "zenith");
        _horizon = Raylib.GetShaderLocation(_shader, "horizon");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _clouds = Raylib.GetShaderLocation(_shader, "clouds");
        _night = Raylib.GetShaderLocation(_shader, "night");
        _drift = Raylib.GetShaderLocation(_shader, "drift");
        _dome = Raylib.GenMeshSphere(1f, 32, 48);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = cloudTexture;
    }

    public bool IsValid { get; }

    /// <summary>Draw the dome round <paramref name="eye"/> at <paramref name="radius"/>; call inside the view's 3D pass, after the world.</summary>
    public void Draw(in SkyLook sky, Vector3 eye, float radius, double time)
    {
        if (!IsValid)
        {
            return;
        }
        Raylib.SetShaderValue(_shader, _zenith, sky.Zenith, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, sky.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunDir, Vector3.Normalize(sky.SunDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, sky.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _clouds, Math.Clamp(sky.Clouds, 0, 1), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _night, sky.Night ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _drift, (float)(time * 0.004 % 1.0), ShaderUniformDataType.Float);
        var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye));
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_dome, _material, m);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        var toSun = -Vector3.Normalize(sky.SunDir);
        if (sky.Disc && toSun.Y > -0.05f)
        {
            var c = sky.SunColor * (sky.Night ? 0.9f : 1.4f);
            Dot(eye + (toSun * radius * 0.9f), toSun, radius * (sky.Night ? 0.05f : 0.07f), c);
            Dot(eye + (toSun * radius * 0.9f), toSun, radius * 0.02f, new Vector3(1.6f));
        }
        if (sky.Night)
        {
            for (var i = 0; i < _stars.Length; i++)
            {
                var d = _stars[i];
                var twinkle = 0.55f + (0.45f * (float)Math.Abs(Math.Sin((time * 1.7) + i)));
                Dot(eye + (d * radius * 0.92f), d, radius * (0.0022f + ((i % 3) * 0.0008f)), new Vector3(twinkle));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A soft round dot facing the camera's way from its direction <paramref name="d"/>.</summary>
    private static void Dot(Vector3 c, Vector3 d, float size, Vector3 color)
    {
        var any = MathF.Abs(d.Y) < 0.95f ? Axes.Up : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(d, any)) * size;
        var v = Vector3.Normalize(Vector3.Cross(d, u)) * size;
        var rgb = new Color((byte)Math.Clamp(color.X * 180, 0, 255), (byte)Math.Clamp(color.Y * 180, 0, 255), (byte)Math.Clamp(color.Z * 180, 0, 255), (byte)255);
        GlowRenderer.Quad(c, u, v, rgb);
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadMesh(_dome);
            Raylib.MemFree(_material.Maps);
            Raylib.UnloadShader(_shader);
        }
    }
}
