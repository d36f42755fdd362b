using Redline.Platform.Rendering;

namespace Redline.Game.Tracks;

/// <summary>
/// Mesh builders that start a new mesh before one would pass the 16-bit index limit, so a big track splits
/// into pieces the renderer can upload.
/// </summary>
public sealed class MeshBatch
{
    /// <summary>Vertices one mesh may hold (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private readonly List<MeshBuilder> _builders = [new()];
    private readonly string _name;

    public MeshBatch(string name) => _name = name;

    /// <summary>The picture every piece of the batch is drawn with ("surface:asphalt"), or none.</summary>
    public string? Texture { get; init; }

    /// <summary>The pieces give their own light (lamps, lit windows).</summary>
    public bool Emissive { get; init; }

    /// <summary>The builder to add a primitive of up to <paramref name="vertices"/> vertices to.</summary>
    public MeshBuilder For(int vertices)
    {
        if (_builders[^1].VertexCount + vertices > MaxVertices)
        {
            _builders.Add(new MeshBuilder());
        }
        return _builders[^1];
    }

    /// <summary>A model with one piece per non-empty mesh.</summary>
    public ModelPart Build() => AddTo(new ModelPart());

    /// <summary>Add one piece per non-empty mesh to <paramref name="model"/>, with the batch's texture.</summary>
    public ModelPart AddTo(ModelPart model)
    {
        for (var i = 0; i < _builders.Count; i++)
        {
            if (_builders[i].VertexCount > 0)
            {
                var mesh = _builders[i].Build(_builders.Count > 1 ? $"{_name}{i + 1}" : _name);
                model.Pieces.Add(new ModelPiece(mesh, System.Numerics.Matrix4x4.Identity, Texture: Texture, Emissive: Emissive));
            }
        }
        return model;
    }
}
