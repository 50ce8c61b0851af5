using Trellan.Platform;

/// <summary>A spring-loaded glove that strikes once across the lane when its button is pressed.</summary>
public class Puncher : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public Puncher()
    {
        _punchBackCall = PunchBack;
    }

    internal SceneObject? _spring;
    internal float _speed = 0.2f;
    internal float _maxLeftPoint = 1f;
    internal float _startPosX;
    internal float _springStartScaleX;
    private Tween _springTween;
    private Tween _moveTween;

    protected override void Awake()
    {
        if (_spring != null) _springStartScaleX = _spring.Transform.LocalScale.X;
        _startPosX = Transform.LocalPosition.X;
    }

    protected override void OnEnable()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
    }

    public void PunchToTarget()
    {
        _springTween.Kill();
        if (_spring != null) _springTween = _spring.Transform.ScaleXTo(1f, _speed);
        _moveTween.Kill();
        _moveTween = Transform.LocalMoveXTo(-_maxLeftPoint, _speed).OnComplete(_punchBackCall);
    }

    private readonly Action _punchBackCall;
    public void PunchBack()
    {
        _springTween.Kill();
        if (_spring != null) _springTween = _spring.Transform.ScaleXTo(_springStartScaleX, _speed);
        _moveTween.Kill();
        _moveTween = Transform.LocalMoveXTo(_startPosX, _speed);
    }
}
