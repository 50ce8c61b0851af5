using System.Runtime.CompilerServices;

namespace Trellan.Platform;

/// <summary>
/// What a scene has to draw right now: the renderers, cameras, lights, canvases, particle effects and blob shadows
/// that are enabled on active objects, kept up to date by their activation handlers so the renderer never walks
/// the object tree. Cameras, lights and canvases keep activation order; the other lists have no order.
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

    public static RenderRegistry Of(Scene scene) => ByScene.GetValue(scene, _ => new RenderRegistry());

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;
    public IReadOnlyList<LineRenderer> LineRenderers => _lineRenderers;
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedMeshRenderers => _skinned;
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;
    public IReadOnlyList<BlobShadow> BlobShadows => _blobShadows;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Canvas> Canvases => _canvases;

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
