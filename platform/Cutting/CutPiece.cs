namespace Trellan.Platform;

/// <summary>
/// One reusable piece of a <see cref="MeshCutter"/>: a scene object with the kit every piece carries (mesh, renderer,
/// convex collider, rigid body, cutting target) and a mesh refilled by each cut it is used for.
/// </summary>
internal sealed class CutPiece
{

    public CutPiece(Scene scene)
    {
        Object = new SceneObject("Piece");
        Object.SetActive(false);
        scene.Add(Object);
        EnsureKit();
    }

    public SceneObject Object { get; }
    public PieceMesh Mesh { get; } = new();
    /// <summary>Counts the cuts this piece was handed out for; a holder of an older count holds a past life.</summary>
    public int Life { get; set; }
    public bool InUse { get; set; }
    public MeshFilter Filter { get; private set; } = null!;
    public MeshRenderer Renderer { get; private set; } = null!;
    public MeshCollider Collider { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public MeshTarget Target { get; private set; } = null!;

    public bool IsAlive => Object.IsAlive();

    /// <summary>Puts back any part of the kit that was taken off the piece.</summary>
    public void EnsureKit()
    {
        Filter = Keep(Filter) ?? Object.AddComponent<MeshFilter>();
        Renderer = Keep(Renderer) ?? Object.AddComponent<MeshRenderer>();
        Collider = Keep(Collider) ?? Object.AddComponent<MeshCollider>();
        Body = Keep(Body) ?? Object.AddComponent<Rigidbody>();
        Target = Keep(Target) ?? Object.AddComponent<MeshTarget>();
    }

    private static T? Keep<T>(T? c) where T : Component => c != null && !c.IsDestroyed && !c.DestroyPending ? c : null;

    /// <summary>
    /// Lists the piece's mesh with its scene's renderers as one to make ready now and keep while the piece lives (see
    /// <see cref="KeptMesh"/>), with room for the mesh's arrays as they are and <paramref name="subMeshes"/> submeshes.
    /// </summary>
    public void KeepReady(int subMeshes)
    {
        if (Object.Scene is { } scene)
            RenderRegistry.Of(scene).KeepReady(Object, Mesh.Mesh, Mesh.VertexCapacity, Mesh.IndexCapacity, subMeshes);
    }

    public void Name(string name) => Object.Name = name;

    /// <summary>
    /// Takes off at once what was destroyed on the piece before it entered the game (an object outside the scene
    /// loses a component at once; this one waits in the scene, inactive).
    /// </summary>
    public void RemoveDestroyed()
    {
        var components = Object.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (!c.DestroyPending) continue;
            c.HandleDestroyed();
            Object.RemoveDestroyedComponent(c);
        }
    }

    /// <summary>
    /// Back to the bare kit on an inactive object: whatever else a holder added goes at once (the piece may be handed
    /// out again in this frame). Its place and size are set anew by the cut that hands it out.
    /// </summary>
    public void Strip()
    {
        Object.SetActive(false);
        var components = Object.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (c == Filter || c == Renderer || c == Collider || c == Body || c == Target) continue;
            c.HandleDestroyed();
            Object.RemoveDestroyedComponent(c);
        }
    }
}
