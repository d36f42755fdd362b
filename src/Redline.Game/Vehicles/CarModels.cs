using System.Globalization;
using System.Numerics;
using Redline.Platform.Rendering;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>
/// Low-poly car bodies by style ("hatch", "coupe", "muscle", "rally", "gt", "proto") in the car's colours, with
/// glass, lights, bumpers, a spoiler where it suits, and a flag decal on the roof that shows the model's main
/// texture. Wheels are separate (<see cref="Wheel"/>), placed at <see cref="WheelPlaces"/>. Meshes are built once
/// per look and shared by every car that has it.
/// </summary>
public static class CarModels
{
    private static readonly Dictionary<string, (MeshData Body, MeshData Decal, MeshData Plates, MeshData Roundels)> Bodies = [];
    private static readonly Dictionary<string, MeshData> Wheels = [];
    private static readonly Dictionary<string, (MeshData, MeshData)> LampMeshes = [];
    private static readonly Lock Gate = new();

    private static readonly Rgba Glass = new(38, 52, 72);
    private static readonly Rgba Trim = new(28, 30, 34);
    private static readonly Rgba Chrome = new(190, 196, 204);
    private static readonly Rgba Head = new(255, 246, 214);
    private static readonly Rgba Tail = new(255, 36, 40);
    private static readonly Rgba Amber = new(255, 170, 40);

    /// <summary>Proportions of one body style, metres, car facing +z.</summary>
    private sealed record Style(
        float Length, float Width, float Floor, float Belt, float Nose, float Tail, float HoodLength, float CabinFront,
        float CabinBack, float RoofFront, float RoofBack, float Roof, float WheelRadius, float WheelBase, float Track,
        string Spoiler, bool Scoop, bool Stripes, bool RoofLights);

    private static Style StyleOf(string body) => body switch
    {
        "hatch" => new(3.9f, 1.78f, 0.28f, 0.86f, 0.62f, 0.8f, 0.8f, 0.95f, -1.72f, 0.2f, -1.6f, 1.46f, 0.32f, 2.5f, 1.52f, "lip", false, false, false),
        "muscle" => new(4.5f, 1.9f, 0.3f, 0.95f, 0.7f, 0.85f, 1.7f, 0.4f, -1.2f, -0.25f, -0.95f, 1.36f, 0.36f, 2.8f, 1.62f, "lip", true, true, false),
        "rally" => new(4.1f, 1.82f, 0.38f, 0.98f, 0.72f, 0.9f, 1.1f, 0.75f, -1.6f, 0.05f, -1.4f, 1.56f, 0.36f, 2.55f, 1.56f, "wing", false, false, true),
        "gt" => new(4.4f, 1.92f, 0.26f, 0.84f, 0.55f, 0.8f, 1.6f, 0.5f, -1.05f, -0.15f, -0.75f, 1.22f, 0.34f, 2.7f, 1.64f, "wing", false, true, false),
        "proto" => new(4.5f, 1.96f, 0.2f, 0.7f, 0.42f, 0.78f, 1.5f, 0.85f, -0.6f, 0.35f, -0.35f, 1.06f, 0.34f, 2.75f, 1.66f, "big", false, true, false),
        _ => new(4.3f, 1.85f, 0.27f, 0.86f, 0.58f, 0.8f, 1.35f, 0.62f, -1.15f, -0.05f, -0.9f, 1.32f, 0.33f, 2.62f, 1.58f, "lip", false, false, false),
    };

    /// <summary>
    /// Body, glass, decal, number plates and the race number on the doors of a car; wheels are child objects (see
    /// <see cref="WheelPlaces"/>) and the glowing lamps are meshes of their own (<see cref="Lamps"/>). The plates and
    /// numbers are pictures ("plate:TEXT", "number:N") the host paints.
    /// </summary>
    public static ModelPart Build(CarSpec carSpec)
    {
        var (body, decal, plates, roundels) = Meshes(carSpec);
        var part = new ModelPart();
        part.Pieces.Add(new ModelPiece(body, Matrix4x4.Identity));
        part.Pieces.Add(new ModelPiece(decal, Matrix4x4.Identity, UsesMainTexture: true));
        part.Pieces.Add(new ModelPiece(plates, Matrix4x4.Identity, Texture: "plate:" + PlateText(carSpec)));
        part.Pieces.Add(new ModelPiece(roundels, Matrix4x4.Identity, Texture: "number:" + Math.Clamp(carSpec.Number, 0, 99).ToString(CultureInfo.InvariantCulture)));
        return part;
    }

    /// <summary>The registration on a car's plates: letters of its body style and its number.</summary>
    public static string PlateText(CarSpec carSpec)
    {
        var body = (carSpec.Body ?? "").ToUpperInvariant();
        var letters = new string([.. body.Where(char.IsAsciiLetterUpper).Take(2)]).PadRight(2, 'R');
        return $"RL {letters} {Math.Clamp(carSpec.Number, 0, 99):00}";
    }

    /// <summary>
    /// The glowing lamps of a body style, in the car's space: the headlights, and the tail lights (drawn dim and
    /// brightened by their model's tint when the car brakes). Shared per style.
    /// </summary>
    public static (MeshData Head, MeshData Tail) Lamps(CarSpec carSpec)
    {
        var s = StyleOf(carSpec.Body);
        var key = "lamps-" + carSpec.Body;
        lock (Gate)
        {
            if (LampMeshes.TryGetValue(key, out var m))
            {
                return m;
            }
            var hl = s.Length / 2;
            var hw = s.Width / 2;
            var head = new MeshBuilder();
            var lampY = s.Nose - 0.1f;
            Face(head, new Vector3(hw * 0.66f, lampY, hl + 0.015f), 0.34f, 0.12f, Head, front: true);
            Face(head, new Vector3(-hw * 0.66f, lampY, hl + 0.015f), 0.34f, 0.12f, Head, front: true);
            var tail = new MeshBuilder();
            var tailY = s.Tail - 0.1f;
            Face(tail, new Vector3(hw * 0.68f, tailY, -hl - 0.015f), 0.36f, 0.12f, Tail, front: false);
            Face(tail, new Vector3(-hw * 0.68f, tailY, -hl - 0.015f), 0.36f, 0.12f, Tail, front: false);
            m = (head.Build(key + "-head"), tail.Build(key + "-tail"));
            LampMeshes[key] = m;
            return m;
        }
    }

    /// <summary>Where the headlights shine from, in the car's space (the middle of the nose, at lamp height).</summary>
    public static Vector3 HeadlightPlace(CarSpec carSpec)
    {
        var s = StyleOf(carSpec.Body);
        return new Vector3(0, s.Nose - 0.1f, (s.Length / 2) + 0.1f);
    }

    /// <summary>Where a bumper camera sits: just above the bonnet at the windscreen's foot, and the bonnet's height.</summary>
    public static (Vector3 Eye, float Bonnet) BonnetView(CarSpec carSpec)
    {
        var s = StyleOf(carSpec.Body);
        var z = s.CabinFront + 0.05f;
        return (new Vector3(0, s.Belt + 0.32f, z), s.Belt);
    }

    /// <summary>A wheel centred on its hub, axle along x: tyre, rim and spokes that show it turning.</summary>
    public static MeshData Wheel(CarSpec carSpec)
    {
        var style = StyleOf(carSpec.Body);
        var key = style.WheelRadius.ToString(CultureInfo.InvariantCulture) + carSpec.Body;
        lock (Gate)
        {
            if (Wheels.TryGetValue(key, out var m))
            {
                return m;
            }
            var b = new MeshBuilder();
            var r = style.WheelRadius;
            b.AddCylinder(Vector3.Zero, Vector3.UnitX, r, 0.26f, new Rgba(24, 24, 26), 12);
            b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.62f, 0.28f, Chrome, 8);
            b.AddBox(Vector3.Zero, new Vector3(0.29f, r * 1.1f, 0.08f), new Rgba(90, 94, 100));
            b.AddBox(Vector3.Zero, new Vector3(0.29f, 0.08f, r * 1.1f), new Rgba(90, 94, 100));
            m = b.Build("wheel-" + carSpec.Body);
            Wheels[key] = m;
            return m;
        }
    }

    /// <summary>Wheel hubs in the car's space: front left, front right, rear left, rear right.</summary>
    public static Vector3[] WheelPlaces(CarSpec carSpec)
    {
        var s = StyleOf(carSpec.Body);
        var x = s.Track / 2;
        var z = s.WheelBase / 2;
        var y = s.WheelRadius;
        return [new(x, y, z), new(-x, y, z), new(x, y, -z), new(-x, y, -z)];
    }

    public static float WheelRadius(CarSpec carSpec) => StyleOf(carSpec.Body).WheelRadius;

    private static (MeshData Body, MeshData Decal, MeshData Plates, MeshData Roundels) Meshes(CarSpec carSpec)
    {
        var key = $"{carSpec.Body}|{carSpec.Color}|{carSpec.Accent}";
        lock (Gate)
        {
            if (!Bodies.TryGetValue(key, out var m))
            {
                m = (BuildBody(carSpec), BuildDecal(carSpec), BuildPlates(carSpec), BuildRoundels(carSpec));
                Bodies[key] = m;
            }
            return m;
        }
    }

    /// <summary>Number plates, front and back, textured right way up.</summary>
    private static MeshData BuildPlates(CarSpec carSpec)
    {
        var s = StyleOf(carSpec.Body);
        var b = new MeshBuilder();
        var hl = s.Length / 2;
        const float w = 0.26f;
        const float h = 0.06f;
        var y = s.Floor + 0.12f;
        // Each plate is wound to face out, its picture's left on the viewer's left.
        b.AddQuad(new Vector3(-w, y - h, hl + 0.11f), new Vector3(w, y - h, hl + 0.11f), new Vector3(w, y + h, hl + 0.11f), new Vector3(-w, y + h, hl + 0.11f),
            Rgba.White, new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        b.AddQuad(new Vector3(w, y - h, -hl - 0.11f), new Vector3(-w, y - h, -hl - 0.11f), new Vector3(-w, y + h, -hl - 0.11f), new Vector3(w, y + h, -hl - 0.11f),
            Rgba.White, new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        return b.Build("plates-" + carSpec.Body);
    }

    /// <summary>A white disc with the race number on each door.</summary>
    private static MeshData BuildRoundels(CarSpec carSpec)
    {
        var s = StyleOf(carSpec.Body);
        var b = new MeshBuilder();
        var r = MathF.Min(0.24f, (s.Belt - s.Floor) * 0.42f);
        var y = (s.Floor + s.Belt) / 2 + 0.02f;
        var z = (s.CabinFront + s.CabinBack) / 2;
        var x = (s.Width / 2 * 0.97f) + 0.012f;
        // Wound to face out, read the right way from either side.
        b.AddQuad(new Vector3(x, y - r, z + r), new Vector3(x, y - r, z - r), new Vector3(x, y + r, z - r), new Vector3(x, y + r, z + r),
            Rgba.White, new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        b.AddQuad(new Vector3(-x, y - r, z - r), new Vector3(-x, y - r, z + r), new Vector3(-x, y + r, z + r), new Vector3(-x, y + r, z - r),
            Rgba.White, new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        return b.Build("roundels-" + carSpec.Body);
    }

    private static Rgba Parse(string hex, Rgba fallback)
    {
        var t = (hex ?? "").TrimStart('#');
        return t.Length == 6 && uint.TryParse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) ? Rgba.FromHex(v) : fallback;
    }

    private static MeshData BuildBody(CarSpec carSpec)
    {
        var s = StyleOf(carSpec.Body);
        var paint = Parse(carSpec.Color, new Rgba(230, 57, 70));
        var accent = Parse(carSpec.Accent, new Rgba(241, 250, 238));
        var b = new MeshBuilder();
        var hl = s.Length / 2;
        var hw = s.Width / 2;

        // Lower body: a side profile (z, y) swept across the width, a little narrower at the top.
        (float Z, float Y, float W)[] lower =
        [
            (-hl, s.Floor, hw),
            (hl, s.Floor, hw),
            (hl, s.Nose, hw * 0.97f),
            (hl - s.HoodLength, s.Belt, hw * 0.95f),
            (-hl + 0.12f, s.Belt, hw * 0.95f),
            (-hl, s.Tail, hw * 0.97f),
        ];
        Sweep(b, lower, paint);

        // Cabin: windscreen, roof, rear window; glass sides.
        var ct = s.Belt - 0.01f;
        (float Z, float Y, float W)[] cabin =
        [
            (s.CabinBack, ct, hw * 0.88f),
            (s.CabinFront, ct, hw * 0.88f),
            (s.RoofFront, s.Roof, hw * 0.74f),
            (s.RoofBack, s.Roof, hw * 0.74f),
        ];
        SweepCabin(b, cabin, paint);

        // Bumpers, sills and the grille.
        b.AddBox(new Vector3(0, s.Floor + 0.1f, hl + 0.04f), new Vector3(s.Width * 0.98f, 0.2f, 0.12f), Trim);
        b.AddBox(new Vector3(0, s.Floor + 0.1f, -hl - 0.04f), new Vector3(s.Width * 0.98f, 0.2f, 0.12f), Trim);
        b.AddBox(new Vector3(0, s.Floor - 0.04f, 0), new Vector3(s.Width * 0.9f, 0.08f, s.Length * 0.9f), Trim);
        var grilleY = (s.Floor + s.Nose) / 2;
        Face(b, new Vector3(0, grilleY + 0.02f, hl + 0.005f), 0.7f, 0.14f, Trim, front: true);

        // Lights: the head and tail lamps are glowing meshes of their own (see Lamps).
        var tailY = s.Tail - 0.1f;
        Face(b, new Vector3(hw * 0.4f, tailY, -hl - 0.01f), 0.12f, 0.1f, Amber, front: false);
        Face(b, new Vector3(-hw * 0.4f, tailY, -hl - 0.01f), 0.12f, 0.1f, Amber, front: false);

        // The livery: a band in the accent colour along each flank, under the number.
        if (!s.Stripes)
        {
            var bandY = ((s.Floor + s.Belt) / 2) + 0.02f;
            var x = (hw * 0.97f) + 0.006f;
            var z0 = -hl + 0.3f;
            var z1 = hl - 0.35f;
            b.AddQuad(new Vector3(x, bandY - 0.05f, z1), new Vector3(x, bandY - 0.05f, z0), new Vector3(x, bandY + 0.05f, z0), new Vector3(x, bandY + 0.05f, z1), accent);
            b.AddQuad(new Vector3(-x, bandY - 0.05f, z0), new Vector3(-x, bandY - 0.05f, z1), new Vector3(-x, bandY + 0.05f, z1), new Vector3(-x, bandY + 0.05f, z0), accent);
        }

        if (s.Stripes)
        {
            // Twin stripes over the hood and the tail.
            foreach (var x in (ReadOnlySpan<float>)[0.18f, -0.18f])
            {
                var z0 = hl - s.HoodLength + 0.05f;
                Strip(b, x, 0.16f, z0, hl - 0.08f, Slope(s.Belt, s.Nose, z0, hl, hl - s.HoodLength) + 0.012f, s.Nose + 0.012f, accent);
                Strip(b, x, 0.16f, -hl + 0.14f, s.CabinBack, s.Belt + 0.012f, s.Belt + 0.012f, accent);
            }
        }
        if (s.Scoop)
        {
            b.AddBox(new Vector3(0, s.Belt + 0.02f, hl - (s.HoodLength * 0.55f)), new Vector3(0.55f, 0.1f, 0.7f), Trim);
        }
        if (s.RoofLights)
        {
            b.AddBox(new Vector3(0, s.Roof + 0.07f, s.RoofFront - 0.08f), new Vector3(s.Width * 0.62f, 0.06f, 0.08f), Trim);
            foreach (var x in (ReadOnlySpan<float>)[-0.42f, -0.14f, 0.14f, 0.42f])
            {
                Face(b, new Vector3(x, s.Roof + 0.12f, s.RoofFront - 0.03f), 0.16f, 0.12f, Head, front: true);
            }
            // Mud flaps.
            b.AddBox(new Vector3(hw * 0.8f, s.Floor - 0.05f, (-s.WheelBase / 2) - s.WheelRadius - 0.08f), new Vector3(0.3f, 0.28f, 0.03f), Trim);
            b.AddBox(new Vector3(-hw * 0.8f, s.Floor - 0.05f, (-s.WheelBase / 2) - s.WheelRadius - 0.08f), new Vector3(0.3f, 0.28f, 0.03f), Trim);
        }
        switch (s.Spoiler)
        {
            case "lip":
                b.AddBox(new Vector3(0, s.Tail + 0.04f, -hl + 0.1f), new Vector3(s.Width * 0.9f, 0.06f, 0.22f), carSpec.Body == "hatch" ? paint : Trim);
                break;
            case "wing":
            case "big":
                var big = s.Spoiler == "big";
                var wingY = s.Tail + (big ? 0.42f : 0.3f);
                var wingZ = -hl + (big ? 0.18f : 0.22f);
                b.AddBox(new Vector3(hw * 0.55f, (s.Tail + wingY) / 2, wingZ), new Vector3(0.06f, wingY - s.Tail, 0.14f), Trim);
                b.AddBox(new Vector3(-hw * 0.55f, (s.Tail + wingY) / 2, wingZ), new Vector3(0.06f, wingY - s.Tail, 0.14f), Trim);
                b.AddBox(new Vector3(0, wingY, wingZ - 0.04f), new Vector3(s.Width * (big ? 1.02f : 0.92f), 0.05f, big ? 0.42f : 0.32f), accent);
                if (big)
                {
                    b.AddBox(new Vector3(hw * 1.0f, wingY - 0.06f, wingZ - 0.04f), new Vector3(0.04f, 0.24f, 0.5f), paint);
                    b.AddBox(new Vector3(-hw * 1.0f, wingY - 0.06f, wingZ - 0.04f), new Vector3(0.04f, 0.24f, 0.5f), paint);
                    // A shark fin down the engine cover, tapering to the tail.
                    var top = new Vector3(0, s.Roof, s.RoofBack);
                    var foot = new Vector3(0, s.Belt, s.RoofBack);
                    var tip = new Vector3(0, s.Belt + 0.06f, -hl + 0.35f);
                    b.AddTriangle(top, tip, foot, paint);
                    b.AddTriangle(top, foot, tip, paint);
                }
                break;
        }
        // Mirrors.
        b.AddBox(new Vector3(hw + 0.06f, s.Belt + 0.1f, s.CabinFront - 0.15f), new Vector3(0.12f, 0.09f, 0.14f), paint);
        b.AddBox(new Vector3(-hw - 0.06f, s.Belt + 0.1f, s.CabinFront - 0.15f), new Vector3(0.12f, 0.09f, 0.14f), paint);
        return b.Build("car-" + carSpec.Body + "-" + carSpec.Color);
    }

    private static float Slope(float belt, float nose, float z, float front, float hoodStart) =>
        belt + ((nose - belt) * Math.Clamp((z - hoodStart) / MathF.Max(0.01f, front - hoodStart), 0, 1));

    /// <summary>The flag on the roof, textured and seen right way up from behind the car.</summary>
    private static MeshData BuildDecal(CarSpec carSpec)
    {
        var s = StyleOf(carSpec.Body);
        var b = new MeshBuilder();
        var y = s.Roof + 0.012f;
        var zc = (s.RoofFront + s.RoofBack) / 2;
        var halfLen = MathF.Min(0.22f, MathF.Abs(s.RoofFront - s.RoofBack) / 2 * 0.8f);
        var halfW = halfLen * 1.5f;
        b.AddQuad(new Vector3(halfW, y, zc - halfLen), new Vector3(-halfW, y, zc - halfLen), new Vector3(-halfW, y, zc + halfLen),
            new Vector3(halfW, y, zc + halfLen), Rgba.White, textured: true);
        return b.Build("decal-" + carSpec.Body);
    }

    /// <summary>Sweep a convex side profile across the width: a band of quads round it and the two sides.</summary>
    private static void Sweep(MeshBuilder b, (float Z, float Y, float W)[] profile, Rgba color)
    {
        var n = profile.Length;
        for (var i = 0; i < n; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % n];
            // Left (+x) and right (−x) edges, wound so the band faces outwards.
            b.AddQuad(new Vector3(p.W, p.Y, p.Z), new Vector3(q.W, q.Y, q.Z), new Vector3(-q.W, q.Y, q.Z), new Vector3(-p.W, p.Y, p.Z),
                MeshBuilder.Shade(color, i == 0 ? 0.55f : BandShade(p, q)));
        }
        Sides(b, profile, MeshBuilder.Shade(color, 0.86f));
    }

    private static float BandShade((float Z, float Y, float W) p, (float Z, float Y, float W) q)
    {
        // Tops lighter than fronts and backs (the floor, band 0, is darkest): reads well under flat light.
        var dz = MathF.Abs(q.Z - p.Z);
        var dy = q.Y - p.Y;
        return dz > 2 * MathF.Abs(dy) ? 1f : 0.78f;
    }

    private static void SweepCabin(MeshBuilder b, (float Z, float Y, float W)[] c, Rgba paint)
    {
        // c: back-bottom, front-bottom, front-top, back-top.
        void Band(int i, int j, Rgba col) => b.AddQuad(new Vector3(c[i].W, c[i].Y, c[i].Z), new Vector3(c[j].W, c[j].Y, c[j].Z),
            new Vector3(-c[j].W, c[j].Y, c[j].Z), new Vector3(-c[i].W, c[i].Y, c[i].Z), col);
        Band(1, 2, Glass);
        Band(2, 3, paint);
        Band(3, 0, MeshBuilder.Shade(Glass, 0.85f));
        Sides(b, c, MeshBuilder.Shade(Glass, 1.15f));
        // Pillars between the windscreen and the side glass.
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var a = new Vector3(side * c[1].W * 1.01f, c[1].Y, c[1].Z);
            var t = new Vector3(side * c[2].W * 1.01f, c[2].Y, c[2].Z);
            var inward = new Vector3(side * -0.09f, 0, 0);
            if (side > 0)
            {
                b.AddQuad(a + inward, a, t, t + inward, paint);
            }
            else
            {
                b.AddQuad(a, a + inward, t + inward, t, paint);
            }
        }
    }

    private static void Sides(MeshBuilder b, (float Z, float Y, float W)[] profile, Rgba color)
    {
        var n = profile.Length;
        for (var i = 1; i < n - 1; i++)
        {
            var a = profile[0];
            var p = profile[i];
            var q = profile[i + 1];
            b.AddTriangle(new Vector3(a.W, a.Y, a.Z), new Vector3(q.W, q.Y, q.Z), new Vector3(p.W, p.Y, p.Z), color);
            b.AddTriangle(new Vector3(-a.W, a.Y, a.Z), new Vector3(-p.W, p.Y, p.Z), new Vector3(-q.W, q.Y, q.Z), color);
        }
    }

    /// <summary>A small upright quad facing forwards or backwards (lamps, the grille).</summary>
    private static void Face(MeshBuilder b, Vector3 c, float w, float h, Rgba color, bool front)
    {
        var x = w / 2;
        var y = h / 2;
        if (front)
        {
            b.AddQuad(new Vector3(-x, -y, 0) + c, new Vector3(x, -y, 0) + c, new Vector3(x, y, 0) + c, new Vector3(-x, y, 0) + c, color);
        }
        else
        {
            b.AddQuad(new Vector3(x, -y, 0) + c, new Vector3(-x, -y, 0) + c, new Vector3(-x, y, 0) + c, new Vector3(x, y, 0) + c, color);
        }
    }

    /// <summary>A flat strip lying on the body from z0 to z1 (heights y0 and y1).</summary>
    private static void Strip(MeshBuilder b, float x, float w, float z0, float z1, float y0, float y1, Rgba color)
    {
        var h = w / 2;
        b.AddQuad(new Vector3(x + h, y0, z0), new Vector3(x - h, y0, z0), new Vector3(x - h, y1, z1), new Vector3(x + h, y1, z1), color);
    }
}
