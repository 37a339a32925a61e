using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// The outline of one body type in the chassis frame (+Z forward, +Y up, +X the driver's left, origin at the
/// centre of the chassis box): the lower body's side silhouette, the glasshouse on top of it, and where the lamps,
/// the driver's eyes and the dashboard go. Silhouettes are convex polygons of (z, y) points.
/// </summary>
internal sealed record BodyProfile
{
    public required string Shape { get; init; }
    public required Vector2[] Lower { get; init; }
    public required float HalfWidth { get; init; }
    public required float BeltY { get; init; }
    public required float RoofY { get; init; }

    /// <summary>The glasshouse: windscreen base, roof front, roof rear, rear base (z), from the belt line to the roof.</summary>
    public required float WindscreenBaseZ { get; init; }
    public required float RoofFrontZ { get; init; }
    public required float RoofRearZ { get; init; }
    public required float RearBaseZ { get; init; }

    public float CabinHalfWidthBelt => HalfWidth - 0.07f;
    public float CabinHalfWidthRoof => HalfWidth - 0.18f;

    /// <summary>Front and rear faces of the body.</summary>
    public required float NoseZ { get; init; }
    public required float TailZ { get; init; }
    public required float HeadlampY { get; init; }
    public required float TailLampY { get; init; }

    /// <summary>Doors a side: two for coupés, four for the others (a B pillar between them).</summary>
    public int Doors { get; init; } = 4;
    public bool RoofRails { get; init; }
    public bool Spoiler { get; init; }

    /// <summary>A small painted lip over the top of the rear window (hatchbacks).</summary>
    public bool RoofSpoiler { get; init; }
    public bool SpareWheel { get; init; }
    public bool Cladding { get; init; }

    /// <summary>Tyre width and how much of the wheel is rim, which sets the look of the wheels.</summary>
    public float TyreWidth { get; init; } = 0.22f;
    public float RimShare { get; init; } = 0.6f;

    /// <summary>The driver's eyes, behind the roof's front edge and above the steering wheel.</summary>
    public Vector3 Eye => new(0.36f, BeltY + (RoofY - BeltY) * 0.64f, RoofFrontZ - 0.42f);

    /// <summary>The back of the dashboard, facing the driver.</summary>
    public float DashRearZ => WindscreenBaseZ - 0.42f;

    /// <summary>Centre of the steering wheel, tilted back toward the driver.</summary>
    public Vector3 SteeringWheel => new(Eye.X, BeltY + 0.02f, DashRearZ - 0.2f);

    /// <summary>Centre of the rear-view mirror hanging from the windscreen's header: just behind the glass, a hand's
    /// width below the header, in the middle.</summary>
    public Vector3 RearMirror
    {
        get
        {
            const float drop = 0.12f;
            var glassZ = RoofFrontZ + (WindscreenBaseZ - RoofFrontZ) * drop / (RoofY - BeltY);
            return new Vector3(0, RoofY - drop, glassZ - 0.05f);
        }
    }

    /// <summary>Centre of the speedometer on the dashboard, behind the steering wheel.</summary>
    public Vector3 Speedometer => new(Eye.X, BeltY + 0.1f, DashRearZ + 0.01f);

    /// <summary>The profiles of the table's body types, shaped to a car's chassis.</summary>
    public static BodyProfile Of(string shape, VehicleSettings s)
    {
        var c = s.ChassisSize;
        var l = c.Z / 2;
        var h = c.Y / 2;
        var w = c.X / 2;
        var yb = -h + 0.02f;
        var belt = h;
        return shape switch
        {
            "saloon" => new BodyProfile
            {
                Shape = shape, HalfWidth = w, BeltY = belt, RoofY = belt + 0.47f,
                Lower = [new(-l + 0.06f, yb), new(l - 0.12f, yb), new(l, yb + 0.16f), new(l - 0.04f, belt - 0.15f),
                    new(l - 1.22f, belt), new(-l + 0.05f, belt - 0.02f), new(-l, yb + 0.22f)],
                WindscreenBaseZ = l - 1.22f, RoofFrontZ = l - 1.84f, RoofRearZ = -l + 1.42f, RearBaseZ = -l + 0.92f,
                NoseZ = l, TailZ = -l, HeadlampY = belt - 0.2f, TailLampY = belt - 0.12f,
            },
            "estate" => new BodyProfile
            {
                Shape = shape, HalfWidth = w, BeltY = belt, RoofY = belt + 0.5f, RoofRails = true,
                Lower = [new(-l + 0.05f, yb), new(l - 0.12f, yb), new(l, yb + 0.17f), new(l - 0.04f, belt - 0.15f),
                    new(l - 1.16f, belt), new(-l + 0.02f, belt), new(-l, yb + 0.2f)],
                WindscreenBaseZ = l - 1.16f, RoofFrontZ = l - 1.78f, RoofRearZ = -l + 0.1f, RearBaseZ = -l + 0.03f,
                NoseZ = l, TailZ = -l, HeadlampY = belt - 0.2f, TailLampY = belt - 0.1f,
            },
            "suv" => new BodyProfile
            {
                Shape = shape, HalfWidth = w, BeltY = belt, RoofY = belt + 0.56f, RoofRails = true, SpareWheel = true,
                Cladding = true, TyreWidth = 0.27f, RimShare = 0.56f,
                Lower = [new(-l + 0.1f, yb), new(l - 0.16f, yb), new(l, yb + 0.26f), new(l - 0.03f, belt - 0.12f),
                    new(l - 1.02f, belt), new(-l + 0.02f, belt), new(-l, yb + 0.18f)],
                WindscreenBaseZ = l - 1.02f, RoofFrontZ = l - 1.56f, RoofRearZ = -l + 0.14f, RearBaseZ = -l + 0.05f,
                NoseZ = l, TailZ = -l, HeadlampY = belt - 0.2f, TailLampY = belt - 0.16f,
            },
            "coupe" => new BodyProfile
            {
                Shape = shape, HalfWidth = w, BeltY = belt, RoofY = belt + 0.4f, Doors = 2, Spoiler = true,
                TyreWidth = 0.25f, RimShare = 0.72f,
                Lower = [new(-l + 0.05f, yb), new(l - 0.16f, yb), new(l, yb + 0.12f), new(l - 0.06f, belt - 0.17f),
                    new(l - 1.36f, belt), new(-l + 0.03f, belt + 0.03f), new(-l, yb + 0.24f)],
                WindscreenBaseZ = l - 1.36f, RoofFrontZ = l - 1.98f, RoofRearZ = -l + 1.22f, RearBaseZ = -l + 0.42f,
                NoseZ = l, TailZ = -l, HeadlampY = belt - 0.15f, TailLampY = belt - 0.08f,
            },
            _ => new BodyProfile
            {
                // A hatchback: short bonnet, the roof running almost to the tail, a steep hatch and no boot.
                Shape = "hatchback", HalfWidth = w, BeltY = belt, RoofY = belt + 0.53f,
                Lower = [new(-l + 0.05f, yb), new(l - 0.12f, yb), new(l, yb + 0.18f), new(l - 0.03f, belt - 0.14f),
                    new(l - 1.1f, belt), new(-l + 0.02f, belt), new(-l, yb + 0.2f)],
                WindscreenBaseZ = l - 1.1f, RoofFrontZ = l - 1.74f, RoofRearZ = -l + 0.26f, RearBaseZ = -l + 0.05f,
                NoseZ = l, TailZ = -l, HeadlampY = belt - 0.2f, TailLampY = belt - 0.1f, RoofSpoiler = true,
            },
        };
    }
}

/// <summary>
/// Low-poly car models in the chassis frame: a body per type from its <see cref="BodyProfile"/> (with wheel arches
/// cut into it, pillars, bumpers, mirrors and each type's own details), wheels, and the cockpit seen from the
/// driver's seat: dashboard, speedometer, steering wheel, pillars, roof lining and door cards.
/// </summary>
internal static class VehicleArt
{
    public static readonly Rgba Glass = Rgba.Hex(0x2B3A4A);
    public static readonly Rgba Trim = Rgba.Hex(0x2A2D31);
    public static readonly Rgba Tyre = Rgba.Hex(0x1F2226);
    public static readonly Rgba Hub = Rgba.Hex(0xB9BEC4);
    public static readonly Rgba Headlamp = Rgba.Hex(0xFFF6D8);
    public static readonly Rgba TailLamp = Rgba.Hex(0x8E1B1B);
    public static readonly Rgba BrakeLamp = Rgba.Hex(0xFF3030);
    public static readonly Rgba Amber = Rgba.Hex(0xFFA31A);
    public static readonly Rgba Cabin = Rgba.Hex(0x33373D);
    public static readonly Rgba Lining = Rgba.Hex(0x8A8F96);
    public static readonly Rgba Plate = Rgba.Hex(0xF2F2EA);
    public static readonly Rgba Mirror = Rgba.Hex(0x9FB7CC);

    /// <summary>Wheel centre height in the chassis frame with the car at rest.</summary>
    public static float WheelCentreY(VehicleSettings s) =>
        s.MountHeight - (s.SuspensionRestLength - s.Mass * 9.81f * 0.25f / s.SpringStiffness);

    /// <summary>The body without wheels and the lamps that switch.</summary>
    public static Mesh Body(VehicleSettings s, string shape, Rgba paint) => BodyMesh(s, shape, paint, far: false);

    /// <summary>
    /// The body as it is drawn some way off, where a door gap or a handle is under a pixel: the same outline, glass,
    /// lamps, bumpers, plates and mirrors, without the door gaps, handles, mirror glass, window seals and thin
    /// sills, in about two-thirds of the triangles. Cars are a quarter of a busy street's triangles.
    /// </summary>
    public static Mesh DistantBody(VehicleSettings s, string shape, Rgba paint) => BodyMesh(s, shape, paint, far: true);

    /// <summary>How far off (in metres) <see cref="DistantBody"/> takes over: a door handle is about a pixel there.</summary>
    public const float DistantBodyFrom = 30f;

    /// <summary>
    /// The car as it is drawn far off, where it is a few dozen pixels long: the lower body's outline without wheel
    /// arches, the glasshouse, bumpers, lamps as flat faces and the wheels as plain blocks, all in one mesh (the
    /// wheel renderers draw nothing from here on), in about an eighth of the near car's triangles.
    /// </summary>
    public static Mesh FarBody(VehicleSettings s, string shape, Rgba paint)
    {
        var p = BodyProfile.Of(shape, s);
        var m = new MeshBuilder($"{p.Shape} body, very plain");
        var w = p.HalfWidth;
        var yb = p.Lower.Min(v => v.Y);
        // No arches: the outline's bottom is hidden by the wheels and the shade under the car.
        Prism(m, p.Lower.ToList(), w, paint, (_, _, normal) => normal.Y < -0.3f ? null : paint);
        var cabin = new List<Vector2>
        {
            new(p.RearBaseZ, p.BeltY), new(p.WindscreenBaseZ, p.BeltY), new(p.RoofFrontZ, p.RoofY), new(p.RoofRearZ, p.RoofY),
        };
        // Glass all round under a painted roof (the windscreen slopes, the roof is flat).
        Prism(m, cabin, p.CabinHalfWidthBelt, Glass, (_, _, normal) => normal.Y < -0.3f ? null : normal.Y > 0.99f ? paint : Glass);
        var bumperH = p.Cladding ? 0.22f : 0.15f;
        m.Box(new Vector3(2 * w + 0.04f, bumperH, 0.14f), Trim, Matrix4x4.CreateTranslation(0, yb + bumperH / 2 + 0.02f, p.NoseZ - 0.02f));
        m.Box(new Vector3(2 * w + 0.04f, bumperH, 0.14f), Trim, Matrix4x4.CreateTranslation(0, yb + bumperH / 2 + 0.02f, p.TailZ + 0.02f));
        var frontLamp = p.NoseZ + 0.02f;
        var rearLamp = p.TailZ - 0.02f;
        foreach (var side in new[] { 1f, -1f })
        {
            var x = side * (w - 0.24f);
            Face(m, Headlamp, Vector3.UnitZ, new(x - 0.15f, p.HeadlampY - 0.055f, frontLamp), new(x + 0.15f, p.HeadlampY - 0.055f, frontLamp),
                new(x + 0.15f, p.HeadlampY + 0.055f, frontLamp), new(x - 0.15f, p.HeadlampY + 0.055f, frontLamp));
            Face(m, TailLamp, -Vector3.UnitZ, new(x - 0.16f, p.TailLampY - 0.055f, rearLamp), new(x + 0.16f, p.TailLampY - 0.055f, rearLamp),
                new(x + 0.16f, p.TailLampY + 0.055f, rearLamp), new(x - 0.16f, p.TailLampY + 0.055f, rearLamp));
        }
        // Each wheel a block just inside its round tyre, so where the round wheels are still drawn they hide it.
        var r = s.WheelRadius * 0.92f;
        for (var i = 0; i < 4; i++)
            m.Box(new Vector3(p.TyreWidth * 0.9f, r, r), Tyre, Matrix4x4.CreateTranslation(s.WheelMount(i) - new Vector3(0, s.SuspensionRestLength, 0)));
        return m.Build();
    }

    /// <summary>How far off (in metres) <see cref="FarBody"/> takes over from the plainer full body and its wheels.</summary>
    public const float FarBodyFrom = 50f;

    /// <summary>
    /// The car as it is drawn very far off, a dozen pixels long: one box from the wheels' middle to halfway up the
    /// windows, its top in the paint and its sides in the paint darkened by the glass and wheels they stand for.
    /// </summary>
    public static Mesh BoxBody(VehicleSettings s, string shape, Rgba paint)
    {
        var p = BodyProfile.Of(shape, s);
        var m = new MeshBuilder($"{p.Shape} body, a box");
        var bottom = WheelCentreY(s) - s.WheelRadius * 0.5f;
        var top = (p.BeltY + p.RoofY) / 2;
        static byte Mix(byte a, byte b) => (byte)((a * 2 + b) / 3);
        var side = new Rgba(Mix(paint.R, Glass.R), Mix(paint.G, Glass.G), Mix(paint.B, Glass.B));
        m.Box(new Vector3(2 * p.HalfWidth, top - bottom, p.NoseZ - p.TailZ), new FaceColors(side) with { Top = paint, Bottom = Trim },
            Matrix4x4.CreateTranslation(0, (top + bottom) / 2, (p.NoseZ + p.TailZ) / 2));
        return m.Build();
    }

    /// <summary>How far off (in metres) <see cref="BoxBody"/> takes over.</summary>
    public const float BoxBodyFrom = 150f;

    private static Mesh BodyMesh(VehicleSettings s, string shape, Rgba paint, bool far)
    {
        var p = BodyProfile.Of(shape, s);
        var m = new MeshBuilder(far ? $"{p.Shape} body, far" : $"{p.Shape} body");
        LowerBody(m, p, s, paint);
        Glasshouse(m, p, paint, far);
        Details(m, p, s, paint, far);
        return m.Build();
    }

    // ---- the lower body, with its wheel arches ---------------------------------------------------------------

    private static void LowerBody(MeshBuilder m, BodyProfile p, VehicleSettings s, Rgba paint)
    {
        var r = s.WheelRadius;
        var archTop = WheelCentreY(s) + r + 0.06f;
        var yb = p.Lower.Min(v => v.Y);
        var archHalf = r + 0.08f;
        // Breaks along the car: both ends of each arch's slopes and top, and the glasshouse's base (so the strip
        // under it can be the cabin's floor colour while the bonnet and boot are painted).
        var cuts = new List<float>();
        foreach (var axle in new[] { s.FrontAxleZ, s.RearAxleZ })
            cuts.AddRange([axle - archHalf, axle - archHalf * 0.55f, axle + archHalf * 0.55f, axle + archHalf]);
        cuts.AddRange([p.WindscreenBaseZ, p.RearBaseZ]);
        var zMin = p.Lower.Min(v => v.X);
        var zMax = p.Lower.Max(v => v.X);
        var zs = cuts.Where(z => z > zMin + 1e-3f && z < zMax - 1e-3f).Append(zMin).Append(zMax).Distinct().Order().ToArray();

        float Bottom(float z)
        {
            foreach (var axle in new[] { s.FrontAxleZ, s.RearAxleZ })
            {
                var d = MathF.Abs(z - axle);
                if (d >= archHalf) continue;
                if (d <= archHalf * 0.55f) return archTop;
                return archTop + (yb - archTop) * (d - archHalf * 0.55f) / (archHalf * 0.45f);
            }
            return yb;
        }

        for (var i = 0; i + 1 < zs.Length; i++)
        {
            var z0 = zs[i];
            var z1 = zs[i + 1];
            var poly = Clip(p.Lower, new Vector2(1, 0), z0);
            poly = Clip(poly, new Vector2(-1, 0), -z1);
            // Keep what lies above the line from (z0, bottom) to (z1, bottom).
            var a = new Vector2(z0, Bottom(z0));
            var b = new Vector2(z1, Bottom(z1));
            var n = Vector2.Normalize(new Vector2(-(b.Y - a.Y), b.X - a.X));
            if (n.Y < 0) n = -n;
            poly = Clip(poly, n, Vector2.Dot(n, a));
            if (poly.Count < 3) continue;
            var underCabin = z0 >= p.RearBaseZ - 1e-3f && z1 <= p.WindscreenBaseZ + 1e-3f;
            Prism(m, poly, p.HalfWidth, paint, (from, to, normal) =>
            {
                // Cut lines inside the body are hidden faces.
                if (MathF.Abs(from.X - to.X) < 1e-4f && (MathF.Abs(from.X - z0) < 1e-4f && z0 > zMin + 1e-3f
                                                         || MathF.Abs(from.X - z1) < 1e-4f && z1 < zMax - 1e-3f)) return null;
                if (normal.Y < -0.3f) return Trim; // underside and wheel-arch liners
                if (normal.Y > 0.7f && underCabin) return Cabin;
                return paint;
            });
        }
    }

    /// <summary>Keeps the part of a convex polygon where dot(n, v) ≥ d.</summary>
    private static List<Vector2> Clip(IReadOnlyList<Vector2> poly, Vector2 n, float d)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var da = Vector2.Dot(n, a) - d;
            var db = Vector2.Dot(n, b) - d;
            if (da >= 0) result.Add(a);
            if (da >= 0 != db >= 0) result.Add(a + (b - a) * (da / (da - db)));
        }
        return result;
    }

    /// <summary>
    /// A convex (z, y) polygon pushed out to ±halfWidth: two painted sides and a strip along each edge, coloured by
    /// <paramref name="edgeColour"/> (null leaves the strip out).
    /// </summary>
    private static void Prism(MeshBuilder m, List<Vector2> poly, float halfWidth, Rgba side,
        Func<Vector2, Vector2, Vector3, Rgba?> edgeColour)
    {
        var centre = poly.Aggregate(Vector2.Zero, (acc, v) => acc + v) / poly.Count;
        foreach (var x in new[] { halfWidth, -halfWidth })
        {
            var corners = poly.Select(v => new Vector3(x, v.Y, v.X)).ToArray();
            Face(m, side, new Vector3(MathF.Sign(x), 0, 0), corners);
        }
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            if (Vector2.DistanceSquared(a, b) < 1e-8f) continue;
            var mid = (a + b) / 2 - centre;
            var e = b - a;
            var n2 = new Vector2(-e.Y, e.X);
            if (Vector2.Dot(n2, mid) < 0) n2 = -n2;
            var normal = Vector3.Normalize(new Vector3(0, n2.Y, n2.X));
            if (edgeColour(a, b, normal) is not { } colour) continue;
            Face(m, colour, normal, new(halfWidth, a.Y, a.X), new(halfWidth, b.Y, b.X), new(-halfWidth, b.Y, b.X), new(-halfWidth, a.Y, a.X));
        }
    }

    /// <summary>A flat face whose front is turned to <paramref name="outward"/>, whatever order the corners come in.</summary>
    private static void Face(MeshBuilder m, Rgba colour, Vector3 outward, params Vector3[] corners)
    {
        var normal = Vector3.Zero;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        if (Vector3.Dot(normal, outward) < 0) Array.Reverse(corners);
        switch (corners.Length)
        {
            case 3:
                m.Triangle(corners[0], corners[1], corners[2], colour);
                break;
            case 4:
                m.Quad(corners[0], corners[1], corners[2], corners[3], colour);
                break;
            default:
                for (var i = 1; i + 1 < corners.Length; i++) m.Triangle(corners[0], corners[i], corners[i + 1], colour);
                break;
        }
    }

    // ---- the glasshouse --------------------------------------------------------------------------------------

    /// <summary>A point on the glasshouse's side at (z, y), on the side of <paramref name="sign"/>, pushed out by <paramref name="lift"/>.</summary>
    private static Vector3 OnSide(BodyProfile p, float sign, float z, float y, float lift = 0f)
    {
        var t = Math.Clamp((y - p.BeltY) / (p.RoofY - p.BeltY), 0f, 1f);
        var w = p.CabinHalfWidthBelt + (p.CabinHalfWidthRoof - p.CabinHalfWidthBelt) * t;
        return new Vector3(sign * (w + lift), y, z);
    }

    private static void Glasshouse(MeshBuilder m, BodyProfile p, Rgba paint, bool far)
    {
        var fb = new Vector2(p.WindscreenBaseZ, p.BeltY);
        var rf = new Vector2(p.RoofFrontZ, p.RoofY);
        var rr = new Vector2(p.RoofRearZ, p.RoofY);
        var rb = new Vector2(p.RearBaseZ, p.BeltY);
        var outline = new[] { rb, fb, rf, rr };
        foreach (var sign in new[] { 1f, -1f })
        {
            var side = outline.Select(v => OnSide(p, sign, v.X, v.Y)).ToArray();
            Face(m, Glass, new Vector3(sign, 0.3f, 0), side[0], side[1], side[2]);
            Face(m, Glass, new Vector3(sign, 0.3f, 0), side[0], side[2], side[3]);
        }
        Vector3 L(Vector2 v) => OnSide(p, 1, v.X, v.Y);
        Vector3 R(Vector2 v) => OnSide(p, -1, v.X, v.Y);
        // Windscreen, roof and rear glass.
        Face(m, Glass, new Vector3(0, 0.6f, 1), L(fb), L(rf), R(rf), R(fb));
        Face(m, paint, Vector3.UnitY, L(rf), L(rr), R(rr), R(rf));
        Face(m, Glass, new Vector3(0, 0.4f, -1), L(rr), L(rb), R(rb), R(rr));
        // The rear glass is framed in paint at its sides (the rearmost pillars) and its top.
        var rearNormal = Vector3.Normalize(Vector3.Cross(R(rb) - L(rb), L(rr) - L(rb)));
        if (rearNormal.Z > 0) rearNormal = -rearNormal;
        var lift = rearNormal * 0.006f;
        foreach (var sign in new[] { 1f, -1f })
        {
            Vector3 Edge(Vector2 v, float inset) => OnSide(p, sign, v.X, v.Y) - new Vector3(sign * inset, 0, 0) + lift;
            Face(m, paint, rearNormal, Edge(rr, 0), Edge(rb, 0), Edge(rb, 0.16f), Edge(rr, 0.14f));
        }
        Face(m, paint, rearNormal, L(rr) + lift, R(rr) + lift, Vector3.Lerp(R(rr), R(rb), 0.2f) + lift, Vector3.Lerp(L(rr), L(rb), 0.2f) + lift);

        // Pillars and the roof's edge in paint, just outside the glass.
        foreach (var sign in new[] { 1f, -1f })
        {
            Band(m, p, sign, fb, rf, 0.075f, paint);
            Band(m, p, sign, rr, rb, p.Doors == 2 ? 0.22f : 0.09f, paint);
            Band(m, p, sign, rf, rr, 0.05f, paint);
            if (p.Doors == 4)
            {
                var zb = (p.WindscreenBaseZ + p.RearBaseZ) / 2 + 0.1f;
                var zt = Math.Clamp(zb, p.RoofRearZ + 0.1f, p.RoofFrontZ - 0.1f);
                Band(m, p, sign, new Vector2(zb + 0.04f, p.BeltY), new Vector2(zt + 0.04f, p.RoofY), 0.08f, paint);
            }
            // The dark seal along the window's foot.
            if (!far) Band(m, p, sign, fb, rb, 0.025f, Trim);
        }
    }


    /// <summary>A painted band on the glasshouse's side from <paramref name="a"/> to <paramref name="b"/>, toward the glass's middle.</summary>
    private static void Band(MeshBuilder m, BodyProfile p, float sign, Vector2 a, Vector2 b, float width, Rgba colour)
    {
        var middle = new Vector2((p.WindscreenBaseZ + p.RearBaseZ + p.RoofFrontZ + p.RoofRearZ) / 4, (p.BeltY + p.RoofY) / 2);
        var e = Vector2.Normalize(b - a);
        var n = new Vector2(-e.Y, e.X);
        if (Vector2.Dot(n, middle - a) < 0) n = -n;
        var a2 = a + n * width;
        var b2 = b + n * width;
        const float lift = 0.006f;
        Face(m, colour, new Vector3(sign, 0, 0), OnSide(p, sign, a.X, a.Y, lift), OnSide(p, sign, b.X, b.Y, lift),
            OnSide(p, sign, b2.X, b2.Y, lift), OnSide(p, sign, a2.X, a2.Y, lift));
    }

    // ---- details ---------------------------------------------------------------------------------------------

    private static void Details(MeshBuilder m, BodyProfile p, VehicleSettings s, Rgba paint, bool far)
    {
        var w = p.HalfWidth;
        var yb = p.Lower.Min(v => v.Y);
        // Bumpers, grille and number plates make front and back read at a glance.
        var bumperH = p.Cladding ? 0.22f : 0.15f;
        m.Box(new Vector3(2 * w + 0.04f, bumperH, 0.14f), Trim, Matrix4x4.CreateTranslation(0, yb + bumperH / 2 + 0.02f, p.NoseZ - 0.02f));
        m.Box(new Vector3(2 * w + 0.04f, bumperH, 0.14f), Trim, Matrix4x4.CreateTranslation(0, yb + bumperH / 2 + 0.02f, p.TailZ + 0.02f));
        m.Box(new Vector3(p.Shape == "suv" ? 0.9f : 0.62f, p.Shape == "suv" ? 0.2f : 0.12f, 0.04f), Trim,
            Matrix4x4.CreateTranslation(0, p.HeadlampY - 0.02f, p.NoseZ + 0.005f));
        m.Box(new Vector3(0.44f, 0.1f, 0.02f), Plate, Matrix4x4.CreateTranslation(0, yb + bumperH + 0.08f, p.NoseZ + 0.01f));
        m.Box(new Vector3(0.44f, 0.1f, 0.02f), Plate, Matrix4x4.CreateTranslation(0, p.TailLampY - 0.12f, p.TailZ - 0.012f));
        foreach (var side in new[] { 1f, -1f })
        {
            m.Box(new Vector3(0.3f, 0.11f, 0.05f), Headlamp, Matrix4x4.CreateTranslation(side * (w - 0.24f), p.HeadlampY, p.NoseZ - 0.005f));
            m.Box(new Vector3(0.32f, 0.11f, 0.05f), TailLamp, Matrix4x4.CreateTranslation(side * (w - 0.24f), p.TailLampY, p.TailZ + 0.005f));
            // Mirrors at the foot of the windscreen pillars: a painted shell with its glass facing back.
            var mirror = new Vector3(side * (w + 0.1f), p.BeltY + 0.1f, p.WindscreenBaseZ - 0.12f);
            m.Box(new Vector3(0.18f, 0.11f, 0.09f), paint, Matrix4x4.CreateTranslation(mirror));
            // Under a pixel from some way off: the mirror's glass, the trim at the pillar's foot, door gaps, handles and
            // the thin sill (the SUV's cladding stays, it is the width of a hand).
            if (!far)
            {
                m.Box(new Vector3(0.15f, 0.08f, 0.01f), Mirror, Matrix4x4.CreateTranslation(mirror + new Vector3(0, 0, -0.05f)));
                m.Box(new Vector3(0.1f, 0.05f, 0.06f), Trim, Matrix4x4.CreateTranslation(side * (w + 0.02f), p.BeltY + 0.06f, p.WindscreenBaseZ - 0.08f));
                DoorLines(m, p, w, yb, side);
            }
            // A dark sill (and, on the SUV, cladding over the arches) keeps the sides from looking slab-sided.
            var sill = p.Cladding ? 0.14f : 0.05f;
            if (!far || p.Cladding)
                m.Box(new Vector3(0.012f, sill, s.FrontAxleZ - s.RearAxleZ - 2 * (s.WheelRadius + 0.08f)), Trim,
                    Matrix4x4.CreateTranslation(side * (w + 0.006f), yb + sill / 2, (s.FrontAxleZ + s.RearAxleZ) / 2));
            if (p.RoofRails)
                m.Box(new Vector3(0.05f, 0.05f, p.RoofFrontZ - p.RoofRearZ - 0.15f), Trim,
                    Matrix4x4.CreateTranslation(side * (p.CabinHalfWidthRoof - 0.08f), p.RoofY + 0.03f, (p.RoofFrontZ + p.RoofRearZ) / 2));
            if (p.Spoiler)
            {
                // Twin exhausts under the sports car's tail.
                m.Cylinder(0.045f, 0.12f, Hub, 8, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * 0.45f, yb + 0.06f, p.TailZ - 0.02f));
                m.Box(new Vector3(0.04f, 0.1f, 0.06f), Trim, Matrix4x4.CreateTranslation(side * (w - 0.3f), p.BeltY + 0.08f, p.TailZ + 0.14f));
            }
        }
        if (p.Spoiler)
            m.Box(new Vector3(2 * w - 0.3f, 0.03f, 0.2f), new FaceColors(paint) with { Bottom = Trim },
                Matrix4x4.CreateTranslation(0, p.BeltY + 0.14f, p.TailZ + 0.14f));
        if (p.RoofSpoiler)
            m.Box(new Vector3(2 * p.CabinHalfWidthRoof, 0.035f, 0.2f), new FaceColors(paint) with { Bottom = Trim },
                Matrix4x4.CreateTranslation(0, p.RoofY + 0.005f, p.RoofRearZ - 0.06f));
        if (p.SpareWheel)
        {
            var at = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, (p.BeltY + p.TailLampY) / 2 + 0.1f, p.TailZ - 0.12f);
            m.Cylinder(s.WheelRadius * 0.9f, 0.2f, Tyre, 12, at, Trim);
        }
    }

    /// <summary>The gaps between one side's doors and their handles.</summary>
    private static void DoorLines(MeshBuilder m, BodyProfile p, float w, float yb, float side)
    {
        var doorFront = p.WindscreenBaseZ - 0.05f;
        var doorBack = p.Doors == 2 ? p.RearBaseZ + 0.35f : (p.WindscreenBaseZ + p.RearBaseZ) / 2 + 0.12f;
        var doorTop = p.BeltY - 0.01f;
        var doorFoot = yb + 0.12f;
        foreach (var z in p.Doors == 2 ? new[] { doorFront, doorBack } : [doorFront, doorBack, p.RearBaseZ + 0.1f])
            m.Box(new Vector3(0.008f, doorTop - doorFoot, 0.014f), Trim, Matrix4x4.CreateTranslation(side * (w + 0.003f), (doorTop + doorFoot) / 2, z));
        foreach (var z in p.Doors == 2 ? new[] { doorBack + 0.22f } : [doorBack + 0.2f, p.RearBaseZ + 0.3f])
            m.Box(new Vector3(0.02f, 0.035f, 0.14f), Trim, Matrix4x4.CreateTranslation(side * (w + 0.01f), p.BeltY - 0.08f, z));
    }

    // ---- wheels ----------------------------------------------------------------------------------------------

    public static Mesh Wheel(VehicleSettings s, string shape = "hatchback") => WheelMesh(s, shape, far: false);

    /// <summary>
    /// The wheel as it is drawn far off, where it is a few pixels across: the tyre and a plain rim on each side,
    /// without spokes or hub, in under half the triangles.
    /// </summary>
    public static Mesh DistantWheel(VehicleSettings s, string shape = "hatchback") => WheelMesh(s, shape, far: true);

    /// <summary>The wheel's bounding radius over its distance below which <see cref="DistantWheel"/> takes over (about 25 m).</summary>
    public const float DistantWheelBelow = 0.02f;

    private static Mesh WheelMesh(VehicleSettings s, string shape, bool far)
    {
        var p = BodyProfile.Of(shape, s);
        var m = new MeshBuilder(far ? $"{p.Shape} wheel, far" : $"{p.Shape} wheel");
        var r = s.WheelRadius;
        var half = p.TyreWidth / 2;
        // A cylinder on its side: the axle runs along X.
        var onSide = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        m.Cylinder(r, p.TyreWidth, Tyre, far ? 10 : 14, onSide, Tyre);
        var rim = r * p.RimShare;
        var rimColour = p.Spoiler ? Rgba.Hex(0x3A3F46) : Hub;
        // Each side's rim, spokes and hub are flat faces turned outward, a few millimetres proud of the one below:
        // as thin solids their edges and backs would triple the wheel's triangles for nothing anyone sees, and
        // the wheels were nearly half of a street's triangles.
        foreach (var sign in new[] { 1f, -1f })
        {
            var outward = Matrix4x4.CreateRotationZ(-sign * MathF.PI / 2); // +Y, a disc's face, to this side
            Matrix4x4 Out(float proud) => outward * Matrix4x4.CreateTranslation(sign * (half + proud), 0, 0);
            m.Disc(rim, rimColour, far ? 8 : 12, Out(0.004f));
            if (far) continue;
            // Spokes, so a turning wheel is seen to turn.
            for (var i = 0; i < 5; i++)
            {
                var spoke = outward * Matrix4x4.CreateTranslation(0, rim * 0.5f, 0) * Matrix4x4.CreateRotationX(i * MathF.Tau / 5)
                            * Matrix4x4.CreateTranslation(sign * (half + 0.009f), 0, 0);
                m.Plane(new Vector2(rim * 0.9f, rim * 0.22f), Trim, spoke);
            }
            m.Disc(rim * 0.25f, Hub, 8, Out(0.014f));
        }
        return m.Build();
    }

    /// <summary>A small glowing lamp block (indicators and brake lamps are switched by hiding them).</summary>
    public static Mesh Lamp(Vector3 size, Rgba color)
    {
        var m = new MeshBuilder("lamp");
        m.Box(size, color);
        return m.Build();
    }

    // ---- the cockpit -----------------------------------------------------------------------------------------

    /// <summary>
    /// What the driver sees of the car's inside: the dashboard with its instrument hood, the windscreen pillars and
    /// header from within, the roof lining, the door cards and the rear-view mirror. Faces look inward, so from
    /// outside (where the glass hides them anyway) they are not drawn.
    /// </summary>
    public static Mesh Interior(VehicleSettings s, string shape)
    {
        var p = BodyProfile.Of(shape, s);
        var m = new MeshBuilder($"{p.Shape} cockpit");
        var wb = p.CabinHalfWidthBelt - 0.02f;
        var wr = p.CabinHalfWidthRoof - 0.02f;
        var dashTop = p.BeltY + 0.09f;
        var dashFront = p.WindscreenBaseZ + 0.02f;
        // The dashboard: its top up to the windscreen and its face toward the seats.
        m.Box(new Vector3(2 * wb, dashTop - (p.BeltY - 0.3f), dashFront - p.DashRearZ),
            new FaceColors(Cabin) with { Top = Rgba.Hex(0x24272B), Back = Rgba.Hex(0x3B4047) },
            Matrix4x4.CreateTranslation(0, (dashTop + p.BeltY - 0.3f) / 2, (dashFront + p.DashRearZ) / 2));
        // The instrument hood over the speedometer, in front of the driver.
        var dial = p.Speedometer;
        m.Box(new Vector3(0.3f, 0.05f, 0.14f), Rgba.Hex(0x1E2124), Matrix4x4.CreateTranslation(dial.X, dashTop + 0.05f, p.DashRearZ + 0.07f));
        var dialFace = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(dial);
        m.Disc(0.085f, Rgba.Hex(0x101215), 24, dialFace);
        // Ticks every 20 km/h round the dial, 0 at the lower left, 180 at the lower right.
        for (var i = 0; i <= 9; i++)
        {
            var a = SpeedometerAngle(i * 20f);
            var tick = Matrix4x4.CreateTranslation(0, 0.068f, 0) * Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(dial - new Vector3(0, 0, 0.002f));
            m.Box(new Vector3(0.008f, 0.018f, 0.002f), i % 5 == 0 ? Amber : Rgba.White, tick);
        }
        // A second, smaller dial beside it (the revs), and a centre console.
        var revs = dial + new Vector3(-0.19f, -0.01f, 0);
        m.Disc(0.055f, Rgba.Hex(0x101215), 16, Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(revs));
        m.Box(new Vector3(0.26f, 0.22f, 0.02f), Rgba.Hex(0x26292D), Matrix4x4.CreateTranslation(0, p.BeltY - 0.04f, p.DashRearZ - 0.005f));
        m.Box(new Vector3(0.16f, 0.07f, 0.01f), Rgba.Hex(0x5C8FB8), Matrix4x4.CreateTranslation(0, p.BeltY + 0.01f, p.DashRearZ - 0.018f));

        // Pillars, header and roof lining from within: faces turned toward the driver.
        var eye = p.Eye;
        foreach (var sign in new[] { 1f, -1f })
        {
            var baseP = new Vector3(sign * wb, p.BeltY + 0.02f, p.WindscreenBaseZ);
            var topP = new Vector3(sign * wr, p.RoofY - 0.02f, p.RoofFrontZ);
            var inward = new Vector3(-sign * 0.06f, 0, -0.015f);
            Face(m, Cabin, eye - (baseP + topP) / 2, baseP, topP, topP + inward, baseP + inward);
            // Door cards under the side windows, from the dashboard back.
            var rear = p.RearBaseZ + 0.1f;
            Face(m, Rgba.Hex(0x41464D), new Vector3(-sign, 0, 0),
                new Vector3(sign * wb, p.BeltY + 0.02f, p.DashRearZ), new Vector3(sign * wb, p.BeltY + 0.02f, rear),
                new Vector3(sign * wb, p.BeltY - 0.32f, rear), new Vector3(sign * wb, p.BeltY - 0.32f, p.DashRearZ));
            // The window sill along the door's top.
            Face(m, Cabin, Vector3.UnitY,
                new Vector3(sign * wb, p.BeltY + 0.02f, p.DashRearZ), new Vector3(sign * wb, p.BeltY + 0.02f, rear),
                new Vector3(sign * (wb - 0.07f), p.BeltY + 0.02f, rear), new Vector3(sign * (wb - 0.07f), p.BeltY + 0.02f, p.DashRearZ));
        }
        var headerFront = new Vector3(0, p.RoofY - 0.02f, p.RoofFrontZ);
        Face(m, Lining, -Vector3.UnitY, new Vector3(wr, headerFront.Y, p.RoofFrontZ), new Vector3(-wr, headerFront.Y, p.RoofFrontZ),
            new Vector3(-wr, headerFront.Y, p.RoofRearZ), new Vector3(wr, headerFront.Y, p.RoofRearZ));
        Face(m, Cabin, eye - headerFront, new Vector3(wr, p.RoofY - 0.02f, p.RoofFrontZ), new Vector3(-wr, p.RoofY - 0.02f, p.RoofFrontZ),
            new Vector3(-wr, p.RoofY - 0.1f, p.RoofFrontZ - 0.06f), new Vector3(wr, p.RoofY - 0.1f, p.RoofFrontZ - 0.06f));
        // The rear-view mirror hangs from the header in the middle.
        // It sits just behind the glass, a hand's width below the header.
        var drop = 0.12f;
        var mirror = p.RearMirror;
        m.Box(new Vector3(0.18f, 0.05f, 0.025f), new FaceColors(Cabin) with { Back = Mirror }, Matrix4x4.CreateTranslation(mirror));
        m.Box(new Vector3(0.02f, drop - 0.03f, 0.02f), Cabin, Matrix4x4.CreateTranslation(mirror + new Vector3(0, drop / 2, 0.03f)));
        return m.Build();
    }

    /// <summary>The steering wheel in its own frame: a rim round the Z axis (the column), three spokes and a boss.</summary>
    public static Mesh SteeringWheel()
    {
        var m = new MeshBuilder("steering wheel");
        const int segments = 16;
        const float radius = 0.18f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            // Each piece lies along the rim's tangent.
            var at = Matrix4x4.CreateRotationZ(a + MathF.PI / 2) * Matrix4x4.CreateTranslation(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            m.Box(new Vector3(0.075f, 0.028f, 0.03f), Rgba.Hex(0x1C1E21), at);
        }
        // Spokes at 3, 9 and 6 o'clock; the top of the rim gets a marker, so a turn shows at once.
        foreach (var a in new[] { 0f, MathF.PI, -MathF.PI / 2 })
        {
            var at = Matrix4x4.CreateTranslation(radius / 2, 0, 0.01f) * Matrix4x4.CreateRotationZ(a);
            m.Box(new Vector3(radius, 0.035f, 0.02f), Rgba.Hex(0x2B2E33), at);
        }
        m.Box(new Vector3(0.02f, 0.03f, 0.035f), Amber, Matrix4x4.CreateTranslation(0, radius, -0.002f));
        m.Cylinder(0.055f, 0.05f, Rgba.Hex(0x2B2E33), 10, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.02f));
        return m.Build();
    }

    /// <summary>The speedometer's needle, pointing up along +Y from the dial's centre.</summary>
    public static Mesh SpeedNeedle()
    {
        var m = new MeshBuilder("speedometer needle");
        m.Box(new Vector3(0.006f, 0.07f, 0.003f), Rgba.Hex(0xFF5A36), Matrix4x4.CreateTranslation(0, 0.03f, 0));
        m.Box(new Vector3(0.016f, 0.016f, 0.004f), Rgba.Hex(0x1C1E21), Matrix4x4.Identity);
        return m.Build();
    }

    /// <summary>Top speed on the speedometer's scale.</summary>
    public const float SpeedometerMaxKmh = 180f;

    /// <summary>
    /// The needle's turn about the dial's axis (+Z, away from the driver) for a speed. Seen from the seat +X is on the
    /// left, so a positive turn sweeps the needle clockwise: from the lower left at 0 km/h through the top to the
    /// lower right at the top of the scale, 270 degrees in all.
    /// </summary>
    public static float SpeedometerAngle(float kmh)
    {
        var t = Math.Clamp(kmh / SpeedometerMaxKmh, 0f, 1f);
        return -MathF.PI * 0.75f + t * MathF.PI * 1.5f;
    }
}
