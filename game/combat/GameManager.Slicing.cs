namespace TrellanEngine.Scripts.Managers;

public partial class GameManager
{
    /// <summary>The scene's mesh cutter (enemies and money tanks).</summary>
    public DynamicMeshSlicer? Cutter;
    /// <summary>The scene's plane slicer, used on baked enemy meshes.</summary>
    public EzySlicer? Slicer;
}
