/*
 * Builds a particle object under the given templates parent, sets up its burst of 36 cubes in
 * three reds, and gives it a pooled lifetime.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

/// <summary>The pooled blood effect of a kill: a short burst of red drops that falls and fades.</summary>
public static class BloodEffect
{
    /// <summary>
    /// Keep this above the longest drop lifetime, 0.9 s, so that the object outlasts its last drop.
    /// </summary>
    public const float LifeTime = 1.2f;

    public static SceneObject Build(SceneObject templates)
    {
        var o = RunObjects.Child(templates, "BloodParticle");
        var fx = o.AddComponent<ParticleEffect>();
        fx.Count = 36;
        fx.Colors.Add(Color.FromBytes(200, 16, 28));
        fx.Colors.Add(Color.FromBytes(150, 8, 18));
        fx.Colors.Add(Color.FromBytes(235, 40, 40));
        fx.SpeedMin = 1.5f;
        fx.SpeedMax = 4.5f;
        fx.LifetimeMin = 0.45f;
        fx.LifetimeMax = 0.9f;
        fx.SizeMin = 0.06f;
        fx.SizeMax = 0.15f;
        fx.Gravity = new Vector3(0f, -9f, 0f);
        fx.Drag = 1f;
        fx.ParticleShape = ParticleShape.Cube;
        o.AddComponent<PoolableObject>().LifeTime = LifeTime;
        return o;
    }
}
