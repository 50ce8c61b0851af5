namespace Trellan.Platform;

/// <summary>
/// The pieces a cutter hands out and takes back. A cut takes the free piece whose mesh fits the shape being cut
/// most closely (the largest free one when none fits; its mesh then grows), and a new piece only when none is free.
/// </summary>
internal sealed class PiecePool
{
    private readonly List<CutPiece> _free = new();
    private readonly Dictionary<SceneObject, CutPiece> _pieces = new(ReferenceEqualityComparer.Instance);

    public int FreeCount => _free.Count;
    public int Count => _pieces.Count;

    /// <summary>A free piece for a shape of <paramref name="vertices"/> vertices (a new one when none is free).</summary>
    public CutPiece Take(Scene scene, int vertices)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            // Destroyed with its scene or by someone else: no longer ours.
            if (_free[i].IsAlive && _free[i].Object.Scene == scene) continue;
            RenderRegistry.Of(scene).Forget(_free[i].Mesh.Mesh);
            _pieces.Remove(_free[i].Object);
            _free.RemoveAt(i);
        }
        // From the last freed on: among equals the piece given back most lately, so that a few pieces serve
        // most cuts and stay drawn (uploaded), while the rest wait.
        int best = -1, largest = -1;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            int capacity = _free[i].Mesh.VertexCapacity;
            if (capacity >= vertices && (best < 0 || capacity < _free[best].Mesh.VertexCapacity)) best = i;
            if (largest < 0 || capacity > _free[largest].Mesh.VertexCapacity) largest = i;
        }
        int at = best >= 0 ? best : largest;
        CutPiece piece;
        if (at >= 0)
        {
            piece = _free[at];
            _free.RemoveAt(at);
        }
        else piece = Add(scene);
        piece.EnsureKit();
        piece.InUse = true;
        piece.Life++;
        return piece;
    }

    /// <summary>
    /// Makes a free piece now whose mesh holds shapes up to the given size without growing, and has the scene's
    /// renderers make its drawn copy now, with room for <paramref name="subMeshes"/> submeshes.
    /// </summary>
    public void Reserve(Scene scene, int vertices, int indices, int subMeshes, bool normals, bool colors, bool uv)
    {
        var piece = Add(scene);
        piece.Mesh.Reserve(vertices, indices, normals, colors, uv);
        scene.Physics.Prepare(piece.Object);
        piece.KeepReady(subMeshes);
        _free.Add(piece);
    }

    /// <summary>Takes back a piece handed out (false for any other object, or one already back).</summary>
    public bool Release(SceneObject? o)
    {
        if (o == null || !_pieces.TryGetValue(o, out var piece) || !piece.InUse) return false;
        piece.InUse = false;
        if (!piece.IsAlive)
        {
            _pieces.Remove(o);
            return true;
        }
        piece.Strip();
        _free.Add(piece);
        return true;
    }

    /// <summary>How many times the piece was handed out (0 for an object that is not a piece).</summary>
    public int LifeOf(SceneObject? o) => o != null && _pieces.TryGetValue(o, out var p) ? p.Life : 0;

    public bool IsInUse(SceneObject? o) => o != null && _pieces.TryGetValue(o, out var p) && p.InUse;

    private CutPiece Add(Scene scene)
    {
        var piece = new CutPiece(scene);
        _pieces.Add(piece.Object, piece);
        return piece;
    }
}
