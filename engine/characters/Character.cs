using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace TrellanEngine.Scripts.Characters;

/// <summary>A character with a name, a price and a colour: unlocked with coins, and dying ends the run.</summary>
public class Character : Component
{
    public int CharacterSequenceNumber;
    /// <summary>Upper-cased when the character is created; names are compared in that form.</summary>
    public string CharacterName = "";
    /// <summary>Coins needed to unlock; 0 (or less) means free.</summary>
    public int Price;
    public Color CharColor = Color.White;

    protected override void Awake()
    {
        CharacterName = CharacterName?.ToUpperInvariant() ?? "";
    }

    public bool IsUnlocked
    {
        get
        {
            if (Price <= 0) return true;
            var data = DataManager.Instance;
            data.LoadData();
            return data.CheckPlayer(CharacterName);
        }
    }

    /// <summary>Unlocks the character with coins; true when it is (or already was) unlocked, false when the coins do not reach its price.</summary>
    public bool Unlock()
    {
        if (IsUnlocked) return true;
        var data = DataManager.Instance;
        if (data.Coins < Price) return false;
        data.Coins -= Price;
        data.UnlockPlayer(CharacterName, true);
        return true;
    }

    public virtual void Disable() => SceneObject.SetActive(false);

    public virtual void Die()
    {
        Disable();
        GameManager.Instance.SwitchState(GameStateName.GameOver);
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other.SceneObject);
    protected override void OnTriggerExit(Collider other) => TriggerExit(other.SceneObject);
    protected override void OnCollisionEnter(Collision collision) => CollisionEnter(collision.Collider.SceneObject);
    protected override void OnCollisionExit(Collision collision) => CollisionExit(collision.Collider.SceneObject);

    public virtual void CollisionEnter(SceneObject collidingObject) { }
    public virtual void CollisionExit(SceneObject collidingObject) { }
    public virtual void TriggerEnter(SceneObject other) { }
    public virtual void TriggerExit(SceneObject other) { }
}
