using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The sun's depth picture of the casters round the camera: a depth-only framebuffer whose texture compares
/// depths as it is sampled (filtered, so a few samples give a soft edge). <see cref="IsValid"/> is false when the
/// driver can't make one; the renderer then draws soft spots under the cars instead.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlClampToEdge = 0x812F;
    private const int GlLinear = 0x2601;
    private const int GlTextureCompareMode = 0x884C;
    private const int GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLequal = 0x0203;

    /// <summary>The texture unit the lit shader reads the map from (clear of the material's own units).</summary>
    public const int Slot = 10;

    private RenderTexture2D _target;

    public ShadowMap(int size, GameLog log)
    {
        Size = size;
        var id = Rlgl.LoadFramebuffer();
        if (id == 0)
        {
            log.Error("No framebuffer for the shadow map; shadows fall back to soft spots under the cars");
            return;
        }
        Rlgl.EnableFramebuffer(id);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        if (!complete || depth == 0)
        {
            log.Error("The shadow map's framebuffer is incomplete; shadows fall back to soft spots under the cars");
            Rlgl.UnloadFramebuffer(id);
            return;
        }
        Rlgl.EnableTexture(depth);
        var set = TexParameter(GlTexture2D, GlTextureMinFilter, GlLinear)
            && TexParameter(GlTexture2D, GlTextureMagFilter, GlLinear)
            && TexParameter(GlTexture2D, GlTextureWrapS, GlClampToEdge)
            && TexParameter(GlTexture2D, GlTextureWrapT, GlClampToEdge)
            && TexParameter(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture)
            && TexParameter(GlTexture2D, GlTextureCompareFunc, GlLequal);
        Rlgl.DisableTexture();
        if (!set)
        {
            log.Error("The shadow map's texture can't compare depths here; shadows fall back to soft spots under the cars");
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(id);
            return;
        }
        _target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        IsValid = true;
    }

    public int Size { get; }
    public bool IsValid { get; }

    /// <summary>The ground square (x, z) the last <see cref="Begin"/> covered, a little wider for the sun's slant.</summary>
    public (Vector2 Min, Vector2 Max) Area { get; private set; }

    /// <summary>Light space of the last <see cref="Begin"/>: world → clip coordinates of the map.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>
    /// Start drawing the casters into the map: the sun looks along <paramref name="sunDir"/> at a square of
    /// <paramref name="radius"/> metres round <paramref name="centre"/>, moved in whole texels so edges don't crawl.
    /// </summary>
    public Camera3D Begin(Vector3 centre, Vector3 sunDir, float radius)
    {
        sunDir = Vector3.Normalize(sunDir);
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Snap the centre to the texel grid in the sun's own frame.
        var right = Vector3.Normalize(Vector3.Cross(sunDir, up));
        var top = Vector3.Cross(right, sunDir);
        var texel = 2 * radius / Size;
        var x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(centre, top) / texel) * texel;
        var along = Vector3.Dot(centre, sunDir);
        centre = (right * x) + (top * y) + (sunDir * along);
        var reach = radius * 1.5f;
        Area = (new Vector2(centre.X - reach, centre.Z - reach), new Vector2(centre.X + reach, centre.Z + reach));
        const float back = 150f;
        var cam = new Camera3D
        {
            Position = centre - (sunDir * back),
            Target = centre,
            Up = up,
            FovY = 2 * radius,
            Projection = CameraProjection.Orthographic,
        };
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1f, back + 60f);
        Raylib.BeginMode3D(cam);
        // The same look-at and box as the pass above, in row-vector form; its depth runs 0 … 1 from the near
        // plane to the far one, as the map stores it. Transposed for the shader, as raylib keeps matrices.
        var view = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
        var projection = Matrix4x4.CreateOrthographic(2 * radius, 2 * radius, 1f, back + 60f);
        ViewProjection = Matrix4x4.Transpose(view * projection);
        return cam;
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Bind the map's depth texture for the lit shader.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(_target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Rlgl.UnloadTexture(_target.Depth.Id);
            Rlgl.UnloadFramebuffer(_target.Id);
        }
    }

    private static bool TexParameter(int target, int name, int value)
    {
        try
        {
            GlTexParameteri(target, name, value);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern void GlTexParameteri(int target, int name, int value);
}
