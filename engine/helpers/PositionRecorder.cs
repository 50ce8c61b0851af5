using System.Numerics;
using Trellan.Platform;

/// <summary>Keeps the last world positions of its object, newest first, one a frame.</summary>
public class PositionRecorder : Component
{
    private readonly List<Vector3> _positionHistory = new();
    internal int _maxHistory = 200;
    /// <summary>Carried for the scene; nothing reads it.</summary>
    public int Multiplier = 5;

    public IReadOnlyList<Vector3> PositionHistory => _positionHistory;

    protected override void OnEnable() => _positionHistory.Clear();

    protected override void Update()
    {
        _positionHistory.Insert(0, Transform.Position);
        int max = Math.Max(0, _maxHistory);
        while (_positionHistory.Count > max) _positionHistory.RemoveAt(_positionHistory.Count - 1);
    }
}
