using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>Where a baked sector's geometry lives: uploaded whole when the sector is baked, drawn every frame.</summary>
internal interface IStaticMeshes : IDisposable
{
    void Upload(BatchGeometry batch);
    /// <summary>Draws everything; returns the number of draws.</summary>
    int Draw(Material material);
}
