using System.Numerics;
using Redline.Desktop.Rendering;
using Redline.Platform.Rendering;
using Redline.Platform.Widgets;

namespace Redline.Desktop.Tests;

public class MeshSplitTests
{
    private static MeshData Strip(int quads)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < quads; i++)
        {
            b.AddQuad(new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i + 1, 0, 1), new Vector3(i, 0, 1), Rgba.White);
        }
        return b.Build();
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(16383, 1)]
    [InlineData(16384, 2)]
    [InlineData(40000, 3)]
    public void Big_meshes_split_under_the_16_bit_limit_and_keep_every_triangle(int quads, int parts)
    {
        var mesh = Strip(quads);
        var split = MeshCache.Split(mesh);
        Assert.Equal(parts, split.Count);
        Assert.All(split, p => Assert.InRange(p.Vertices.Length, 1, MeshCache.MaxVertices));
        Assert.All(split, p => Assert.All(p.Indices, i => Assert.InRange(i, 0, p.Vertices.Length - 1)));
        // Every triangle comes through with the same corners, in order.
        var rebuilt = split.SelectMany(p => p.Indices.Select(i => p.Vertices[i])).ToArray();
        Assert.Equal(mesh.Indices, rebuilt);
    }

    [Fact]
    public void Triangles_pointing_outside_the_vertices_are_dropped()
    {
        var mesh = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Rgba.White, Rgba.White, Rgba.White], [0, 1, 2, 0, 2, 7, 1, 2]);
        var part = Assert.Single(MeshCache.Split(mesh));
        Assert.Equal([0, 1, 2], part.Indices);
    }
}
