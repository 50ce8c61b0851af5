using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>Allocation counts are deterministic, so the tween engine's no-garbage promise is checked as a test.</summary>
[Collection("Scene")]
public sealed class TweenAllocationTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly Scene _scene = new();
    private readonly List<Transform> _transforms = new();
    private readonly Action _onComplete;
    private int _completions;

    public TweenAllocationTests() => _onComplete = () => _completions++;

    public void Dispose() => _scene.Dispose();

    /// <summary>Bytes allocated by the tween pass alone (the frame time of the last step stays in force).</summary>
    private long AllocatedOver(int frames, Action<int> perFrame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            perFrame(f);
            _scene.Tweens.Update();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The smallest count over a few windows: steady per-frame garbage shows in every window, while a one-off
    /// runtime allocation (tiered JIT, a lazily made runtime object) cannot fail the check.
    /// </summary>
    private long LeastAllocatedOver(int frames, Action<int> perFrame)
    {
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++) least = Math.Min(least, AllocatedOver(frames, perFrame));
        return least;
    }

    private void Setup(int count)
    {
        for (int i = 0; i < count; i++) _transforms.Add(_scene.CreateObject("t" + i).Transform);
        _scene.Step(Frame);
    }

    [Fact]
    public void Running_looping_tweens_allocates_nothing()
    {
        Setup(300);
        for (int i = 0; i < _transforms.Count; i++)
        {
            var t = _transforms[i];
            switch (i % 4)
            {
                case 0: t.LocalMoveXTo(200, 1f + i * 0.01f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.RotateTo(new Vector3(0, 720, 0), 0.7f, RotateMode.FastBeyond360).SetLoops(-1); break;
                case 2: t.JumpTo(new Vector3(1, 0, 3), 1f, 2, 0.9f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Incremental); break;
                default: t.ScaleTo(2f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); break;
            }
        }
        for (int i = 0; i < 30; i++) _scene.Step(Frame);
        Assert.Equal(0, LeastAllocatedOver(600, static _ => { }));
        Assert.Equal(300, _scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Starting_and_finishing_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        Setup(40);
        void StartSome(int frame)
        {
            // Short tweens, some killed, some completed with a callback: the pool is churned every frame.
            var t = _transforms[frame % _transforms.Count];
            t.MoveTo(new Vector3(frame, 1, 2), 0.1f).OnComplete(_onComplete);
            t.ScaleYTo(2f, 0.05f).SetDelay(0.02f);
            var killed = t.LocalRotateTo(new Vector3(0, 90, 0), 0.2f);
            if ((frame & 1) == 0) killed.Kill();
            else _scene.Tweens.Kill(t, complete: true);
        }
        // Warm-up: let the pool and lists reach their working size.
        AllocatedOver(120, StartSome);
        _scene.Step(Frame);
        _completions = 0;
        Assert.Equal(0, LeastAllocatedOver(600, StartSome));
        Assert.True(_completions > 1500);
    }
}
