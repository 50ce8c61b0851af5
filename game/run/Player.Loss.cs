using TrellanEngine.Scripts.Managers;

/// <summary>What the run's losses are made of: the cause of the loss, and the enemy strikes that took the health.</summary>
public partial class Player
{
    private LossCause _lossCause;
    private int _enemyHits;
    private float _lastHitPower = float.NaN;

    /// <summary>Why the run is lost: a block's second touch, a fall into a hole, or the health run out; None while it is not.</summary>
    public LossCause LossCause =>
        _lossCause != LossCause.None ? _lossCause
        : _characterController != null && _characterController.Falling ? LossCause.Hole
        : LossCause.None;

    /// <summary>Enemy strikes that landed in this run.</summary>
    public int EnemyHits => _enemyHits;

    /// <summary>The power of the enemy whose strike landed last (NaN when none, or when it was not known).</summary>
    public float LastHitPower => _lastHitPower;

    private void ResetLoss()
    {
        _lossCause = LossCause.None;
        _enemyHits = 0;
        _lastHitPower = float.NaN;
    }

    private void NoteEnemyHit(Enemy? by)
    {
        _enemyHits++;
        _lastHitPower = by != null ? by.Power : float.NaN;
    }

    // The first cause named holds: a late hit while the player already falls does not rename the loss.
    private void NoteLoss(LossCause cause)
    {
        if (_lossCause == LossCause.None && GameManager.Instance.IsGameInProgress()) _lossCause = cause;
    }
}
