namespace Trellan.Platform;

/// <summary>The mesh a renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}
