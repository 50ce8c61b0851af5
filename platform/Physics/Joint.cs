using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trellan.Platform;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when none), at
/// <see cref="Anchor"/> in this object's space; the pose both bodies have when the joint takes hold is its rest
/// pose (limits count from there). The joint takes hold once both bodies are in the simulation with their shapes
/// built, and is made again, from the pose of that moment, when either body is rebuilt; it lets go while it is
/// disabled or either body leaves the physics.
/// </summary>
public abstract class Joint : Component
{
    public Rigidbody? ConnectedBody;
    /// <summary>The joint's point in this object's space.</summary>
    public Vector3 Anchor;

    [NonSerialized] private readonly List<Constraint> _constraints = new();
    [NonSerialized] private World? _world;
    [NonSerialized] private JBody? _bodyA, _bodyB;
    [NonSerialized] private Vector3 _centreA, _centreB;
    [NonSerialized] private Rigidbody? _body;

    /// <summary>True while the joint acts on its bodies.</summary>
    public bool IsHolding => _constraints.Count > 0;

    /// <summary>The rigid body on this object.</summary>
    public Rigidbody? Body => _body != null && !_body.IsDestroyed ? _body : _body = GetComponent<Rigidbody>();

    /// <summary>The anchor in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    /// <summary>Creates the constraints in <paramref name="world"/> between <paramref name="a"/> and <paramref name="b"/>
    /// at the world anchor, with axes from this object's current pose.</summary>
    private protected abstract void Build(World world, JBody a, JBody b, Vector3 worldAnchor, List<Constraint> into);

    protected override void OnDisable() => Release();
    protected override void OnDestroy() => Release();

    protected override void FixedUpdate() => Hold();

    /// <summary>Makes or mends the constraints; called before every physics step.</summary>
    internal void Hold()
    {
        var a = Body;
        if (a?.Body == null || a.ShapesDirty || a.Owner == null) { Release(); return; }
        var b = ConnectedBody;
        if (b != null && (b.IsDestroyed || b.Body == null || b.ShapesDirty || b.Owner != a.Owner)) { Release(); return; }
        var world = a.Owner.Simulation.World;
        var jb = b?.Body ?? world.NullBody;
        if (IsHolding && _world == world && _bodyA == a.Body && _bodyB == jb &&
            _centreA == a.CenterOfMassOffset && _centreB == (b?.CenterOfMassOffset ?? Vector3.Zero)) return;
        Release();
        if (ReferenceEquals(a.Body, jb)) return;
        try
        {
            Build(world, a.Body, jb, WorldAnchor, _constraints);
        }
        catch (ArgumentException e)
        {
            Log.Error($"joint on '{Name}' cannot take hold: {e.Message}");
            Release();
            return;
        }
        _world = world;
        _bodyA = a.Body;
        _bodyB = jb;
        _centreA = a.CenterOfMassOffset;
        _centreB = b?.CenterOfMassOffset ?? Vector3.Zero;
        a.Body.SetActivationState(true);
    }

    private void Release()
    {
        if (_constraints.Count == 0) return;
        // A body leaving the world takes its constraints with it; only remove what is still there.
        bool alive = _world != null && _bodyA != null && _body?.Body == _bodyA &&
                     (ConnectedBody == null ? _bodyB == _world.NullBody : ConnectedBody.Body == _bodyB);
        if (alive)
            for (int i = 0; i < _constraints.Count; i++)
            {
                try { _world!.Remove(_constraints[i]); }
                catch (InvalidOperationException) { } // already gone with a body
            }
        _constraints.Clear();
        _world = null;
        _bodyA = _bodyB = null;
    }

    private protected static Jitter2.LinearMath.JVector ToJ(Vector3 v) => JitterMath.ToJ(v);
}
