/*
 * Collects vertices and triangle indices in growing lists and copies them into a MeshData on
 * request. Boxes are made of quads, and cylinders of raw vertices for the side plus triangles for
 * the caps; everything ends in AddVertex and AddTriangleIndices. Shapes pile up in one mesh in
 * call order, with indices counted from the start of the shared lists. Light and dark faces are
 * baked into the vertex colours.
 */
using System.Numerics;
using Redline.Platform.Widgets;

namespace Redline.Platform.Rendering;

/// <summary>Builds <see cref="MeshData"/> from boxes, cylinders, quads and triangles with flat shading.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Four parallel lists: entry i of each describes vertex i, so they must grow together, which
    /// AddVertex ensures.
    /// </summary>
    private readonly List<Vector3> _pos = [];
    private readonly List<Vector3> _nrm = [];
    private readonly List<Rgba> _col = [];
    private readonly List<Vector2> _uv = [];
    /// <summary>
    /// Three entries per triangle, each a position in the vertex lists.
    /// </summary>
    private readonly List<int> _idx = [];

    public int VertexCount => _pos.Count;

    public int AddVertex(Vector3 p, Vector3 n, Rgba c, Vector2 uv = default)
    {
        _pos.Add(p);
        _nrm.Add(n);
        _col.Add(c);
        _uv.Add(uv);
        return _pos.Count - 1;
    }

    /// <summary>
    /// Indices are not range-checked here; pass values that AddVertex returned.
    /// </summary>
    public void AddTriangleIndices(int a, int b, int c)
    {
        _idx.Add(a);
        _idx.Add(b);
        _idx.Add(c);
    }

    /// <summary>A flat triangle; the winding is fixed so that its face looks towards <paramref name="up"/> when given.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A triangle with almost no area has no usable normal, and normalizing a zero vector gives
        // NaN, so it falls back to up.
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Axes.Up;
        var i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddTriangleIndices(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d (counter-clockwise seen from its front).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, bool textured = false)
    {
        // Only a, b and d set the normal; c should lie in their plane, as all four corners share
        // it.
        var n = Vector3.Cross(b - a, d - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Axes.Up;
        var i = AddVertex(a, n, color, textured ? new Vector2(0, 1) : default);
        AddVertex(b, n, color, textured ? new Vector2(1, 1) : default);
        AddVertex(c, n, color, textured ? new Vector2(1, 0) : default);
        AddVertex(d, n, color, textured ? new Vector2(0, 0) : default);
        AddTriangleIndices(i, i + 1, i + 2);
        AddTriangleIndices(i, i + 2, i + 3);
    }

    /// <summary>A flat quad a-b-c-d (counter-clockwise seen from its front) with a texture coordinate at each corner.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(b - a, d - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Axes.Up;
        var i = AddVertex(a, n, color, ua);
        AddVertex(b, n, color, ub);
        AddVertex(c, n, color, uc);
        AddVertex(d, n, color, ud);
        AddTriangleIndices(i, i + 1, i + 2);
        AddTriangleIndices(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box around a centre, optionally turned about the vertical axis.</summary>
    public void AddBox(Vector3 center, Vector3 size, Rgba color, float yawRadians = 0)
    {
        var h = size / 2;
        var rot = Matrix4x4.CreateRotationY(yawRadians);
        // Turns corner signs into a point: size (2, 4, 6) without yaw puts P(1, 1, 1) at center +
        // (1, 2, 3).
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rot);
        var top = Shade(color, 1f);
        var side = Shade(color, 0.85f);
        var bottom = Shade(color, 0.6f);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), bottom);
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), side);
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), side);
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), side);
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), side);
    }

    /// <summary>A cylinder along an axis through a centre (wheels lie along X, posts along Y).</summary>
    public void AddCylinder(Vector3 center, Vector3 axis, float radius, float length, Rgba color, int segments = 12)
    {
        axis = Vector3.Normalize(axis);
        // The helper must not be nearly parallel to the axis, or the cross product would shrink
        // towards zero; a post along Y therefore uses X.
        var any = MathF.Abs(axis.Y) < 0.9f ? Axes.Up : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, any));
        var v = Vector3.Cross(axis, u);
        var a = center - (axis * (length / 2));
        var b = center + (axis * (length / 2));
        for (var i = 0; i < segments; i++)
        {
            var t0 = MathF.Tau * i / segments;
            var t1 = MathF.Tau * (i + 1) / segments;
            var d0 = (u * MathF.Cos(t0)) + (v * MathF.Sin(t0));
            var d1 = (u * MathF.Cos(t1)) + (v * MathF.Sin(t1));
            // Side normals point straight out from the axis and match where segments meet, so the
            // side shades as round. The caps add their own vertices to keep flat normals.
            var n0 = AddVertex(a + (d0 * radius), d0, color);
            AddVertex(b + (d0 * radius), d0, color);
            AddVertex(b + (d1 * radius), d1, color);
            AddVertex(a + (d1 * radius), d1, color);
            AddTriangleIndices(n0, n0 + 2, n0 + 1);
            AddTriangleIndices(n0, n0 + 3, n0 + 2);
            var cap = Shade(color, 0.8f);
            AddTriangle(b, b + (d0 * radius), b + (d1 * radius), cap);
            // Rim points run the other way from the cap at b, so this face looks out along the
            // negative axis.
            AddTriangle(a, a + (d1 * radius), a + (d0 * radius), cap);
        }
    }

    /// <summary>
    /// Scales the colour but keeps alpha; the cast drops fractions, so 255 at 0.85 gives 216.
    /// </summary>
    public static Rgba Shade(Rgba c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    /// <summary>
    /// The lists are copied but not cleared, so a later Build also holds the earlier shapes.
    /// </summary>
    public MeshData Build(string name = "") =>
        new([.. _pos], [.. _nrm], [.. _col], [.. _idx], [.. _uv]) { Name = name };
}
