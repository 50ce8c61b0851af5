using System.Collections;

namespace Trellan.Platform;

/// <summary>
/// Behaviour attached to a scene object. The frame loop calls the handlers a subclass overrides: creation
/// (<see cref="Awake"/>), activation, deactivation, before the first frame (<see cref="Start"/>), per frame,
/// after the per-frame pass, per physics step, trigger and collision contacts, and destruction.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool AwakeCalled;
    internal bool EnableCalled;
    internal bool StartCalled;
    internal bool StartQueued;
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1;
    internal List<Sequence>? Sequences;
    internal List<DelayedCall>? DelayedCalls;
    private ComponentTypeInfo? _info;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }
    internal ComponentTypeInfo Info => _info ??= ComponentTypeInfo.Of(GetType());

    /// <summary>The scene this component's object lives in (null for templates).</summary>
    public Scene? Scene => SceneObject?.Scene;

    /// <summary>The scene's facilities; only valid on a component whose object is in a scene.</summary>
    protected Scene World => SceneObject.Scene ?? Scene.Current ?? throw new InvalidOperationException($"'{Name}' is not in a scene.");
    protected GameTime Time => World.Time;
    protected InputState Input => World.Input;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject == null || !SceneObject.ActiveInHierarchy) return;
            if (value) HandleObjectActivated();
            else if (EnableCalled) CallDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject != null && SceneObject.ActiveInHierarchy && !IsDestroyed;

    // ---- handlers for subclasses ----

    /// <summary>Creation handler: runs once, when the object is first active in a scene.</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    /// <summary>Before-first-frame handler: runs once, before the first per-frame call.</summary>
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    /// <summary>Physics-step handler: runs before every fixed physics step.</summary>
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- component helpers ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed || DestroyPending) return;
        var scene = Scene;
        if (scene == null) { HandleDestroyed(); SceneObject.RemoveDestroyedComponent(this); return; }
        DestroyPending = true;
        scene.QueueDestroy(this);
    }

    // ---- timed sequences and delayed calls ----

    /// <summary>Starts a timed sequence owned by this component; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var scene = World;
        var seq = scene.Sequences.Start(this, routine);
        return seq;
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllSequences()
    {
        if (Sequences == null) return;
        for (int i = Sequences.Count - 1; i >= 0; i--) Sequences[i].Stop();
        Sequences.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless cancelled first.</summary>
    /// <remarks>
    /// Pass a delegate kept in a field for an operation called often: converting a method to a delegate makes a
    /// new object each time, and a run's steady frames make none.
    /// </remarks>
    public void Invoke(Action action, float delaySeconds) => Schedule(action, DelayedCall.Clock.GameTime, delaySeconds);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of real time (slow motion does not stretch it).</summary>
    public void InvokeRealtime(Action action, float delaySeconds) => Schedule(action, DelayedCall.Clock.RealTime, delaySeconds);

    /// <summary>
    /// Calls <paramref name="action"/> at the end of this frame, after everything else ran (at the end of the next
    /// one when asked for from such a call). Deactivation cancels it, as it does any delayed call.
    /// </summary>
    public void InvokeAtEndOfFrame(Action action) => Schedule(action, DelayedCall.Clock.EndOfFrame, 0f);

    private void Schedule(Action action, DelayedCall.Clock clock, float delaySeconds)
    {
        DelayedCalls ??= new List<DelayedCall>(2);
        var call = World.Sequences.Schedule(this, action, clock, delaySeconds);
        DelayedCalls.Add(call);
    }

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke()
    {
        if (DelayedCalls == null) return;
        for (int i = 0; i < DelayedCalls.Count; i++) DelayedCalls[i].Cancel();
        DelayedCalls.Clear();
    }

    /// <summary>Cancels the pending delayed calls of one operation.</summary>
    public void CancelInvoke(Action action)
    {
        if (DelayedCalls == null) return;
        for (int i = DelayedCalls.Count - 1; i >= 0; i--)
        {
            if (DelayedCalls[i].Action == action) { DelayedCalls[i].Cancel(); DelayedCalls.RemoveAt(i); }
        }
    }

    // ---- lifecycle plumbing ----

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void HandleObjectActivated()
    {
        if (IsDestroyed) return;
        if (!AwakeCalled)
        {
            AwakeCalled = true;
            Call(Handler.Awake);
            if (!SceneObject.ActiveInHierarchy || IsDestroyed) return;
        }
        if (_enabled && !EnableCalled) CallEnable();
    }

    internal void HandleObjectDeactivated()
    {
        if (EnableCalled) CallDisable();
        StopAllSequences();
        CancelInvoke();
    }

    private void CallEnable()
    {
        EnableCalled = true;
        var scene = SceneObject.Scene!;
        if (!StartCalled) scene.QueueStart(this);
        else scene.RegisterUpdates(this);
        Call(Handler.OnEnable);
    }

    private void CallDisable()
    {
        EnableCalled = false;
        SceneObject.Scene?.UnregisterUpdates(this);
        Call(Handler.OnDisable);
    }

    internal void HandleDestroyed()
    {
        if (IsDestroyed) return;
        if (EnableCalled) CallDisable();
        StopAllSequences();
        CancelInvoke();
        if (AwakeCalled) Call(Handler.OnDestroy);
        IsDestroyed = true;
        DestroyPending = false;
    }

    internal void RunStart() { StartCalled = true; Call(Handler.Start); }
    internal void RunUpdate() => Call(Handler.Update);
    internal void RunLateUpdate() => Call(Handler.LateUpdate);
    internal void RunFixedUpdate() => Call(Handler.FixedUpdate);

    internal enum Handler { Awake, OnEnable, OnDisable, Start, Update, LateUpdate, FixedUpdate, OnDestroy }

    /// <summary>Runs a handler; an exception is logged with the component's name and does not stop the loop.</summary>
    private void Call(Handler handler)
    {
        try
        {
            switch (handler)
            {
                case Handler.Awake: Awake(); break;
                case Handler.OnEnable: OnEnable(); break;
                case Handler.OnDisable: OnDisable(); break;
                case Handler.Start: Start(); break;
                case Handler.Update: Update(); break;
                case Handler.LateUpdate: LateUpdate(); break;
                case Handler.FixedUpdate: FixedUpdate(); break;
                case Handler.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e) { ReportException(e, handler.ToString()); }
    }

    internal void DeliverTriggerEnter(Collider other)
    {
        try { OnTriggerEnter(other); } catch (Exception e) { ReportException(e, "OnTriggerEnter"); }
    }

    internal void DeliverTriggerExit(Collider other)
    {
        try { OnTriggerExit(other); } catch (Exception e) { ReportException(e, "OnTriggerExit"); }
    }

    internal void DeliverCollisionEnter(Collision c)
    {
        try { OnCollisionEnter(c); } catch (Exception e) { ReportException(e, "OnCollisionEnter"); }
    }

    internal void DeliverCollisionExit(Collision c)
    {
        try { OnCollisionExit(c); } catch (Exception e) { ReportException(e, "OnCollisionExit"); }
    }

    internal void ReportException(Exception e, string what) =>
        Log.Error($"{GetType().Name} on '{SceneObject?.Name}' threw in {what}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}
