using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>The line the finger draws during the super power: one point a frame while the finger is down, at the
/// runner's depth. Only shown: the targets are found by the super power's own ray.</summary>
public class LineDraw : Component
{
    internal LineRenderer? _lineRenderer;
    internal int _lineCount;
    public bool DisableDrawing;

    public int LineCount => _lineCount;

    protected override void OnEnable()
    {
        DisableDrawing = false;
        _lineCount = 0;
        _lineRenderer?.Clear();
    }

    protected override void Update()
    {
        if (DisableDrawing || !Input.PointerHeld) return;
        if (GameManager.Instance.SuperPower is { IsHeld: true }) return;
        SetPosition();
    }

    /// <summary>Adds the point under the finger at the player's distance from the camera, on the player's z.</summary>
    public void SetPosition()
    {
        var camera = Camera.GetMain(World);
        var player = GameManager.Instance.Player;
        if (camera == null || player == null || _lineRenderer == null) return;
        var playerPosition = player.Transform.Position;
        float d = Vector3.Distance(camera.Transform.Position, playerPosition);
        var pointer = Input.PointerPosition;
        var w = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, d));
        _lineRenderer.AddPosition(new Vector3(w.X, w.Y, playerPosition.Z));
        _lineCount++;
    }

    /// <summary>The drawn points in drawing order.</summary>
    public List<Vector3> GetPositionList()
    {
        var list = new List<Vector3>();
        if (_lineRenderer == null) return list;
        for (int i = 0; i < _lineRenderer.PositionCount; i++) list.Add(_lineRenderer.GetPosition(i));
        return list;
    }
}
