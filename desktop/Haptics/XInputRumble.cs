namespace Trellan.Desktop;

/// <summary>
/// A gamepad's rumble on Windows through XInput: the motors of the first XInput pad that answers run at the
/// pattern's speeds (0..65535) and are stopped when its time is up, by a timer (XInput has no duration of its own,
/// and the window's frames stall while it is dragged). Without XInput, or with no XInput pad, nothing happens.
/// </summary>
internal sealed class XInputRumble : IGamepadRumble, IDisposable
{
    /// <summary>XInputSetState: false when no pad sits at that user index.</summary>
    public delegate bool SetState(uint user, ushort left, ushort right);

    private const uint Users = 4;

    private readonly SetState? _setState;
    private readonly Func<bool> _connected;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private ITimer? _stopTimer;
    private uint _user;
    private bool _running;
    private int _generation;
    private bool _disposed;

    /// <param name="setState">XInput's call, or null where there is no XInput</param>
    public XInputRumble(SetState? setState, Func<bool> connected, TimeProvider time)
    {
        _setState = setState;
        _connected = connected;
        _time = time;
    }

    public bool IsConnected => _connected();

    public void Rumble(float left, float right, float seconds)
    {
        if (_setState == null || seconds <= 0f) return;
        var (low, high) = (MotorSpeed.Of(left), MotorSpeed.Of(right));
        lock (_gate)
        {
            if (_disposed || !Start(low, high)) return;
            _running = true;
            _stopTimer?.Dispose();
            // A timer already firing when it is replaced finds a newer generation and leaves the new rumble alone.
            _stopTimer = _time.CreateTimer(state => Stop((int)state!), ++_generation, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
        }
    }

    // The pad that rumbled last, else the first user index with a pad.
    private bool Start(ushort low, ushort high)
    {
        if (_setState!(_user, low, high)) return true;
        for (uint user = 0; user < Users; user++)
        {
            if (user == _user || !_setState(user, low, high)) continue;
            _user = user;
            return true;
        }
        return false;
    }

    private void Stop(int? generation)
    {
        lock (_gate)
        {
            if (!_running || generation is { } g && g != _generation) return;
            _running = false;
            _setState!(_user, 0, 0);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopTimer?.Dispose();
            _stopTimer = null;
            _disposed = true;
        }
        Stop(null);
    }
}
