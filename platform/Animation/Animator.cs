namespace Trellan.Platform;

/// <summary>
/// Named animation triggers, layer weights and playback speed. The state a trigger selects is read by whatever
/// animates the figure (the game's procedural poses); <see cref="StateTime"/> runs at <see cref="Speed"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, float> _layerWeights = new();
    /// <summary>How many of the last fired triggers <see cref="FiredTriggers"/> keeps.</summary>
    public const int TriggerLogSize = 32;
    // Room for the whole log from the start: firing a trigger never grows it.
    [NonSerialized] private readonly List<string> _firedTriggers = new(TriggerLogSize);

    public float Speed = 1f;
    /// <summary>The last trigger fired ("" before the first).</summary>
    public string CurrentState { get; private set; } = "";
    /// <summary>Seconds of game time spent in <see cref="CurrentState"/>, scaled by <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }
    /// <summary>
    /// The triggers fired since the last <see cref="ClearTriggerLog"/>, oldest first, at most the last
    /// <see cref="TriggerLogSize"/> of them (tests read it; a figure fires triggers for as long as the game runs).
    /// </summary>
    public IReadOnlyList<string> FiredTriggers => _firedTriggers;

    public void SetTrigger(string name)
    {
        if (_firedTriggers.Count == TriggerLogSize) _firedTriggers.RemoveAt(0);
        _firedTriggers.Add(name);
        CurrentState = name;
        StateTime = 0f;
    }

    public void SetLayerWeight(int layer, float weight) => _layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    public float GetLayerWeight(int layer) => _layerWeights.TryGetValue(layer, out var w) ? w : layer == 0 ? 1f : 0f;
    public void ClearTriggerLog() => _firedTriggers.Clear();

    protected override void Update() => StateTime += Time.DeltaTime * Speed;
}
