namespace Trellan.Desktop;

/// <summary>
/// Finds clicks the window library missed: it compares, poll after poll, the presses and releases the X server
/// reported with the ones raylib saw, and calls a press and release that raylib never saw a missed click. The two
/// sources may be a poll apart, so a pair counts only when it is still unmatched one poll later.
/// </summary>
public sealed class ClickReconciler
{
    private int _presses, _releases, _unconfirmed;

    /// <summary>
    /// Takes one poll's counts; returns how many whole clicks to add. <paramref name="eligible"/> is false while the
    /// window has no focus or the pointer is outside it, which forgets everything counted.
    /// </summary>
    public int Observe(int rawPresses, int rawReleases, bool sawPress, bool sawRelease, bool eligible)
    {
        if (!eligible)
        {
            _presses = _releases = _unconfirmed = 0;
            return 0;
        }
        _presses = Math.Max(-2, _presses + rawPresses - (sawPress ? 1 : 0));
        _releases = Math.Max(-2, _releases + rawReleases - (sawRelease ? 1 : 0));
        int pairs = Math.Max(0, Math.Min(_presses, _releases));
        int confirmed = Math.Min(pairs, _unconfirmed);
        _presses -= confirmed;
        _releases -= confirmed;
        _unconfirmed = pairs - confirmed;
        return confirmed;
    }
}
