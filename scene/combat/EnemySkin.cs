using System.Numerics;
using Trellan.Platform;
using S = EnemySkeleton;

/// <summary>
/// The enemy's one skinned mesh, built in the bind (rest) pose in figure space: each body part follows its bone,
/// and where a part meets its parent's the vertices near the joint are shared between the two bones so the joint
/// bends smoothly.
/// </summary>
public static class EnemySkin
{
    private readonly record struct Part(Mesh Mesh, Vector3 Position, Color Color, Vector3 Scale, int Bone, int Parent, float JointY, float Blend, float Axis);

    private static readonly Vector3 Flat = new(1f, 1f, 0.75f);

    /// <summary>
    /// The mesh with bone weights and bind poses for <paramref name="skeleton"/>, drawn from <paramref name="meshObject"/>.
    /// <paramref name="coarse"/> builds the figure with about a quarter of the triangles (rounded parts with half the
    /// segments), for drawing at a distance.
    /// </summary>
    public static Mesh Build(FigureColors c, S skeleton, Transform meshObject, bool coarse = false) =>
        Build(c, skeleton, meshObject, coarse ? CoarseSegments : 1f, coarse ? "EnemyBodyCoarse" : "EnemyBody");

    /// <summary>The figure with the fewest segments a rounded part can have, for drawing far away.</summary>
    public static Mesh BuildFar(FigureColors c, S skeleton, Transform meshObject) =>
        Build(c, skeleton, meshObject, FarSegments, "EnemyBodyFar");

    private static Mesh Build(FigureColors c, S skeleton, Transform meshObject, float detail, string name)
    {
        var parts = Parts(c, detail);
        var combine = new List<CombineInstance>(parts.Count);
        foreach (var p in parts)
            combine.Add(new CombineInstance(p.Mesh, Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateTranslation(p.Position), p.Color));
        var mesh = MeshBuilder.Combine(combine, true, name);

        var weights = new BoneWeight[mesh.VertexCount];
        int at = 0;
        foreach (var p in parts)
        {
            for (int v = 0; v < p.Mesh.VertexCount; v++, at++)
            {
                if (p.Parent < 0) { weights[at] = BoneWeight.Single(p.Bone); continue; }
                // Along the part, away from the joint: 0 at the far edge of the blend zone on the parent's side.
                float along = (mesh.Vertices[at].Y - p.JointY) * p.Axis;
                weights[at] = BoneWeight.Blend(p.Parent, p.Bone, along / p.Blend + 0.5f);
            }
        }
        mesh.BoneWeights = weights;
        var binds = new Matrix4x4[S.BoneCount];
        var meshToWorld = meshObject.LocalToWorldMatrix;
        for (int i = 0; i < S.BoneCount; i++) binds[i] = meshToWorld * skeleton[i].WorldToLocalMatrix;
        mesh.BindPoses = binds;
        return mesh;
    }

    /// <summary>How many of a rounded part's segments the coarse figure keeps.</summary>
    public const float CoarseSegments = 0.5f;
    /// <summary>The far figure's share of the segments (every rounded part then has the fewest, four).</summary>
    public const float FarSegments = 0.3f;

    private static List<Part> Parts(FigureColors c, float detail)
    {
        int Seg(int n) => Math.Max(4, (int)MathF.Round(n * detail));
        var list = new List<Part>();
        void Add(Mesh m, Vector3 at, Color color, int bone, Vector3? scale = null) =>
            list.Add(new Part(m, at, color, scale ?? Vector3.One, bone, -1, 0f, 1f, 1f));
        // A part that bends at a joint: above the joint (axis +1) or below it (axis -1).
        void Joint(Mesh m, Vector3 at, Color color, int bone, float blend, float axis, Vector3? scale = null)
        {
            int parent = S.Parents[bone];
            float jointY = S.RestPosition(bone).Y;
            list.Add(new Part(m, at, color, scale ?? Vector3.One, bone, parent, jointY, blend, axis));
        }

        float hips = S.HipHeight;
        Add(MeshBuilder.Box(new Vector3(0.36f, 0.22f, 0.25f)), new Vector3(0f, hips + 0.02f, 0f), c.Pants, S.Hips);
        Joint(MeshBuilder.Capsule(0.21f, 0.64f, Seg(12)), new Vector3(0f, hips + 0.34f, 0f), c.Shirt, S.Spine, 0.14f, 1f, Flat);
        Joint(MeshBuilder.Box(new Vector3(0.4f, 0.07f, 0.3f)), new Vector3(0f, hips + 0.12f, 0f), c.Shoes, S.Spine, 0.14f, 1f);
        Joint(MeshBuilder.Cylinder(0.075f, 0.14f, Seg(8)), new Vector3(0f, hips + 0.64f, 0f), c.Skin, S.Head, 0.08f, 1f);
        float head = S.RestPosition(S.Head).Y;
        Add(MeshBuilder.Sphere(0.2f, Seg(14)), new Vector3(0f, head + 0.2f, 0f), c.Skin, S.Head);
        Add(MeshBuilder.Sphere(0.215f, Seg(14)), new Vector3(0f, head + 0.28f, -0.02f), c.Hair, S.Head, new Vector3(1f, 0.6f, 1f));
        Add(MeshBuilder.Box(new Vector3(0.05f, 0.07f, 0.03f)), new Vector3(-0.075f, head + 0.21f, 0.185f), c.Eye, S.Head);
        Add(MeshBuilder.Box(new Vector3(0.05f, 0.07f, 0.03f)), new Vector3(0.075f, head + 0.21f, 0.185f), c.Eye, S.Head);
        // Frowning brows.
        Add(MeshBuilder.Box(new Vector3(0.09f, 0.025f, 0.03f)), new Vector3(-0.07f, head + 0.27f, 0.19f), c.Hair, S.Head);
        Add(MeshBuilder.Box(new Vector3(0.09f, 0.025f, 0.03f)), new Vector3(0.07f, head + 0.27f, 0.19f), c.Hair, S.Head);

        foreach (var (arm, elbow, x) in new[] { (S.ArmL, S.ElbowL, -0.26f), (S.ArmR, S.ElbowR, 0.26f) })
        {
            float shoulder = S.RestPosition(arm).Y;
            Joint(MeshBuilder.Capsule(0.088f, 0.34f, Seg(10)), new Vector3(x, shoulder - 0.13f, 0f), c.Shirt, arm, 0.1f, -1f);
            Joint(MeshBuilder.Capsule(0.076f, 0.32f, Seg(10)), new Vector3(x, shoulder - 0.41f, 0f), c.Skin, elbow, 0.08f, -1f);
            Add(MeshBuilder.Sphere(0.088f, Seg(10)), new Vector3(x, shoulder - 0.58f, 0f), c.Skin, elbow);
        }
        foreach (var (leg, knee, x) in new[] { (S.LegL, S.KneeL, -0.12f), (S.LegR, S.KneeR, 0.12f) })
        {
            float top = S.RestPosition(leg).Y;
            Joint(MeshBuilder.Capsule(0.105f, 0.52f, Seg(10)), new Vector3(x, top - 0.2f, 0f), c.Pants, leg, 0.1f, -1f);
            Joint(MeshBuilder.Capsule(0.09f, 0.44f, Seg(10)), new Vector3(x, top - 0.62f, 0f), c.Pants, knee, 0.08f, -1f);
            Add(MeshBuilder.Box(new Vector3(0.17f, 0.1f, 0.3f)), new Vector3(x, 0.05f, 0.05f), c.Shoes, knee);
        }
        return list;
    }
}
