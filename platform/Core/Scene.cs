using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// The one live scene: its objects, the frame loop and every facility the game calls (time, input, physics,
/// tweens, sequences, UI, render settings, random numbers and the platform services).
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<object> _destroyQueue = new();
    private readonly UpdateList _updates = new(Component.Handler.Update);
    private readonly UpdateList _lateUpdates = new(Component.Handler.LateUpdate);
    private readonly UpdateList _fixedUpdates = new(Component.Handler.FixedUpdate);
    private float _physicsAccumulator;
    private readonly string? _scratchDirectory;

    /// <summary>The scene being played; singletons and other code outside components find it here.</summary>
    public static Scene? Current { get; private set; }

    public Scene(PlatformServices? services = null, int seed = 0)
    {
        if (services == null)
        {
            // A scratch folder of its own, removed again when the scene is disposed.
            _scratchDirectory = Path.Combine(Path.GetTempPath(), "trellan-" + Guid.NewGuid().ToString("N"));
            services = PlatformServices.Headless(_scratchDirectory);
        }
        Services = services;
        Layers.Reset();
        Time = new GameTime();
        Sequences = new SequenceRunner(Time);
        Random = new GameRandom(seed);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(Time);
        Render = new RenderSettings();
        Ui = new UiSystem(this);
        Services.Lifecycle.ApplicationPause += OnApplicationPause;
        Services.Lifecycle.ApplicationQuit += OnApplicationQuit;
        Services.Files.Start();
        Current = this;
    }

    private void OnApplicationPause(bool paused) => ApplicationEvents.Pause(this, paused);
    private void OnApplicationQuit() => ApplicationEvents.Quit(this);

    public PlatformServices Services { get; }
    public GameTime Time { get; }
    public SequenceRunner Sequences { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public RenderSettings Render { get; }
    public UiSystem Ui { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Counts the fixed physics step afresh from now: the next step comes one whole step later. Physics steps at 50 a
    /// second and frames come at their own rate, so without this the steps fall at other moments of a frame in each
    /// run, depending on how many frames ran before it.
    /// </summary>
    public void RestartFixedStep() => _physicsAccumulator = 0f;

    /// <summary>
    /// Called at the render step of every frame (the desktop renderer hooks in here). Without one a frame is not
    /// drawn, and skinned figures are not posed for it.
    /// </summary>
    public Action<Scene>? RenderHook { get; set; }
    /// <summary>Fills the input state at the start of every frame.</summary>
    /// <remarks>A new source starts from still axes and no key held: what the old one held does not stay pressed.</remarks>
    public IInputSource? InputSource
    {
        get => _inputSource;
        set
        {
            if (value != _inputSource) Input.ReleaseHeld();
            _inputSource = value;
        }
    }
    private IInputSource? _inputSource;
    public bool IsDisposed { get; private set; }
    /// <summary>Changes whenever an object of the scene gets a new parent (physics re-finds colliders' bodies then).</summary>
    internal int HierarchyVersion { get; private set; }
    internal void HierarchyChanged() => HierarchyVersion++;
    /// <summary>True while <see cref="Dispose"/> destroys the scene's objects.</summary>
    public bool IsDisposing { get; private set; }

    /// <summary>Makes this scene the one that singletons and static lookups see.</summary>
    public void MakeCurrent() => Current = this;

    // ---- objects ----

    /// <summary>Creates an empty active object in this scene, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name = "GameObject", Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        else o.AttachToScene(this);
        return o;
    }

    /// <summary>Adds a detached hierarchy to the scene as a root; its handlers run now when it is active.</summary>
    public SceneObject Add(SceneObject root)
    {
        Load(root);
        return root;
    }

    /// <summary>
    /// Adds detached hierarchies as roots, as a scene load does: every object is in the scene and flagged active
    /// before the first creation and activation handlers run, so lookups from those handlers find all of them.
    /// </summary>
    public void Load(params SceneObject[] roots)
    {
        foreach (var root in roots)
        {
            if (root.Transform.Parent != null) throw new ArgumentException($"'{root.Name}' is not a root.");
            if (root.Scene != null && root.Scene != this) throw new ArgumentException($"'{root.Name}' belongs to another scene.");
        }
        var changed = ActivationPass.Rent();
        foreach (var root in roots)
        {
            root.AttachToSceneWithoutHandlers(this);
            root.CollectFlagChanges(changed);
        }
        ActivationPass.RunHandlers(changed);
        ActivationPass.Return(changed);
    }

    /// <summary>Copies a template (or a live object) into the scene, named with "(Clone)".</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = Instantiator.Copy(template);
        copy.Name = template.Name + "(Clone)";
        if (parent != null && parent.SceneObject.Scene == this) copy.Transform.SetParent(parent, worldPositionStays);
        else copy.AttachToScene(this);
        return copy;
    }

    /// <summary>
    /// A copy that starts inactive: none of its handlers runs until it is first activated (a pool's spare copy,
    /// which must not act, draw random numbers or take other objects before it is handed out).
    /// </summary>
    public SceneObject InstantiateInactive(SceneObject template)
    {
        var copy = Instantiator.Copy(template);
        copy.Name = template.Name + "(Clone)";
        copy.SetActive(false);
        copy.AttachToScene(this);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // Place the copy before it becomes active so its creation handlers see the final pose.
        var copy = Instantiator.Copy(template);
        copy.Name = template.Name + "(Clone)";
        bool active = copy.ActiveSelf;
        if (active) copy.SetActive(false);
        if (parent != null && parent.SceneObject.Scene == this) copy.Transform.SetParent(parent, false);
        else copy.AttachToScene(this);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (active) copy.SetActive(true);
        return copy;
    }

    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(templateComponent.SceneObject, parent);
        int index = IndexOf(templateComponent);
        return (T)copy.Components[index];
    }

    private static int IndexOf(Component c)
    {
        var list = c.SceneObject.Components;
        for (int i = 0, k = 0; i < list.Count; i++)
        {
            if (list[i] == c) return k;
            if (!list[i].IsDestroyed) k++;
        }
        return 0;
    }

    /// <summary>The first component of type T on an active object, searching the roots depth first.</summary>
    public T? FindFirstActive<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindIn<T>(_roots[i]);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAllActive<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results);
    }

    private static T? FindIn<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return null;
        var c = o.GetComponent<T>();
        if (c != null && c is Component comp && !comp.DestroyPending) return c;
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var f = FindIn<T>(ch[i].SceneObject);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first object with the given name anywhere in the scene (active or not), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name) return r;
            var t = r.Transform.Find(name);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    // ---- frame loop ----

    /// <summary>Runs one frame: input, physics steps, start handlers, per-frame handlers, sequences, tweens,
    /// after-update handlers, render, end-of-frame sequences and deferred destruction.</summary>
    public void Step(float realDeltaSeconds)
    {
        Current = this;
        Time.BeginFrame(realDeltaSeconds);

        // 1. input
        Services.Publisher.Tick();
        Services.Audio.Update();
        Input.BeginFrame();
        InputSource?.Fill(Input, this);
        Ui.ProcessInput(Input);

        // 2. physics at a fixed step of scaled time
        _physicsAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < 5)
        {
            _physicsAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            _fixedUpdates.Run();
            Physics.Step(Time.FixedDeltaTime);
            Time.InFixedStep = false;
        }
        if (steps == 5) _physicsAccumulator = 0f;

        // 3. before-first-frame handlers
        RunStartQueue();

        // 4. per frame, then sequences and delayed calls, then tweens
        _updates.Run();
        Sequences.RunFramePass();
        Tweens.Update();

        // 5. after-update handlers
        _lateUpdates.Run();

        // 6. render: skinned figures are posed for the frame that is drawn (a frame that is not drawn leaves them;
        // baking a figure poses it on demand)
        if (RenderHook != null)
        {
            RenderRegistry.Of(this).UpdateSkins(Camera.GetMain(this)?.Transform.Position);
            RenderHook(this);
        }

        // 7. end of frame
        Sequences.RunEndOfFrame();
        FlushDestroyQueue();
    }

    /// <summary>Runs before-first-frame handlers queued so far (the frame loop does this; hosts call it after loading).</summary>
    public void RunStartQueue()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                if (c.StartCalled || !c.IsActiveAndEnabled) continue;
                c.RunStart();
                if (c.IsActiveAndEnabled && c.EnableCalled) RegisterUpdates(c);
            }
            _startBatch.Clear();
        }
    }

    internal void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void RegisterUpdates(Component c)
    {
        var info = c.Info;
        if (info.HasUpdate) _updates.Add(c);
        if (info.HasLateUpdate) _lateUpdates.Add(c);
        if (info.HasFixedUpdate) _fixedUpdates.Add(c);
    }

    internal void UnregisterUpdates(Component c)
    {
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _fixedUpdates.Remove(c);
    }

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    /// <summary>Destroys what was destroyed during the frame.</summary>
    public void FlushDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: o.DestroyNow(); break;
                case Component c when !c.IsDestroyed:
                    c.HandleDestroyed();
                    c.SceneObject.RemoveDestroyedComponent(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Destroys every object (so singletons see their instances gone) and releases the scene.</summary>
    public void Dispose()
    {
        if (IsDisposed || IsDisposing) return;
        IsDisposing = true;
        Services.Lifecycle.ApplicationPause -= OnApplicationPause;
        Services.Lifecycle.ApplicationQuit -= OnApplicationQuit;
        // Handlers that run while objects go may move others between roots (a pool taking back what a
        // weapon held): destroy from a snapshot, again until no root is left.
        for (int pass = 0; pass < 8 && _roots.Count > 0; pass++)
        {
            var roots = _roots.ToArray();
            for (int i = roots.Length - 1; i >= 0; i--)
                if (!roots[i].IsDestroyed) roots[i].DestroyNow();
            _roots.RemoveAll(r => r.IsDestroyed);
        }
        _roots.Clear();
        Physics.Dispose();
        Services.Files.Stop();
        IsDisposed = true;
        IsDisposing = false;
        if (_scratchDirectory != null)
        {
            try { if (Directory.Exists(_scratchDirectory)) Directory.Delete(_scratchDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (Current == this) Current = null;
    }
}
