using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>A piece of a weapon part that wears the colour of the chest saved in its cell.</summary>
public class WeaponPart : Component
{
    internal string _gridID = "";
    internal MeshRenderer? _meshRenderer;

    protected override void OnEnable() => TakeChestColor();

    /// <summary>Colours every material of the piece like the chest saved for its cell; without one the colours stay.</summary>
    public void TakeChestColor()
    {
        if (_meshRenderer == null || !DataManager.HasInstance || !GameManager.HasInstance) return;
        var data = DataManager.Instance;
        data.LoadData();
        var record = GridRecords.Find(data, _gridID);
        if (record == null) return;
        var controller = GameManager.Instance.ChestController;
        if (controller?.GetChestColor(record.Level) is not { } color) return;
        var materials = _meshRenderer.Materials;
        for (int i = 0; i < materials.Count; i++) materials[i].Color = color;
    }
}
