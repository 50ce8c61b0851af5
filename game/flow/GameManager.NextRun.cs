using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers;

public partial class GameManager
{
    /// <summary>
    /// Clears the last run for one that starts straight from the win screen, as entering the loadout screen does but
    /// without showing it: pools freed, the runner back at the start with an empty hand, the spawner rig and the camera
    /// back with it, the finish reset, and the theme of the level that is about to be played.
    /// </summary>
    public void PrepareNextRun()
    {
        StopGame();
        Player?.ResetGun();
        LevelManager.Instance.ResetFinish();
        SnapRig(RoadSpawner);
        SnapRig(ObstacleSpawner);
        CameraManager?._camera?.SnapToTarget();
        ShowThemeOf(DataManager.Instance.Level);
    }

    // The spawners ride a rig that follows the runner after each frame; the new run lays its roads before that.
    private static void SnapRig(TrellanEngine.Scripts.Spawner.Spawner? spawner)
    {
        var rig = spawner?.Transform.Parent?.SceneObject.GetComponent<Follower>();
        rig?.SnapToTarget();
    }

    private void ShowThemeOf(int level)
    {
        var themes = ThemeDataList;
        if (themes.Count == 0) return;
        for (int i = 0; i < themes.Count; i++) themes[i].Disable();
        var theme = themes[LoadoutState.ThemeIndex(level, themes.Count)];
        if (_uICanvas != null && theme.Camera?.GetComponent<Camera>() is { } camera) _uICanvas.WorldCamera = camera;
        theme.Enable();
    }
}
