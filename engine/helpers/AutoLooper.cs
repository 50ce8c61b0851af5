using Trellan.Platform;

/// <summary>Moves its object back and forth along local x, to <see cref="ToMoveX"/> and back, for ever.</summary>
public class AutoLooper : Component
{
    public float ToMoveX = 200f;
    public float Duration = 2f;
    public Ease Ease = Ease.Default;

    protected override void Start() =>
        Transform.LocalMoveXTo(ToMoveX, Duration).SetEase(Ease).SetLoops(-1, LoopType.Yoyo);
}
