using System.Numerics;
using Raylib_cs;
using Redline.Platform.Scenes;

namespace Redline.Desktop.Rendering;

/// <summary>
/// Draws the visible model parts with their object's world matrix, tint and main texture, skipping the mesh
/// chunks outside the view.
/// </summary>
public sealed unsafe class ModelRenderer : IDisposable
{
    private readonly MeshCache _meshes;
    private readonly TextureLibrary _textures;
    private Material _material;

    public ModelRenderer(MeshCache meshes, TextureLibrary textures, Shader? shader)
    {
        _meshes = meshes;
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        if (shader is { } lit)
        {
            _material.Shader = lit;
        }
        WhiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public Texture2D WhiteTexture { get; }

    /// <summary>Meshes drawn by the last view.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draw the models of <paramref name="objects"/> that may show in <paramref name="view"/>; with
    /// <paramref name="stillOnly"/>, only those that no moving body carries.
    /// </summary>
    public void Draw(IReadOnlyList<SceneObject> objects, in ViewFrustum view, bool stillOnly = false)
    {
        DrawCalls = 0;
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
            Texture2D? main = null;
            foreach (var piece in model.Pieces)
            {
                var tex = WhiteTexture;
                if (piece.UsesMainTexture && model.MainTexture is { Length: > 0 } name)
                {
                    main ??= _textures.Get(name).Texture;
                    tex = main.Value;
                }
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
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
                    Raylib.DrawMesh(chunk.Mesh, _material, m);
                    DrawCalls++;
                }
            }
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture;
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
        // The default material's texture and the shader belong to raylib and the shader owner; only the map array is ours.
        Raylib.MemFree(_material.Maps);
    }
}
