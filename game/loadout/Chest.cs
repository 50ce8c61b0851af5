using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

/// <summary>
/// A chest on the merge grid: its level, its label and the colour of its look. Chests come from pools whose
/// names contain "Chest", so they survive the pool clean-up between runs.
/// </summary>
public class Chest : Component
{
    internal int _level = 1;
    internal PoolableObject? _poolableObject;
    internal SceneObject? _levelTextContainer;
    internal Text? _levelText;
    public Color Color = Color.White;

    /// <summary>The drawn part of the chest; it settles into the cell while the chest itself is already there.</summary>
    internal Transform? _body;
    /// <summary>Soft patch on the panel under a dragged chest; it stays on the chest's own layer, under the screen UI.</summary>
    internal Transform? _shadow;
    internal float _settleSeconds = 0.12f;
    internal float _popSeconds = 0.25f;

    private Tween _bodyTween;
    private bool _placed;
    private bool _lifted;
    private int _restingLayer;
    private Camera? _restingLabelCamera;

    public int Level => _level;

    public void SetLevel(int level)
    {
        _level = level;
        if (_levelText != null) _levelText.Value = level.ToString();
    }

    /// <summary>Puts the chest in a cell: a child of the cell at its origin, turned to face the merge camera.</summary>
    public void SetGridPosition(GridPart gridPart)
    {
        var bodyFrom = _body != null ? _body.Position : Transform.Position;
        Transform.SetParent(gridPart.Transform, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.EulerAngles = new Vector3(-45f, 0f, 0f);
        ShowShadow(null);
        AnimateInto(bodyFrom);
        _placed = true;
    }

    /// <summary>Moves the chest to a world position while it is dragged.</summary>
    public void FollowMousePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Whether the chest is drawn on its lifted layer, above everything else.</summary>
    public bool IsLifted => _lifted;

    /// <summary>
    /// Moves the drawn chest and its label onto <paramref name="layer"/>, shown by <paramref name="camera"/>, so a
    /// chest being dragged is drawn above the other chests and the screen UI. It comes down once it has settled
    /// into a cell again.
    /// </summary>
    public void Lift(int layer, Camera camera)
    {
        if (_body == null) return;
        if (!_lifted)
        {
            _restingLayer = _body.SceneObject.Layer;
            _restingLabelCamera = _levelText?.Canvas?.WorldCamera;
            _lifted = true;
        }
        _body.SceneObject.SetLayerRecursively(layer);
        if (_levelText?.Canvas is { } canvas) canvas.WorldCamera = camera;
    }

    /// <summary>Puts a lifted chest back on its resting layer and label camera.</summary>
    public void Land()
    {
        if (!_lifted || _body == null) return;
        _lifted = false;
        _body.SceneObject.SetLayerRecursively(_restingLayer);
        if (_levelText?.Canvas is { } canvas) canvas.WorldCamera = _restingLabelCamera;
    }

    /// <summary>Shows the shadow at a world position, or hides it with null.</summary>
    public void ShowShadow(Vector3? position)
    {
        if (_shadow == null) return;
        bool show = position.HasValue && _placed;
        if (_shadow.SceneObject.ActiveSelf != show) _shadow.SceneObject.SetActive(show);
        if (!show) return;
        _shadow.Position = position!.Value;
        _shadow.Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Shows or hides the level label. Labels are drawn over the 3D view, so the label of a chest covered by a
    /// dragged one would show through it.
    /// </summary>
    public void SetLabelVisible(bool visible) => _levelTextContainer?.SetActive(visible);

    /// <summary>Returns the chest to its pool (also before the chest's first frame, when its pool link is not made yet).</summary>
    public void SendPool()
    {
        if (LevelManager.HasInstance) LevelManager.Instance.GetOrAddPool(SceneObject).Free(SceneObject);
        else _poolableObject?.Destroy();
    }

    protected override void OnDisable()
    {
        _bodyTween.Kill();
        Land();
        _placed = false;
        _shadow?.SceneObject.SetActive(false);
        SetLabelVisible(true);
        if (_body == null) return;
        _body.LocalPosition = Vector3.Zero;
        _body.LocalScale = Vector3.One;
    }

    // A chest placed for the first time pops up; a chest moved between cells (or dropped) glides from where it was drawn.
    private void AnimateInto(Vector3 bodyFrom)
    {
        if (_body == null || !SceneObject.ActiveInHierarchy)
        {
            Land();
            return;
        }
        _bodyTween.Kill();
        if (_placed)
        {
            _body.Position = bodyFrom;
            _body.LocalScale = Vector3.One;
            _bodyTween = _body.LocalMoveTo(Vector3.Zero, _settleSeconds).SetEase(Ease.OutQuad);
            // A chest let go over the UI glides back above it.
            if (_lifted) _bodyTween.OnComplete(Land);
        }
        else
        {
            _body.LocalPosition = Vector3.Zero;
            _body.LocalScale = new Vector3(0.3f);
            _bodyTween = _body.ScaleTo(Vector3.One, _popSeconds).SetEase(Ease.OutBack);
        }
    }
}
