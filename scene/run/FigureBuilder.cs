/*
 * Builds a joint hierarchy with painted meshes hung on it and hands the joints to a
 * FigureAnimator, which turns them every frame. Each joint is an empty object at its pivot, and
 * its mesh is a child drawn relative to that pivot, so turning the joint swings the mesh. Head and
 * arms hang from the hips, but the legs hang from the figure itself, so leaning or bobbing the
 * hips leaves the legs where they are. Left and right limbs share one mesh.
 */
using System.Numerics;
using Trellan.Platform;

/// <summary>
/// Builds a low-poly humanoid from primitives, feet at its origin and facing +z: hips with the body and head, two
/// arms from the shoulders, two legs with knees, each a jointed object that <see cref="FigureAnimator"/> poses.
/// </summary>
public static class FigureBuilder
{
    public const float HipHeight = 0.9f;
    /// <summary>
    /// 0.86, a little below the hips' origin and inside the pelvis box, which spans 0.81 to 1.03,
    /// so the top of the leg stays covered.
    /// </summary>
    private const float LegTop = HipHeight - 0.04f;
    /// <summary>
    /// Squeezes the torso capsule front to back to three quarters of its depth.
    /// </summary>
    private static readonly Vector3 Flat = new(1f, 1f, 0.75f);

    /// <summary>The figure under <paramref name="parent"/>: an object named "Figure" carrying the animator.</summary>
    public static FigureAnimator Build(SceneObject parent, FigureColors colors, Material material, bool holdsWeapon, float scale)
    {
        var figure = RunObjects.Child(parent, "Figure");
        figure.Transform.LocalScale = new Vector3(scale);
        var animator = figure.AddComponent<Animator>();
        var pose = figure.AddComponent<FigureAnimator>();
        pose._animator = animator;
        pose._holdsWeapon = holdsWeapon;
        // Must equal the height the hips are placed at below: the animator rewrites their position
        // each frame as this value plus the pose's offset.
        pose._hipsHeight = HipHeight;

        var hips = RunObjects.Child(figure, "Hips", new Vector3(0f, HipHeight, 0f));
        RunObjects.Part(hips, "Body", BodyMesh(colors), material);
        var head = RunObjects.Child(hips, "Head", new Vector3(0f, 0.64f, 0f));
        RunObjects.Part(head, "HeadMesh", HeadMesh(colors), material);
        var arm = ArmMesh(colors);
        // Relative to the hips, so the shoulders sit at 0.9 + 0.54 = 1.44 above the ground before
        // scaling.
        var armL = RunObjects.Child(hips, "ArmL", new Vector3(-0.27f, 0.54f, 0f));
        RunObjects.Part(armL, "ArmMesh", arm, material);
        var armR = RunObjects.Child(hips, "ArmR", new Vector3(0.27f, 0.54f, 0f));
        RunObjects.Part(armR, "ArmMesh", arm, material);

        var thigh = ThighMesh(colors);
        var shin = ShinMesh(colors);
        var legL = RunObjects.Child(figure, "LegL", new Vector3(-0.12f, LegTop, 0f));
        RunObjects.Part(legL, "Thigh", thigh, material);
        // Child of the leg, so the shin follows the thigh's swing and the knee angle adds to it.
        // The knee stands at 0.86 - 0.44 = 0.42.
        var kneeL = RunObjects.Child(legL, "KneeL", new Vector3(0f, -0.44f, 0f));
        RunObjects.Part(kneeL, "Shin", shin, material);
        var legR = RunObjects.Child(figure, "LegR", new Vector3(0.12f, LegTop, 0f));
        RunObjects.Part(legR, "Thigh", thigh, material);
        var kneeR = RunObjects.Child(legR, "KneeR", new Vector3(0f, -0.44f, 0f));
        RunObjects.Part(kneeR, "Shin", shin, material);

        pose._hips = hips.Transform;
        pose._head = head.Transform;
        pose._armL = armL.Transform;
        pose._armR = armR.Transform;
        pose._legL = legL.Transform;
        pose._legR = legR.Transform;
        pose._kneeL = kneeL.Transform;
        pose._kneeR = kneeR.Transform;
        return pose;
    }

    private static Mesh BodyMesh(FigureColors c) => new MeshParts()
        .Box(new Vector3(0.36f, 0.22f, 0.24f), new Vector3(0f, 0.02f, 0f), c.Pants)
        .Add(MeshBuilder.Capsule(0.2f, 0.62f, 10), new Vector3(0f, 0.32f, 0f), c.Shirt, default, Flat)
        .Add(MeshBuilder.Cylinder(0.07f, 0.12f, 8), new Vector3(0f, 0.62f, 0f), c.Skin)
        .Build("Body");

    /// <summary>
    /// The hair is a slightly larger sphere, flattened and raised, so it caps the skull and leaves
    /// the face bare. The eyes are centred on the skull's surface, half sunk into it.
    /// </summary>
    private static Mesh HeadMesh(FigureColors c) => new MeshParts()
        .Add(MeshBuilder.Sphere(0.2f, 12), new Vector3(0f, 0.19f, 0f), c.Skin)
        .Add(MeshBuilder.Sphere(0.215f, 12), new Vector3(0f, 0.27f, -0.02f), c.Hair, default, new Vector3(1f, 0.62f, 1f))
        .Box(new Vector3(0.05f, 0.07f, 0.03f), new Vector3(-0.075f, 0.2f, 0.185f), c.Eye)
        .Box(new Vector3(0.05f, 0.07f, 0.03f), new Vector3(0.075f, 0.2f, 0.185f), c.Eye)
        .Build("Head");

    private static Mesh ArmMesh(FigureColors c) => new MeshParts()
        .Add(MeshBuilder.Capsule(0.09f, 0.3f, 8), new Vector3(0f, -0.11f, 0f), c.Shirt)
        .Add(MeshBuilder.Capsule(0.075f, 0.36f, 8), new Vector3(0f, -0.35f, 0f), c.Skin)
        .Add(MeshBuilder.Sphere(0.09f, 8), new Vector3(0f, -0.55f, 0f), c.Skin)
        .Build("Arm");

    private static Mesh ThighMesh(FigureColors c) => new MeshParts()
        .Add(MeshBuilder.Capsule(0.105f, 0.5f, 8), new Vector3(0f, -0.21f, 0f), c.Pants)
        .Build("Thigh");

    /// <summary>
    /// The shoe's underside is 0.43 below the knee, which puts it at about -0.01, level with the
    /// ground. The shoe is shifted toward +z, the way the figure faces.
    /// </summary>
    private static Mesh ShinMesh(FigureColors c) => new MeshParts()
        .Add(MeshBuilder.Capsule(0.09f, 0.44f, 8), new Vector3(0f, -0.19f, 0f), c.Pants)
        .Box(new Vector3(0.17f, 0.1f, 0.3f), new Vector3(0f, -0.38f, 0.05f), c.Shoes)
        .Build("Shin");
}
