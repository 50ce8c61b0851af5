using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// What to cut and where: a target and a plane in world space (the normal points to the upper side). Exactly one
/// of the callbacks' calls follows every request a cutter takes: <see cref="Created"/> gets the pieces (none when
/// the plane missed the shape or the target was gone), <see cref="Finished"/> follows it.
/// </summary>
public sealed record CutRequest(
    MeshTarget? Target,
    Vector3 PlanePoint,
    Vector3 PlaneNormal,
    Action<CutInfo>? Finished = null,
    Action<CutInfo, CreationData>? Created = null,
    object? UserData = null);

/// <summary>How a cut went.</summary>
public sealed record CutInfo(CutRequest Request, bool Cut)
{
    public MeshTarget? Target => Request.Target;
    public object? UserData => Request.UserData;
}

/// <summary>
/// The pieces of one cut: new scene objects on the upper side of the plane first, then the lower, each with a
/// cutting target of its own (in <see cref="CreatedTargets"/>, same order) so it can be cut again.
/// </summary>
public sealed record CreationData(SceneObject[] CreatedObjects, MeshTarget[] CreatedTargets, Vector3 PlaneNormal)
{
    public static CreationData Empty(Vector3 normal) => new(Array.Empty<SceneObject>(), Array.Empty<MeshTarget>(), normal);
}
