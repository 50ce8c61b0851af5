using System.Numerics;

namespace Trellan.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar showing <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/>: after the frame's updates
/// it sets the anchors of <see cref="FillRect"/> so the fill covers that fraction of its parent (a value outside the
/// range shows an empty or full bar).
/// </summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    public float Value;
    public RectTransform? FillRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>The value as a fraction of the range, clamped to 0..1; setting it sets <see cref="Value"/>.</summary>
    public float Normalized
    {
        get
        {
            if (float.IsNaN(Value) || MaxValue == MinValue) return 0f;
            return MathX.Clamp01((Value - MinValue) / (MaxValue - MinValue));
        }
        set => Value = MinValue + (MaxValue - MinValue) * MathX.Clamp01(value);
    }

    /// <summary>Moves the fill to the current value now (the frame loop does it after the updates).</summary>
    public void Apply()
    {
        if (FillRect == null || FillRect.IsDestroyed) return;
        float n = Normalized;
        switch (Direction)
        {
            case SliderDirection.LeftToRight: FillRect.AnchorMin = new Vector2(0f, 0f); FillRect.AnchorMax = new Vector2(n, 1f); break;
            case SliderDirection.RightToLeft: FillRect.AnchorMin = new Vector2(1f - n, 0f); FillRect.AnchorMax = new Vector2(1f, 1f); break;
            case SliderDirection.BottomToTop: FillRect.AnchorMin = new Vector2(0f, 1f - n); FillRect.AnchorMax = new Vector2(1f, 1f); break;
            case SliderDirection.TopToBottom: FillRect.AnchorMin = new Vector2(0f, 0f); FillRect.AnchorMax = new Vector2(1f, n); break;
        }
    }

    protected override void OnEnable() => Apply();
    protected override void LateUpdate() => Apply();
}
