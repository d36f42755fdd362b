using System.Numerics;
using Raylib_cs;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;

namespace Redline.Desktop.Rendering;

/// <summary>
/// Draws the visible model parts with their object's world matrix, tint and texture, skipping the mesh chunks
/// outside the view. A view's draws are sorted by the model's draw order, then nearest first, so hidden pixels
/// fail the depth test before any shading; untextured pieces use the shader variant that samples nothing.
/// </summary>
public sealed unsafe class ModelRenderer : IDisposable
{
    private static readonly Comparison<DrawItem> ByOrderThenDistance = (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Sequence.CompareTo(b.Sequence);

    private readonly MeshCache _meshes;
    private readonly TextureLibrary _textures;
    private readonly LitShader? _shader;
    private readonly List<DrawItem> _draws = [];
    private Material _material;
    private Material _depth;

    private struct DrawItem
    {
        public Mesh Mesh;
        public Matrix4x4 Matrix;
        public Color Tint;
        public Texture2D Texture;
        public bool Textured;
        public bool Emissive;
        public bool Shadowed;
        public int Order;
        public float Distance;
        public int Sequence;
    }

    public ModelRenderer(MeshCache meshes, TextureLibrary textures, LitShader? shader)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = shader is { IsLit: true } ? shader : null;
        _material = Raylib.LoadMaterialDefault();
        _depth = Raylib.LoadMaterialDefault();
        if (_shader is { HasCaster: true })
        {
            _depth.Shader = _shader.Caster;
        }
        WhiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public Texture2D WhiteTexture { get; }

    /// <summary>Meshes drawn by the last view.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draw the models of <paramref name="objects"/> that may show in <paramref name="view"/>, seen from
    /// <paramref name="eye"/>; with <paramref name="stillOnly"/>, only those that no moving body carries; with
    /// <paramref name="shadowed"/>, with the shadow map's variants.
    /// </summary>
    /// <remarks>
    /// Shadows fall on what throws none (the ground, the road): only those chunks, and only where they reach into
    /// <paramref name="shadowArea"/> (ground x, z from Min to Max), use the shadowed variants.
    /// </remarks>
    /// <remarks>
    /// Beyond <paramref name="textureReach"/> metres textured pieces draw plain, their tint scaled to the textures'
    /// average: out there a texture shows as little more than its average colour, and every look-up is paid per pixel.
    /// </remarks>
    public void Draw(IReadOnlyList<SceneObject> objects, in ViewFrustum view, Vector3 eye, bool stillOnly = false, bool shadowed = false,
        (Vector2 Min, Vector2 Max) shadowArea = default, float textureReach = float.PositiveInfinity)
    {
        Collect(objects, view, eye, stillOnly, shadowed ? shadowArea : default, textureReach * textureReach);
        _draws.Sort(ByOrderThenDistance);
        DrawCalls = 0;
        foreach (var d in _draws)
        {
            if (_shader is not null)
            {
                _material.Shader = _shader.Get(d.Textured, d.Shadowed);
                _shader.SetEmissive(d.Textured, d.Shadowed, d.Emissive);
            }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Tint;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            Raylib.DrawMesh(d.Mesh, _material, d.Matrix);
            DrawCalls++;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture;
    }

    /// <summary>Draw what throws a shadow into the shadow map.</summary>
    public void DrawCasters(IReadOnlyList<SceneObject> objects, in ViewFrustum view)
    {
        // An index loop: a foreach over the read-only list would allocate an enumerator every view.
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Model is not { Visible: true, CastsShadow: true } model || model.Pieces.Count == 0)
            {
                continue;
            }
            var world = o.Transform.WorldMatrix;
            foreach (var piece in model.Pieces)
            {
                var placed = piece.Local * world;
                var m = Matrix4x4.Transpose(placed);
                foreach (var chunk in _meshes.Get(piece.Mesh))
                {
                    var (min, max) = ViewFrustum.Place(chunk.Min, chunk.Max, placed);
                    if (view.MayShow(min, max))
                    {
                        Raylib.DrawMesh(chunk.Mesh, _depth, m);
                    }
                }
            }
        }
    }

    private void Collect(IReadOnlyList<SceneObject> objects, in ViewFrustum view, Vector3 eye, bool stillOnly, (Vector2 Min, Vector2 Max) shadowArea,
        float reachSquared)
    {
        var anyShadow = shadowArea.Max.X > shadowArea.Min.X;
        _draws.Clear();
        // An index loop: a foreach over the read-only list would allocate an enumerator every view.
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Model is not { Visible: true } model || model.Pieces.Count == 0 || (stillOnly && IsMoving(o)))
            {
                continue;
            }
            var world = o.Transform.WorldMatrix;
            var tint = model.Tint.ToColor();
            var farTint = Scale(tint, 1f / SurfacePainter.Lift);
            foreach (var piece in model.Pieces)
            {
                var tex = WhiteTexture;
                var textured = false;
                if (piece.UsesMainTexture && model.MainTexture is { Length: > 0 } main)
                {
                    tex = _textures.Get(main).Texture;
                    textured = true;
                }
                else if (piece.Texture is { Length: > 0 } own)
                {
                    tex = _textures.Get(own).Texture;
                    textured = true;
                }
                var placed = piece.Local * world;
                // Raylib keeps matrices column-major: transposed from System.Numerics' row-vector form.
                var m = Matrix4x4.Transpose(placed);
                foreach (var chunk in _meshes.Get(piece.Mesh))
                {
                    var (min, max) = ViewFrustum.Place(chunk.Min, chunk.Max, placed);
                    if (!view.MayShow(min, max))
                    {
                        continue;
                    }
                    var distance = DistanceSquared(eye, min, max);
                    var near = distance <= reachSquared;
                    _draws.Add(new DrawItem
                    {
                        Mesh = chunk.Mesh,
                        Matrix = m,
                        Tint = textured && !near ? farTint : tint,
                        Texture = near ? tex : WhiteTexture,
                        Textured = textured && near,
                        Emissive = piece.Emissive,
                        Shadowed = anyShadow && !model.CastsShadow && !piece.Emissive && min.X < shadowArea.Max.X && max.X > shadowArea.Min.X
                            && min.Z < shadowArea.Max.Y && max.Z > shadowArea.Min.Y,
                        Order = model.DrawOrder,
                        Distance = distance,
                        Sequence = _draws.Count,
                    });
                }
            }
        }
    }

    private static Color Scale(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    /// <summary>Squared distance from a point to the nearest point of a box (0 inside it).</summary>
    public static float DistanceSquared(Vector3 p, Vector3 min, Vector3 max)
    {
        var q = Vector3.Clamp(p, min, max);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>Whether the object or one of its parents has a body, so it moves with the physics or the game.</summary>
    public static bool IsMoving(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.Body is not null)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        // The default material's texture and the shader belong to raylib and the shader owner; only the map arrays are ours.
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_depth.Maps);
    }
}
