using System.Numerics;
using Redline.Platform.Widgets;

namespace Redline.Platform.Rendering;

/// <summary>
/// One mesh of a model, placed in the model's local space. <paramref name="Texture"/> names a picture the host
/// resolves for this piece alone ("surface:asphalt"); <paramref name="UsesMainTexture"/> takes the model's main
/// texture instead. An <paramref name="Emissive"/> piece gives its own light (lamps, lit windows, headlights): the
/// sun, the shadows and the night leave it at its full colour.
/// </summary>
public sealed record ModelPiece(MeshData Mesh, Matrix4x4 Local, bool UsesMainTexture = false, string? Texture = null, bool Emissive = false);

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

    /// <summary>
    /// Models draw in ascending order (then nearest first), so what covers much of the screen and is covered by
    /// much (the ground under the road) goes last and its hidden pixels cost nothing.
    /// </summary>
    public int DrawOrder { get; set; }

    /// <summary>Whether the model throws a shadow from the sun (the ground and the road don't).</summary>
    public bool CastsShadow { get; set; } = true;

    public int TriangleCount => Pieces.Sum(p => p.Mesh.TriangleCount);
}
