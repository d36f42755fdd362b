using Raylib_cs;
using Redline.Platform.Rendering;

namespace Redline.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes, uploaded once per <see cref="MeshData"/> instance and freed when a
/// sweep finds them unused. Meshes above the 16-bit index limit are split into several GPU meshes.
/// </summary>
public sealed class MeshCache : IDisposable
{
    public const int MaxVertices = 65535;

    private readonly Dictionary<MeshData, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    private sealed class Entry
    {
        public Mesh[] Meshes = [];
        public long LastUsed;
    }

    public int Count => _entries.Count;

    public void BeginFrame() => _frame++;

    /// <summary>The GPU meshes of a mesh, uploading it the first time.</summary>
    public Mesh[] Get(MeshData data)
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
                Raylib.UnloadMesh(m);
            }
            _entries.Remove(k);
        }
        return stale.Count;
    }

    /// <summary>Cut a mesh's triangles into groups of at most <paramref name="maxVertices"/> distinct vertices each.</summary>
    public static List<(int[] Vertices, int[] Indices)> Split(MeshData data, int maxVertices = MaxVertices)
    {
        var parts = new List<(int[], int[])>();
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var idx = new List<int>();
        var indices = data.Indices;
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

    private static unsafe Mesh[] Upload(MeshData data)
    {
        var parts = Split(data);
        var result = new Mesh[parts.Count];
        for (var p = 0; p < parts.Count; p++)
        {
            var (vs, ids) = parts[p];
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
                var nrm = hasNormals ? data.Normals[src] : System.Numerics.Vector3.UnitY;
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
            result[p] = mesh;
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            foreach (var m in e.Meshes)
            {
                Raylib.UnloadMesh(m);
            }
        }
        _entries.Clear();
    }
}
