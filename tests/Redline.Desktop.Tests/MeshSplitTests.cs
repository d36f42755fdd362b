/*
 * Checks the two ways MeshCache cuts a mesh: Split, into parts small enough for 16-bit indices,
 * and Chunk, into groups of triangles by ground square. Strip and Grid build meshes of known size,
 * so the expected number of pieces can be worked out by hand. Each test then puts the pieces
 * together again and compares them with the source, which exposes a lost, repeated or altered
 * triangle.
 */
using System.Numerics;
using Redline.Desktop.Rendering;
using Redline.Platform;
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

    /// <summary>
    /// At four vertices a quad, 16383 quads make 65532 vertices and fit one part, 16384 make 65536
    /// and need two, and 40000 make 160000 and need three.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(16383, 1)]
    [InlineData(16384, 2)]
    [InlineData(40000, 3)]
    public void Big_meshes_split_under_the_16_bit_limit_and_keep_every_triangle(int quads, int parts)
    {
        var mesh = Strip(quads);
        // A part's Vertices holds indices into the source mesh and its Indices point into
        // Vertices, so looking one up through the other gives the source index back.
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
        // Three vertices and eight indices: 0, 1, 2 is sound, 0, 2, 7 reaches past the last
        // vertex, and the trailing 1, 2 is no whole triangle.
        var mesh = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Axes.Up, Axes.Up, Axes.Up],
            [Rgba.White, Rgba.White, Rgba.White], [0, 1, 2, 0, 2, 7, 1, 2]);
        var part = Assert.Single(MeshCache.Split(mesh));
        Assert.Equal([0, 1, 2], part.Indices);
    }

    /// <summary>A flat grid of quads, <paramref name="cells"/> a side, <paramref name="step"/> metres each.</summary>
    private static MeshData Grid(int cells, float step)
    {
        var b = new MeshBuilder();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                float x0 = x * step, z0 = z * step, x1 = x0 + step, z1 = z0 + step;
                b.AddQuad(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), Rgba.White);
            }
        }
        return b.Build();
    }

    /// <summary>
    /// Tuples sort and compare as whole triangles, corner order included; the integer division
    /// leaves out an incomplete last one.
    /// </summary>
    private static List<(int, int, int)> Triangles(IEnumerable<int> indices)
    {
        var list = indices.ToList();
        return [.. Enumerable.Range(0, list.Count / 3).Select(t => (list[3 * t], list[(3 * t) + 1], list[(3 * t) + 2]))];
    }

    /// <summary>
    /// 40 cells of 10 m span 400 m: 50 m squares give 8 x 8 = 64 groups, 48 m squares 9 x 9 = 81.
    /// The 200 m grid would span 5 x 5 squares but stays whole.
    /// </summary>
    [Theory]
    [InlineData(40, 10f, 50f, 64)] // a 400 m track area in 50 m squares
    [InlineData(40, 10f, 48f, 81)] // squares that don't divide the area evenly
    [InlineData(30, 1f, 48f, 1)] // 30 m across: one square
    [InlineData(20, 10f, 48f, 1)] // too few vertices to be worth cutting
    public void Chunks_keep_every_triangle_once_and_each_lies_in_one_square(int cells, float step, float cell, int groups)
    {
        var mesh = Grid(cells, step);
        var chunks = MeshCache.Chunk(mesh, cell);
        Assert.Equal(groups, chunks.Count);
        // Both sides are sorted because chunking may change the order of triangles.
        Assert.Equal(Triangles(mesh.Indices).Order(), chunks.SelectMany(Triangles).Order());
        // A mesh left whole may span several squares, so the check below doesn't apply to it.
        if (groups == 1)
        {
            return;
        }
        foreach (var chunk in chunks)
        {
            var squares = Triangles(chunk).Select(t =>
            {
                // The centroid picks the square, since a triangle may cross a border. With 48 m
                // squares, the quad from x = 90 to 100 has centroids at 93.3 and 96.7, on either
                // side of 96.
                var c = (mesh.Positions[t.Item1] + mesh.Positions[t.Item2] + mesh.Positions[t.Item3]) / 3;
                return (MathF.Floor(c.X / cell), MathF.Floor(c.Z / cell));
            }).Distinct();
            Assert.Single(squares);
        }
    }

    [Fact]
    public void Chunk_size_grows_with_the_mesh_and_never_drops_below_the_smallest_square()
    {
        Assert.Equal(MeshCache.MinChunkSize, MeshCache.ChunkSize(Grid(4, 1)));
        // 50 cells of 20 m are 1000 m across, compared to three decimals.
        Assert.Equal(1000f / MeshCache.ChunksAcross, MeshCache.ChunkSize(Grid(50, 20)), 3);
    }

    [Fact]
    public void Chunking_drops_triangles_pointing_outside_the_vertices()
    {
        var grid = Grid(40, 10);
        // Adds one triangle with an index past the end and two leftover indices, so the total must
        // equal the clean grid's.
        var bad = new MeshData(grid.Positions, grid.Normals, grid.Colors, [.. grid.Indices, 0, 1, grid.Positions.Length + 5, 2, 3]);
        var chunks = MeshCache.Chunk(bad, 50);
        Assert.Equal(grid.Indices.Length, chunks.Sum(c => c.Length));
        // Too small to cut, this mesh shows that bad triangles are dropped on the uncut path too.
        var small = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Axes.Up, Axes.Up, Axes.Up],
            [Rgba.White, Rgba.White, Rgba.White], [0, 1, 2, 0, 2, 7, 1, 2]);
        Assert.Equal([0, 1, 2], Assert.Single(MeshCache.Chunk(small, 50)));
    }
}
