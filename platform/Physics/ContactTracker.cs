/*
 * Keeps a table of the shape pairs now touching, keyed by their two shape ids, and a queue of
 * begin and end records. OnBegin, OnEnd and ShapeRemoved update the table and append records, and
 * Deliver later drains the queue in order, telling both colliders of each record through
 * ContactDispatch. The owners dictionary comes from the creator and is only read here, so a shape
 * must be listed in it when its contact begins.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Trellan.Platform;

/// <summary>
/// Turns the simulation's contact begin and end events into collision callbacks. Events raised during a step are
/// queued and told after it; contacts of shapes that leave the simulation end then too (the simulation drops
/// them silently).
/// </summary>
internal sealed class ContactTracker
{
    private struct Pending
    {
        public Collider A, B;
        public ulong KeyA, KeyB;
        public Vector3 VelocityA, VelocityB;
        public bool Begin;
    }

    /// <summary>
    /// Holds the colliders themselves, so an end can be told without looking the shapes up in the
    /// owners again.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), (Collider A, Collider B)> _live = new();
    private readonly Dictionary<ulong, Collider> _owners;
    private readonly List<(ulong, ulong)> _scratch = new();
    private Pending[] _queue = new Pending[16];
    /// <summary>
    /// Records from _head up to, not including, _count still wait; both return to zero after a
    /// drain.
    /// </summary>
    private int _count, _head;
    private bool _delivering;

    public ContactTracker(Dictionary<ulong, Collider> owners) { _owners = owners; }

    public int LiveCount => _live.Count;

    // Both are told during the simulation's step: what they allocate is this code's, not the library's.
    public void OnBegin(Arbiter arbiter)
    {
        long mark = LibraryAllocations.Mark();
        Begin(arbiter);
        LibraryAllocations.Callback(mark);
    }

    public void OnEnd(Arbiter arbiter)
    {
        long mark = LibraryAllocations.Mark();
        End(arbiter);
        LibraryAllocations.Callback(mark);
    }

    private void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        if (_live.ContainsKey(key)) return; // raised on both bodies
        // A pair with an unlisted shape is not recorded, so its end is ignored too.
        if (!_owners.TryGetValue(key.Key1, out var a) || !_owners.TryGetValue(key.Key2, out var b)) return;
        _live[key] = (a, b);
        Queue(arbiter, a, b, key, true);
    }

    private void End(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // Removal is the gate: a repeated end, or one ShapeRemoved already queued, finds no entry
        // and adds nothing.
        if (!_live.Remove(key, out var pair)) return;
        Queue(arbiter, pair.A, pair.B, key, false);
    }

    /// <summary>Ends every contact of a shape that is leaving the simulation.</summary>
    public void ShapeRemoved(ulong shapeId)
    {
        if (_live.Count == 0) return;
        // Keys are gathered first so that the table is not changed while it is being walked.
        foreach (var kv in _live)
            if (kv.Key.Item1 == shapeId || kv.Key.Item2 == shapeId) _scratch.Add(kv.Key);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var key = _scratch[i];
            if (_live.Remove(key, out var pair)) Queue(null, pair.A, pair.B, key, false);
        }
        _scratch.Clear();
    }

    /// <summary>
    /// Forgets contacts and waiting records without telling any ends. Called from a callback, it
    /// also stops the running Deliver loop, since _head equals _count.
    /// </summary>
    public void Clear()
    {
        _live.Clear();
        _count = _head = 0;
    }

    // Velocities are taken when the simulation reports the event, before its solver separates the bodies.
    private void Queue(Arbiter? arbiter, Collider a, Collider b, (ulong, ulong) key, bool begin)
    {
        if (_count == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
        _queue[_count++] = new Pending
        {
            A = a, B = b, KeyA = key.Item1, KeyB = key.Item2, Begin = begin,
            VelocityA = arbiter != null ? VelocityOf(arbiter.Body1) : VelocityOf(a),
            VelocityB = arbiter != null ? VelocityOf(arbiter.Body2) : VelocityOf(b),
        };
    }

    public void Deliver(World world)
    {
        // A callback may call back into here; the outer loop rereads _count, so it also delivers
        // whatever callbacks queue.
        if (_delivering) return;
        _delivering = true;
        try
        {
            while (_head < _count)
            {
                var e = _queue[_head];
                // Emptied and stepped past before any callback runs, since a callback may queue
                // more and replace the array.
                _queue[_head++] = default;
                ContactPoint(world, e, out var point, out var normal);
                // Each side hears the other's velocity relative to its own: with A at (3,0,0) and
                // B at rest, A gets (-3,0,0) and B gets (3,0,0).
                var va = e.VelocityA; var vb = e.VelocityB;
                // The simulation's normal pushes B away from A.
                ContactDispatch.Collision(e.A, new Collision(e.B, point, -normal, vb - va), e.Begin);
                ContactDispatch.Collision(e.B, new Collision(e.A, point, normal, va - vb), e.Begin);
            }
        }
        finally
        {
            // Runs even when a callback throws: the remaining records are dropped and later
            // deliveries still work.
            _head = _count = 0;
            _delivering = false;
        }
    }

    private static void ContactPoint(World world, in Pending e, out Vector3 point, out Vector3 normal)
    {
        if (!world.IsDisposed && world.GetArbiter(e.KeyA, e.KeyB, out var arbiter))
        {
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & ContactData.MaskContact0) != 0)
            {
                point = JitterMath.ToN(arbiter.Body1.Position) + JitterMath.ToN(data.Contact0.RelativePosition1);
                normal = JitterMath.ToN(data.Contact0.Normal);
                return;
            }
        }
        // With no usable contact left, as after a shape's removal, estimate from the shapes: the
        // point of A nearest B's centre, and a normal from A towards B, the same sense as above.
        var ca = e.A.Shape.Center; var cb = e.B.Shape.Center;
        point = ShapeQueries.ClosestPoint(e.A.Shape, cb);
        normal = MathX.SafeNormalize(cb - ca);
    }

    private static Vector3 VelocityOf(RigidBody body) => body.MotionType == MotionType.Static ? Vector3.Zero : JitterMath.ToN(body.Velocity);

    private static Vector3 VelocityOf(Collider c)
    {
        var body = c.Body;
        return body != null && body.Owner != null ? body.Velocity : Vector3.Zero;
    }
}
