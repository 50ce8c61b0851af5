namespace Trellan.Platform;

/// <summary>
/// A mesh drawn later and changed in place (a figure's posed copy, a cutter's spare piece), which a renderer makes its
/// copy of ahead of the first draw and keeps while <see cref="Owner"/> lives, drawn or not. With capacities, the mesh is
/// refilled with shapes of up to that many vertices, indices and submeshes (it may be empty until then); without, its
/// shape is the one it has.
/// </summary>
public readonly record struct KeptMesh(SceneObject Owner, Mesh Mesh, int VertexCapacity = 0, int IndexCapacity = 0, int SubMeshes = 0);
