/*
 * Checks ShapeQueries.Overlap and Raycast on boxes, spheres and capsules. Cases are written as
 * short strings that Shape parses into a WorldShape, so a row reads as a picture of the scene.
 * Overlap rows state whether two shapes touch; ray rows fire from the origin along +Z and state
 * the entry distance, or expect a miss.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

public sealed class ShapeQueriesTests
{
    private static readonly Quaternion Turn45Y = MathX.AngleAxis(45, Vector3.UnitY);
    private static readonly Quaternion Turn45X = MathX.AngleAxis(45, Vector3.UnitX);

    /// <summary>
    /// Field order is fixed by the kind in p[0]; an unknown kind falls through to capsule, so a
    /// misspelt word is not rejected here.
    /// </summary>
    private static WorldShape Shape(string shape)
    {
        // "box x y z hx hy hz [turn]" / "sphere x y z r" / "capsule x y z r half [turn]"
        var p = shape.Split(' ');
        float F(int i) => float.Parse(p[i], System.Globalization.CultureInfo.InvariantCulture);
        var c = new Vector3(F(1), F(2), F(3));
        // The turn is optional and a missing one means identity. Any token other than y45 or x45
        // gives 90 degrees about Z, which lays the upright capsule along X.
        Quaternion Turn(int i) => p.Length > i ? (p[i] == "y45" ? Turn45Y : p[i] == "x45" ? Turn45X : MathX.AngleAxis(90, Vector3.UnitZ)) : Quaternion.Identity;
        return p[0] switch
        {
            "box" => WorldShape.Box(c, Turn(7), new Vector3(F(4), F(5), F(6))),
            "sphere" => WorldShape.Sphere(c, F(4)),
            _ => WorldShape.Capsule(c, Turn(6), F(4), F(5)),
        };
    }

    [Theory]
    // Boxes: face axis, then a case only the edge-edge cross axis separates.
    [InlineData("box 0 0 0 1 1 1", "box 1.9 0 0 1 1 1", true)]
    [InlineData("box 0 0 0 1 1 1", "box 2.1 0 0 1 1 1", false)]
    [InlineData("box 0 0 0 1 1 1 y45", "box 2.3 0 2.3 1 1 1 y45", false)]
    [InlineData("box 0 0 0 1 1 1 y45", "box 1.9 0 0 1 1 1", true)]
    [InlineData("box 0 0 0 1 1 1 y45", "box 2.5 2.5 0 1 1 1 x45", false)]
    [InlineData("box 0 0 0 1 1 1 y45", "box 1.9 1.9 0 1 1 1 x45", true)]
    // Sphere against a box corner: inside the bounds, outside the rounded distance.
    [InlineData("box 0 0 0 1 1 1", "sphere 1.5 1.5 0 0.6", false)]
    [InlineData("box 0 0 0 1 1 1", "sphere 1.5 1.5 0 0.75", true)]
    // Capsule across a box corner, and lying along its top face.
    [InlineData("box 0 0 0 1 1 1", "capsule 1.6 1.6 0 0.3 2 z90", false)]
    [InlineData("box 0 0 0 1 1 1", "capsule 1.35 1.3 0 0.3 2 x45", false)]
    [InlineData("box 0 0 0 1 1 1", "capsule 1.2 1.2 0 0.3 2 z90", true)]
    [InlineData("box 0 0 0 1 1 1", "capsule 0 1.25 0 0.3 5 z90", true)]
    [InlineData("sphere 0 0 0 1", "capsule 0 1.6 0 0.5 3 z90", false)]
    [InlineData("sphere 0 0 0 1", "capsule 2.5 1.4 0 0.5 3 z90", true)]
    [InlineData("capsule 0 0 0 0.5 1", "capsule 0 0 0.9 0.5 1 z90", true)]
    [InlineData("capsule 0 0 0 0.5 1", "capsule 1.1 0 0 0.5 1", false)]
    [InlineData("sphere 0 0 0 1", "sphere 1.9 0 0 1", true)]
    public void Overlap_is_exact_and_symmetric(string a, string b, bool expected)
    {
        // Both argument orders are asked because a pair of different kinds may take another path
        // when swapped.
        var sa = Shape(a); var sb = Shape(b);
        Assert.Equal(expected, ShapeQueries.Overlap(sa, sb));
        Assert.Equal(expected, ShapeQueries.Overlap(sb, sa));
    }

    /// <summary>
    /// Distances follow from geometry: a box turned 45 degrees shows an edge, sqrt(2) before its
    /// centre. The last capsule's segment ends 0.25 above the ray, so the cap is met sqrt(0.5² -
    /// 0.25²) = 0.433 early.
    /// </summary>
    [Theory]
    [InlineData("box 0 0 5 1 1 1 y45", 5 - 1.41421f)]
    [InlineData("sphere 0 0 5 1", 4f)]
    [InlineData("capsule 0 0 5 0.5 1", 4.5f)]
    [InlineData("capsule 0 0 5 0.5 1 x45", 5 - 0.70711f)]
    [InlineData("capsule 0 -1.25 5 0.5 1", 5f - 0.4330127f)]
    public void Rays_enter_each_shape_at_its_surface(string shape, float expected)
    {
        Assert.True(ShapeQueries.Raycast(Shape(shape), Vector3.Zero, Vector3.UnitZ, out float d, out var n));
        Assert.Equal(expected, d, 3);
        // The normal must face back against the ray and have unit length.
        Assert.True(n.Z < 0f);
        Assert.Equal(1f, n.Length(), 4);
    }

    /// <summary>
    /// The first three rows start at the shape's centre, the fourth lies behind the ray, and the
    /// last passes 3 units from a sphere of radius 1.
    /// </summary>
    [Theory]
    [InlineData("box 0 0 0 1 1 1")]
    [InlineData("sphere 0 0 0 1")]
    [InlineData("capsule 0 0 0 0.5 1")]
    [InlineData("box 0 0 -5 1 1 1")]
    [InlineData("sphere 0 3 5 1")]
    public void Rays_starting_inside_or_passing_by_do_not_hit(string shape) =>
        Assert.False(ShapeQueries.Raycast(Shape(shape), Vector3.Zero, Vector3.UnitZ, out _, out _));
}
