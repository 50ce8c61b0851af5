using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// The pooled body of one tween. <see cref="Version"/> changes every time the tween ends, so handles taken
/// before that no longer match and cannot touch the tween that reuses this body.
/// </summary>
internal sealed class TweenState
{
    public TweenState(TweenEngine engine) { Engine = engine; }

    public readonly TweenEngine Engine;
    public int Version;
    public bool Alive;

    public TweenKind Kind;
    public object? Target;
    /// <summary>What <see cref="TweenEngine.Kill(object, bool)"/> matches; the target unless set otherwise.</summary>
    public object? KillKey;
    /// <summary>The tween ends silently once this object (or component) is destroyed.</summary>
    public SceneObject? OwnerObject;
    public Component? OwnerComponent;
    public Delegate? Getter, Setter;

    // Values: floats in X, vectors in XYZ, colours in XYZW; per-axis kinds keep their axis value in X.
    public Vector4 From, To;
    public Quaternion FromRotation, ToRotation;
    public int Axis;
    public RotateMode RotateMode;
    public float JumpPower;
    public int NumJumps;

    public float Duration, Delay, DelayElapsed, Elapsed;
    public int Loops = 1, CompletedLoops;
    public LoopType LoopType;
    public Ease Ease;
    public bool Unscaled;
    public bool Started;
    public Action? OnComplete;
    private Completion? _completion;

    public bool TargetGone => (OwnerObject != null && OwnerObject.IsDestroyed) || (OwnerComponent != null && OwnerComponent.IsDestroyed);

    /// <summary>The awaitable of the current run, made once per run and only when asked for.</summary>
    public IAwaitable GetCompletion()
    {
        if (_completion == null || _completion.Version != Version) _completion = new Completion(this, Version);
        return _completion;
    }

    /// <summary>Drops every reference so a pooled body keeps nothing alive.</summary>
    public void Clear()
    {
        Target = KillKey = null;
        OwnerObject = null;
        OwnerComponent = null;
        Getter = Setter = null;
        OnComplete = null;
        _completion = null;
        From = To = default;
        FromRotation = ToRotation = Quaternion.Identity;
        Axis = 0;
        RotateMode = RotateMode.Fast;
        JumpPower = 0f;
        NumJumps = 1;
        Duration = Delay = DelayElapsed = Elapsed = 0f;
        Loops = 1;
        CompletedLoops = 0;
        LoopType = LoopType.Restart;
        Ease = Ease.Default;
        Unscaled = false;
        Started = false;
    }

    private sealed class Completion(TweenState state, int version) : IAwaitable
    {
        public readonly int Version = version;
        public bool KeepWaiting => state.Version == Version;
    }
}
