using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// The physics of one scene: its colliders and rigid bodies, trigger and collision callbacks, and queries.
/// Queries see the colliders' current poses.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly List<Collider> _colliders = new(256);
    private readonly TriggerTracker _triggers;
    private readonly int[] _collidesWith = new int[Layers.Count];
    private readonly Scene _scene;
    private int _nextId = 1;
    private bool _disposed;
    // Colliders' bodies are found again only after the hierarchy or the set of rigid bodies changed.
    private int _bodiesVersion, _seenBodiesVersion = -1, _seenHierarchyVersion = -1;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _triggers = new TriggerTracker(this);
        Simulation = new BodySimulation(this);
        Array.Fill(_collidesWith, -1);
    }

    internal BodySimulation Simulation { get; }
    internal int ColliderCount => _colliders.Count;
    internal int TriggerPairCount => _triggers.PairCount;

    /// <summary>Acceleration of every dynamic body that uses gravity; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => Simulation.Gravity;
        set => Simulation.Gravity = value;
    }

    /// <summary>Makes colliders on the two layers pass through each other: no contacts, no trigger callbacks.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count) return;
        if (ignore)
        {
            _collidesWith[layerA] &= ~(1 << layerB);
            _collidesWith[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collidesWith[layerA] |= 1 << layerB;
            _collidesWith[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    internal bool LayersCollide(int layerA, int layerB) =>
        (uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count || (_collidesWith[layerA] & (1 << layerB)) != 0;

    // ---- queries ----

    /// <summary>The nearest collider on a layer of <paramref name="mask"/> that the ray enters within
    /// <paramref name="maxDistance"/> (use float.PositiveInfinity for no limit). Colliders that contain the ray's
    /// origin are not hit.</summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        var dir = MathX.SafeNormalize(ray.Direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        var r = new Ray(ray.Origin, dir);
        var inv = InverseDirection(dir);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Candidate(c, mask, hitTriggers) || !RayReachesBounds(c.Shape.Bounds, r.Origin, inv, best)) continue;
            if (!c.RaycastShape(c.Shape, r.Origin, dir, out float d, out var n) || d > best) continue;
            best = d;
            hit = new RaycastHit(c, r.GetPoint(d), n, d);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider on the ray within <paramref name="maxDistance"/>, nearest first, into
    /// <paramref name="results"/> (cleared first). Returns the number of hits.</summary>
    public int RaycastAll(Ray ray, float maxDistance, LayerMask mask, List<RaycastHit> results, bool hitTriggers = true)
    {
        results.Clear();
        var dir = MathX.SafeNormalize(ray.Direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        var r = new Ray(ray.Origin, dir);
        var inv = InverseDirection(dir);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Candidate(c, mask, hitTriggers) || !RayReachesBounds(c.Shape.Bounds, r.Origin, inv, maxDistance)) continue;
            if (!c.RaycastShape(c.Shape, r.Origin, dir, out float d, out var n) || d > maxDistance) continue;
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > d) at--;
            results.Insert(at, new RaycastHit(c, r.GetPoint(d), n, d));
        }
        return results.Count;
    }

    /// <summary>The colliders on layers of <paramref name="mask"/> that touch a rotated box, into
    /// <paramref name="results"/> (cleared first). Returns their number.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask mask, List<Collider> results, bool hitTriggers = true) =>
        Overlap(WorldShape.Box(center, rotation, halfExtents), mask, results, hitTriggers);

    /// <summary>The colliders on layers of <paramref name="mask"/> that touch a ball, into <paramref name="results"/>
    /// (cleared first). Returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool hitTriggers = true) =>
        Overlap(WorldShape.Sphere(center, radius), mask, results, hitTriggers);

    private int Overlap(in WorldShape query, LayerMask mask, List<Collider> results, bool hitTriggers)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Candidate(c, mask, hitTriggers) || !c.Shape.Bounds.Intersects(query.Bounds)) continue;
            if (ShapeQueries.Overlap(query, c.Shape)) results.Add(c);
        }
        return results.Count;
    }

    // Zero components become tiny ones so the slab test below never multiplies zero by infinity.
    private static Vector3 InverseDirection(Vector3 d) => new(
        1f / (MathF.Abs(d.X) < 1e-20f ? 1e-20f : d.X),
        1f / (MathF.Abs(d.Y) < 1e-20f ? 1e-20f : d.Y),
        1f / (MathF.Abs(d.Z) < 1e-20f ? 1e-20f : d.Z));

    /// <summary>Slab test of a ray against a box, cheap enough to run on every collider.</summary>
    private static bool RayReachesBounds(in Bounds b, Vector3 origin, Vector3 inverseDirection, float maxDistance)
    {
        var t1 = (b.Center - b.Extents - origin) * inverseDirection;
        var t2 = (b.Center + b.Extents - origin) * inverseDirection;
        var lo = Vector3.Min(t1, t2); var hi = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        return enter <= exit && enter <= maxDistance;
    }

    private static bool Candidate(Collider c, LayerMask mask, bool hitTriggers)
    {
        if ((!hitTriggers && c.IsTrigger) || !mask.Contains(c.SceneObject.Layer)) return false;
        c.RefreshShape();
        return c.Shape.Kind != ShapeKind.None;
    }

    /// <summary>Distance from a point to the nearest collider of a body (to its centre of mass when it has none).</summary>
    internal float DistanceToBody(Rigidbody rb, Vector3 point)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body != rb && FindBody(c) != rb) continue;
            c.RefreshShape();
            if (c.Shape.Kind == ShapeKind.None) continue;
            best = MathF.Min(best, Vector3.Distance(point, ShapeQueries.ClosestPoint(c.Shape, point)));
        }
        return float.IsPositiveInfinity(best) ? Vector3.Distance(point, rb.WorldCenterOfMass) : best;
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (_disposed || c.Owner != null) return;
        c.Owner = this;
        c.Id = _nextId++;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        c.RefreshShape();
        c.Body = FindBody(c);
        c.WasSolid = c.IsSolid;
        c.Body?.MarkShapesDirty();
        _triggers.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Owner != this) return;
        int i = c.WorldIndex;
        int last = _colliders.Count - 1;
        if (i != last)
        {
            _colliders[i] = _colliders[last];
            _colliders[i].WorldIndex = i;
        }
        _colliders.RemoveAt(last);
        c.WorldIndex = -1;
        c.Owner = null;
        _triggers.Remove(c);
        Simulation.ColliderRemoved(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.Owner != null) return;
        rb.Owner = this;
        Simulation.Add(rb);
        _bodiesVersion++;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Owner != this) return;
        Simulation.Remove(rb);
        rb.Owner = null;
        _bodiesVersion++;
    }

    /// <summary>
    /// Makes, ahead of time, what the rigid bodies and their colliders under <paramref name="root"/> (inactive ones
    /// too) will need when they take part: a pooled copy made at load then joins the simulation without allocating.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        if (_disposed) return;
        _prepareBodies.Clear();
        root.GetComponentsInChildren(_prepareBodies, includeInactive: true);
        for (int i = 0; i < _prepareBodies.Count; i++) Simulation.Prepare(_prepareBodies[i]);
        _prepareBodies.Clear();
        _prepareColliders.Clear();
        root.GetComponentsInChildren(_prepareColliders, includeInactive: true);
        for (int i = 0; i < _prepareColliders.Count; i++)
            if (_prepareColliders[i].AttachedRigidbody != null) BodySimulation.Prepare(_prepareColliders[i]);
        _prepareColliders.Clear();
    }

    private readonly List<Rigidbody> _prepareBodies = new();
    private readonly List<Collider> _prepareColliders = new();

    /// <summary>The nearest rigid body taking part in this world on the collider's object or an ancestor.</summary>
    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.Owner == this) return rb;
        }
        return null;
    }

    // ---- stepping ----

    /// <summary>
    /// Bytes the physics library allocated so far inside this world's steps, in its own code only (see
    /// <see cref="LibraryAllocations"/>): the first time a body or a contact island of it takes part in more contacts
    /// than before, it grows that body's or island's sets. Benchmarks and tests tell the library's garbage apart with it;
    /// everything else a step does allocates nothing once the level is loaded. The simulation runs on the stepping
    /// thread alone: it has no threads of its own.
    /// </summary>
    public long SimulationAllocatedBytes { get; private set; }

    /// <summary>One fixed step: bodies move, then trigger and collision callbacks are told.</summary>
    internal void Step(float dt)
    {
        if (_disposed) return;
        _triggers.DeliverQueued();
        Simulation.DeliverContacts();
        bool relink = _seenBodiesVersion != _bodiesVersion || _seenHierarchyVersion != _scene.HierarchyVersion;
        _seenBodiesVersion = _bodiesVersion;
        _seenHierarchyVersion = _scene.HierarchyVersion;
        for (int i = 0; i < _colliders.Count; i++) Refresh(_colliders[i], relink);
        long library = LibraryAllocations.Bytes;
        Simulation.PreStep(dt, _colliders);
        if (Simulation.Simulate(dt))
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].RefreshShape();
        SimulationAllocatedBytes += LibraryAllocations.Bytes - library;
        _triggers.Step();
        Simulation.DeliverContacts();
    }

    private void Refresh(Collider c, bool relink)
    {
        c.RefreshShape();
        var body = relink ? FindBody(c) : c.Body;
        bool solid = c.IsSolid;
        if (body != c.Body)
        {
            c.Body?.MarkShapesDirty();
            body?.MarkShapesDirty();
            c.Body = body;
        }
        else if (solid != c.WasSolid) body?.MarkShapesDirty();
        c.WasSolid = solid;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Simulation.Dispose();
    }
}
