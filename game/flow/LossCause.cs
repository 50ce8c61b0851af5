/// <summary>What ended a lost run; the game-over screen names it and tools count it.</summary>
public enum LossCause
{
    /// <summary>Not lost, or lost by a way the game does not name (a developer button).</summary>
    None = 0,
    /// <summary>A power block touched a second time.</summary>
    PowerBlock = 1,
    /// <summary>A fall into a hole in the road.</summary>
    Hole = 2,
    /// <summary>Enemy strikes took the last health.</summary>
    Health = 3,
}
