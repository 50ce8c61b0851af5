using System.Collections;
using Trellan.Platform;

public partial class Player
{
    private Sequence? _meshDelay;
    private WaitForSeconds? _meshDelayWait;
    // The weapon whose trail is on, kept even once it has left the hand, so a cancelled strike can mend it.
    private Weapon? _trailSword;

    /// <summary>The weapon in hand, or null outside a run.</summary>
    public Weapon? SwordInHand => _weapons.Count > 0 ? _weapons[0] : null;

    /// <summary>The super power fires: the weapon turns into its trail and the runner strikes the marked enemies.</summary>
    public void SuperPower(List<Enemy> enemyList)
    {
        SetSuperPowerTrail(true);
        _characterController?.SuperPowerMovement(enemyList);
    }

    /// <summary>On: the weapon is hidden and its trail shown. Off: the trail goes and the weapon is back a second later.</summary>
    public void SetSuperPowerTrail(bool status)
    {
        var sword = SwordInHand;
        if (sword == null) return;
        _trailSword = status ? sword : null;
        if (status) sword.SceneObject.SetActive(false);
        else
        {
            StopMeshDelay();
            _meshDelay = StartSequence(MeshDelay());
        }
        sword.SetTrail(status);
    }

    private IEnumerator MeshDelay()
    {
        yield return _meshDelayWait ??= new WaitForSeconds(1f);
        _meshDelay = null;
        SwordInHand?.SceneObject.SetActive(true);
    }

    /// <summary>A run ended during the super power: the strike stops where it is and the weapon is back at once.</summary>
    public void CancelSuperPower()
    {
        _characterController?.CancelSuperPowerMovement();
        StopMeshDelay();
        var hidden = _trailSword;
        _trailSword = null;
        if (hidden.IsAlive()) hidden!.SetTrail(false);
        var sword = SwordInHand;
        if (sword == null) return;
        sword.SetTrail(false);
        sword.SceneObject.SetActive(true);
    }

    private void StopMeshDelay()
    {
        if (_meshDelay == null) return;
        StopSequence(_meshDelay);
        _meshDelay = null;
    }
}
