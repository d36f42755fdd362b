using Raylib_cs;
using Redline.Platform;
using Redline.Platform.Rendering;

namespace Redline.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes, uploaded once per <see cref="MeshData"/> instance and freed when a
/// sweep finds them unused. A big mesh (a whole track's road or scenery) is cut by ground area into chunks, each
/// with its bounds, so a view draws only the chunks it can see; any chunk above the 16-bit index limit is split
/// again into several GPU meshes.
/// </summary>
public sealed class MeshCache : IDisposable
{
    public const int MaxVertices = 65535;

    /// <summary>Meshes with fewer vertices stay whole: culling them saves less than the extra draw calls cost.</summary>
    public const int ChunkMinVertices = 2048;

    /// <summary>Smallest side of a chunk's ground square, in metres.</summary>
    public const float MinChunkSize = 48f;

    /// <summary>A mesh cuts into at most this many squares along its longer side.</summary>
    public const int ChunksAcross = 8;

    private readonly Dictionary<MeshData, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    private sealed class Entry
    {
        public GpuChunk[] Meshes = [];
        public long LastUsed;
    }

    public int Count => _entries.Count;

    public void BeginFrame() => _frame++;

    /// <summary>The GPU meshes of a mesh, uploading it the first time.</summary>
    public GpuChunk[] Get(MeshData data)
    {
        if (!_entries.TryGetValue(data, out var e))
        {
            e = new Entry { Meshes = Upload(data) };
            _entries[data] = e;
        }
        e.LastUsed = _frame;
        return e.Meshes;
    }

    /// <summary>Free every mesh not drawn in the current frame (after a scene change).</summary>
    public int SweepUnused()
    {
        var stale = _entries.Where(kv => kv.Value.LastUsed < _frame).Select(kv => kv.Key).ToList();
        foreach (var k in stale)
        {
            foreach (var m in _entries[k].Meshes)
            {
                Raylib.UnloadMesh(m.Mesh);
            }
            _entries.Remove(k);
        }
        return stale.Count;
    }

    /// <summary>
    /// Group a mesh's triangles by the ground square (x, z) their centre falls in, squares of
    /// <paramref name="cell"/> metres; each group keeps its triangles in their order. Small meshes, meshes that fit
    /// one square and meshes with bad numbers come back as one group. Triangles pointing outside the vertices are dropped.
    /// </summary>
    public static List<int[]> Chunk(MeshData data, float cell)
    {
        var indices = data.Indices;
        var pos = data.Positions;
        var n = pos.Length;
        var (min, max) = n > 0 ? data.Bounds() : (default, default);
        var across = MathF.Max(max.X - min.X, max.Z - min.Z);
        if (n < ChunkMinVertices || !(cell > 0) || !float.IsFinite(across) || across <= cell)
        {
            return [Valid(indices, n)];
        }
        var groups = new SortedDictionary<long, List<int>>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = indices[t];
            var b = indices[t + 1];
            var c = indices[t + 2];
            if ((uint)a >= n || (uint)b >= n || (uint)c >= n)
            {
                continue;
            }
            var centre = (pos[a] + pos[b] + pos[c]) / 3f;
            var cx = (long)Math.Clamp(MathF.Floor((centre.X - min.X) / cell), 0, 1 << 20);
            var cz = (long)Math.Clamp(MathF.Floor((centre.Z - min.Z) / cell), 0, 1 << 20);
            var key = (cz << 21) | cx;
            if (!groups.TryGetValue(key, out var list))
            {
                list = [];
                groups[key] = list;
            }
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }
        return [.. groups.Values.Select(g => g.ToArray())];
    }

    /// <summary>The side of the squares a mesh is cut into.</summary>
    public static float ChunkSize(MeshData data)
    {
        if (data.Positions.Length == 0)
        {
            return MinChunkSize;
        }
        var (min, max) = data.Bounds();
        return MathF.Max(MinChunkSize, MathF.Max(max.X - min.X, max.Z - min.Z) / ChunksAcross);
    }

    private static int[] Valid(int[] indices, int n)
    {
        var list = new List<int>(indices.Length);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if ((uint)indices[t] < n && (uint)indices[t + 1] < n && (uint)indices[t + 2] < n)
            {
                list.Add(indices[t]);
                list.Add(indices[t + 1]);
                list.Add(indices[t + 2]);
            }
        }
        return [.. list];
    }

    /// <summary>Cut a mesh's triangles into groups of at most <paramref name="maxVertices"/> distinct vertices each.</summary>
    public static List<(int[] Vertices, int[] Indices)> Split(MeshData data, int maxVertices = MaxVertices) =>
        Split(data, data.Indices, maxVertices);

    /// <summary>Cut some of a mesh's triangles (<paramref name="indices"/>) into groups of at most <paramref name="maxVertices"/> distinct vertices each.</summary>
    public static List<(int[] Vertices, int[] Indices)> Split(MeshData data, int[] indices, int maxVertices = MaxVertices)
    {
        var parts = new List<(int[], int[])>();
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var idx = new List<int>();
        var n = data.Positions.Length;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = indices[t];
            var b = indices[t + 1];
            var c = indices[t + 2];
            if ((uint)a >= n || (uint)b >= n || (uint)c >= n)
            {
                continue;
            }
            var fresh = (map.ContainsKey(a) ? 0 : 1) + (map.ContainsKey(b) ? 0 : 1) + (map.ContainsKey(c) ? 0 : 1);
            if (verts.Count + fresh > maxVertices)
            {
                parts.Add((verts.ToArray(), idx.ToArray()));
                map.Clear();
                verts.Clear();
                idx.Clear();
            }
            foreach (var v in (ReadOnlySpan<int>)[a, b, c])
            {
                if (!map.TryGetValue(v, out var local))
                {
                    local = verts.Count;
                    map[v] = local;
                    verts.Add(v);
                }
                idx.Add(local);
            }
        }
        if (idx.Count > 0)
        {
            parts.Add((verts.ToArray(), idx.ToArray()));
        }
        return parts;
    }

    private static GpuChunk[] Upload(MeshData data)
    {
        var result = new List<GpuChunk>();
        foreach (var group in Chunk(data, ChunkSize(data)))
        {
            foreach (var (vs, ids) in Split(data, group))
            {
                var min = new System.Numerics.Vector3(float.MaxValue);
                var max = new System.Numerics.Vector3(float.MinValue);
                foreach (var v in vs)
                {
                    min = System.Numerics.Vector3.Min(min, data.Positions[v]);
                    max = System.Numerics.Vector3.Max(max, data.Positions[v]);
                }
                result.Add(new GpuChunk(UploadPart(data, vs, ids), min, max));
            }
        }
        return [.. result];
    }

    private static unsafe Mesh UploadPart(MeshData data, int[] vs, int[] ids)
    {
        var mesh = new Mesh { VertexCount = vs.Length, TriangleCount = ids.Length / 3 };
        mesh.Vertices = Raylib.New<float>((uint)(vs.Length * 3));
        mesh.Normals = Raylib.New<float>((uint)(vs.Length * 3));
        mesh.TexCoords = Raylib.New<float>((uint)(vs.Length * 2));
        mesh.Colors = Raylib.New<byte>((uint)(vs.Length * 4));
        mesh.Indices = Raylib.New<ushort>((uint)ids.Length);
        var hasNormals = data.Normals.Length == data.Positions.Length;
        var hasColors = data.Colors.Length == data.Positions.Length;
        var uv = data.TexCoords is { } tc && tc.Length == data.Positions.Length ? tc : null;
        for (var i = 0; i < vs.Length; i++)
        {
            var src = vs[i];
            var pos = data.Positions[src];
            mesh.Vertices[(i * 3) + 0] = pos.X;
            mesh.Vertices[(i * 3) + 1] = pos.Y;
            mesh.Vertices[(i * 3) + 2] = pos.Z;
            var nrm = hasNormals ? data.Normals[src] : Axes.Up;
            mesh.Normals[(i * 3) + 0] = nrm.X;
            mesh.Normals[(i * 3) + 1] = nrm.Y;
            mesh.Normals[(i * 3) + 2] = nrm.Z;
            var t = uv is null ? default : uv[src];
            mesh.TexCoords[(i * 2) + 0] = t.X;
            mesh.TexCoords[(i * 2) + 1] = t.Y;
            var col = hasColors ? data.Colors[src] : Redline.Platform.Widgets.Rgba.White;
            mesh.Colors[(i * 4) + 0] = col.R;
            mesh.Colors[(i * 4) + 1] = col.G;
            mesh.Colors[(i * 4) + 2] = col.B;
            mesh.Colors[(i * 4) + 3] = col.A;
        }
        for (var i = 0; i < ids.Length; i++)
        {
            mesh.Indices[i] = (ushort)ids[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            foreach (var m in e.Meshes)
            {
                Raylib.UnloadMesh(m.Mesh);
            }
        }
        _entries.Clear();
    }
}
