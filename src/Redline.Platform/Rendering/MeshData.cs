using System.Numerics;
using Redline.Platform.Widgets;

namespace Redline.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex normals and colours (and texture coordinates when textured). The host uploads a mesh
/// once and shares it between every model that uses the same instance.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Rgba[] colors, int[] indices, Vector2[]? texCoords = null)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        TexCoords = texCoords;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public Vector2[]? TexCoords { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Optional name for dumps.</summary>
    public string Name { get; init; } = "";

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
