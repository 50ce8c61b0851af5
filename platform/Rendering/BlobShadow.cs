using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A soft round shadow on the ground under its object (characters, dragged chests). It shrinks and fades as the
/// object rises above <see cref="GroundHeight"/> and is gone at <see cref="FadeHeight"/> above it.
/// </summary>
public sealed class BlobShadow : Component, IRegistrySlot
{
    [NonSerialized] private int _registrySlot = -1;

    public float Radius = 0.5f;
    public float Opacity = 0.35f;
    /// <summary>World height of the surface the shadow lies on.</summary>
    public float GroundHeight;
    public float FadeHeight = 4f;

    int IRegistrySlot.RegistrySlot { get => _registrySlot; set => _registrySlot = value; }

    /// <summary>Where to draw the shadow now; false when it is not visible (object below the ground or too high).</summary>
    public bool TryGetShadow(out Vector3 center, out float radius, out float alpha)
    {
        var p = Transform.Position;
        float height = p.Y - GroundHeight;
        center = new Vector3(p.X, GroundHeight + 0.01f, p.Z);
        float k = FadeHeight > 0f ? 1f - height / FadeHeight : (height <= 0f ? 1f : 0f);
        radius = Radius * (0.5f + 0.5f * MathX.Clamp01(k));
        alpha = Opacity * MathX.Clamp01(k);
        return height >= -0.05f && alpha > 0.001f;
    }

    protected override void OnEnable()
    {
        if (Scene is { } s) RenderRegistry.Of(s).Add(this);
    }

    protected override void OnDisable()
    {
        if (Scene is { } s) RenderRegistry.Of(s).Remove(this);
    }
}
