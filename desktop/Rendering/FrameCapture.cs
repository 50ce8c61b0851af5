using System.Numerics;
using Trellan.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace Trellan.Desktop;

/// <summary>
/// What one frame of <see cref="SceneRenderer"/> drew after culling, piece by piece: every mesh (or GPU part of a
/// mesh) with its matrix and material look, and copies of the generated effect geometry (blob shadows, transparent
/// and additive batches). The render benchmark redraws it with one plain draw per mesh to compare like with like.
/// </summary>
internal sealed class FrameCapture : IDisposable
{
    /// <summary>One mesh drawn: either a scene mesh's submesh (drawn inside a batch) or an uploaded GPU part.</summary>
    public struct MeshDraw
    {
        public Mesh? Mesh;
        public int SubMesh;
        /// <summary>The GPU part drawn on its own, when <see cref="Mesh"/> is null.</summary>
        public RlMesh Gpu;
        /// <summary>The scene mesh a GPU part was uploaded from.</summary>
        public Mesh? Source;
        public Matrix4x4 World;
        public Color Color;
        public Vector3 Emission;
        public float Unlit, NoFog;
        public bool DoubleSided;
        public int Triangles;
    }

    public readonly List<MeshDraw> Meshes = new();
    public readonly StaticMeshSet Shadows = new(), Blended = new(), Additive = new();
    /// <summary>The last camera that drew 3D, and its shader inputs.</summary>
    public Camera? Camera;
    public FrameLighting Lighting;

    /// <summary>Triangles and draw calls of the captured frame, as the renderer counted them.</summary>
    public int Triangles, DrawCalls;

    public void Clear()
    {
        Meshes.Clear();
        Camera = null;
        Triangles = 0;
        DrawCalls = 0;
    }

    public void AddEntry(BatchEntry e)
    {
        var mesh = e.Mesh!;
        for (int s = 0; s < e.Materials.Length; s++)
        {
            byte f = e.Flags[s];
            AddMesh(mesh, s, e.World, e.Colors[s], (f & 1) != 0 ? 1f : 0f, (f & 2) != 0 ? 1f : 0f, (f & 4) != 0);
        }
    }

    public void AddMesh(Mesh mesh, int subMesh, in Matrix4x4 world, Color color, float unlit, float noFog, bool doubleSided)
    {
        int tris = mesh.GetSubMesh(subMesh).IndexCount / 3;
        Meshes.Add(new MeshDraw
        {
            Mesh = mesh, SubMesh = subMesh, World = world, Color = color, Unlit = unlit, NoFog = noFog, DoubleSided = doubleSided,
            Triangles = doubleSided ? tris * 2 : tris,
        });
    }

    public void AddPart(Mesh source, RlMesh gpu, in Matrix4x4 world, Color color, Vector3 emission, float unlit, float noFog, bool doubleSided) =>
        Meshes.Add(new MeshDraw
        {
            Source = source, Gpu = gpu, World = world, Color = color, Emission = emission, Unlit = unlit, NoFog = noFog, DoubleSided = doubleSided,
            Triangles = gpu.TriangleCount,
        });

    public void Dispose()
    {
        Shadows.Dispose();
        Blended.Dispose();
        Additive.Dispose();
    }
}
