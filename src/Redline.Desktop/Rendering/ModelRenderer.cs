using System.Numerics;
using Raylib_cs;
using Redline.Platform.Scenes;

namespace Redline.Desktop.Rendering;

/// <summary>Draws every visible model part with its object's world matrix, tint and main texture.</summary>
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

    public int DrawCalls { get; private set; }

    public void Draw(IReadOnlyList<SceneObject> objects)
    {
        DrawCalls = 0;
        foreach (var o in objects)
        {
            if (o.Model is not { Visible: true } model || model.Pieces.Count == 0)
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
                // Raylib keeps matrices column-major: transposed from System.Numerics' row-vector form.
                var m = Matrix4x4.Transpose(piece.Local * world);
                foreach (var mesh in _meshes.Get(piece.Mesh))
                {
                    Raylib.DrawMesh(mesh, _material, m);
                    DrawCalls++;
                }
            }
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture;
    }

    public void Dispose()
    {
        // The default material's texture and the shader belong to raylib and the shader owner; only the map array is ours.
        Raylib.MemFree(_material.Maps);
    }
}
