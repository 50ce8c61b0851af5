using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A particle effect played by activating its object: a burst of <see cref="Count"/> particles, and optionally a
/// steady stream of <see cref="EmissionRate"/> per second for <see cref="Duration"/> seconds (or for as long as it is
/// active when <see cref="Looping"/>). Particles fly out of <see cref="Shape"/> at a random speed, fall with
/// <see cref="Gravity"/>, shrink toward <see cref="EndSizeScale"/> and fade out, simulated here on game time (or real
/// time) so a headless run sees the same particles as the window. Deactivating the object clears them.
/// </summary>
public sealed class ParticleEffect : Component, IRegistrySlot
{
    [NonSerialized] private int _registrySlot = -1;
    [NonSerialized] private readonly List<Particle> _particles = new();
    [NonSerialized] private BurstRandom _random;
    [NonSerialized] private bool _burstPending;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private float _emitTime;
    [NonSerialized] private float _emitCarry;

    public bool PlayOnEnable = true;
    public int Count = 20;
    public float EmissionRate;
    public float Duration = 1f;
    public bool Looping;
    public int MaxParticles = 500;

    public Color Color = Color.White;
    /// <summary>When not empty, each particle takes one of these at random instead of <see cref="Color"/>.</summary>
    public List<Color> Colors = new();
    public bool FadeOut = true;

    public float SpeedMin = 2f, SpeedMax = 5f;
    public float LifetimeMin = 0.5f, LifetimeMax = 1f;
    public float SizeMin = 0.1f, SizeMax = 0.2f;
    public float EndSizeScale = 0.2f;
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    /// <summary>Largest spin of a particle in degrees per second.</summary>
    public float SpinMax = 360f;

    public EmitShape Shape = EmitShape.Sphere;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;
    /// <summary>Particles start up to this far from the object's position.</summary>
    public float EmitRadius;
    public ParticleShape ParticleShape = ParticleShape.Quad;
    public Mesh? ParticleMesh;
    /// <summary>Optional material for cube and mesh particles (the particle colour tints it).</summary>
    public Material? Material;

    public bool UseUnscaledTime;
    /// <summary>Particles keep their world positions when the object moves; off, they move with it.</summary>
    public bool SimulateInWorldSpace = true;
    /// <summary>Deactivates the object once every particle is gone (for effects nobody returns).</summary>
    public bool DeactivateWhenDone;

    public IReadOnlyList<Particle> Particles => _particles;
    public int AliveCount => _particles.Count;
    /// <summary>True while it still emits or has live particles.</summary>
    public bool IsPlaying => _burstPending || _emitting || _particles.Count > 0;

    int IRegistrySlot.RegistrySlot { get => _registrySlot; set => _registrySlot = value; }

    /// <summary>Starts again: a new burst and, with a rate, a new stream. Live particles stay.</summary>
    public void Play()
    {
        _random = new BurstRandom(World.Random.Decor.Range(int.MinValue, int.MaxValue));
        _burstPending = true;
        _emitting = EmissionRate > 0f;
        _emitTime = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop()
    {
        _burstPending = false;
        _emitting = false;
    }

    public void Clear() => _particles.Clear();

    /// <summary>World position of a particle (for effects that simulate in local space).</summary>
    public Vector3 GetWorldPosition(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    protected override void OnEnable()
    {
        if (Scene is { } s) RenderRegistry.Of(s).Add(this);
        _particles.Clear();
        // Room for what one play has alive at once, made the first time the effect comes up (a pool brings its
        // copies up while the game loads), so playing it never grows the list.
        int room = ExpectedAlive();
        if (_particles.Capacity < room) _particles.Capacity = room;
        if (PlayOnEnable) Play();
    }

    /// <summary>The most particles one play has alive at once: the burst and what the stream adds over a lifetime.</summary>
    internal int ExpectedAlive()
    {
        float stream = EmissionRate > 0f ? EmissionRate * MathF.Max(0f, LifetimeMax) + 1f : 0f;
        return (int)MathF.Min(MaxParticles, Math.Max(0, Count) + MathF.Ceiling(stream));
    }

    protected override void OnDisable()
    {
        if (Scene is { } s) RenderRegistry.Of(s).Remove(this);
        Stop();
        _particles.Clear();
    }

    protected override void Update()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        Simulate(dt);
        // The burst leaves on the first update after activation, once a pool or spawner has placed the object.
        if (_burstPending)
        {
            _burstPending = false;
            for (int i = 0; i < Count; i++) Emit();
        }
        if (_emitting) Stream(dt);
        if (DeactivateWhenDone && !IsPlaying) SceneObject.SetActive(false);
    }

    private void Stream(float dt)
    {
        float span = dt;
        if (!Looping)
        {
            span = MathF.Min(dt, MathF.Max(0f, Duration - _emitTime));
            if (_emitTime + dt >= Duration) _emitting = false;
        }
        _emitTime += dt;
        _emitCarry += span * EmissionRate;
        while (_emitCarry >= 1f) { _emitCarry -= 1f; Emit(); }
    }

    private void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float drag = Drag > 0f ? 1f / (1f + Drag * dt) : 1f;
        // Gravity pulls down the world, also for particles that live in the object's frame.
        var gravity = SimulateInWorldSpace ? Gravity : Vector3.Transform(Gravity, Quaternion.Inverse(Transform.Rotation));
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                int last = _particles.Count - 1;
                _particles[i] = _particles[last];
                _particles.RemoveAt(last);
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Angle += p.AngularSpeed * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * MathX.LerpUnclamped(1f, EndSizeScale, t);
            p.Color = FadeOut ? p.StartColor.WithAlpha(p.StartColor.A * (1f - t)) : p.StartColor;
            _particles[i] = p;
        }
    }

    private void Emit()
    {
        if (_particles.Count >= MaxParticles) return;
        var dir = Direction();
        float speed = _random.Range(SpeedMin, SpeedMax);
        float offset = EmitRadius * _random.Next();
        var color = Colors.Count > 0 ? Colors[Math.Min((int)(_random.Next() * Colors.Count), Colors.Count - 1)] : Color;
        float size = _random.Range(SizeMin, SizeMax);
        var axis = MathX.SafeNormalize(RandomInSphere());
        var p = new Particle
        {
            StartColor = color,
            Color = color,
            StartSize = size,
            Size = size,
            Lifetime = MathF.Max(0.01f, _random.Range(LifetimeMin, LifetimeMax)),
            Axis = axis == Vector3.Zero ? Vector3.UnitY : axis,
            Angle = _random.Range(0f, 360f),
            AngularSpeed = _random.Range(-SpinMax, SpinMax),
        };
        if (SimulateInWorldSpace)
        {
            var worldDir = Vector3.Transform(dir, Transform.Rotation);
            p.Position = Transform.Position + worldDir * offset;
            p.Velocity = worldDir * speed;
        }
        else
        {
            p.Position = dir * offset;
            p.Velocity = dir * speed;
        }
        _particles.Add(p);
    }

    // A unit direction in the effect's local frame.
    private Vector3 Direction()
    {
        switch (Shape)
        {
            case EmitShape.Hemisphere:
            {
                var v = MathX.SafeNormalize(RandomInSphere());
                if (v == Vector3.Zero) return Vector3.UnitY;
                return v.Y < 0 ? v with { Y = -v.Y } : v;
            }
            case EmitShape.Cone:
            {
                float half = Math.Clamp(ConeAngle, 0f, 180f) * Euler.Deg2Rad;
                float cos = MathX.LerpUnclamped(1f, MathF.Cos(half), _random.Next());
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float phi = _random.Next() * MathF.Tau;
                return new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
            }
            default:
            {
                var v = MathX.SafeNormalize(RandomInSphere());
                return v == Vector3.Zero ? Vector3.UnitY : v;
            }
        }
    }

    private Vector3 RandomInSphere()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(_random.Next() * 2f - 1f, _random.Next() * 2f - 1f, _random.Next() * 2f - 1f);
            if (v.LengthSquared() <= 1f && v.LengthSquared() > 1e-6f) return v;
        }
        return Vector3.UnitY;
    }
}
