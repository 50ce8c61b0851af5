namespace Trellan.Platform;

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Plays the cycle backwards, then forwards again.</summary>
    Yoyo,
    /// <summary>Starts the next cycle from the end value, adding the same change again.</summary>
    Incremental,
}
