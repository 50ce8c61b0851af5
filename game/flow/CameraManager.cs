using Trellan.Platform;

/// <summary>Switches between the merge-screen camera and the run camera's follow target.</summary>
public class CameraManager : Component
{
    public SceneObject? _camera;
    internal SceneObject? _mergeCamera;
    internal Transform? _target;

    public void SetMergeCamera(bool status) => _mergeCamera?.SetActive(status);

    public void SetCameraFolow(bool status) { _ = status; _ = _target; _ = _camera; }
}
