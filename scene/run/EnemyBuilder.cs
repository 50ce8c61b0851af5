using System.Numerics;
using Trellan.Platform;
using T = RunTuning;

/// <summary>The enemy template: a humanoid in the enemy colours facing the runner, its power above its head.</summary>
public static class EnemyBuilder
{
    public static readonly FigureColors Colors = new(T.EnemySkin, T.EnemyShirt, T.EnemyPants, T.EnemyShoes, T.EnemyHair, T.Eye);

    public static SceneObject Build(SceneContext ctx, RunMaterials m)
    {
        var root = ObstacleBuilder.Template(ctx, "Enemy", "Enemy");
        root.AddComponent<Enemy>();
        RunObjects.Box(root, new Vector3(0.8f, 1.8f, 0.6f), new Vector3(0f, 0.9f, 0f), trigger: true);
        var shadow = root.AddComponent<BlobShadow>();
        shadow.GroundHeight = T.RoadTop;
        shadow.Radius = T.ShadowRadius;
        shadow.Opacity = T.ShadowOpacity;
        var model = RunObjects.Child(root, "Model");
        model.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
        FigureBuilder.Build(model, Colors, m.Painted, holdsWeapon: false, T.EnemyScale);
        var power = WorldLabel.Create(root, "Power", "10", new Vector3(0f, 2.3f, 0f), new Vector2(1.2f, 0.5f), 48f, faceCamera: true);
        WorldLabel.Bar(root, "HealthBar", new Vector3(0f, 2.0f, 0f), new Vector2(0.9f, 0.12f), T.HealthBar, T.HealthBarBack);
        var look = root.AddComponent<PlaceholderLook>();
        look._number = power;
        look._min = T.EnemyPowerMin;
        look._maxExclusive = T.EnemyPowerMax;
        return root;
    }
}
