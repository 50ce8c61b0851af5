namespace Trellan.Platform;

/// <summary>
/// Something the renderer draws for its object. Slot i of the materials is used for submesh i (the last slot for any
/// submesh beyond them; no material draws white). <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> are
/// the assets as set; <see cref="Material"/> and <see cref="Materials"/> give this renderer's own copies, made on first
/// access, so changing their colour affects this renderer alone. Disabling the component hides it.
/// </summary>
public abstract class Renderer : Component, ICopyHook, IRegistrySlot
{
    [NonSerialized] private int _registrySlot = -1;
    private Material?[] _materials = new Material?[1];
    // Copies this renderer made of its materials; a slot is owned when it still holds the copy made for it.
    [NonSerialized] private Material?[]? _owned;

    /// <summary>Casts the renderer's real-time shadow where the renderer draws one; characters use a <see cref="BlobShadow"/>.</summary>
    public bool CastShadow = true;

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>The material slots (a copy of the array; set it to change the slots).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value == null || value.Length == 0 ? new Material?[1] : (Material?[])value.Clone();
    }

    public int MaterialCount => _materials.Length;

    /// <summary>Sets one material slot without copying the others (slots beyond the count are added).</summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        if (slot < 0) return;
        if (slot >= _materials.Length) Array.Resize(ref _materials, slot + 1);
        _materials[slot] = material;
    }

    /// <summary>This renderer's own copy of slot 0 (made now when it has none); setting it assigns slot 0.</summary>
    public Material Material
    {
        get => OwnedMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) OwnedMaterial(i);
            return _materials!;
        }
    }

    /// <summary>The material that draws submesh <paramref name="subMesh"/>, or null for plain white.</summary>
    public Material? GetMaterialForSubMesh(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(Math.Max(subMesh, 0), _materials.Length - 1)];

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True while the component is enabled on an active object in a scene.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    private Material OwnedMaterial(int slot)
    {
        _owned ??= new Material?[_materials.Length];
        if (_owned.Length < _materials.Length) Array.Resize(ref _owned, _materials.Length);
        var current = _materials[slot];
        if (current != null && ReferenceEquals(_owned[slot], current)) return current;
        var copy = current?.Clone() ?? new Material("Default", Color.White);
        copy.Name = (current?.Name ?? "Default") + " (Instance)";
        _materials[slot] = copy;
        _owned[slot] = copy;
        return copy;
    }

    int IRegistrySlot.RegistrySlot { get => _registrySlot; set => _registrySlot = value; }

    void ICopyHook.AfterCopy(Component source)
    {
        // A copy of a renderer that had its own material instances gets instances of its own, never the source's.
        var src = (Renderer)source;
        if (src._owned == null) return;
        for (int i = 0; i < _materials.Length && i < src._owned.Length; i++)
        {
            var m = _materials[i];
            if (m == null || !ReferenceEquals(src._owned[i], m)) continue;
            var copy = m.Clone();
            _materials[i] = copy;
            _owned ??= new Material?[_materials.Length];
            _owned[i] = copy;
        }
    }

    protected override void OnEnable()
    {
        if (Scene is { } scene) RenderRegistry.Of(scene).Add(this);
    }

    protected override void OnDisable()
    {
        if (Scene is { } scene) RenderRegistry.Of(scene).Remove(this);
    }
}
