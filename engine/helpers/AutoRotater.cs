/*
 * Applies a Rotate step from whichever of Update, FixedUpdate or LateUpdate matches UpdateMode.
 * Start draws the random offset and, where asked, the radius and spin speed, then starts the
 * sequence that redraws them. Rotate spins the object and then, if it orbits a live centre, moves
 * it part of the way to a point on a circle around that centre. The orbit is rebuilt from the
 * current position at each step, with no stored angle, so moving the object from elsewhere shifts
 * its place on the circle.
 */
using System.Collections;
using System.Numerics;
using Trellan.Platform;

namespace TrellanEngine.Scripts.Helpers;

/// <summary>
/// Spins its object and/or makes it orbit a centre object, optionally with random spin speeds, centre offsets and
/// radii that can be redrawn at intervals.
/// </summary>
public class AutoRotater : Component
{
    public enum UpdateModes { PerFrame = 0, AfterFrame = 1, PerPhysicsStep = 2 }

    public UpdateModes UpdateMode = UpdateModes.PerFrame;
    public bool Rotating = true;
    public Space RotationSpace = Space.Self;
    public bool RandomRotation;
    public Vector3 MinRotationSpeed = new(50f, 0f, 0f);
    public Vector3 MaxRotationSpeed = new(100f, 0f, 0f);
    public Vector3 RotationSpeed = new(100f, 0f, 0f);
    public bool Orbiting;
    public bool AdditiveOrbitRotation;
    public Transform? OrbitCenterTransform;
    public Vector3 MinOrbitCenterOffset;
    public Vector3 MaxOrbitCenterOffset;
    private Vector3 _randomOrbitCenterOffset;
    public Vector3 OrbitRotationAxis = new(0f, 1f, 0f);
    public float OrbitRotationSpeed = 10f;
    public float OrbitCorrectionSpeed = 10f;
    public bool RandomOrbitRadius = true;
    public float MinOrbitRadius = 0.1f;
    public float MaxOrbitRadius = 1f;
    public float OrbitRadius = 3f;
    public bool ResetRandom;
    public float ResetRandomInterval = 5f;
    public Vector3 OrbitCenter;
    public Vector3 WorldRotationAxis;
    public Plane3 RotationPlane;
    public Vector3 SnappedPosition;
    public Vector3 Radius;
    protected Quaternion _newRotation = Quaternion.Identity;
    protected Vector3 _desiredOrbitPosition;

    private WaitForSeconds? _resetWait;

    protected override void Start()
    {
        _randomOrbitCenterOffset = RandomVector(MinOrbitCenterOffset, MaxOrbitCenterOffset);
        RotationPlane = default;
        // Draws the centre offset a second time, together with the radius; with RandomOrbitRadius
        // off, the offset drawn above stands.
        if (RandomOrbitRadius) ResetRandomOrbit();
        if (RandomRotation) ResetRandomRotation();
        if (ResetRandom) StartSequence(ResetRandoms());
    }

    protected override void Update()
    {
        if (UpdateMode == UpdateModes.PerFrame) Rotate();
    }

    protected override void FixedUpdate()
    {
        if (UpdateMode == UpdateModes.PerPhysicsStep) Rotate();
    }

    protected override void LateUpdate()
    {
        if (UpdateMode == UpdateModes.AfterFrame) Rotate();
    }

    public virtual void Rotate()
    {
        float dt = Time.DeltaTime;
        if (Rotating) Transform.Rotate(RotationSpeed * dt, RotationSpace);
        if (!Orbiting) return;
        // A missing centre skips the orbit, as a missing optional reference does everywhere.
        var centre = OrbitCenterTransform;
        if (centre == null || centre.SceneObject.IsDestroyed) return;

        OrbitCenter = centre.Position + _randomOrbitCenterOffset;
        WorldRotationAxis = AdditiveOrbitRotation ? centre.TransformDirection(OrbitRotationAxis) : OrbitRotationAxis;
        // An axis of no length defines no plane to orbit in.
        if (WorldRotationAxis.LengthSquared() < 1e-12f) return;
        RotationPlane = Plane3.FromNormalAndPoint(WorldRotationAxis, OrbitCenter);
        // Flattens the position onto the orbit's plane, then sets its distance from the centre to
        // OrbitRadius. With the centre at the origin, axis y and radius 3, an object at (4, 2, 0)
        // snaps to (4, 0, 0) and gets a Radius of (3, 0, 0).
        SnappedPosition = RotationPlane.ClosestPointOnPlane(Transform.Position);
        Radius = OrbitRadius * MathX.SafeNormalize(SnappedPosition - OrbitCenter);
        _newRotation = MathX.AngleAxis(OrbitRotationSpeed * dt, WorldRotationAxis);
        _desiredOrbitPosition = OrbitCenter + Vector3.Transform(Radius, _newRotation);
        // Closes only part of the gap: a correction speed of 10 and a step of 0.02 s give 0.2, so
        // a height of 2 above the plane drops to 1.6. The clamp keeps long steps from
        // overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, _desiredOrbitPosition, MathX.Clamp01(OrbitCorrectionSpeed * dt));
    }

    protected virtual void ResetRandomOrbit()
    {
        _randomOrbitCenterOffset = RandomVector(MinOrbitCenterOffset, MaxOrbitCenterOffset);
        if (RandomOrbitRadius) OrbitRadius = World.Random.Decor.Range(MinOrbitRadius, MaxOrbitRadius);
    }

    protected virtual void ResetRandomRotation() => RotationSpeed = RandomVector(MinRotationSpeed, MaxRotationSpeed);

    /// <summary>Redraws the random values every <see cref="ResetRandomInterval"/> seconds while <see cref="ResetRandom"/> holds.</summary>
    private IEnumerator ResetRandoms()
    {
        _resetWait ??= new WaitForSeconds(ResetRandomInterval);
        // The first redraw comes before the first wait, so it replaces the values Start has just
        // drawn.
        while (ResetRandom)
        {
            ResetRandomOrbit();
            // A fixed, configured spin stays as configured; only a random one is redrawn.
            if (RandomRotation) ResetRandomRotation();
            // The one wait object is reused, so a changed interval has to be copied in before each
            // wait.
            _resetWait.Seconds = ResetRandomInterval;
            yield return _resetWait;
        }
    }

    private Vector3 RandomVector(Vector3 min, Vector3 max)
    {
        var random = World.Random.Decor;
        float x = random.Range(min.X, max.X);
        float y = random.Range(min.Y, max.Y);
        float z = random.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }
}
