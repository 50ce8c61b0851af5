/*
 * Animates values over time from one list of pooled tween states. Create takes a state from the
 * pool and appends it; Update then advances the list once a frame, reading the start value when
 * the delay is over and writing the eased value through Apply. A tween that completes, is killed,
 * throws or loses its target goes through End, which only marks it dead and makes its handles
 * inert. Dead states stay in the list until Recycle runs at the end of Update, so loops over the
 * list can call user code without their indexes shifting.
 */
using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Runs every tween of a scene, once a frame after the timed sequences. Tween bodies are pooled and the kind of
/// animation is an enum over a stored target, so starting, running and finishing tweens allocates nothing once
/// the pool is warm. A tween whose target object is destroyed ends silently.
/// </summary>
public sealed class TweenEngine
{
    private readonly GameTime _time;
    /// <summary>
    /// In order of creation. It also holds tweens that have ended since the last Recycle, so every
    /// loop checks Alive.
    /// </summary>
    private readonly List<TweenState> _tweens = new();
    private readonly Stack<TweenState> _free = new();
    /// <summary>
    /// Counted apart from the list, whose Count includes ended tweens until they are recycled:
    /// Create adds one, End takes one off.
    /// </summary>
    private int _activeCount;

    internal TweenEngine(GameTime time) { _time = time; }

    /// <summary>Tweens that have neither completed nor been killed.</summary>
    public int ActiveCount => _activeCount;

    /// <summary>The engine of the scene <paramref name="owner"/> lives in, else of the current scene.</summary>
    internal static TweenEngine For(SceneObject? owner) =>
        (owner?.Scene ?? Scene.Current)?.Tweens
        ?? throw new InvalidOperationException("A tween needs a scene: there is no current scene.");

    // ---- value tweens ----

    /// <summary>Animates a value read through <paramref name="getter"/> (when the tween starts) and written through <paramref name="setter"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        // There is no target object, so the kill key stays null until SetTarget gives one. A
        // single number travels in the X component of From and To.
        var s = Create(TweenKind.FloatValue, null, duration);
        s.Getter = getter; s.Setter = setter;
        s.To = new Vector4(endValue, 0f, 0f, 0f);
        return new Tween(s);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var s = Create(TweenKind.VectorValue, null, duration);
        s.Getter = getter; s.Setter = setter;
        // W is padding: ReadStart also sets it to 0 and Xyz drops it again.
        s.To = new Vector4(endValue, 0f);
        return new Tween(s);
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var s = Create(TweenKind.ColorValue, null, duration);
        s.Getter = getter; s.Setter = setter;
        // The four colour components are interpolated separately, alpha included.
        s.To = endValue.ToVector4();
        return new Tween(s);
    }

    // ---- killing ----

    /// <summary>Kills every tween of a target (a transform, component, material, or the key given to SetTarget);
    /// given a scene object, also every tween of its transform. Returns how many were killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        // The count is taken before the loop because a completion callback may start tweens. Those
        // are appended past it, so a callback that starts a new tween on the same target does not
        // have it killed in this call.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _tweens[i];
            if (!s.Alive) continue;
            if (!ReferenceEquals(s.KillKey, target) && !ReferenceEquals(s.OwnerObject, target)) continue;
            Kill(s, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every running tween.</summary>
    public void KillAll(bool complete = false)
    {
        // As in Kill by target, tweens started by completion callbacks during the loop are left
        // running. Alive is checked at each step, since a callback may already have killed a later
        // tween.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
            if (_tweens[i].Alive) Kill(_tweens[i], complete);
    }

    internal void Kill(TweenState s, bool complete)
    {
        if (!s.Alive) return;
        // Without completion, or with the target gone, nothing more is written and the completion
        // callback is dropped.
        if (!complete || s.TargetGone) { End(s); return; }
        try
        {
            // A tween killed during its delay has no start value yet. Completing needs one: a yoyo
            // with two cycles ends back at its start, and an incremental tween derives its change
            // from it.
            if (!s.Started)
            {
                s.Started = true;
                ReadStart(s);
            }
            Complete(s);
        }
        catch (Exception e) { Fail(s, e); }
    }

    // ---- frame ----

    internal TweenState Create(TweenKind kind, object? target, float duration)
    {
        // The list gets the state at its end, so a tween made before this frame's Update is
        // advanced in that same pass.
        var s = _free.Count > 0 ? _free.Pop() : new TweenState(this);
        s.Kind = kind;
        s.Target = target;
        s.KillKey = target;
        // A NaN or negative duration becomes 0, which Advance treats as a jump to the end and
        // never divides by.
        s.Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        s.Alive = true;
        _tweens.Add(s);
        _activeCount++;
        return s;
    }

    /// <summary>Advances every tween made before this pass; tweens made during it (in a completion callback) start next frame.</summary>
    internal void Update()
    {
        // FrameDeltaTime is used and not DeltaTime, which gives the fixed step's length while
        // InFixedStep is set.
        float scaled = _time.FrameDeltaTime;
        float unscaled = _time.UnscaledDeltaTime;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _tweens[i];
            if (!s.Alive) continue;
            if (s.TargetGone) { End(s); continue; }
            // Each tween has its own try, so a throwing getter or setter stops that tween only and
            // the rest still advance.
            try { Advance(s, s.Unscaled ? unscaled : scaled); }
            catch (Exception e) { Fail(s, e); }
        }
        Recycle();
    }

    private void Advance(TweenState s, float dt)
    {
        if (!s.Started)
        {
            // The frame that ends the delay passes its remainder on to the animation. With a delay
            // of 0.05 and frames of 0.02, the third frame finds 0.01 left, uses it up and plays
            // the other 0.01. With no delay, left is 0 and the tween starts at once.
            float left = s.Delay - s.DelayElapsed;
            if (dt < left) { s.DelayElapsed += dt; return; }
            s.DelayElapsed = s.Delay;
            dt -= left;
            s.Started = true;
            ReadStart(s);
        }
        // Without a length there are no cycles to count. An endless tween writes its end value
        // each frame and lives until it is killed; a finite one completes now.
        if (s.Duration <= 0f)
        {
            if (s.Loops < 0) Apply(s, 1f);
            else Complete(s);
            return;
        }
        s.Elapsed += dt;
        if (s.Elapsed >= s.Duration)
        {
            // One long frame can pass several cycles. With a duration of 0.5 and 1.2 elapsed, two
            // cycles have passed and 0.2 remains, so the third cycle is drawn at t = 0.4. The cap
            // keeps a huge quotient within the range of int.
            float cycles = MathF.Floor(s.Elapsed / s.Duration);
            int passed = cycles > 1e6f ? 1_000_000 : (int)cycles;
            if (s.Loops > 0 && s.CompletedLoops + passed >= s.Loops) { Complete(s); return; }
            s.CompletedLoops += passed;
            // The Max stops rounding in the subtraction from leaving a slightly negative time.
            s.Elapsed = MathF.Max(0f, s.Elapsed - passed * s.Duration);
            if (s.LoopType == LoopType.Incremental) Increment(s, passed);
        }
        float t = s.Elapsed / s.Duration;
        // Progress is reversed before easing, so a backward cycle retraces the forward curve.
        Apply(s, IsBackwards(s, s.CompletedLoops) ? 1f - t : t);
    }

    /// <summary>
    /// Cycles count from 0, so the odd ones run backwards.
    /// </summary>
    private static bool IsBackwards(TweenState s, int cycle) => s.LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    /// <summary>Puts the target where the last cycle ends (the current one when looping forever), then runs the completion.</summary>
    private void Complete(TweenState s)
    {
        // Example: an incremental tween from 0 to 10 with 3 loops, completed during its first
        // cycle, has last = 2. It is moved on by two cycles to 20..30 and ends at 30.
        int last = s.Loops < 0 ? s.CompletedLoops : s.Loops - 1;
        if (s.LoopType == LoopType.Incremental && last > s.CompletedLoops) Increment(s, last - s.CompletedLoops);
        s.CompletedLoops = last;
        Apply(s, IsBackwards(s, last) ? 0f : 1f);
        var callback = s.OnComplete;
        // Ending before the callback means the callback finds its handle inactive, and killing the
        // same target from there skips this tween.
        End(s);
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error("A tween's completion callback threw: " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace); }
    }

    /// <summary>
    /// Raising the version cuts off existing handles for good: they compare it with the one they
    /// stored, so they stay inert even when the pooled state serves another tween.
    /// </summary>
    private void End(TweenState s)
    {
        s.Alive = false;
        s.Version++;
        _activeCount--;
    }

    private void Fail(TweenState s, Exception e)
    {
        Log.Error("A " + s.Kind.ToString() + " tween threw and was stopped: " + e.GetType().Name + ": " + e.Message);
        // A getter or setter may have killed the tween before it threw; ending it again would
        // lower the active count twice.
        if (s.Alive) End(s);
    }

    /// <summary>Returns ended tweens to the pool, keeping the order of the rest.</summary>
    private void Recycle()
    {
        // Live tweens slide down over the ended ones. Keeping their order matters when two tweens
        // write the same property: the later one writes last and decides the frame's value.
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var s = _tweens[r];
            if (s.Alive) { _tweens[w++] = s; continue; }
            s.Clear();
            _free.Push(s);
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    // ---- values ----

    private static void ReadStart(TweenState s)
    {
        // Runs when the delay ends, or on an early kill with completion, so the animation starts
        // from the value the target has then and not from the one at creation. Each case must read
        // the same property that Apply writes for that kind.
        switch (s.Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                s.From = new Vector4(((Transform)s.Target!).Position, 0f); break;
            case TweenKind.PositionAxis:
                s.From.X = Get(((Transform)s.Target!).Position, s.Axis); break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump:
                s.From = new Vector4(((Transform)s.Target!).LocalPosition, 0f); break;
            case TweenKind.LocalPositionAxis:
                s.From.X = Get(((Transform)s.Target!).LocalPosition, s.Axis); break;
            case TweenKind.Rotation:
            {
                var tr = (Transform)s.Target!;
                // Fast keeps the start as a quaternion for Slerp; the other mode keeps Euler
                // angles in From, so turns beyond 360 degrees survive the interpolation.
                if (s.RotateMode == RotateMode.Fast) s.FromRotation = tr.Rotation;
                else s.From = new Vector4(tr.EulerAngles, 0f);
                break;
            }
            case TweenKind.LocalRotation:
            {
                var tr = (Transform)s.Target!;
                if (s.RotateMode == RotateMode.Fast) s.FromRotation = tr.LocalRotation;
                else s.From = new Vector4(tr.LocalEulerAngles, 0f);
                break;
            }
            case TweenKind.Scale:
                s.From = new Vector4(((Transform)s.Target!).LocalScale, 0f); break;
            case TweenKind.ScaleAxis:
                s.From.X = Get(((Transform)s.Target!).LocalScale, s.Axis); break;
            case TweenKind.MaterialColor:
                s.From = ((Material)s.Target!).Color.ToVector4(); break;
            case TweenKind.LightIntensity:
                s.From.X = ((Light)s.Target!).Intensity; break;
            case TweenKind.GraphicColor:
                s.From = ((Graphic)s.Target!).Color.ToVector4(); break;
            case TweenKind.GraphicAlpha:
                s.From.X = ((Graphic)s.Target!).Color.A; break;
            case TweenKind.GroupAlpha:
                s.From.X = ((CanvasGroup)s.Target!).Alpha; break;
            case TweenKind.FillAmount:
                s.From.X = ((Image)s.Target!).FillAmount; break;
            case TweenKind.SliderValue:
                s.From.X = ((Slider)s.Target!).Value; break;
            case TweenKind.FloatValue:
                s.From.X = ((Func<float>)s.Getter!)(); break;
            case TweenKind.VectorValue:
                s.From = new Vector4(((Func<Vector3>)s.Getter!)(), 0f); break;
            case TweenKind.ColorValue:
                s.From = ((Func<Color>)s.Getter!)().ToVector4(); break;
        }
    }

    /// <summary>Writes the value at position <paramref name="p"/> (0..1, before easing) of the current cycle.</summary>
    private static void Apply(TweenState s, float p)
    {
        float e = Easing.Evaluate(s.Ease, p);
        // Lerp does not clamp, so back curves really pass the ends: from 0 to 10 at e = 1.0877
        // gives 10.877.
        var v = Vector4.Lerp(s.From, s.To, e);
        switch (s.Kind)
        {
            case TweenKind.Position:
                ((Transform)s.Target!).Position = Xyz(v); break;
            case TweenKind.PositionAxis:
            {
                var tr = (Transform)s.Target!;
                // The position is read again for every write and only one axis is replaced, so
                // other code or tweens can move the other two axes meanwhile.
                tr.Position = With(tr.Position, s.Axis, v.X);
                break;
            }
            case TweenKind.LocalPosition:
                ((Transform)s.Target!).LocalPosition = Xyz(v); break;
            case TweenKind.LocalPositionAxis:
            {
                var tr = (Transform)s.Target!;
                tr.LocalPosition = With(tr.LocalPosition, s.Axis, v.X);
                break;
            }
            // The arc is added to the height of the straight path. It uses the eased progress, so
            // the hops keep step with the movement.
            case TweenKind.Jump:
                ((Transform)s.Target!).Position = Xyz(v) + new Vector3(0f, JumpArc(s, e), 0f); break;
            case TweenKind.LocalJump:
                ((Transform)s.Target!).LocalPosition = Xyz(v) + new Vector3(0f, JumpArc(s, e), 0f); break;
            case TweenKind.Rotation:
            {
                var tr = (Transform)s.Target!;
                if (s.RotateMode == RotateMode.Fast) tr.Rotation = Quaternion.Slerp(s.FromRotation, s.ToRotation, e);
                else tr.EulerAngles = Xyz(v);
                break;
            }
            case TweenKind.LocalRotation:
            {
                var tr = (Transform)s.Target!;
                if (s.RotateMode == RotateMode.Fast) tr.LocalRotation = Quaternion.Slerp(s.FromRotation, s.ToRotation, e);
                else tr.LocalEulerAngles = Xyz(v);
                break;
            }
            case TweenKind.Scale:
                ((Transform)s.Target!).LocalScale = Xyz(v); break;
            case TweenKind.ScaleAxis:
            {
                var tr = (Transform)s.Target!;
                tr.LocalScale = With(tr.LocalScale, s.Axis, v.X);
                break;
            }
            case TweenKind.MaterialColor:
                ((Material)s.Target!).Color = Color.FromVector4(v); break;
            case TweenKind.LightIntensity:
                ((Light)s.Target!).Intensity = v.X; break;
            case TweenKind.GraphicColor:
                ((Graphic)s.Target!).Color = Color.FromVector4(v); break;
            case TweenKind.GraphicAlpha:
            {
                var g = (Graphic)s.Target!;
                // Only alpha is replaced, so a colour change made while the fade runs is kept.
                g.Color = g.Color with { A = v.X };
                break;
            }
            case TweenKind.GroupAlpha:
                ((CanvasGroup)s.Target!).Alpha = v.X; break;
            case TweenKind.FillAmount:
                ((Image)s.Target!).FillAmount = v.X; break;
            case TweenKind.SliderValue:
                ((Slider)s.Target!).Value = v.X; break;
            case TweenKind.FloatValue:
                ((Action<float>)s.Setter!)(v.X); break;
            case TweenKind.VectorValue:
                ((Action<Vector3>)s.Setter!)(Xyz(v)); break;
            case TweenKind.ColorValue:
                ((Action<Color>)s.Setter!)(Color.FromVector4(v)); break;
        }
    }

    /// <summary>Height of the jump arc at eased progress <paramref name="e"/>: one parabola of JumpPower per jump.</summary>
    private static float JumpArc(TweenState s, float e)
    {
        int jumps = Math.Max(1, s.NumJumps);
        // Example: with 2 jumps of power 2, e = 0.25 gives k = 0.5 and f = 0.5, the top of the
        // first jump at height 2; e = 0.5 gives f = 0, the landing between them. Clamping keeps
        // the height at 0 when an ease overshoots.
        float k = MathX.Clamp01(e) * jumps;
        float f = k >= jumps ? 0f : k - MathF.Floor(k);
        return 4f * s.JumpPower * f * (1f - f);
    }

    /// <summary>Moves the start and end on by the change of one cycle, <paramref name="cycles"/> times.</summary>
    private static void Increment(TweenState s, int cycles)
    {
        bool quaternion = (s.Kind == TweenKind.Rotation || s.Kind == TweenKind.LocalRotation) && s.RotateMode == RotateMode.Fast;
        if (!quaternion)
        {
            // The change is worked out before either end moves, so both shift equally: 0..10 moved
            // on by 2 cycles becomes 20..30.
            var change = (s.To - s.From) * cycles;
            s.From += change;
            s.To += change;
            return;
        }
        // The turn that leads from start to end, applied again each cycle: 0 to 90 degrees about
        // an axis becomes 90 to 180. Normalizing stops rounding errors from building up over many
        // cycles.
        var delta = s.ToRotation * Quaternion.Inverse(s.FromRotation);
        for (int i = 0; i < cycles; i++)
        {
            s.FromRotation = s.ToRotation;
            s.ToRotation = Quaternion.Normalize(delta * s.ToRotation);
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The vector is a copy, so the caller has to assign the result back. Any axis other than 0 or
    /// 1 means Z, as in Get.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
