using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// How far each button is squashed: toward <see cref="PressedScale"/> while it is held down, back to 1 once let go,
/// easing over about <see cref="Seconds"/>. Buttons at rest are not tracked.
/// </summary>
public sealed class ButtonSquash
{
    public const float PressedScale = 0.93f;
    public const float Seconds = 0.05f;

    private readonly Dictionary<Button, float> _scale = new(ReferenceEqualityComparer.Instance);
    private readonly List<Button> _scratch = new();

    public int Count => _scale.Count;

    /// <summary>The drawn scale of a button (1 when at rest).</summary>
    public float Get(Button button) => _scale.TryGetValue(button, out float s) ? s : 1f;

    public bool TryGet(Button button, out float scale) => _scale.TryGetValue(button, out scale);

    /// <summary>Eases every tracked button toward its goal; <paramref name="held"/> is the button being pressed, or null.</summary>
    public void Step(Button? held, float dt)
    {
        if (held != null && !_scale.ContainsKey(held)) _scale[held] = 1f;
        float k = 1f - MathF.Exp(-MathF.Max(dt, 0f) / Seconds);
        _scratch.Clear();
        foreach (var b in _scale.Keys) _scratch.Add(b);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var b = _scratch[i];
            float goal = b == held && !b.IsDestroyed ? PressedScale : 1f;
            float value = _scale[b];
            float next = value + (goal - value) * k;
            if (goal == 1f && next > 0.998f) _scale.Remove(b);
            else _scale[b] = next;
        }
        _scratch.Clear();
    }
}
