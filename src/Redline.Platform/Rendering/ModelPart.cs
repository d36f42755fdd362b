using System.Numerics;
using Redline.Platform.Widgets;

namespace Redline.Platform.Rendering;

/// <summary>One mesh of a model, placed in the model's local space.</summary>
public sealed record ModelPiece(MeshData Mesh, Matrix4x4 Local, bool UsesMainTexture = false);

/// <summary>What a scene object looks like: meshes in the object's local space, a tint and a main texture.</summary>
public sealed class ModelPart
{
    public ModelPart() { }

    public ModelPart(MeshData mesh) => Pieces.Add(new ModelPiece(mesh, Matrix4x4.Identity));

    public List<ModelPiece> Pieces { get; } = [];
    public bool Visible { get; set; } = true;
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>
    /// The main texture of the model's material, by a name the host resolves ("flag:3"); drawn on the pieces
    /// that ask for it.
    /// </summary>
    public string? MainTexture { get; set; }

    public int TriangleCount => Pieces.Sum(p => p.Mesh.TriangleCount);
}
