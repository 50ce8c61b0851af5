/*
 * Assembles one template object under ctx.Templates whose particle settings and pool lifetime have
 * to be tuned together.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

/// <summary>The coin burst template: gold coins spraying up and falling, back to its pool when they are gone.</summary>
public static class CoinBurst
{
    public static SceneObject Build(SceneContext ctx)
    {
        var o = RunObjects.Child(ctx.Templates, "CoinBurst");
        // Longer than the longest particle lifetime, 1.1 s, so the last coins are gone 0.3 s
        // before the object's time is up.
        o.AddComponent<PoolableObject>().LifeTime = 1.4f;
        var fx = o.AddComponent<ParticleEffect>();
        fx.Count = 14;
        fx.Colors.Add(Color.FromBytes(255, 206, 40));
        fx.Colors.Add(Color.FromBytes(255, 232, 120));
        fx.Colors.Add(Color.FromBytes(236, 170, 20));
        fx.Shape = EmitShape.Cone;
        fx.ConeAngle = 40f;
        fx.SpeedMin = 3f;
        fx.SpeedMax = 6f;
        fx.LifetimeMin = 0.6f;
        fx.LifetimeMax = 1.1f;
        fx.SizeMin = 0.55f;
        fx.SizeMax = 0.8f;
        fx.EndSizeScale = 0.6f;
        // A coin leaving straight up at 6 peaks after 0.5 s, 1.5 units up, and is back at launch
        // height after 1 s.
        fx.Gravity = new Vector3(0f, -12f, 0f);
        fx.ParticleShape = ParticleShape.Mesh;
        fx.ParticleMesh = MeshBuilder.Cylinder(0.16f, 0.04f, 10);
        fx.Material = new Material("Coin", Color.White);
        return o;
    }
}
