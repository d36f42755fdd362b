using System.Runtime.CompilerServices;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The world's surface textures, painted from seeded noise: asphalt with grain, patches and tyre-worn lines, grass,
/// sand, fallen leaves, gravel, concrete, kerb wear, barrier blocks, stacked tyres and the sky's clouds. Every
/// texture tiles, carries detail at a fine and a coarse scale, and averages about 0.8 of white so the vertex colour
/// it multiplies (the track theme's tone, lifted by <see cref="Lift"/>) keeps its brightness.
/// </summary>
public static class SurfacePainter
{
    /// <summary>What a surface's vertex colour is multiplied by to make up for the texture's average.</summary>
    public const float Lift = 1.25f;

    public static readonly string[] Names = ["asphalt", "grass", "sand", "leaves", "gravel", "concrete", "kerb", "wall", "tyres", "clouds"];

    public static int SizeOf(string name) => name switch
    {
        "asphalt" => 512,
        "kerb" => 128,
        _ => 256,
    };

    /// <summary>RGBA pixels, row by row, of a surface of <see cref="Names"/>; an unknown name paints plain grey.</summary>
    // Painting runs once per surface: compiled optimised straight away, not first as quick unoptimised code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Paint(string name, int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (r, g, b, a) = Pixel(name, x, y, size);
                var i = ((y * size) + x) * 4;
                px[i] = ToByte(r);
                px[i + 1] = ToByte(g);
                px[i + 2] = ToByte(b);
                px[i + 3] = ToByte(a);
            }
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static (float R, float G, float B, float A) Grey(float v) => (v, v, v, 1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float, float, float, float) Pixel(string name, int x, int y, int size)
    {
        var u = x / (float)size;
        var v = y / (float)size;
        switch (name)
        {
            case "asphalt":
                {
                    // Across the road u runs 0 … 1 from one edge to the other; along it the texture repeats.
                    var grain = (Hash(x, y, 11) - 0.5f) * 0.16f;
                    var chips = Hash(x, y, 12) > 0.985f ? 0.14f : 0f;
                    var mid = (Fbm(u, v, 16, 3, 13) - 0.5f) * 0.10f;
                    var patch = Fbm(u, v, 3, 2, 14);
                    var repair = patch > 0.66f ? -0.07f : patch < 0.28f ? 0.04f : 0f;
                    var wear = 0f;
                    foreach (var lane in (ReadOnlySpan<float>)[0.2f, 0.32f, 0.68f, 0.8f])
                    {
                        var d = (u - lane) / 0.03f;
                        wear += MathF.Exp(-d * d);
                    }
                    var oil = MathF.Exp(-MathF.Pow((MathF.Abs(u - 0.5f) - 0.24f) / 0.05f, 2)) * 0.05f;
                    var along = 0.6f + (0.4f * Fbm(u * 0.2f, v, 8, 2, 15));
                    var t = 0.80f + grain + chips + mid + repair - (wear * 0.09f * along) - oil;
                    return Grey(t);
                }
            case "grass":
                {
                    var blades = Hash(x, y, 21) - 0.5f;
                    var streak = Fbm(u, v * 0.25f, 64, 2, 22) - 0.5f;
                    var clump = Fbm(u, v, 8, 3, 23);
                    var tone = Fbm(u, v, 2, 2, 24);
                    var t = 0.80f + (blades * 0.14f) + (streak * 0.12f) + ((clump - 0.5f) * 0.18f);
                    // Dry, yellower patches and dark lush ones.
                    var dry = Math.Clamp((tone - 0.55f) * 3f, 0, 1);
                    return (t * (1 + (0.12f * dry)), t * (1 - (0.03f * dry)), t * (1 - (0.25f * dry)), 1f);
                }
            case "sand":
                {
                    var warp = Fbm(u, v, 4, 2, 31);
                    var ripple = MathF.Sin((v + (warp * 0.3f)) * MathF.Tau * 24f);
                    var grain = Hash(x, y, 32) - 0.5f;
                    var drift = Fbm(u, v, 3, 3, 33) - 0.5f;
                    var t = 0.80f + (ripple * 0.05f) + (grain * 0.10f) + (drift * 0.14f);
                    return (t * 1.02f, t, t * 0.97f, 1f);
                }
            case "leaves":
                {
                    var (r, g, b, _) = Pixel("grass", x, y, size);
                    // Fallen leaves in warm colours over the grass.
                    var cell = Cell(u, v, 20, 41);
                    if (cell.Distance < 0.30f)
                    {
                        var pick = cell.Random;
                        var leaf = pick < 0.33f ? (1.35f, 0.75f, 0.30f) : pick < 0.66f ? (1.30f, 0.50f, 0.25f) : (1.35f, 1.05f, 0.35f);
                        var shade = 0.85f + (0.3f * Hash(x, y, 42));
                        return (leaf.Item1 * shade * 0.7f, leaf.Item2 * shade * 0.7f, leaf.Item3 * shade * 0.7f, 1f);
                    }
                    return (r, g, b, 1f);
                }
            case "gravel":
                {
                    var cell = Cell(u, v, 40, 51);
                    var stone = 0.74f + (cell.Random * 0.2f);
                    var rim = Math.Clamp((cell.Edge - 0.02f) * 10f, 0, 1);
                    var t = (stone * (0.72f + (0.28f * rim))) + ((Hash(x, y, 52) - 0.5f) * 0.08f) + ((Fbm(u, v, 3, 2, 53) - 0.5f) * 0.16f);
                    return (t * 1.02f, t, t * 0.96f, 1f);
                }
            case "concrete":
                {
                    var t = 0.80f + ((Fbm(u, v, 6, 3, 61) - 0.5f) * 0.16f) + ((Hash(x, y, 62) - 0.5f) * 0.06f);
                    var joint = MathF.Min(Dist(u * 2), Dist(v * 2));
                    if (joint < 0.012f)
                    {
                        t -= 0.25f;
                    }
                    var crack = MathF.Abs(Fbm(u, v, 5, 3, 63) - 0.5f);
                    if (crack < 0.006f)
                    {
                        t -= 0.2f;
                    }
                    return Grey(t);
                }
            case "kerb":
                {
                    // Worn paint: darker rubber where the tyres run over it, grit everywhere.
                    var rub = Fbm(u, v, 4, 3, 71);
                    var t = 0.86f + ((Hash(x, y, 72) - 0.5f) * 0.10f) - (Math.Clamp((rub - 0.5f) * 2.5f, 0, 1) * 0.30f);
                    var ridge = 1f - (0.10f * MathF.Abs(MathF.Sin(u * MathF.PI * 2)));
                    return Grey(t * ridge);
                }
            case "wall":
                {
                    // Blocks with vertical joints, dirt rising from the ground (v = 1 at the foot) and tyre scuffs.
                    var t = 0.84f + ((Fbm(u, v, 8, 3, 81) - 0.5f) * 0.12f) + ((Hash(x, y, 82) - 0.5f) * 0.05f);
                    if (Dist(u * 2) < 0.01f)
                    {
                        t -= 0.3f;
                    }
                    t -= MathF.Pow(v, 4) * 0.28f * (0.6f + (0.4f * Fbm(u, 0, 16, 2, 83)));
                    var scuff = Fbm(u, v * 0.5f, 6, 2, 84);
                    if (v > 0.55f && scuff > 0.68f)
                    {
                        t *= 0.45f;
                    }
                    return Grey(t);
                }
            case "tyres":
                {
                    // Two rows of tyres seen from the side, each tyre a ring with a tread highlight.
                    var row = v * 2;
                    var col = (u * 4) + (MathF.Floor(row) * 0.5f);
                    var cx = col - MathF.Floor(col) - 0.5f;
                    var cy = row - MathF.Floor(row) - 0.5f;
                    var r = MathF.Sqrt((cx * cx) + (cy * cy));
                    var t = r < 0.16f ? 0.42f : r < 0.48f ? 0.80f + (0.16f * MathF.Max(0, -cy / 0.48f)) + ((Hash(x, y, 91) - 0.5f) * 0.08f) : 0.45f;
                    return Grey(t);
                }
            case "clouds":
                {
                    // Alpha holds the raw cloud density; the sky shader cuts it at the theme's cover.
                    var c = Math.Clamp(((Fbm(u, v, 4, 5, 101) - 0.5f) * 1.8f) + 0.5f, 0, 1);
                    var shade = 0.82f + (0.18f * Fbm(u, v, 8, 2, 102));
                    return (shade, shade, shade, c);
                }
            default:
                return Grey(0.8f);
        }
    }

    /// <summary>Distance of t to the nearest whole number.</summary>
    private static float Dist(float t) => MathF.Abs(t - MathF.Round(t));

    /// <summary>A hash of a lattice point and a seed, 0 … 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 982451653));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise over the unit square with <paramref name="period"/> cells a side, tiling at 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Noise(float u, float v, int period, int seed)
    {
        var fx = u * period;
        var fy = v * period;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        tx = tx * tx * (3 - (2 * tx));
        ty = ty * ty * (3 - (2 * ty));
        int W(int i) => ((i % period) + period) % period;
        var a = Hash(W(x0), W(y0), seed);
        var b = Hash(W(x0 + 1), W(y0), seed);
        var c = Hash(W(x0), W(y0 + 1), seed);
        var d = Hash(W(x0 + 1), W(y0 + 1), seed);
        return a + ((b - a) * tx) + ((c - a) * ty) + ((a - b - c + d) * tx * ty);
    }

    /// <summary>Octaves of <see cref="Noise"/> from <paramref name="period"/> cells up, each twice as fine and half as strong; 0 … 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float u, float v, int period, int octaves, int seed)
    {
        float sum = 0, weight = 0, amp = 1;
        for (var o = 0; o < octaves; o++)
        {
            sum += Noise(u, v, period << o, seed + (o * 7)) * amp;
            weight += amp;
            amp *= 0.5f;
        }
        return sum / weight;
    }

    /// <summary>Jittered cells: distance to the nearest cell point (in cells), a value of that cell, and how far from the edge to the next.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float Distance, float Random, float Edge) Cell(float u, float v, int period, int seed)
    {
        var fx = u * period;
        var fy = v * period;
        var cx = (int)MathF.Floor(fx);
        var cy = (int)MathF.Floor(fy);
        float best = float.MaxValue, second = float.MaxValue, pick = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var gx = ((cx + dx) % period + period) % period;
                var gy = ((cy + dy) % period + period) % period;
                var px = cx + dx + Hash(gx, gy, seed);
                var py = cy + dy + Hash(gx, gy, seed + 1);
                var d = MathF.Sqrt(((px - fx) * (px - fx)) + ((py - fy) * (py - fy)));
                if (d < best)
                {
                    second = best;
                    best = d;
                    pick = Hash(gx, gy, seed + 2);
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        }
        return (best, pick, second - best);
    }
}
