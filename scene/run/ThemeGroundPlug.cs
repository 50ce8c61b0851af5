using TrellanEngine.Scripts.Managers;
using Trellan.Platform;

/// <summary>
/// Ground in the colour of the level's theme over the trench the themes' ground keeps under the road, where no road
/// covers it (past the end of the finish), so the ground runs on unbroken to the horizon.
/// </summary>
public class ThemeGroundPlug : Component
{
    protected override void OnEnable()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || !GameManager.HasInstance) return;
        foreach (var theme in GameManager.Instance.ThemeDataList)
        {
            if (theme.Environment is not { ActiveSelf: true } environment) continue;
            var ground = theme.Material ?? environment.GetComponent<MeshRenderer>()?.SharedMaterial;
            if (ground != null) renderer.SharedMaterial = ground;
            return;
        }
    }
}
