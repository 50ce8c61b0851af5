using System.Numerics;
using Trellan.Platform;

namespace Trellan.Testing;

/// <summary>
/// What a camera sees on its way to a point: the first drawn mesh triangle that the straight line from the camera
/// crosses before the point, whether or not it has a collider (grounds, decks, walls).
/// </summary>
internal static class SightLine
{
    /// <summary>The name of the first enabled, active mesh renderer that hides <paramref name="to"/>, or null.</summary>
    public static string? Blocker(Scene scene, Vector3 from, Vector3 to, Transform? ignore = null)
    {
        var dir = to - from;
        float length = dir.Length();
        if (length < 1e-4f) return null;
        dir /= length;
        foreach (var r in RenderRegistry.Of(scene).MeshRenderers)
        {
            if (!r.Enabled || !r.SceneObject.ActiveInHierarchy || r.Mesh is not { } mesh) continue;
            if (ignore != null && IsUnder(r.Transform, ignore)) continue;
            if (!Crosses(r.Bounds, from, dir, length)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], world);
                var b = Vector3.Transform(v[t[i + 1]], world);
                var c = Vector3.Transform(v[t[i + 2]], world);
                if (MeshCollider.RayTriangle(from, dir, a, b, c, out float d) && d < length - 0.05f) return r.SceneObject.Name;
            }
        }
        return null;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static bool Crosses(Bounds b, Vector3 o, Vector3 d, float length)
    {
        float t0 = 0f, t1 = length;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z, dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float mn = k == 0 ? b.Min.X : k == 1 ? b.Min.Y : b.Min.Z, mx = k == 0 ? b.Max.X : k == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(dk) < 1e-8f) { if (ok < mn || ok > mx) return false; continue; }
            float a = (mn - ok) / dk, c = (mx - ok) / dk;
            if (a > c) (a, c) = (c, a);
            t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, c);
            if (t0 > t1) return false;
        }
        return true;
    }
}
