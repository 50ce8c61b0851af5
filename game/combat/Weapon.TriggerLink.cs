/*
 * Passes a trigger contact on to OnEnemyContact only when the collider's object is on the Enemy
 * layer.
 */
using Trellan.Platform;

public partial class Weapon
{
    partial void OnEnemyContact(Collider other);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.LayerName == "Enemy") OnEnemyContact(other);
    }
}
