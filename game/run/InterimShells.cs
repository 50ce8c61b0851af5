// Interim shells: the smallest forms of components whose full behaviour arrives with later work.
// Each is replaced by its own file when that work lands.
using Trellan.Platform;

public class FireGunFinish : Component
{
    public void WeaponSendToPool() { }
}
