using System.Numerics;
using Trellan.Platform;

/// <summary>
/// The power block's look for each stage its animator is in: whole ("Idle"), lightly cracked ("First"), badly
/// cracked ("Second"), and broken ("Third"), when the cube gives way to chunks that fly apart and shrink away.
/// </summary>
public class BlockCrackLook : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public BlockCrackLook()
    {
        _popBack = PopBack;
    }

    internal Animator? _animator;
    internal SceneObject? _body;
    internal SceneObject? _firstCracks;
    internal SceneObject? _secondCracks;
    internal SceneObject? _label;
    internal List<Transform> _chunks = new();
    internal List<Vector3> _chunkStarts = new();
    internal float _chunkFlight = 0.7f;
    /// <summary>The power label: its number pops (1.2 and back) whenever it changes.</summary>
    internal Text? _number;

    private string _shown = "";
    private int _lastNumber;
    private Tween _popTween;
    private readonly List<Tween> _chunkTweens = new();

    protected override void OnEnable()
    {
        Show(NewObstacle.Idle);
        _popTween.Kill();
        if (_label != null) _label.Transform.LocalScale = Vector3.One;
        _lastNumber = _number?.Changes ?? 0;
    }

    protected override void LateUpdate()
    {
        var state = _animator?.CurrentState ?? "";
        if (state.Length > 0 && state != _shown) Show(state);
        if (_number == null || _label == null || _number.Changes == _lastNumber) return;
        _lastNumber = _number.Changes;
        _popTween.Kill();
        _label.Transform.LocalScale = Vector3.One;
        _popTween = _label.Transform.ScaleTo(1.2f, 0.08f).OnComplete(_popBack);
    }

    private readonly Action _popBack;

    private void PopBack()
    {
        if (_label != null) _popTween = _label.Transform.ScaleTo(1f, 0.12f);
    }

    private void Show(string state)
    {
        _shown = state;
        bool broken = state == NewObstacle.Third;
        _body?.SetActive(!broken);
        _label?.SetActive(!broken);
        _firstCracks?.SetActive(state == NewObstacle.First || state == NewObstacle.Second);
        _secondCracks?.SetActive(state == NewObstacle.Second);
        for (int i = 0; i < _chunkTweens.Count; i++) _chunkTweens[i].Kill();
        _chunkTweens.Clear();
        for (int i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];
            chunk.LocalPosition = _chunkStarts[i];
            chunk.LocalRotation = Quaternion.Identity;
            chunk.LocalScale = Vector3.One;
            chunk.SceneObject.SetActive(broken);
            if (!broken) continue;
            // Outward from the block's centre and a little up, landing around it.
            var start = _chunkStarts[i];
            var outward = new Vector3(start.X, 0f, start.Z) * 2.6f;
            var end = new Vector3(start.X + outward.X, 0.1f, start.Z + outward.Z);
            _chunkTweens.Add(chunk.LocalJumpTo(end, 0.8f, 1, _chunkFlight).SetEase(Ease.Linear));
            _chunkTweens.Add(chunk.LocalRotateTo(new Vector3(200f * start.Z, 90f, 220f * start.X), _chunkFlight, RotateMode.FastBeyond360));
            _chunkTweens.Add(chunk.ScaleTo(0f, _chunkFlight).SetDelay(_chunkFlight * 0.6f));
        }
    }
}
