using System.Numerics;
using Trellan.Platform;

/// <summary>
/// A raised lane along one side of a road piece, reached up a slope from the road: the runner stands on it and a
/// side hop lands on its flat top. Everything is in the road's own space (the road's surface at y = 0).
/// </summary>
public class RaisedLane : Component
{
    public float X;
    public float HalfWidth;
    public float SlopeStartZ;
    public float TopStartZ;
    public float TopEndZ;
    public float Height;

    public float WorldX => Transform.TransformPoint(new Vector3(X, 0f, 0f)).X;

    /// <summary>Whether <paramref name="world"/> is over the lane (slope or top), within <paramref name="inset"/> of its sides.</summary>
    public bool IsOver(Vector3 world, float inset = 0f)
    {
        var l = Transform.InverseTransformPoint(world);
        return MathF.Abs(l.X - X) <= HalfWidth - inset && l.Z >= SlopeStartZ && l.Z <= TopEndZ;
    }

    /// <summary>The lane's surface above the road under <paramref name="world"/>; 0 off the lane.</summary>
    public float HeightAt(Vector3 world)
    {
        var l = Transform.InverseTransformPoint(world);
        if (MathF.Abs(l.X - X) > HalfWidth || l.Z < SlopeStartZ || l.Z > TopEndZ) return 0f;
        return l.Z >= TopStartZ ? Height : Height * (l.Z - SlopeStartZ) / (TopStartZ - SlopeStartZ);
    }

    /// <summary>Whether a hop coming down at world z lands on the flat top, <paramref name="margin"/> clear of both ends.</summary>
    public bool TopHolds(float worldZ, float margin)
    {
        float z = Transform.InverseTransformPoint(new Vector3(WorldX, 0f, worldZ)).Z;
        return z >= TopStartZ + margin && z <= TopEndZ - margin;
    }
}
