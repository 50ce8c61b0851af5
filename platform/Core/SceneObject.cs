namespace Trellan.Platform;

/// <summary>
/// An object of the scene: a transform, an active flag, a layer, a name and components. An object that belongs
/// to no scene is a template (or part of one): it keeps its components but none of their handlers ever run.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    /// <summary>A detached object (a template, or an object to be added to a scene later).</summary>
    public SceneObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Marked by persistent singletons; the game has one scene, so nothing reads it beyond tests.</summary>
    public bool SurvivesSceneLoad { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < Layers.Count ? value : _layer;
    }

    /// <summary>The layer's name; setting an unknown name logs an error and keeps the layer.</summary>
    public string LayerName
    {
        get => Layers.LayerToName(_layer);
        set
        {
            int l = Layers.NameToLayer(value);
            if (l < 0) Log.Error($"Unknown layer \"{value}\" for '{Name}'");
            else _layer = l;
        }
    }

    /// <summary>Sets the layer of this object and every descendant.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children) c.SceneObject.SetLayerRecursively(layer);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component; on an active object in a scene its creation and activation handlers run now.</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        if (_activeInHierarchy) component.HandleObjectActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type T on this object or a descendant (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- lifecycle ----

    /// <summary>Destroys the object with its children and components at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        if (Scene == null) { DestroyNow(); return; }
        DestroyPending = true;
        Scene.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var scene = Scene;
        if (_activeSelf && _activeInHierarchy)
        {
            _activeSelf = false;
            RefreshActive();
        }
        DestroySubtree();
        Transform.DetachFromParentSilently();
        scene?.RemoveRoot(this);
    }

    private void DestroySubtree()
    {
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.DestroySubtree();
        for (int i = 0; i < _components.Count; i++) _components[i].HandleDestroyed();
        IsDestroyed = true;
        DestroyPending = false;
        SetSceneRecursive(null);
    }

    internal void RemoveDestroyedComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged(bool wasActive)
    {
        var newScene = Transform.Parent?.SceneObject.Scene;
        var oldScene = Scene;
        if (Transform.Parent == null)
        {
            // Unparented: stays in its scene as a root.
            oldScene?.AddRoot(this);
        }
        else
        {
            oldScene?.RemoveRoot(this);
            if (newScene != oldScene) SetSceneRecursive(newScene);
        }
        if (wasActive != ComputeActive()) RefreshActive();
    }

    internal void AttachToScene(Scene scene)
    {
        AttachToSceneWithoutHandlers(scene);
        RefreshActive();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(scene);
    }

    private bool ComputeActive() =>
        Scene != null && !IsDestroyed && _activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy);

    /// <summary>
    /// Brings the active-in-hierarchy flags of this subtree up to date, then runs the activation or deactivation
    /// handlers of the objects that changed. Flags are all set before any handler runs, so a creation handler
    /// already sees its children (and, for a scene load, every other object) as active.
    /// </summary>
    internal void RefreshActive()
    {
        if (ComputeActive() == _activeInHierarchy) return;
        var changed = ActivationPass.Rent();
        CollectFlagChanges(changed);
        ActivationPass.RunHandlers(changed);
        ActivationPass.Return(changed);
    }

    internal void CollectFlagChanges(List<SceneObject> changed)
    {
        bool now = ComputeActive();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        changed.Add(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectFlagChanges(changed);
    }

    /// <summary>Runs this object's component handlers for its current active state.</summary>
    internal void RunActivationHandlers(bool activated)
    {
        if (activated)
        {
            for (int i = 0; i < _components.Count && _activeInHierarchy; i++) _components[i].HandleObjectActivated();
        }
        else
        {
            for (int i = 0; i < _components.Count && !_activeInHierarchy; i++) _components[i].HandleObjectDeactivated();
        }
    }

    internal void AttachToSceneWithoutHandlers(Scene scene)
    {
        SetSceneRecursive(scene);
        if (Transform.Parent == null) scene.AddRoot(this);
    }

    public override string ToString() => $"SceneObject({Name})";
}

public static class SceneObjectExtensions
{
    /// <summary>False for null and for destroyed objects and components.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
}
