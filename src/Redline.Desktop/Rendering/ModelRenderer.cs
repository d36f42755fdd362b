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
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Distance.CompareTo(b.Distance);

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
        public int Order;
        public float Distance;
    }

    public ModelRenderer(MeshCache meshes, TextureLibrary textures, LitShader? shader)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = shader is { IsLit: true } ? shader : null;
        _material = Raylib.LoadMaterialDefault();
        _depth = Raylib.LoadMaterialDefault();
        if (_shader is { HasDepth: true })
        {
            _depth.Shader = _shader.Depth;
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
    public void Draw(IReadOnlyList<SceneObject> objects, in ViewFrustum view, Vector3 eye, bool stillOnly = false, bool shadowed = false)
    {
        Collect(objects, view, eye, stillOnly);
        _draws.Sort(ByOrderThenDistance);
        DrawCalls = 0;
        foreach (var d in _draws)
        {
            if (_shader is not null)
            {
                _material.Shader = _shader.Get(d.Textured, shadowed);
                _shader.SetEmissive(d.Textured, shadowed, d.Emissive);
            }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Tint;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            Raylib.DrawMesh(d.Mesh, _material, d.Matrix);
            DrawCalls++;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture;
    }

    /// <summary>Draw what throws a shadow into the shadow map (depth only).</summary>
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

    private void Collect(IReadOnlyList<SceneObject> objects, in ViewFrustum view, Vector3 eye, bool stillOnly)
    {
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
                    _draws.Add(new DrawItem
                    {
                        Mesh = chunk.Mesh,
                        Matrix = m,
                        Tint = tint,
                        Texture = tex,
                        Textured = textured,
                        Emissive = piece.Emissive,
                        Order = model.DrawOrder,
                        Distance = DistanceSquared(eye, min, max),
                    });
                }
            }
        }
    }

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
