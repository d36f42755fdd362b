/*
 * Builds the objects that stand beyond a track's walls as one batch of meshes, with an optional
 * second batch for glowing parts. Build makes one random generator and one Placer, which the
 * helpers share: a helper asks the Placer for ground, or tests a spot of its own, then adds boxes,
 * quads and triangles there. Both hold state, so the order of calls decides what stands where:
 * earlier objects block later ones, and an added or removed random draw shifts the draws after it
 * for the same seed. Ground positions are Vector2 values holding x and z. Boxes are placed by
 * their centre, so one standing on the ground is lifted by half its height.
 */
using System.Numerics;
using Redline.Platform;
using Redline.Platform.Rendering;
using Redline.Platform.Widgets;

namespace Redline.Game.Tracks;

/// <summary>Seeded scenery beyond the walls, by theme: trees, rocks and cacti, grandstands, light poles, containers.</summary>
public static class TrackScenery
{
    /// <summary>Extra room kept between the back of a wall and any scenery.</summary>
    private const float Gap = 3f;

    /// <param name="waterEdge">On the harbour: the z of the quay edge; nothing stands beyond it.</param>
    /// <param name="glowing">Where the parts that give light go (lamp heads, lit windows); the scenery batch when not given.</param>
    /// <param name="lamps">Filled with the place of every lamp head, when given.</param>
    public static MeshBatch Build(TrackPath centre, float clearance, float finishAt, TrackTheme theme, int seed, float? waterEdge = null,
        MeshBatch? glowing = null, List<Vector3>? lamps = null)
    {
        var batch = new MeshBatch("scenery");
        // Without a separate batch the lit windows and lamps join the ordinary scenery, so they
        // are drawn either way.
        var lit = glowing ?? batch;
        var rng = new Random(seed);
        var placer = new Placer(centre, clearance, rng) { Quay = waterEdge };

        // Stands, posts and boards have set places along the lap, so they claim their ground
        // before the randomly placed objects can block them. Among themselves the earlier call
        // wins: on a straight road the first board, 15 m past the centre of a stand, is about 15.6
        // m from it, within 16 + 0.5, and is left out if that stand was built.
        Grandstands(batch, placer, centre, clearance, finishAt, theme, rng);
        MarshalPosts(batch, placer, centre, clearance, finishAt);
        Banners(batch, placer, centre, clearance, finishAt, theme, rng);
        switch (theme.Name)
        {
            case "desert":
                // The count is a number of tries, not a promise: Find can fail, and a cramped
                // track then simply gets fewer objects. The same holds for the other loops over
                // Find.
                for (var i = 0; i < 34; i++)
                {
                    // The circle covers the widest mesa: 13 m times a ragged radius of up to 1.15
                    // gives 14.95 m. Raise this if Mesa's ranges grow.
                    if (placer.Find(15, 6, 90, out var p))
                    {
                        Mesa(batch.For(300), p, rng);
                    }
                }
                for (var i = 0; i < 70; i++)
                {
                    if (placer.Find(2.5f, 2, 60, out var p))
                    {
                        Rock(batch.For(200), p, rng, new Rgba(170, 112, 74));
                    }
                }
                // An oasis or two: a pool ringed by palms.
                for (var i = 0; i < 2; i++)
                {
                    // Pool and palms share this one claimed circle. The shore ends at most 11 ×
                    // 1.05 + 2.5 = 14.05 m out and the trunks stand 12 to 15 m out, which is why
                    // the palms need no check of their own.
                    if (placer.Find(16, 10, 60, out var p))
                    {
                        Pond(batch, p, 11, new Rgba(40, 120, 130), new Rgba(214, 190, 140), rng);
                        for (var k = 0; k < 6; k++)
                        {
                            // Six palms stand 60° apart, each moved by up to 0.3 rad (about 17°),
                            // so the ring looks uneven but two neighbours cannot swap places.
                            var a = (k * MathF.Tau / 6) + R(rng, -0.3f, 0.3f);
                            Palm(batch.For(120), p + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * R(rng, 12, 15)), rng);
                        }
                    }
                }
                for (var i = 0; i < 45; i++)
                {
                    if (placer.Find(1.5f, 2, 70, out var p))
                    {
                        Cactus(batch.For(72), p, rng);
                    }
                }
                break;
            case "night":
                for (var i = 0; i < 26; i++)
                {
                    if (placer.Find(10, 4, 70, out var p))
                    {
                        Containers(batch, p, rng);
                    }
                }
                if (waterEdge is { } edge)
                {
                    // Runs after the container yards and before the warehouses and poles, so a
                    // crane gives way to a yard, while warehouses and poles give way to cranes.
                    Quay(batch, placer, centre, edge, rng);
                }
                for (var i = 0; i < 10; i++)
                {
                    // The largest roof slab is 34.6 by 24.6 m, with corners about 21.2 m from the
                    // centre, so 22 m holds it at either turn.
                    if (placer.Find(22, 20, 110, out var p))
                    {
                        Warehouse(batch.For(48), lit.For(24), p, rng);
                    }
                }
                // Poles come last and are skipped where something already stands. This theme and
                // autumn are the ones that fill the lamp list; in the others it is left as it
                // came.
                LightPoles(batch, lit, lamps, placer, centre, clearance, theme, every: 42);
                break;
            case "autumn":
                Rgba[] leaves = [new(214, 110, 30), new(190, 60, 30), new(226, 170, 40), new(150, 120, 40), new(120, 140, 50)];
                // The colour is passed as a function so that each tree draws its own; a plain
                // value would give all the woods one colour. The last argument is the chance of a
                // pine.
                Groves(batch, placer, rng, 70, () => leaves[rng.Next(leaves.Length)], 0.2);
                Rocks(batch, placer, rng, 16, new Rgba(128, 120, 108));
                LightPoles(batch, lit, lamps, placer, centre, clearance, theme, every: 140);
                break;
            // Any theme name without a case of its own gets this green look, "meadow" included.
            default:
                Rgba[] greens = [new(48, 110, 40), new(62, 128, 46), new(38, 92, 42), new(80, 140, 52)];
                // The pond needs the largest free circle here, so it looks for room before the
                // trees fill it. Its shore reaches at most 15 × 1.05 + 2.5 = 18.25 m, inside the
                // 20 m asked for.
                if (placer.Find(20, 12, 70, out var pond))
                {
                    Pond(batch, pond, 15, new Rgba(46, 96, 140), new Rgba(120, 110, 80), rng);
                }
                Groves(batch, placer, rng, 60, () => greens[rng.Next(greens.Length)], 0.4);
                Rocks(batch, placer, rng, 14, new Rgba(136, 136, 130));
                break;
        }
        return batch;
    }

    /// <summary>Finds free spots beyond the walls, away from every part of the track.</summary>
    private sealed class Placer(TrackPath centre, float clearance, Random rng)
    {
        /// <summary>
        /// Circles already claimed, in metres on the ground. Entries are only added, so a claim
        /// lasts for the whole build.
        /// </summary>
        private readonly List<(Vector2 P, float R)> _taken = [];

        public float? Quay { get; init; }

        /// <summary>
        /// Tests a circle against the quay, the track and the claimed circles, but does not claim
        /// it. A caller that builds there must call Take itself, or later objects may land on the
        /// same spot.
        /// </summary>
        public bool Free(Vector2 p, float radius)
        {
            // Y holds z here, and land lies on the side of greater z. The near side of the circle
            // must be at least 4 m inland: a crane 14 m from the edge with radius 9 comes to 5 m
            // and passes.
            if (Quay is { } quay && p.Y - radius < quay + 4)
            {
                return false;
            }
            // Project searches the whole lap, so a spot found beside one stretch is also refused
            // when it comes too near another, as inside a hairpin. The road width is read at that
            // nearest place, not where the spot was first drawn.
            var (s, off, _) = centre.Project(p);
            // With a half-width of 7, a clearance of 10 and a radius of 2.5, the centre must be at
            // least 7 + 10 + 3 + 2.5 = 22.5 m from the centre line.
            if (MathF.Abs(off) < centre.Sample(s).HalfWidth + clearance + Gap + radius)
            {
                return false;
            }
            foreach (var (q, r) in _taken)
            {
                // Circles may touch but not overlap.
                if (Vector2.Distance(p, q) < r + radius)
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>
        /// Adds the circle without testing it. The radius may differ from the one tested with Free:
        /// cranes test 9 m and claim 12, boards test 0.5 m and claim 3.2.
        /// </summary>
        public void Take(Vector2 p, float radius) => _taken.Add((p, radius));

        /// <summary>A spot for an object of a radius, between near and far metres beyond the walls.</summary>
        public bool Find(float radius, float near, float far, out Vector2 spot)
        {
            // Twelve attempts bound the work on a track with little free ground. Each attempt uses
            // three random draws, so a refused spot also changes what is drawn afterwards.
            for (var attempt = 0; attempt < 12; attempt++)
            {
                var s = (float)rng.NextDouble() * centre.Length;
                var (p, t, hw) = centre.Sample(s);
                var side = rng.Next(2) == 0 ? -1 : 1;
                // Measured to the object's centre, so its near side stands at least the near
                // distance past the gap. That settles the stretch it was drawn from; Free is still
                // needed for other stretches, the quay and claimed ground.
                var d = hw + clearance + Gap + radius + near + ((float)rng.NextDouble() * (far - near));
                // (−t.Y, t.X) points right of the driving direction, the same convention as
                // Project, and a side of −1 turns it left.
                var q = p + (new Vector2(-t.Y, t.X) * (side * d));
                if (Free(q, radius))
                {
                    // The spot is claimed here, so callers of Find must not call Take again.
                    Take(q, radius);
                    spot = q;
                    return true;
                }
            }
            // On failure the spot is (0, 0), an ordinary place on the map, so callers must look at
            // the result first.
            spot = default;
            return false;
        }
    }

    /// <summary>Trees in small woods: a few trees around each free spot found.</summary>
    private static void Groves(MeshBatch batch, Placer placer, Random rng, int groves, Func<Rgba> leaves, double pines)
    {
        for (var g = 0; g < groves; g++)
        {
            if (!placer.Find(3.5f, 2, 80, out var centre))
            {
                continue;
            }
            Tree(batch.For(72), centre, rng, leaves(), rng.NextDouble() < pines);
            // The upper bound is exclusive, so 3 to 9 more trees are tried round the first;
            // refused ones are not tried again.
            var count = rng.Next(3, 10);
            for (var i = 0; i < count; i++)
            {
                var a = R(rng, 0, MathF.Tau);
                var q = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * R(rng, 5, 16));
                // Two circles of 3.5 m keep trunks at least 7 m apart, so a draw closer than that
                // to the first tree is dropped.
                if (placer.Free(q, 3.5f))
                {
                    placer.Take(q, 3.5f);
                    Tree(batch.For(72), q, rng, leaves(), rng.NextDouble() < pines);
                }
            }
        }
    }

    /// <summary>
    /// Puts a ground position at a height: the Vector2's Y becomes the world's z.
    /// </summary>
    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>
    /// A random value between a and b, at the cost of one draw from the shared generator.
    /// </summary>
    private static float R(Random rng, float a, float b) => a + ((float)rng.NextDouble() * (b - a));

    /// <summary>A four-sided pyramid with faces turned outwards.</summary>
    private static void Pyramid(MeshBuilder mb, Vector3 baseCentre, float half, float height, Rgba color, float yaw)
    {
        var apex = baseCentre + new Vector3(0, height, 0);
        var corners = new Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            var a = yaw + (i * MathF.PI / 2);
            corners[i] = baseCentre + new Vector3(MathF.Cos(a) * half, 0, MathF.Sin(a) * half);
        }
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var outward = ((a + b) / 2) - baseCentre;
            var shade = MeshBuilder.Shade(color, 0.85f + (0.05f * i));
            if (Vector3.Dot(Vector3.Cross(b - a, apex - a), outward) >= 0)
            {
                mb.AddTriangle(a, b, apex, shade);
            }
            else
            {
                mb.AddTriangle(b, a, apex, shade);
            }
        }
    }

    /// <summary>A tree of one of four shapes: a round broadleaf, a layered pine, a tall poplar or a pale birch.</summary>
    private static void Tree(MeshBuilder mb, Vector2 p, Random rng, Rgba leaves, bool pine)
    {
        var h = R(rng, 6, 12);
        var trunk = new Rgba(96, 68, 44);
        if (pine)
        {
            mb.AddBox(At(p, h * 0.15f), new Vector3(0.45f, h * 0.3f, 0.45f), trunk, R(rng, 0, 3));
            var g = MeshBuilder.Shade(leaves, 0.8f);
            // Each cone is 0.4 h tall but starts only 0.22 h above the last, so they overlap and
            // hide each other's open undersides. For h = 10 the bases lie at 2, 4.2 and 6.4 m and
            // the tip at 10.4 m.
            for (var layer = 0; layer < 3; layer++)
            {
                var baseY = h * (0.2f + (layer * 0.22f));
                Cone(mb, At(p, baseY), h * (0.34f - (layer * 0.08f)), h * 0.4f, MeshBuilder.Shade(g, 0.9f + (layer * 0.08f)), 6, R(rng, 0, 3));
            }
            return;
        }
        // Drawn only for trees that are not pines: 0 is the broadleaf, 1 the poplar, 2 the birch.
        // Broadleaf and birch share the code below and differ in bark colour and crown size.
        var kind = rng.Next(3);
        if (kind == 1)
        {
            // Poplar: tall and narrow.
            mb.AddBox(At(p, h * 0.2f), new Vector3(0.4f, h * 0.4f, 0.4f), trunk, R(rng, 0, 3));
            Blob(mb, At(p, h * 0.68f), new Vector3(h * 0.16f, h * 0.42f, h * 0.16f), leaves, rng, 0.12f);
            return;
        }
        var birch = kind == 2;
        mb.AddBox(At(p, h * 0.22f), new Vector3(0.42f, h * 0.44f, 0.42f), birch ? new Rgba(226, 222, 210) : trunk, R(rng, 0, 3));
        var s = h * (birch ? 0.24f : 0.32f);
        Blob(mb, At(p, h * 0.64f), new Vector3(s, s * 0.8f, s), leaves, rng, 0.18f);
        var side = R(rng, 0, MathF.Tau);
        // A smaller, lighter lump set off to a random side keeps the crown from looking like a
        // plain ball.
        Blob(mb, At(p + (new Vector2(MathF.Cos(side), MathF.Sin(side)) * s * 0.5f), h * 0.8f), new Vector3(s * 0.7f, s * 0.6f, s * 0.7f),
            MeshBuilder.Shade(leaves, 1.1f), rng, 0.18f);
    }

    /// <summary>A faceted lump round a centre (tree crowns, rocks): a ring-and-cap sphere with its points pushed in and out.</summary>
    private static void Blob(MeshBuilder mb, Vector3 c, Vector3 radii, Rgba color, Random rng, float jitter, int sides = 6, int rings = 3)
    {
        var pts = new Vector3[(rings + 1) * sides];
        for (var r = 0; r <= rings; r++)
        {
            // Runs from the bottom pole to the top one; three rings give −90°, −30°, 30° and 90°.
            // At the poles all the points of a row fall on the vertical axis through the centre.
            var lat = -MathF.PI / 2 + (MathF.PI * r / rings);
            for (var k = 0; k < sides; k++)
            {
                var lon = MathF.Tau * k / sides;
                var d = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                // Scales the point along its line from the centre, so a jitter of 0.25 gives 0.75
                // to 1.25 of the radius. The point keeps its direction, which lets the centre
                // serve as the inside for winding the faces.
                var j = 1 + R(rng, -jitter, jitter);
                // Stored row by row; the loops below read with the same index, and the modulo
                // there joins the last side to the first.
                pts[(r * sides) + k] = c + (d * radii * j);
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var k = 0; k < sides; k++)
            {
                var a = pts[(r * sides) + k];
                var b = pts[(r * sides) + ((k + 1) % sides)];
                var d = pts[((r + 1) * sides) + k];
                var e = pts[((r + 1) * sides) + ((k + 1) % sides)];
                // Higher rows are lighter, as if lit from above. One shade serves both triangles
                // of a cell, so it reads as a single flat facet.
                var shade = MeshBuilder.Shade(color, 0.9f + (0.06f * r) + R(rng, -0.04f, 0.04f));
                Outward(mb, a, b, e, c, shade);
                Outward(mb, a, e, d, c, shade);
            }
        }
    }

    /// <summary>A triangle wound to face away from <paramref name="inside"/>.</summary>
    private static void Outward(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A triangle with almost no area has no usable direction to face, so it is left out.
        if (n.LengthSquared() < 1e-10f)
        {
            return;
        }
        // The normal must point the same way as the line from the inside point to the triangle's
        // middle; otherwise two corners are swapped, which turns the face round. Callers must give
        // a point behind the face.
        if (Vector3.Dot(n, ((a + b + c) / 3) - inside) >= 0)
        {
            mb.AddTriangle(a, b, c, color);
        }
        else
        {
            mb.AddTriangle(a, c, b, color);
        }
    }

    /// <summary>
    /// Draws the sloping sides of a cone, with the apex straight above the base centre. The inside
    /// point for winding lies on the axis at 0.3 of the height, which is behind each of the faces.
    /// </summary>
    private static void Cone(MeshBuilder mb, Vector3 baseCentre, float radius, float height, Rgba color, int sides, float turn)
    {
        var apex = baseCentre + new Vector3(0, height, 0);
        for (var k = 0; k < sides; k++)
        {
            var a0 = turn + (MathF.Tau * k / sides);
            var a1 = turn + (MathF.Tau * (k + 1) / sides);
            var p0 = baseCentre + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            // No floor: the layer below or the trunk hides the underside.
            Outward(mb, p0, p1, apex, baseCentre + new Vector3(0, height * 0.3f, 0), MeshBuilder.Shade(color, 0.88f + (0.12f * MathF.Abs(MathF.Sin(a0)))));
        }
    }

    /// <summary>A palm: a leaning trunk in a few segments and a crown of drooping fronds.</summary>
    private static void Palm(MeshBuilder mb, Vector2 p, Random rng)
    {
        var lean = R(rng, 0, MathF.Tau);
        var dir = new Vector3(MathF.Cos(lean), 0, MathF.Sin(lean)) * R(rng, 0.08f, 0.16f);
        var top = At(p, 0);
        var h = R(rng, 7, 10);
        for (var k = 0; k < 4; k++)
        {
            // Each segment leans further than the one below, by factors of 1, 1.5, 2 and 2.5, so
            // the trunk curves. With h = 8 and a slope of 0.1 the head ends 0.2 + 0.3 + 0.4 + 0.5
            // = 1.4 m off the foot.
            var next = top + new Vector3(0, h / 4, 0) + (dir * (h / 4) * (1 + (k * 0.5f)));
            // The boxes stand upright and are 0.1 m taller than their segment, so they overlap at
            // the joints.
            mb.AddBox((top + next) / 2, new Vector3(0.4f - (k * 0.04f), (h / 4) + 0.1f, 0.4f - (k * 0.04f)), new Rgba(130, 100, 70), lean);
            top = next;
        }
        var frond = new Rgba(60, 130, 50);
        for (var k = 0; k < 7; k++)
        {
            var a = (MathF.Tau * k / 7) + R(rng, -0.2f, 0.2f);
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-outward.Z, 0, outward.X) * 0.45f;
            var mid = top + (outward * 2.2f) + new Vector3(0, 0.3f, 0);
            var tip = top + (outward * 4f) + new Vector3(0, -1.2f, 0);
            // A frond rises slightly and widens to its middle, then narrows to a tip 4 m out and
            // 1.2 m below the head.
            mb.AddQuad(top - side * 0.3f, mid - side, mid + side, top + side * 0.3f, frond);
            mb.AddTriangle(mid - side, tip, mid + side, MeshBuilder.Shade(frond, 0.85f));
        }
    }

    /// <summary>Still water: a shore ring and a surface a little above the ground.</summary>
    private static void Pond(MeshBatch batch, Vector2 p, float radius, Rgba water, Rgba shore, Random rng)
    {
        const int sides = 14;
        var mb = batch.For(sides * 8);
        var radii = new float[sides];
        // The radii are drawn before any face is built, because neighbouring wedges must use the
        // same radius on their common edge, and the last must meet the first.
        for (var k = 0; k < sides; k++)
        {
            radii[k] = radius * R(rng, 0.8f, 1.05f);
        }
        for (var k = 0; k < sides; k++)
        {
            var a0 = MathF.Tau * k / sides;
            var a1 = MathF.Tau * (k + 1) / sides;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var r0 = radii[k];
            var r1 = radii[(k + 1) % sides];
            // The shore starts exactly where the water ends and is 2.5 m wide. It lies 5 mm lower
            // than the water.
            TrackBuilder.UpQuad(mb, At(p + (d0 * r0), -0.015f), At(p + (d1 * r1), -0.015f), At(p + (d1 * (r1 + 2.5f)), -0.015f), At(p + (d0 * (r0 + 2.5f)), -0.015f), shore);
            // The centre is given twice, so this quad is really a triangular wedge of water.
            TrackBuilder.UpQuad(mb, At(p, -0.01f), At(p + (d0 * r0), -0.01f), At(p + (d1 * r1), -0.01f), At(p, -0.01f), water);
        }
    }

    private static void Rocks(MeshBatch batch, Placer placer, Random rng, int count, Rgba color)
    {
        for (var i = 0; i < count; i++)
        {
            if (placer.Find(2.5f, 2, 50, out var p))
            {
                Rock(batch.For(200), p, rng, color);
            }
        }
    }

    /// <summary>A boulder with a smaller one against it, both lumpy.</summary>
    private static void Rock(MeshBuilder mb, Vector2 p, Random rng, Rgba color)
    {
        var size = R(rng, 1.2f, 3.2f);
        var tone = MeshBuilder.Shade(color, R(rng, 0.85f, 1.1f));
        // The centre is only 0.2 of the size above the ground, less than the lump's height radius,
        // so its lower part is sunk and the rock looks bedded in.
        Blob(mb, At(p, size * 0.2f), new Vector3(size, size * R(rng, 0.5f, 0.8f), size * R(rng, 0.7f, 1.1f)), tone, rng, 0.25f, 6, 3);
        var q = p + new Vector2(size * 0.7f, -size * 0.4f);
        Blob(mb, At(q, size * 0.1f), new Vector3(size * 0.5f, size * 0.4f, size * 0.5f), MeshBuilder.Shade(tone, 0.92f), rng, 0.3f, 5, 3);
    }

    /// <summary>A tall block of layered rock, the canyon's side.</summary>
    private static void Mesa(MeshBuilder mb, Vector2 p, Random rng)
    {
        // Bands of rock, each a ragged many-sided step a little narrower than the one below, in strata colours.
        var w = R(rng, 7, 13);
        var h = R(rng, 14, 32);
        Rgba[] strata = [new(178, 106, 70), new(198, 130, 86), new(166, 96, 64), new(206, 146, 100)];
        var sides = rng.Next(6, 9);
        var radii = new float[sides];
        // One set of radii serves all the bands, so their corners line up and the ledges follow
        // the same ragged outline.
        for (var k = 0; k < sides; k++)
        {
            radii[k] = R(rng, 0.75f, 1.15f);
        }
        var turn = R(rng, 0, MathF.Tau);
        var bands = rng.Next(2, 4);
        var y = 0f;
        for (var band = 0; band < bands; band++)
        {
            // The top band takes 0.3 of the height and the others share 0.7, so the bands add up
            // to h: with three bands 0.35, 0.35 and 0.3.
            var height = h * (band == bands - 1 ? 0.3f : 0.7f / (bands - 1));
            // Each foot is narrower than the top below it, which leaves a ledge: the first band
            // ends at 0.9 w and the second starts at 0.84 w.
            var r0 = w * (1 - (band * 0.16f));
            var r1 = r0 * 0.9f;
            Step(mb, At(p, y), r0, r1, height, radii, turn, strata[(band + rng.Next(2)) % strata.Length]);
            y += height;
        }
    }

    /// <summary>A many-sided slab narrowing from <paramref name="r0"/> at the foot to <paramref name="r1"/> at its flat top.</summary>
    private static void Step(MeshBuilder mb, Vector3 foot, float r0, float r1, float height, float[] radii, float turn, Rgba color)
    {
        var n = radii.Length;
        var mid = foot + new Vector3(0, height / 2, 0);
        var top = foot + new Vector3(0, height, 0);
        for (var k = 0; k < n; k++)
        {
            var a0 = turn + (MathF.Tau * k / n);
            var a1 = turn + (MathF.Tau * (k + 1) / n);
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radii[k];
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radii[(k + 1) % n];
            var b0 = foot + (d0 * r0);
            var b1 = foot + (d1 * r0);
            var t0 = top + (d0 * r1);
            var t1 = top + (d1 * r1);
            var shade = MeshBuilder.Shade(color, 0.86f + (0.14f * MathF.Abs(MathF.Cos(a0 * 1.3f))));
            // The side faces are wound away from the middle of the slab and the lid away from its
            // foot. No underside is drawn.
            Outward(mb, b0, b1, t1, mid, shade);
            Outward(mb, b0, t1, t0, mid, shade);
            Outward(mb, top, t0, t1, foot, MeshBuilder.Shade(color, 1.08f));
        }
    }

    private static void Cactus(MeshBuilder mb, Vector2 p, Random rng)
    {
        var h = R(rng, 2.5f, 5);
        var g = new Rgba(70, 120, 60);
        var yaw = R(rng, 0, 3);
        var side = new Vector2(MathF.Cos(yaw), MathF.Sin(yaw));
        mb.AddBox(At(p, h / 2), new Vector3(0.5f, h, 0.5f), g, yaw);
        mb.AddBox(At(p + (side * 0.6f), h * 0.6f), new Vector3(0.35f, h * 0.4f, 0.35f), g, yaw);
        mb.AddBox(At(p - (side * 0.55f), h * 0.5f), new Vector3(0.35f, h * 0.3f, 0.35f), g, yaw);
    }

    /// <summary>A yard of container stacks in rows, square to the harbour.</summary>
    private static void Containers(MeshBatch batch, Vector2 p, Random rng)
    {
        Rgba[] paint = [new(180, 50, 40), new(40, 90, 160), new(60, 130, 70), new(210, 160, 40), new(130, 130, 136), new(200, 100, 30)];
        var turned = rng.Next(2) == 1;
        var yaw = turned ? MathF.PI / 2 : 0;
        // The rows must step across the containers' narrow side, so this direction turns together
        // with the yaw.
        var across = turned ? Axes.GroundZ : Vector2.UnitX;
        var rows = rng.Next(2, 6);
        for (var row = 0; row < rows; row++)
        {
            // The yard fits inside the spot found for it (rows within ±6.8 m, boxes ±6 m long).
            var q = p + (across * ((row - ((rows - 1) / 2f)) * 2.7f));
            var levels = rng.Next(1, 4);
            var mb = batch.For(24 * levels);
            for (var level = 0; level < levels; level++)
            {
                // Boxes are 2.5 m tall at a spacing of 2.6 m, which leaves a thin dark line
                // between levels.
                mb.AddBox(At(q, 1.3f + (level * 2.6f)), new Vector3(2.4f, 2.5f, 12f), paint[rng.Next(paint.Length)], yaw);
            }
        }
    }

    /// <summary>Cranes and bollards along the quay edge.</summary>
    private static void Quay(MeshBatch batch, Placer placer, TrackPath centre, float edge, Random rng)
    {
        var xs = centre.Points.Select(p => p.X).ToArray();
        // The quay front runs 60 m past the track's outermost points on both sides.
        var (x0, x1) = (xs.Min() - 60, xs.Max() + 60);
        var crane = new Rgba(220, 120, 30);
        for (var i = 0; i < 4; i++)
        {
            // The front is split into four equal slots with a crane near the middle of each, moved
            // by up to 15 m. On an 800 m front the middles are at 100, 300, 500 and 700 m.
            var x = x0 + ((i + 0.5f) * (x1 - x0) / 4) + R(rng, -15, 15);
            var p = new Vector2(x, edge + 14);
            if (!placer.Free(p, 9))
            {
                continue;
            }
            placer.Take(p, 12);
            var mb = batch.For(120);
            foreach (var dx in new[] { -6f, 6f })
            {
                foreach (var dz in new[] { -5f, 5f })
                {
                    mb.AddBox(At(p + new Vector2(dx, dz), 11), new Vector3(0.9f, 22, 0.9f), crane);
                }
            }
            mb.AddBox(At(p, 22.5f), new Vector3(13.5f, 1.6f, 11), crane);
            // The boom reaches out over the water.
            mb.AddBox(At(p - new Vector2(0, 14), 23.5f), new Vector3(2.2f, 1.4f, 40), crane);
            mb.AddBox(At(p + new Vector2(0, 6), 25f), new Vector3(4, 3, 4), new Rgba(60, 64, 72));
        }
        for (var x = x0; x < x1; x += 18)
        {
            // The quay lies well beyond the walls' bounds, so the bollards need no check.
            batch.For(24).AddBox(At(new Vector2(x, edge + 1), 0.4f), new Vector3(0.5f, 0.8f, 0.5f), new Rgba(30, 30, 32));
        }
    }

    /// <summary>
    /// The window strip is a single box through the whole building, 0.1 m deeper than the walls, so
    /// just 5 cm of it shows on each of the two long faces. It goes to its own builder so that it
    /// can glow.
    /// </summary>
    private static void Warehouse(MeshBuilder mb, MeshBuilder windows, Vector2 p, Random rng)
    {
        var w = R(rng, 20, 34);
        var d = R(rng, 14, 24);
        var h = R(rng, 8, 14);
        var yaw = rng.Next(2) * MathF.PI / 2;
        mb.AddBox(At(p, h / 2), new Vector3(w, h, d), new Rgba(90, 94, 104), yaw);
        mb.AddBox(At(p, h + 0.4f), new Vector3(w + 0.6f, 0.8f, d + 0.6f), new Rgba(60, 64, 72), yaw);
        // A row of lit windows.
        windows.AddBox(At(p, h * 0.7f), new Vector3(w * 0.8f, 1.0f, d + 0.1f), new Rgba(250, 220, 140), yaw);
    }

    /// <summary>Floodlight poles along the track just beyond the walls, their heads leaning over the road.</summary>
    private static void LightPoles(MeshBatch batch, MeshBatch lit, List<Vector3>? lamps, Placer placer, TrackPath centre, float clearance, TrackTheme theme, float every = 60)
    {
        var lamp = theme.Night ? new Rgba(255, 236, 180) : new Rgba(230, 230, 220);
        var side = 1;
        // Counts from control point 0, not from the finish line, starting 20 m along.
        for (var s = 20f; s < centre.Length; s += every)
        {
            // Flipped before the check, so a skipped pole leaves a gap and the rest keep their
            // alternating sides.
            side = -side;
            var (p, t, hw) = centre.Sample(s);
            var right = new Vector2(-t.Y, t.X) * side;
            // Just clear of the gap kept behind the wall (a pole right on its edge would never be free).
            var q = p + (right * (hw + clearance + Gap + 0.8f));
            if (!placer.Free(q, 0.5f))
            {
                continue;
            }
            placer.Take(q, 1);
            var mb = batch.For(72);
            mb.AddBox(At(q, 5), new Vector3(0.3f, 10, 0.3f), new Rgba(90, 92, 98));
            // An arm reaches over the wall; the lamp hangs at its end.
            var head = q - (right * 1.9f);
            // The arm's length is its box's z side, so this angle turns z towards the road's side
            // vector. The lamp housing below is long in x and therefore needs a different angle to
            // lie on the same line.
            mb.AddBox(At(q - (right * 0.95f), 10.45f), new Vector3(0.15f, 0.15f, 1.9f), new Rgba(90, 92, 98), MathF.Atan2(right.X, right.Y));
            mb.AddBox(At(head, 10.3f), new Vector3(1.7f, 0.25f, 0.9f), new Rgba(70, 72, 78), MathF.Atan2(-right.Y, right.X));
            lit.For(24).AddBox(At(head, 10.1f), new Vector3(1.5f, 0.2f, 0.7f), lamp, MathF.Atan2(-right.Y, right.X));
            // The stored point is 0.1 m below the lamp's underside, outside its box.
            lamps?.Add(At(head, 9.9f));
        }
    }

    private static readonly Rgba[] Shirts =
    [
        new(220, 50, 50), new(240, 200, 40), new(40, 110, 200), new(240, 240, 235), new(60, 160, 80), new(230, 120, 30),
        new(150, 60, 160), new(30, 30, 36),
    ];

    /// <summary>One spectator seen from the road: a shirt and a head, two flat upright boards.</summary>
    private static void Person(MeshBuilder mb, Vector2 at, float floor, float height, Vector2 along, Vector2 facing, Rgba shirt)
    {
        // The direction along the row must be a unit vector: the body is then 0.4 m wide and the
        // head 0.22 m. The given height ends at the shoulders, and the head adds 0.24 m.
        var half = along * 0.2f;
        var front = new Vector3(facing.X, 0, facing.Y);
        TrackBuilder.FacingQuad(mb, At(at - half, floor), At(at + half, floor), At(at + half, floor + height), At(at - half, floor + height), shirt, front);
        var head = along * 0.11f;
        var skin = new Rgba(222, 180, 140);
        TrackBuilder.FacingQuad(mb, At(at - head, floor + height), At(at + head, floor + height), At(at + head, floor + height + 0.24f),
            At(at - head, floor + height + 0.24f), skin, front);
    }

    /// <summary>Marshal posts behind the walls: a hut with a flag, every 300 m or so.</summary>
    private static void MarshalPosts(MeshBatch batch, Placer placer, TrackPath centre, float clearance, float finishAt)
    {
        var side = -1;
        // The distance may pass the end of the lap, as Sample wraps it. On a 2000 m lap the tries
        // are at 150, 450, 750, 1050, 1350 and 1650 m; 1950 is too close to the finish.
        for (var s = finishAt + 150; s < finishAt + centre.Length - 100; s += 300)
        {
            side = -side;
            var (p, t, hw) = centre.Sample(s);
            var right = new Vector2(-t.Y, t.X) * side;
            var q = p + (right * (hw + clearance + Gap + 2.2f));
            if (!placer.Free(q, 1.8f))
            {
                continue;
            }
            placer.Take(q, 2);
            var mb = batch.For(100);
            var yaw = MathF.Atan2(-t.Y, t.X);
            mb.AddBox(At(q, 1.1f), new Vector3(2.2f, 2.2f, 1.8f), new Rgba(236, 236, 230), yaw);
            mb.AddBox(At(q, 2.3f), new Vector3(2.6f, 0.2f, 2.2f), new Rgba(220, 90, 30), yaw);
            var pole = q + (t * 1.3f);
            mb.AddBox(At(pole, 1.8f), new Vector3(0.08f, 3.6f, 0.08f), new Rgba(200, 200, 200));
            // The flag's centre is half its length from the pole, so one edge meets the pole and
            // the cloth points in the driving direction.
            mb.AddBox(At(pole + (t * 0.45f), 3.2f), new Vector3(0.9f, 0.6f, 0.03f), new Rgba(250, 200, 30), yaw);
        }
    }

    /// <summary>Advertising boards behind the walls round the start and the first corner, in two colours each.</summary>
    private static void Banners(MeshBatch batch, Placer placer, TrackPath centre, float clearance, float finishAt, TrackTheme theme, Random rng)
    {
        Rgba[][] colours =
        [
            [new(200, 30, 40), new(250, 250, 250)], [new(20, 60, 150), new(250, 210, 40)], [new(30, 30, 34), new(240, 120, 20)],
            [new(30, 130, 70), new(250, 250, 250)],
        ];
        // Fourteen boards 22 m apart reach from 40 to 326 m past the finish line. Sides alternate,
        // so boards on one side are 44 m apart.
        for (var k = 0; k < 14; k++)
        {
            var s = finishAt + 40 + (k * 22);
            var side = k % 2 == 0 ? 1 : -1;
            var (p, t, hw) = centre.Sample(s);
            var right = new Vector2(-t.Y, t.X) * side;
            var q = p + (right * (hw + clearance + Gap + 0.6f));
            if (!placer.Free(q, 0.5f))
            {
                continue;
            }
            // The claim is wider than the test because the board reaches 3 m each way from this
            // point.
            placer.Take(q, 3.2f);
            var pair = colours[rng.Next(colours.Length)];
            var mb = batch.For(120);
            var facing = new Vector3(-right.X, 0, -right.Y);
            var a = q - (t * 3f);
            var b = q + (t * 3f);
            foreach (var post in (ReadOnlySpan<Vector2>)[a, b])
            {
                mb.AddBox(At(post, 1.1f), new Vector3(0.12f, 2.2f, 0.12f), new Rgba(90, 92, 98));
            }
            TrackBuilder.FacingQuad(mb, At(a, 1.0f), At(b, 1.0f), At(b, 2.2f), At(a, 2.2f), pair[0], facing);
            // The second colour is drawn 3 cm in front of the board; in the same plane the two
            // would flicker.
            var lift = facing * 0.03f;
            TrackBuilder.FacingQuad(mb, At(a + t, 1.35f) + lift, At(b - t, 1.35f) + lift, At(b - t, 1.85f) + lift, At(a + t, 1.85f) + lift, pair[1], facing);
            // A quad faces one way, so the back is a second one with the opposite facing, in a
            // darker tone.
            TrackBuilder.FacingQuad(mb, At(a, 1.0f), At(b, 1.0f), At(b, 2.2f), At(a, 2.2f), MeshBuilder.Shade(pair[0], 0.6f), -facing);
        }
    }

    private static void Grandstands(MeshBatch batch, Placer placer, TrackPath centre, float clearance, float finishAt, TrackTheme theme, Random rng)
    {
        var seat = theme.Night ? new Rgba(70, 80, 110) : new Rgba(60, 100, 170);
        var frame = new Rgba(170, 170, 176);
        foreach (var (offset, side) in new[] { (-30f, 1), (-30f, -1), (25f, 1), (25f, -1) })
        {
            var s = finishAt + offset;
            var (p, t, hw) = centre.Sample(s);
            var right = new Vector2(-t.Y, t.X) * side;
            const float depth = 8f;
            // Distance from the centre line to the stand's edge nearest the road. The stand's
            // depth of 8 m is five steps of 1.6 m.
            var back = hw + clearance + Gap + 1;
            var mid = p + (right * (back + (depth / 2)));
            // The stand is tested at six points along its front and rear edges. A single circle of
            // 16 m would be refused, since its centre is only 5 m past the gap behind the wall.
            var footprint = new[] { -12f, 0, 12f }.SelectMany(a => new[] { p + (right * back) + (t * a), p + (right * (back + depth)) + (t * a) });
            if (!footprint.All(q => placer.Free(q, 0.5f)))
            {
                continue;
            }
            // One circle is enough for the claim: the corners are about 12.6 m from the middle,
            // inside 16 m.
            placer.Take(mid, 16);
            // Box x along the road: a turn of θ about y takes x to (cos θ, −sin θ).
            var yaw = MathF.Atan2(-t.Y, t.X);
            var mb = batch.For(200);
            for (var step = 0; step < 5; step++)
            {
                var q = p + (right * (back + (step * 1.6f) + 0.8f));
                // Each step is a solid block from the ground up, since its centre rises by half of
                // what its height gains. The tops are at 1, 2.6, 4.2, 5.8 and 7.4 m.
                mb.AddBox(At(q, 0.5f + (step * 0.8f)), new Vector3(24, 1 + (step * 1.6f), 1.6f), step % 2 == 0 ? seat : MeshBuilder.Shade(seat, 1.2f), yaw);
            }
            // The crowd: people in bright shirts on every step, a few gaps, all facing the road.
            var crowd = batch.For(5 * 40 * 8);
            for (var step = 0; step < 5; step++)
            {
                var row = p + (right * (back + (step * 1.6f) + 0.6f));
                // Must equal the top of the step's block above, or the crowd would float or sink.
                var seatTop = 1 + (step * 1.6f);
                // About 39 places per step, of which 18% stay empty, so roughly 32 people sit on
                // each.
                for (var along = -11.4f; along <= 11.4f; along += 0.6f)
                {
                    if (rng.NextDouble() < 0.18)
                    {
                        continue;
                    }
                    var at = row + (t * (along + R(rng, -0.12f, 0.12f)));
                    var shirt = Shirts[rng.Next(Shirts.Length)];
                    var h = R(rng, 0.55f, 0.75f);
                    Person(crowd, at, seatTop, h, t, -right, shirt);
                }
            }
            var roof = p + (right * (back + 4));
            mb.AddBox(At(roof, 8.2f), new Vector3(25, 0.3f, 9), frame, yaw);
            foreach (var along in new[] { -11.5f, 11.5f })
            {
                // The two posts stand at the rear corners, so the view from the seats stays open.
                var post = p + (right * (back + depth)) + (t * along);
                mb.AddBox(At(post, 4.1f), new Vector3(0.3f, 8.2f, 0.3f), frame);
            }
        }
    }
}
