using System.Runtime.CompilerServices;

namespace Trellan.Platform;

/// <summary>
/// What a scene has to draw right now: the renderers, cameras, lights, canvases, particle effects and blob shadows
/// that are enabled on active objects, kept up to date by their activation handlers so the renderer never walks
/// the object tree. Cameras, lights and canvases keep activation order; the other lists have no order. Beside them, the
/// meshes of pooled things not shown yet that a renderer makes ready ahead of their first draw (<see cref="KeptMeshes"/>).
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Scene, RenderRegistry> ByScene = new();

    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<LineRenderer> _lineRenderers = new();
    private readonly List<SkinnedMeshRenderer> _skinned = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<BlobShadow> _blobShadows = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<KeptMesh> _kept = new();
    private readonly Dictionary<Mesh, int> _keptAt = new(ReferenceEqualityComparer.Instance);

    public static RenderRegistry Of(Scene scene) => ByScene.GetValue(scene, _ => new RenderRegistry());

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;
    public IReadOnlyList<LineRenderer> LineRenderers => _lineRenderers;
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedMeshRenderers => _skinned;
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;
    public IReadOnlyList<BlobShadow> BlobShadows => _blobShadows;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The meshes a renderer makes ready before they are first drawn and keeps while their owners live (no order).</summary>
    public IReadOnlyList<KeptMesh> KeptMeshes => _kept;
    /// <summary>Counts the changes to <see cref="KeptMeshes"/>: a renderer looks at the list again only after one.</summary>
    public int KeptVersion { get; private set; }

    /// <summary>
    /// Lists a mesh to make ready for drawing now and keep while <paramref name="owner"/> lives (see <see cref="KeptMesh"/>);
    /// a mesh listed already stays as it was listed.
    /// </summary>
    public void KeepReady(SceneObject owner, Mesh mesh, int vertexCapacity = 0, int indexCapacity = 0, int subMeshes = 0)
    {
        if (!_keptAt.TryAdd(mesh, _kept.Count)) return;
        _kept.Add(new KeptMesh(owner, mesh, vertexCapacity, indexCapacity, subMeshes));
        KeptVersion++;
    }

    /// <summary>Takes a mesh off the kept list (its renderer's copy then goes once it is not drawn for a while).</summary>
    public void Forget(Mesh? mesh)
    {
        if (mesh == null || !_keptAt.Remove(mesh, out int i)) return;
        int last = _kept.Count - 1;
        if (i != last)
        {
            _kept[i] = _kept[last];
            _keptAt[_kept[i].Mesh] = i;
        }
        _kept.RemoveAt(last);
        KeptVersion++;
    }

    /// <summary>Whether the mesh is listed with an owner still alive; one whose owner is gone leaves the list here.</summary>
    public bool IsKept(Mesh mesh)
    {
        if (!_keptAt.TryGetValue(mesh, out int i)) return false;
        if (_kept[i].Owner.IsAlive()) return true;
        Forget(mesh);
        return false;
    }

    internal void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: SlotAdd(_meshRenderers, r); break;
            case LineRenderer l: SlotAdd(_lineRenderers, l); break;
            case SkinnedMeshRenderer s: SlotAdd(_skinned, s); break;
            case ParticleEffect p: SlotAdd(_particles, p); break;
            case BlobShadow b: SlotAdd(_blobShadows, b); break;
            case Camera cam: AddUnique(_cameras, cam); break;
            case Light light: AddUnique(_lights, light); break;
            case Canvas canvas: AddUnique(_canvases, canvas); break;
        }
    }

    internal void Remove(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: SlotRemove(_meshRenderers, r); break;
            case LineRenderer l: SlotRemove(_lineRenderers, l); break;
            case SkinnedMeshRenderer s: SlotRemove(_skinned, s); break;
            case ParticleEffect p: SlotRemove(_particles, p); break;
            case BlobShadow b: SlotRemove(_blobShadows, b); break;
            case Camera cam: _cameras.Remove(cam); break;
            case Light light: _lights.Remove(light); break;
            case Canvas canvas: _canvases.Remove(canvas); break;
        }
    }

    /// <summary>Poses every visible skinned mesh for this frame's drawing.</summary>
    public void UpdateSkins() => UpdateSkins(null);

    /// <summary>Poses every skinned figure for a frame seen from <paramref name="eye"/> (far figures take their coarser mesh).</summary>
    public void UpdateSkins(System.Numerics.Vector3? eye)
    {
        for (int i = 0; i < _skinned.Count; i++)
        {
            if (eye is { } at) _skinned[i].ChooseDetail(at);
            _skinned[i].UpdateSkin();
        }
    }

    private static void AddUnique<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    private static void SlotAdd<T>(List<T> list, T item) where T : class, IRegistrySlot
    {
        if (item.RegistrySlot >= 0) return;
        item.RegistrySlot = list.Count;
        list.Add(item);
    }

    // Order does not matter for these lists, so removal moves the last entry into the hole.
    private static void SlotRemove<T>(List<T> list, T item) where T : class, IRegistrySlot
    {
        int i = item.RegistrySlot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].RegistrySlot = i;
        list.RemoveAt(last);
        item.RegistrySlot = -1;
    }
}

/// <summary>Where a component sits in its registry list, so it leaves it without a search.</summary>
internal interface IRegistrySlot
{
    int RegistrySlot { get; set; }
}
