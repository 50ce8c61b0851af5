using System.Numerics;
using Trellan.Platform;

/// <summary>
/// The enemy's bones, feet at the figure's origin and facing +z: the hips carry the spine (with the head and both
/// arms, each with an elbow and a hand) and both legs (each with a knee).
/// </summary>
public sealed class EnemySkeleton
{
    public const float HipHeight = 0.92f;
    public const int Hips = 0, Spine = 1, Head = 2, ArmL = 3, ElbowL = 4, ArmR = 5, ElbowR = 6, LegL = 7, KneeL = 8, LegR = 9, KneeR = 10;
    public const int BoneCount = 11;
    public static readonly string[] Names = { "Hips", "Spine", "Head", "ArmL", "ElbowL", "ArmR", "ElbowR", "LegL", "KneeL", "LegR", "KneeR" };
    /// <summary>Each bone's parent bone (-1 for the hips).</summary>
    public static readonly int[] Parents = { -1, Hips, Spine, Spine, ArmL, Spine, ArmR, Hips, LegL, Hips, LegR };

    // Rest positions in the parent bone's space.
    private static readonly Vector3[] Local =
    {
        new(0f, HipHeight, 0f), new(0f, 0.1f, 0f), new(0f, 0.5f, 0f),
        new(-0.26f, 0.42f, 0f), new(0f, -0.28f, 0f), new(0.26f, 0.42f, 0f), new(0f, -0.28f, 0f),
        new(-0.12f, -0.05f, 0f), new(0f, -0.43f, 0f), new(0.12f, -0.05f, 0f), new(0f, -0.43f, 0f),
    };

    public readonly Transform[] Bones = new Transform[BoneCount];
    public Transform HandL = null!, HandR = null!;

    public Transform this[int bone] => Bones[bone];

    /// <summary>The rest position of a bone in figure space.</summary>
    public static Vector3 RestPosition(int bone)
    {
        var p = Vector3.Zero;
        for (int b = bone; b >= 0; b = Parents[b]) p += Local[b];
        return p;
    }

    public static EnemySkeleton Build(SceneObject figure)
    {
        var s = new EnemySkeleton();
        for (int i = 0; i < BoneCount; i++)
        {
            var parent = Parents[i] < 0 ? figure : s.Bones[Parents[i]].SceneObject;
            s.Bones[i] = RunObjects.Child(parent, Names[i], Local[i]).Transform;
        }
        s.HandL = RunObjects.Child(s.Bones[ElbowL].SceneObject, "HandL", new Vector3(0f, -0.29f, 0f)).Transform;
        s.HandR = RunObjects.Child(s.Bones[ElbowR].SceneObject, "HandR", new Vector3(0f, -0.29f, 0f)).Transform;
        return s;
    }

    /// <summary>Points the figure's animator at the bones.</summary>
    public void Bind(EnemyFigureAnimator a)
    {
        a._hips = Bones[Hips]; a._spine = Bones[Spine]; a._head = Bones[Head];
        a._armL = Bones[ArmL]; a._elbowL = Bones[ElbowL]; a._armR = Bones[ArmR]; a._elbowR = Bones[ElbowR];
        a._legL = Bones[LegL]; a._kneeL = Bones[KneeL]; a._legR = Bones[LegR]; a._kneeR = Bones[KneeR];
    }
}
