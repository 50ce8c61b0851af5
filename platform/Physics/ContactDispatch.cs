namespace Trellan.Platform;

/// <summary>
/// Tells trigger and collision contacts to the components of a collider's object, and to those of its rigid
/// body's object when the collider sits on a child. Components hear contacts whether or not they are enabled.
/// </summary>
internal static class ContactDispatch
{
    public static void Trigger(Collider self, Collider other, bool enter)
    {
        var own = self.SceneObject;
        TriggerTo(own, other, enter);
        var body = self.Body;
        if (body != null && !body.IsDestroyed && body.SceneObject != own) TriggerTo(body.SceneObject, other, enter);
    }

    public static void Collision(Collider self, Collision collision, bool enter)
    {
        var own = self.SceneObject;
        CollisionTo(own, collision, enter);
        var body = self.Body;
        if (body != null && !body.IsDestroyed && body.SceneObject != own) CollisionTo(body.SceneObject, collision, enter);
    }

    private static void TriggerTo(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (enter) c.DeliverTriggerEnter(other);
            else c.DeliverTriggerExit(other);
        }
    }

    private static void CollisionTo(SceneObject target, Collision collision, bool enter)
    {
        if (target.IsDestroyed) return;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (enter) c.DeliverCollisionEnter(collision);
            else c.DeliverCollisionExit(collision);
        }
    }
}
