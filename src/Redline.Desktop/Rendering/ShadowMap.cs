using System.Numerics;
using Raylib_cs;
using Redline.Platform;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The sun's picture of what throws a shadow round the camera: casters drawn dark into a white texture, seen from
/// the sun. The world's shadows fall on flat ground, so the ground looks its point up along the sun's direction
/// with one filtered read (soft at the edge), with no depth to compare: cheap on a software renderer, where a
/// depth-compare look-up per pixel cost as much as the rest of the frame. <see cref="IsValid"/> is false when the
/// texture can't be made; the renderer then draws soft spots under the cars instead.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>The texture unit the lit shader reads the map from (clear of the material's own units).</summary>
    public const int Slot = 10;

    private const float Back = 150f;

    private readonly RenderTexture2D _target;

    public ShadowMap(int size, GameLog log)
    {
        Size = size;
        _target = Raylib.LoadRenderTexture(size, size);
        IsValid = Raylib.IsRenderTextureValid(_target);
        if (!IsValid)
        {
            log.Error("No texture for the sun's shadows; they fall back to soft spots under the cars");
            return;
        }
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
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
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Axes.Up;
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
        var cam = new Camera3D
        {
            Position = centre - (sunDir * Back),
            Target = centre,
            Up = up,
            FovY = 2 * radius,
            Projection = CameraProjection.Orthographic,
        };
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(1f, Back + 60f);
        Raylib.BeginMode3D(cam);
        // The same look-at and box as the pass, in row-vector form, transposed for the shader as raylib keeps matrices.
        var view = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
        var projection = Matrix4x4.CreateOrthographic(2 * radius, 2 * radius, 1f, Back + 60f);
        ViewProjection = Matrix4x4.Transpose(view * projection);
        return cam;
    }

    /// <summary>Near and far planes of the pass, for culling the casters.</summary>
    public static (float Near, float Far) Planes => (1f, Back + 60f);

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Bind the map for the lit shader.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(_target.Texture.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadRenderTexture(_target);
        }
    }
}
