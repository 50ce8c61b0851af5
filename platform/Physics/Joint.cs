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

    // The constraints made for the bodies the joint last held, kept (disabled) while it lets go: a pooled figure
    // that comes back takes hold again with the same ones, so bringing it back allocates nothing.
    [NonSerialized] private readonly List<Constraint> _constraints = new();
    [NonSerialized] private int _used;
    [NonSerialized] private bool _holding;
    [NonSerialized] private World? _world;
    [NonSerialized] private JBody? _bodyA, _bodyB;
    [NonSerialized] private Vector3 _centreA, _centreB;
    [NonSerialized] private Rigidbody? _body;

    /// <summary>True while the joint acts on its bodies.</summary>
    public bool IsHolding => _holding;

    /// <summary>The rigid body on this object.</summary>
    public Rigidbody? Body => _body != null && !_body.IsDestroyed ? _body : _body = GetComponent<Rigidbody>();

    /// <summary>The anchor in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    /// <summary>Sets up the constraints between <paramref name="a"/> and <paramref name="b"/> at the world anchor, with
    /// axes from this object's current pose; each comes from <see cref="Take{T}"/>.</summary>
    private protected abstract void Build(World world, JBody a, JBody b, Vector3 worldAnchor);

    protected override void OnDisable() => Release();
    protected override void OnDestroy() => Discard();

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
        if (_holding && _world == world && _bodyA == a.Body && _bodyB == jb &&
            _centreA == a.CenterOfMassOffset && _centreB == (b?.CenterOfMassOffset ?? Vector3.Zero)) return;
        Release();
        if (ReferenceEquals(a.Body, jb)) return;
        if (_world != world) Discard();
        _world = world;
        _used = 0;
        try
        {
            Build(world, a.Body, jb, WorldAnchor);
        }
        catch (ArgumentException e)
        {
            Log.Error($"joint on '{Name}' cannot take hold: {e.Message}");
            SwitchOff();
            return;
        }
        DropFrom(_used);
        _holding = true;
        _bodyA = a.Body;
        _bodyB = jb;
        _centreA = a.CenterOfMassOffset;
        _centreB = b?.CenterOfMassOffset ?? Vector3.Zero;
        a.Body.SetActivationState(true);
    }

    /// <summary>The joint's next constraint: the one it had in this place when that joined the same two bodies, else a new one.</summary>
    private protected T Take<T>(World world, JBody a, JBody b) where T : Constraint, new()
    {
        if (_used < _constraints.Count)
        {
            var kept = _constraints[_used];
            if (kept is T same && kept.IsValid && kept.Body1 == a && kept.Body2 == b)
            {
                same.ResetWarmStart();
                same.IsEnabled = true;
                _used++;
                return same;
            }
            DropFrom(_used);
        }
        var made = world.CreateConstraint<T>(a, b);
        _constraints.Add(made);
        _used++;
        return made;
    }

    /// <summary>Lets go: the constraints stay in the world, switched off, for the next hold.</summary>
    private void Release()
    {
        if (!_holding) return;
        SwitchOff();
        _holding = false;
        _bodyA = _bodyB = null;
    }

    private void SwitchOff()
    {
        for (int i = 0; i < _constraints.Count; i++)
            if (_constraints[i].IsValid) _constraints[i].IsEnabled = false;
    }

    /// <summary>Removes the constraints from <paramref name="index"/> on from the world (those whose body left went with it).</summary>
    private void DropFrom(int index)
    {
        for (int i = _constraints.Count - 1; i >= index; i--)
        {
            var c = _constraints[i];
            if (c.IsValid && _world is { IsDisposed: false })
            {
                try { _world.Remove(c); }
                catch (InvalidOperationException) { } // already gone with a body
            }
            _constraints.RemoveAt(i);
        }
    }

    private void Discard()
    {
        Release();
        DropFrom(0);
        _world = null;
    }

    private protected static Jitter2.LinearMath.JVector ToJ(Vector3 v) => JitterMath.ToJ(v);
}
