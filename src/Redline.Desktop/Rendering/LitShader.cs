/*
 * Builds the GLSL programs that light the 3D world and sets their uniforms. The constructor
 * compiles one vertex and one fragment source four times, with different defines, then a small
 * extra program that draws shadow casters. Once per view or frame, SetFrame sends light, fog and
 * shadow settings; after that, ModelRenderer picks a program with Get and switches its glow with
 * SetEmissive before each draw. The four programs stand or fall together: if one fails, the loaded
 * ones are released and IsLit stays false, and callers must then draw without this class.
 */
using System.Numerics;
using Raylib_cs;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Rendering;

/// <summary>The frame's light, shared by every variant of the world's shader.</summary>
public readonly record struct FrameLight(Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, Vector3 ViewPos, Vector3 FogColor, float FogDensity);

/// <summary>
/// The world's shaders: vertex colours × tint (× texture in the textured variants), a directional sun plus ambient,
/// sun shadows on the ground from the shadow map in the shadowed variants, and distance fog towards the sky's
/// horizon colour.
/// Untextured pieces draw with a variant that samples nothing: on a software renderer every texture read is paid
/// per pixel. Falls back to the default shader (one log line) when they don't compile.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Light and fog are worked out per vertex: the world is flat-shaded, so a face lights the same either way, and
    // on a software renderer the per-pixel work is most of the frame. Only the shadow is looked up per pixel.
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform float emissive;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef SHADOWED
        uniform mat4 lightVP;
        out vec3 fragShadowPos;
        out vec3 fragSun;
        #endif
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -sunDir), 0.0);
            // A little light from the sky above keeps faces turned from the sun readable.
            float sky = 0.5 + 0.5 * n.y;
            vec3 amb = ambient * (0.75 + 0.25 * sky);
            vec3 sun = sunColor * diffuse;
        #ifdef SHADOWED
            fragLight = mix(amb, vec3(1.0), emissive);
            fragSun = sun * (1.0 - emissive);
            vec4 ls = lightVP * world;
            fragShadowPos = vec3(ls.xy * 0.5 + 0.5, ls.z);
        #else
            fragLight = mix(amb + sun, vec3(1.0), emissive);
        #endif
            float d = length(viewPos - world.xyz) * fogDensity;
            fragFog = clamp(1.0 - exp(-d * d), 0.0, 1.0) * (1.0 - 0.6 * emissive);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The inputs must match the outputs of Vertex under the same defines, or the program won't
    /// link. Points outside the shadow map's square, or at depth 1 and beyond, keep lit = 1 and get
    /// full sun. The edge fade covers the outer 1/12 of the map: at p.x = 0.04 the factor is 0.04 *
    /// 12 = 0.48, so a fully dark texel gives lit = 0.52. shadowSoft is an offset in texture
    /// coordinates; 0 takes a single read.
    /// </summary>
    private const string Fragment = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef SHADOWED
        in vec3 fragShadowPos;
        in vec3 fragSun;
        uniform sampler2D shadowMap;
        uniform float shadowSoft;
        #endif
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
            vec3 light = fragLight;
        #ifdef SHADOWED
            vec3 p = fragShadowPos;
            float lit = 1.0;
            if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                if (shadowSoft > 0.0)
                {
                    // Four filtered reads round the point: a wider soft edge.
                    lit = 0.25 * (texture(shadowMap, p.xy + vec2(-shadowSoft, -shadowSoft)).r
                        + texture(shadowMap, p.xy + vec2(shadowSoft, -shadowSoft)).r
                        + texture(shadowMap, p.xy + vec2(-shadowSoft, shadowSoft)).r
                        + texture(shadowMap, p.xy + vec2(shadowSoft, shadowSoft)).r);
                }
                else
                {
                    lit = texture(shadowMap, p.xy).r;
                }
                // The shadowed area fades out at its edge instead of ending in a line.
                vec2 e = min(p.xy, 1.0 - p.xy);
                lit = mix(1.0, lit, clamp(min(e.x, e.y) * 12.0, 0.0, 1.0));
            }
            light += fragSun * lit;
        #endif
            finalColor = vec4(mix(base.rgb * light, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>Draws a caster dark into the shadow map.</summary>
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Writes red = 0, which Fragment reads as "no sun here". The map holds this mark and not a
    /// depth to compare, so whatever samples it under a caster goes dark, the caster itself
    /// included; ModelRenderer therefore gives shadowed variants to models that cast none.
    /// </summary>
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, 0.0, 0.0, 1.0); }
        """;

    /// <summary>
    /// Indexed by two bits: bit 0 is textured, bit 1 is shadowed. Slots are null until their
    /// program has compiled and again after Dispose.
    /// </summary>
    private readonly Variant[] _variants = new Variant[4];

    /// <summary>
    /// A class, not a struct, so that SetFrame and SetEmissive change the stored EmissiveNow
    /// through the reference they take from the array.
    /// </summary>
    private sealed class Variant
    {
        public Shader Shader;
        /// <summary>
        /// Mirrors the emissive uniform last sent to this program. Change the two together, or
        /// SetEmissive will skip an upload that is needed.
        /// </summary>
        public bool EmissiveNow;
        /// <summary>
        /// Uniform locations, which differ between programs. A name that a variant doesn't declare,
        /// such as shadowMap in the unshadowed ones, gives -1.
        /// </summary>
        public int SunDir, SunColor, Ambient, ViewPos, FogColor, FogDensity, Emissive, LightVP, ShadowMap, ShadowSoft;
    }

    /// <summary>
    /// Needs raylib's window and its GL context to be open, since it compiles shaders.
    /// </summary>
    public LitShader(GameLog log)
    {
        for (var i = 0; i < 4; i++)
        {
            var textured = (i & 1) != 0;
            var shadowed = (i & 2) != 0;
            // GLSL wants #version before anything else, so the sources leave it out and get it
            // here. Both stages share the same head to keep their inputs and outputs matched; i =
            // 3 defines both TEXTURED and SHADOWED.
            var head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (shadowed ? "#define SHADOWED\n" : "");
            var shader = Raylib.LoadShaderFromMemory(head + Vertex, head + Fragment);
            if (!Raylib.IsShaderValid(shader))
            {
                log.Error($"The lit shader ({(textured ? "textured" : "plain")}{(shadowed ? ", shadowed" : "")}) didn't compile; drawing with the default shader");
                // Releases the variants compiled so far: a failure at i = 2 frees slots 0 and 1
                // and passes over the null ones. HasCaster is still false here, so the caster is
                // left alone.
                Dispose();
                IsLit = false;
                return;
            }
            // The names must match the uniforms in the shader text exactly. Looking them up once
            // here saves SetFrame from searching by name.
            _variants[i] = new Variant
            {
                Shader = shader,
                SunDir = Raylib.GetShaderLocation(shader, "sunDir"),
                SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
                Ambient = Raylib.GetShaderLocation(shader, "ambient"),
                ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
                FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
                FogDensity = Raylib.GetShaderLocation(shader, "fogDensity"),
                Emissive = Raylib.GetShaderLocation(shader, "emissive"),
                LightVP = Raylib.GetShaderLocation(shader, "lightVP"),
                ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap"),
                ShadowSoft = Raylib.GetShaderLocation(shader, "shadowSoft"),
            };
        }
        Caster = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        HasCaster = Raylib.IsShaderValid(Caster);
        // A missing caster isn't fatal: IsLit still becomes true and the four variants work.
        if (!HasCaster)
        {
            log.Error("The shadow shader didn't compile; shadows fall back to soft spots under the cars");
        }
        IsLit = true;
    }

    /// <summary>
    /// True when all four variants compiled. Check it before Get or SetEmissive, which would
    /// otherwise meet a null slot.
    /// </summary>
    public bool IsLit { get; }

    /// <summary>The shader that draws casters into the shadow map.</summary>
    public Shader Caster { get; }
    public bool HasCaster { get; }

    /// <summary>
    /// Get(true, true) gives 1 | 2 = slot 3; Get(false, true) gives slot 2.
    /// </summary>
    public Shader Get(bool textured, bool shadowed) => _variants[(textured ? 1 : 0) | (shadowed ? 2 : 0)].Shader;

    /// <summary>Set the frame's light on every variant; the shadowed ones also get the sun's view and the shadow map's slot.</summary>
    public void SetFrame(in FrameLight f, Matrix4x4 lightViewProjection, int shadowSlot, float shadowSoft)
    {
        if (!IsLit)
        {
            return;
        }
        // The shader takes the dot product with a unit normal, so the length would scale the
        // sunlight: (0, -2, 0) would light flat ground twice as brightly as (0, -1, 0). The
        // direction points from the sun towards the scene and must not be zero, which normalizes
        // to NaN.
        var sun = Vector3.Normalize(f.SunDir);
        for (var i = 0; i < _variants.Length; i++)
        {
            var v = _variants[i];
            Raylib.SetShaderValue(v.Shader, v.SunDir, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.SunColor, f.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.Ambient, f.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.ViewPos, f.ViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.FogColor, f.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.FogDensity, f.FogDensity, ShaderUniformDataType.Float);
            // Starts each variant without glow, whatever the last draws left behind, and brings
            // the flag below in line with it.
            Raylib.SetShaderValue(v.Shader, v.Emissive, 0f, ShaderUniformDataType.Float);
            v.EmissiveNow = false;
            if ((i & 2) != 0)
            {
                // Sent as given, so the matrix must already be in the layout raylib expects;
                // ModelRenderer transposes its own for that reason.
                Raylib.SetShaderValueMatrix(v.Shader, v.LightVP, lightViewProjection);
                // This is the texture unit the sampler reads from, not a texture id; the map has
                // to be bound to that unit when the pieces are drawn.
                Raylib.SetShaderValue(v.Shader, v.ShadowMap, shadowSlot, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(v.Shader, v.ShadowSoft, shadowSoft, ShaderUniformDataType.Float);
            }
        }
    }

    /// <summary>Whether the next pieces drawn with this variant give their own light.</summary>
    public void SetEmissive(bool textured, bool shadowed, bool emissive)
    {
        var v = _variants[(textured ? 1 : 0) | (shadowed ? 2 : 0)];
        // ModelRenderer calls this before each draw, so the uniform is sent just when the flag
        // changes. The flag belongs to one variant; setting it leaves the other three as they
        // were.
        if (v.EmissiveNow == emissive)
        {
            return;
        }
        v.EmissiveNow = emissive;
        // At 1 the vertex shader replaces the light with full white, drops the sun's share and
        // keeps 40% of the fog, so a fog of 0.5 becomes 0.2.
        Raylib.SetShaderValue(v.Shader, v.Emissive, emissive ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Also called by the constructor when a variant fails, so it must cope with a half-filled
    /// array. Don't use Get, SetFrame or SetEmissive afterwards, as the slots are null.
    /// </summary>
    public void Dispose()
    {
        for (var i = 0; i < _variants.Length; i++)
        {
            if (_variants[i] is { } v)
            {
                Raylib.UnloadShader(v.Shader);
                _variants[i] = null!;
            }
        }
        if (HasCaster)
        {
            Raylib.UnloadShader(Caster);
        }
    }
}
