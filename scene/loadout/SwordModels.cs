/*
 * Models sword pieces procedurally, turning a style, a part and a piece number into one mesh.
 * Piece reduces the number to a growth fraction g, and the part methods scale their shapes by g
 * and add details as it passes fixed thresholds. They append to a single LowPolyMesh whose tint
 * holds until the next Tint call, so the order of calls decides the colours. SwordBuilder asks for
 * each piece in turn, and reads BladeLength at g = 1 so that the cutter and trigger volume fit the
 * fully grown blade.
 */
using System.Numerics;
using Trellan.Platform;

/// <summary>
/// The meshes of the swords' pieces. A sword lies along +z with its guard at the origin, the flat of the blade
/// facing ±y. Piece 0 of a part is its plain look (the slot is empty); every further piece is bigger and richer,
/// up to the last, so the sword grows as its slots are upgraded.
/// </summary>
public static class SwordModels
{
    /// <summary>
    /// SwordBuilder gives the pieces of a weapon one shared material, so the contrast within a
    /// piece has to come from these vertex tints.
    /// </summary>
    private static readonly Color Dark = new(0.55f, 0.55f, 0.6f);
    private static readonly Color Light = new(1f, 1f, 1f);

    /// <summary>The mesh of piece <paramref name="piece"/> of <paramref name="pieces"/> of a part; null for a piece that shows nothing.</summary>
    public static Mesh? Piece(SwordStyle style, SwordPartKind part, int piece, int pieces)
    {
        // Slot levels 1 to 5 make 6 pieces, so g runs 0, 0.2, 0.4, 0.6, 0.8, 1. A lone piece
        // counts as fully grown, which also avoids dividing by zero.
        float g = pieces > 1 ? piece / (float)(pieces - 1) : 1f;
        var m = new LowPolyMesh();
        switch (part)
        {
            case SwordPartKind.Blade: Blade(m, style, g); break;
            case SwordPartKind.Guard: Guard(m, style, g); break;
            case SwordPartKind.Hilt: Hilt(m, style, g); break;
            case SwordPartKind.Gem:
                // SwordBuilder still stores this null in the part's upgrade list, so the later
                // gems keep their index.
                if (piece == 0) return null;
                Gem(m, style, g);
                break;
        }
        return m.ToMesh(style + " " + part + " " + piece);
    }

    /// <summary>Where the blade of a style ends (for the cutter and the trigger volume).</summary>
    public static float BladeLength(SwordStyle style, float g) => style switch
    {
        SwordStyle.Broad => 0.9f + 0.28f * g,
        SwordStyle.Curved => 0.95f + 0.25f * g,
        SwordStyle.Cleaver => 0.8f + 0.3f * g,
        SwordStyle.Crystal => 0.9f + 0.3f * g,
        _ => 0.85f + 0.3f * g,
    };

    /// <summary>
    /// Each style starts at z = 0.05 and ends at exactly BladeLength, so a new style needs a
    /// matching length there. Stations must follow each other along +z, because Lozenge joins
    /// neighbours and caps the two ends by that direction.
    /// </summary>
    private static void Blade(LowPolyMesh m, SwordStyle style, float g)
    {
        float len = BladeLength(style, g);
        float w = 0.07f + 0.03f * g;
        float t = 0.025f;
        var s = new List<LowPolyMesh.Station>();
        switch (style)
        {
            case SwordStyle.Broad:
                s.Add(St(0.05f, w * 1.7f, t));
                s.Add(St(len * 0.8f, w * 1.6f, t));
                s.Add(St(len * 0.93f, w * 0.9f, t * 0.8f));
                s.Add(St(len, 0f, 0f));
                break;
            case SwordStyle.Curved:
                for (int i = 0; i <= 6; i++)
                {
                    float z = 0.05f + (len - 0.05f) * i / 6f;
                    // The sideways shift grows with the square of the distance, so the blade
                    // leaves the guard nearly straight and its tip ends 0.18 off the axis.
                    float bend = 0.18f * (z / len) * (z / len);
                    float width = i == 6 ? 0f : w * (1f - 0.15f * i / 6f);
                    s.Add(new LowPolyMesh.Station(new Vector3(bend, 0f, z), width, i == 6 ? 0f : t));
                }
                break;
            case SwordStyle.Cleaver:
                s.Add(St(0.05f, w * 1.6f, t * 1.3f));
                // The far end keeps its width, so Lozenge caps it flat. The shifted centre makes
                // it lopsided: it spans -1.8w to 3w, against 1.6w either side at the guard.
                s.Add(new LowPolyMesh.Station(new Vector3(w * 0.6f, 0f, len), w * 2.4f, t * 1.3f));
                break;
            case SwordStyle.Crystal:
                s.Add(St(0.05f, w * 0.7f, t * 2.2f));
                s.Add(St(len * 0.45f, w * 1.5f, t * 3.2f));
                s.Add(St(len * 0.8f, w * 1.1f, t * 2.4f));
                s.Add(St(len, 0f, 0f));
                break;
            default:
                s.Add(St(0.05f, w, t));
                s.Add(St(len * 0.82f, w * 0.92f, t));
                s.Add(St(len, 0f, 0f));
                break;
        }
        m.Tint(Light).Lozenge(s);
        // A raised spine along the flat, from the second piece on.
        if (g > 0.2f) m.Tint(Dark).Lozenge(new[] { St(0.05f, w * 0.18f, t * 1.6f), St(len * 0.7f, w * 0.12f, t * 1.4f), St(len * 0.78f, 0f, 0f) });
        // Serrations near the guard on the richest pieces.
        if (g > 0.6f)
        {
            // With 6 pieces, g = 0.6 fails the strict test above, piece 4 (0.8) gets two teeth a
            // side and piece 5 gets three, based at z = 0.2, 0.36 and 0.52.
            int teeth = g > 0.9f ? 3 : 2;
            // Broad and Cleaver blades are about 1.6w to 1.7w wide near the guard, so teeth placed
            // at w would be buried in them.
            float edge = style == SwordStyle.Broad || style == SwordStyle.Cleaver ? w * 1.65f : w;
            for (int i = 0; i < teeth; i++)
            {
                float z = 0.2f + i * 0.16f;
                Spike(m.Tint(Light), new Vector3(-edge, 0f, z), new Vector3(-edge - 0.09f, 0f, z + 0.1f), t);
                Spike(m, new Vector3(edge, 0f, z), new Vector3(edge + 0.09f, 0f, z + 0.1f), t);
            }
        }
    }

    private static void Guard(LowPolyMesh m, SwordStyle style, float g)
    {
        float half = 0.16f + 0.1f * g;
        switch (style)
        {
            case SwordStyle.Broad:
                m.Tint(Light).Add(MeshBuilder.Box(new Vector3(0.12f, 0.08f, 0.08f)), Matrix4x4.Identity);
                Wing(m, -1f, half, g);
                Wing(m, 1f, half, g);
                break;
            case SwordStyle.Curved:
                m.Tint(Light).Add(MeshBuilder.Cylinder(0.1f + 0.06f * g, 0.04f, 10), Rot(90f, 0f, 0f));
                // Narrower but thicker than the disc, so it shows as a dark collar standing 0.015
                // proud of each face.
                if (g > 0.3f) m.Tint(Dark).Add(MeshBuilder.Cylinder(0.07f + 0.04f * g, 0.07f, 10), Rot(90f, 0f, 0f));
                break;
            case SwordStyle.Cleaver:
                m.Tint(Light).Add(MeshBuilder.RoundedBox(new Vector3(half * 2f, 0.1f, 0.1f + 0.04f * g), 0.02f), Matrix4x4.Identity);
                break;
            case SwordStyle.Crystal:
                m.Tint(Light).Add(MeshBuilder.Box(new Vector3(0.1f, 0.07f, 0.07f)), Matrix4x4.Identity);
                int rays = g > 0.5f ? 4 : 2;
                for (int i = 0; i < rays; i++)
                {
                    // Angles come out as -90, 90, -55 and 55 degrees: the first pair points
                    // straight sideways, the second leans back toward the hilt and is shorter,
                    // since its z is scaled by 0.3.
                    float a = (i % 2 == 0 ? -1f : 1f) * (i < 2 ? 90f : 55f);
                    var dir = new Vector3(MathF.Sin(a * Euler.Deg2Rad), 0f, -MathF.Cos(a * Euler.Deg2Rad) * 0.3f);
                    Spike(m, Vector3.Zero, dir * (half + 0.05f), 0.04f);
                }
                break;
            default:
                m.Tint(Light).Add(MeshBuilder.Box(new Vector3(half * 2f, 0.06f, 0.07f)), Matrix4x4.Identity);
                break;
        }
        // Knobs at the ends of the richer guards.
        if (g > 0.45f && style != SwordStyle.Curved)
        {
            float r = 0.035f + 0.02f * g;
            m.Tint(Dark).Add(MeshBuilder.Sphere(r, 8), Matrix4x4.CreateTranslation(-half, 0f, 0f));
            m.Add(MeshBuilder.Sphere(r, 8), Matrix4x4.CreateTranslation(half, 0f, 0f));
        }
    }

    private static void Hilt(LowPolyMesh m, SwordStyle style, float g)
    {
        float grip = style == SwordStyle.Curved ? 0.3f : 0.24f;
        float r = style == SwordStyle.Cleaver ? 0.045f : 0.035f;
        // System.Numerics applies the left matrix first: the cylinder is turned to lie along z,
        // then moved behind the guard. Swapped, the offset would be turned off the z axis too.
        m.Tint(Dark).Add(MeshBuilder.Cylinder(r, grip, 8), Rot(90f, 0f, 0f) * Matrix4x4.CreateTranslation(0f, 0f, -grip * 0.5f - 0.03f));
        // Six pieces give 0, 1, 1, 2, 2 and 3 bands.
        int bands = (int)MathF.Round(g * 3f);
        for (int i = 0; i < bands; i++)
        {
            // Dividing by the band count leaves the last band short of the pommel: three bands on
            // a 0.24 grip sit at about -0.08, -0.133 and -0.187.
            float z = -0.08f - i * (grip - 0.08f) / Math.Max(1, bands);
            m.Tint(Light).Add(MeshBuilder.Cylinder(r * 1.25f, 0.025f, 8), Rot(90f, 0f, 0f) * Matrix4x4.CreateTranslation(0f, 0f, z));
        }
        float pommel = 0.045f + 0.035f * g;
        var at = Matrix4x4.CreateTranslation(0f, 0f, -grip - 0.03f - pommel * 0.7f);
        var shape = style == SwordStyle.Crystal ? MeshBuilder.Sphere(pommel * 1.2f, 4) : MeshBuilder.Sphere(pommel, 8);
        m.Tint(Light).Add(shape, at);
        if (g > 0.7f) Spike(m, new Vector3(0f, 0f, -grip - 0.03f - pommel * 1.4f), new Vector3(0f, 0f, -grip - 0.03f - pommel * 1.4f - 0.08f), 0.025f);
    }

    private static void Gem(LowPolyMesh m, SwordStyle style, float g)
    {
        float r = 0.03f + 0.03f * g;
        // Octahedra set into both flats of the blade, just above the guard.
        var gem = MeshBuilder.Sphere(r, 4);
        // Scaling comes before the translation, so it flattens and lengthens the gem without
        // moving its seat.
        var shape = Matrix4x4.CreateScale(1f, 0.6f, 1.3f);
        m.Tint(Light).Add(gem, shape * Matrix4x4.CreateTranslation(0f, 0.03f, 0.16f));
        m.Add(gem, shape * Matrix4x4.CreateTranslation(0f, -0.03f, 0.16f));
        if (g > 0.6f)
        {
            var small = MeshBuilder.Sphere(r * 0.5f, 4);
            for (int side = -1; side <= 1; side += 2)
            {
                m.Add(small, Matrix4x4.CreateTranslation(0f, side * 0.03f, 0.16f + r * 2.2f));
                // The extra 0.02 holds the rear stone off the guard: at g = 1 it sits at z = 0.048
                // instead of 0.028.
                m.Add(small, Matrix4x4.CreateTranslation(0f, side * 0.03f, 0.16f - r * 2.2f + 0.02f));
            }
        }
    }

    /// <summary>
    /// Side is -1 or 1 and mirrors the wing. Lozenge keeps its sections parallel to the x-y plane,
    /// so the wing gets its volume from the rise in z; with none it would be flat.
    /// </summary>
    private static void Wing(LowPolyMesh m, float side, float half, float g)
    {
        var from = new Vector3(side * 0.05f, 0f, 0f);
        var to = new Vector3(side * half, 0f, 0.06f + 0.08f * g);
        m.Tint(Light).Lozenge(new[]
        {
            new LowPolyMesh.Station(from, 0.05f, 0.04f),
            new LowPolyMesh.Station(Vector3.Lerp(from, to, 0.7f), 0.045f, 0.035f),
            new LowPolyMesh.Station(to, 0.02f, 0.02f),
        });
    }

    // A pointed spike from a base point to a tip, lozenge-shaped across.
    private static void Spike(LowPolyMesh m, Vector3 from, Vector3 tip, float thickness)
    {
        var dir = tip - from;
        if (dir.LengthSquared() < 1e-8f) return;
        // The up vector must not run parallel to the direction, so a spike pointing mostly along y
        // uses x instead.
        var rot = MathX.LookRotation(Vector3.Normalize(dir), MathF.Abs(dir.Y) > 0.9f * dir.Length() ? Vector3.UnitX : Vector3.UnitY);
        float len = dir.Length();
        var local = new LowPolyMesh();
        local.Lozenge(new[] { St(0f, thickness * 1.4f, thickness), St(len, 0f, 0f) });
        // Add ignores the source mesh's colours, so the spike takes whatever tint the caller last
        // set on m.
        m.Add(local.ToMesh("Spike"), Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(from));
    }

    /// <summary>
    /// A section centred on the z axis; zero for both halves makes a point, which Lozenge leaves
    /// uncapped.
    /// </summary>
    private static LowPolyMesh.Station St(float z, float halfWidth, float halfThickness) =>
        new(new Vector3(0f, 0f, z), halfWidth, halfThickness);

    private static Matrix4x4 Rot(float x, float y, float z) => Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(x, y, z));
}
