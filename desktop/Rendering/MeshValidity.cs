using System.Runtime.CompilerServices;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>Remembers, per mesh and version, whether its data can be drawn, so broken data is checked and reported once.</summary>
internal sealed class MeshValidity
{
    private sealed class Entry { public int Version = -1; public bool Valid; }

    private readonly ConditionalWeakTable<Mesh, Entry> _entries = new();

    public bool IsValid(Mesh mesh)
    {
        var e = _entries.GetOrCreateValue(mesh);
        if (e.Version == mesh.Version) return e.Valid;
        e.Version = mesh.Version;
        var problem = mesh.Validate();
        e.Valid = problem == null;
        if (problem != null) Log.Error("not drawn: " + problem);
        return e.Valid;
    }
}
