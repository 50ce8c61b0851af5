using System.Numerics;
using Trellan.Platform;

/// <summary>A UI element that breathes (scale) and bobs (offset) on real time, so it moves even while the world is stopped.</summary>
public class SuperPowerPulse : Component
{
    public float ScaleAmount = 0.08f;
    public Vector2 Bob;
    public float Period = 0.9f;
    private Vector2 _home;
    private RectTransform? _rect;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _home = _rect.AnchoredPosition;
    }

    protected override void OnEnable() => Apply(0f);

    protected override void Update() => Apply(Time.UnscaledTimeSinceStart);

    private void Apply(float t)
    {
        float wave = MathF.Sin(t * MathF.Tau / MathF.Max(Period, 0.01f));
        Transform.LocalScale = new Vector3(1f + ScaleAmount * wave, 1f + ScaleAmount * wave, 1f);
        if (_rect != null) _rect.AnchoredPosition = _home + Bob * wave;
    }
}
