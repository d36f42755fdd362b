using System.Numerics;
using Raylib_cs;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Rendering;

/// <summary>What the sky of one view looks like.</summary>
public readonly record struct SkyLook(Vector3 Zenith, Vector3 Horizon, Vector3 SunDir, Vector3 SunColor, float Clouds, bool Disc, bool Night);

/// <summary>
/// The sky: a dome round the camera with a gradient from the horizon to the zenith, drifting clouds from a painted
/// texture, the sun's disc and glow (the moon and stars at night). Drawn after the world, at the far end of the
/// view, so only the pixels the world left uncovered pay for it.
/// </summary>
public sealed unsafe class SkyRenderer : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragDir;
        void main()
        {
            fragDir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragDir;
        uniform sampler2D texture0;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float clouds;
        uniform float disc;
        uniform float night;
        uniform float drift;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(fragDir);
            float h = clamp(d.y, 0.0, 1.0);
            vec3 col = mix(horizon, zenith, pow(h, 0.55));
            float s = max(dot(d, -sunDir), 0.0);
            // A wide glow round the sun, a tight one, and its disc.
            col += sunColor * (pow(s, 12.0) * 0.18 + pow(s, 160.0) * 0.35) * (1.0 - night * 0.7);
            col = mix(col, sunColor * (1.3 - night * 0.25), smoothstep(0.9993, 0.9996, s) * disc);
            if (night > 0.5 && h > 0.05)
            {
                vec2 g = floor(d.xz / (d.y + 0.3) * 180.0);
                float r = fract(sin(dot(g, vec2(12.9898, 78.233))) * 43758.5453);
                col += vec3(0.8) * step(0.9965, r) * smoothstep(0.05, 0.3, h);
            }
            if (clouds > 0.0 && h > 0.0)
            {
                vec2 uv = d.xz / (d.y + 0.12) * 0.22 + vec2(drift, drift * 0.4);
                vec4 c = texture(texture0, uv);
                float a = smoothstep(1.0 - clouds, 1.0 - clouds + 0.28, c.a) * smoothstep(0.0, 0.18, h);
                vec3 lit = mix(horizon * 1.05, vec3(1.0), 0.55 - night * 0.45) * c.rgb;
                col = mix(col, lit + sunColor * pow(s, 6.0) * 0.25, a * 0.92);
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly Mesh _dome;
    private Material _material;
    private readonly int _zenith, _horizon, _sunDir, _sunColor, _clouds, _disc, _night, _drift;

    public SkyRenderer(GameLog log, Texture2D cloudTexture)
    {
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
        _disc = Raylib.GetShaderLocation(_shader, "disc");
        _night = Raylib.GetShaderLocation(_shader, "night");
        _drift = Raylib.GetShaderLocation(_shader, "drift");
        _dome = Raylib.GenMeshSphere(1f, 12, 20);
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
        Raylib.SetShaderValue(_shader, _disc, sky.Disc ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _night, sky.Night ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _drift, (float)(time * 0.004 % 1.0), ShaderUniformDataType.Float);
        var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye));
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_dome, _material, m);
        Rlgl.EnableDepthMask();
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
