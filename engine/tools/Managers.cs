using Trellan.Platform;

/// <summary>Holds a baked mesh for the scene; the last one created is <see cref="Instance"/>.</summary>
public class Managers : Component
{
    public MeshFilter? BakedMesh;
    public static Managers? Instance;

    protected override void Awake() => Instance = this;
}
