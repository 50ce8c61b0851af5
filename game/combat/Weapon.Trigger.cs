using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>The weapon's hits in a run: its trigger volume meets enemies and the money tanks of the finish.</summary>
public partial class Weapon
{
    /// <summary>A tank stronger than this many times the player's damage stops the player.</summary>
    public const float TankStrengthFactor = 7.15f;

    /// <summary>An enemy entered the blade: kill, impale or knock it back.</summary>
    partial void OnEnemyContact(Collider other);

    protected override void OnTriggerEnter(Collider other)
    {
        var layer = other.SceneObject.LayerName;
        // The super power keeps the blade off enemies only: the tank row decides how far a run gets whatever runs.
        if (layer == LayerName.Sliceable) OnTankContact(other);
        else if (layer == LayerName.Enemy && !(GameManager.HasInstance && GameManager.Instance.SuperPowerActive)) OnEnemyContact(other);
    }

    private void OnTankContact(Collider other)
    {
        var tank = other.SceneObject.GetComponent<MoneyTank>() ?? other.SceneObject.GetComponentInParent<MoneyTank>();
        if (tank != null) HitTank(tank);
    }

    /// <summary>A tank too strong for the player stops it and wins the run; any other is cut for coins unless the player is up in a jump.</summary>
    internal void HitTank(MoneyTank tank)
    {
        var player = GameManager.Instance.Player;
        if (player == null) return;
        if (tank.Power > TankStrengthFactor * player.Damage)
        {
            player.Stuck(true);
            return;
        }
        if (player.Transform.LocalPosition.Y > 1f) return;
        tank.MoneyParticle(_cutter?.Transform);
        EarnCoins(TankCoins(tank.Power));
    }

    /// <summary>What a cut tank pays: its power truncated, a tenth of it with integer division.</summary>
    public static int TankCoins(float power) => (int)power / 10;

    /// <summary>Coins earned by a hit: added to the balance and saved, then shown and counted for the level.</summary>
    public static void EarnCoins(int coins)
    {
        DataManager.Instance.AddCoins(coins, true);
        var score = ScoreManager.Instance;
        score.SetCoinText();
        score.AddCoins(coins);
    }
}
