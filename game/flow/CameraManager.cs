using Trellan.Platform;

/// <summary>Switches between the merge-screen camera and the run camera's follow target.</summary>
public class CameraManager : Component
{
    public FollowCamera? _camera;
    internal Camera? _mergeCamera;
    internal Transform? _target;

    public void SetMergeCamera(bool status) => _mergeCamera?.SceneObject.SetActive(status);

    public void SetCameraFolow(bool status)
    {
        if (_camera != null) _camera.Follow = status ? _target : null;
    }
}
