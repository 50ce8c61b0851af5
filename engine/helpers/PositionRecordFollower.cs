/*
 * Reads one entry of the recorder's history at each update and copies it on the followed axes,
 * keeping its own value on the others.
 */
using Trellan.Platform;

/// <summary>Puts its object where a recorder's object was <see cref="Delay"/> recorded frames ago (per axis).</summary>
public class PositionRecordFollower : Component
{
    public PositionRecorder? Target;
    public int Delay;
    internal bool _followPositionX;
    internal bool _followPositionY;
    internal bool _followPositionZ;

    protected override void Update()
    {
        if (!Target.IsAlive()) return;
        var history = Target!.PositionHistory;
        int n = history.Count;
        // Wraps Delay into 0 to n - 1: with 4 entries, 10 gives 2 and reads history[1], while -1
        // gives 3. Zero uses the live position.
        int k = n == 0 ? 0 : ((Delay % n) + n) % n;
        var goal = k == 0 ? Target.Transform.Position : history[Math.Min(k - 1, n - 1)];
        var own = Transform.Position;
        if (!_followPositionX) goal.X = own.X;
        if (!_followPositionY) goal.Y = own.Y;
        if (!_followPositionZ) goal.Z = own.Z;
        Transform.Position = goal;
    }
}
