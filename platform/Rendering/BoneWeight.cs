namespace Trellan.Platform;

/// <summary>Up to four bones that move one vertex of a skinned mesh, with weights that add up to 1.</summary>
public struct BoneWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>A vertex moved by one bone alone.</summary>
    public static BoneWeight Single(int bone) => new() { Bone0 = bone, Weight0 = 1f };

    /// <summary>A vertex shared by two bones: <paramref name="t"/> of it follows <paramref name="b"/>, the rest <paramref name="a"/>.</summary>
    public static BoneWeight Blend(int a, int b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new BoneWeight { Bone0 = a, Weight0 = 1f - t, Bone1 = b, Weight1 = t };
    }
}
