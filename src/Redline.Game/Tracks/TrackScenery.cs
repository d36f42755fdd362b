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
        var lit = glowing ?? batch;
        var rng = new Random(seed);
        var placer = new Placer(centre, clearance, rng) { Quay = waterEdge };

        Grandstands(batch, placer, centre, clearance, finishAt, theme);
        switch (theme.Name)
        {
            case "desert":
                for (var i = 0; i < 34; i++)
                {
                    if (placer.Find(15, 6, 90, out var p))
                    {
                        Mesa(batch.For(48), p, rng);
                    }
                }
                for (var i = 0; i < 70; i++)
                {
                    if (placer.Find(2.5f, 2, 60, out var p))
                    {
                        Rock(batch.For(48), p, rng, new Rgba(170, 112, 74));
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
                    Quay(batch, placer, centre, edge, rng);
                }
                for (var i = 0; i < 10; i++)
                {
                    if (placer.Find(22, 20, 110, out var p))
                    {
                        Warehouse(batch.For(48), lit.For(24), p, rng);
                    }
                }
                LightPoles(batch, lit, lamps, placer, centre, clearance, theme, every: 42);
                break;
            case "autumn":
                Rgba[] leaves = [new(214, 110, 30), new(190, 60, 30), new(226, 170, 40), new(150, 120, 40), new(120, 140, 50)];
                Groves(batch, placer, rng, 70, () => leaves[rng.Next(leaves.Length)], 0.2);
                LightPoles(batch, lit, lamps, placer, centre, clearance, theme, every: 140);
                break;
            default:
                Rgba[] greens = [new(48, 110, 40), new(62, 128, 46), new(38, 92, 42), new(80, 140, 52)];
                Groves(batch, placer, rng, 60, () => greens[rng.Next(greens.Length)], 0.4);
                break;
        }
        return batch;
    }

    /// <summary>Finds free spots beyond the walls, away from every part of the track.</summary>
    private sealed class Placer(TrackPath centre, float clearance, Random rng)
    {
        private readonly List<(Vector2 P, float R)> _taken = [];

        public float? Quay { get; init; }

        public bool Free(Vector2 p, float radius)
        {
            if (Quay is { } quay && p.Y - radius < quay + 4)
            {
                return false;
            }
            var (s, off, _) = centre.Project(p);
            if (MathF.Abs(off) < centre.Sample(s).HalfWidth + clearance + Gap + radius)
            {
                return false;
            }
            foreach (var (q, r) in _taken)
            {
                if (Vector2.Distance(p, q) < r + radius)
                {
                    return false;
                }
            }
            return true;
        }

        public void Take(Vector2 p, float radius) => _taken.Add((p, radius));

        /// <summary>A spot for an object of a radius, between near and far metres beyond the walls.</summary>
        public bool Find(float radius, float near, float far, out Vector2 spot)
        {
            for (var attempt = 0; attempt < 12; attempt++)
            {
                var s = (float)rng.NextDouble() * centre.Length;
                var (p, t, hw) = centre.Sample(s);
                var side = rng.Next(2) == 0 ? -1 : 1;
                var d = hw + clearance + Gap + radius + near + ((float)rng.NextDouble() * (far - near));
                var q = p + (new Vector2(-t.Y, t.X) * (side * d));
                if (Free(q, radius))
                {
                    Take(q, radius);
                    spot = q;
                    return true;
                }
            }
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
            var count = rng.Next(3, 10);
            for (var i = 0; i < count; i++)
            {
                var a = R(rng, 0, MathF.Tau);
                var q = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * R(rng, 5, 16));
                if (placer.Free(q, 3.5f))
                {
                    placer.Take(q, 3.5f);
                    Tree(batch.For(72), q, rng, leaves(), rng.NextDouble() < pines);
                }
            }
        }
    }

    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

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

    private static void Tree(MeshBuilder mb, Vector2 p, Random rng, Rgba leaves, bool pine)
    {
        var h = R(rng, 6, 12);
        var trunk = new Rgba(96, 68, 44);
        mb.AddBox(At(p, h * 0.2f), new Vector3(0.5f, h * 0.4f, 0.5f), trunk, R(rng, 0, 3));
        if (pine)
        {
            var g = MeshBuilder.Shade(leaves, 0.8f);
            Pyramid(mb, At(p, h * 0.25f), h * 0.32f, h * 0.55f, g, R(rng, 0, 3));
            Pyramid(mb, At(p, h * 0.5f), h * 0.24f, h * 0.5f, g, R(rng, 0, 3));
        }
        else
        {
            var s = h * 0.55f;
            mb.AddBox(At(p, h * 0.62f), new Vector3(s, s * 0.8f, s), leaves, R(rng, 0, 3));
            mb.AddBox(At(p, h * 0.85f), new Vector3(s * 0.7f, s * 0.6f, s * 0.7f), MeshBuilder.Shade(leaves, 1.1f), R(rng, 0, 3));
        }
    }

    private static void Rock(MeshBuilder mb, Vector2 p, Random rng, Rgba color)
    {
        var s = R(rng, 1.2f, 3.6f);
        mb.AddBox(At(p, s * 0.3f), new Vector3(s, s * 0.7f, s * R(rng, 0.7f, 1.2f)), MeshBuilder.Shade(color, R(rng, 0.85f, 1.1f)), R(rng, 0, 3));
        mb.AddBox(At(p + new Vector2(s * 0.3f, -s * 0.2f), s * 0.6f), new Vector3(s * 0.6f, s * 0.5f, s * 0.6f), MeshBuilder.Shade(color, 0.95f), R(rng, 0, 3));
    }

    /// <summary>A tall block of layered rock, the canyon's side.</summary>
    private static void Mesa(MeshBuilder mb, Vector2 p, Random rng)
    {
        var w = R(rng, 14, 26);
        var h = R(rng, 14, 32);
        var yaw = R(rng, 0, 3);
        mb.AddBox(At(p, h * 0.35f), new Vector3(w, h * 0.7f, w * 0.8f), new Rgba(178, 106, 70), yaw);
        mb.AddBox(At(p, h * 0.85f), new Vector3(w * 0.8f, h * 0.3f, w * 0.65f), new Rgba(198, 130, 86), yaw);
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
                mb.AddBox(At(q, 1.3f + (level * 2.6f)), new Vector3(2.4f, 2.5f, 12f), paint[rng.Next(paint.Length)], yaw);
            }
        }
    }

    /// <summary>Cranes and bollards along the quay edge.</summary>
    private static void Quay(MeshBatch batch, Placer placer, TrackPath centre, float edge, Random rng)
    {
        var xs = centre.Points.Select(p => p.X).ToArray();
        var (x0, x1) = (xs.Min() - 60, xs.Max() + 60);
        var crane = new Rgba(220, 120, 30);
        for (var i = 0; i < 4; i++)
        {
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
        for (var s = 20f; s < centre.Length; s += every)
        {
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
            mb.AddBox(At(q - (right * 0.95f), 10.45f), new Vector3(0.15f, 0.15f, 1.9f), new Rgba(90, 92, 98), MathF.Atan2(right.X, right.Y));
            mb.AddBox(At(head, 10.3f), new Vector3(1.7f, 0.25f, 0.9f), new Rgba(70, 72, 78), MathF.Atan2(-right.Y, right.X));
            lit.For(24).AddBox(At(head, 10.1f), new Vector3(1.5f, 0.2f, 0.7f), lamp, MathF.Atan2(-right.Y, right.X));
            lamps?.Add(At(head, 9.9f));
        }
    }

    private static void Grandstands(MeshBatch batch, Placer placer, TrackPath centre, float clearance, float finishAt, TrackTheme theme)
    {
        var seat = theme.Night ? new Rgba(70, 80, 110) : new Rgba(60, 100, 170);
        var frame = new Rgba(170, 170, 176);
        foreach (var (offset, side) in new[] { (-30f, 1), (-30f, -1), (25f, 1), (25f, -1) })
        {
            var s = finishAt + offset;
            var (p, t, hw) = centre.Sample(s);
            var right = new Vector2(-t.Y, t.X) * side;
            const float depth = 8f;
            var back = hw + clearance + Gap + 1;
            var mid = p + (right * (back + (depth / 2)));
            var footprint = new[] { -12f, 0, 12f }.SelectMany(a => new[] { p + (right * back) + (t * a), p + (right * (back + depth)) + (t * a) });
            if (!footprint.All(q => placer.Free(q, 0.5f)))
            {
                continue;
            }
            placer.Take(mid, 16);
            // Box x along the road: a turn of θ about y takes x to (cos θ, −sin θ).
            var yaw = MathF.Atan2(-t.Y, t.X);
            var mb = batch.For(200);
            for (var step = 0; step < 5; step++)
            {
                var q = p + (right * (back + (step * 1.6f) + 0.8f));
                mb.AddBox(At(q, 0.5f + (step * 0.8f)), new Vector3(24, 1 + (step * 1.6f), 1.6f), step % 2 == 0 ? seat : MeshBuilder.Shade(seat, 1.2f), yaw);
            }
            var roof = p + (right * (back + 4));
            mb.AddBox(At(roof, 8.2f), new Vector3(25, 0.3f, 9), frame, yaw);
            foreach (var along in new[] { -11.5f, 11.5f })
            {
                var post = p + (right * (back + depth)) + (t * along);
                mb.AddBox(At(post, 4.1f), new Vector3(0.3f, 8.2f, 0.3f), frame);
            }
        }
    }
}
