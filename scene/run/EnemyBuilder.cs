using System.Numerics;
using Trellan.Platform;
using T = RunTuning;
using E = EnemyTuning;

/// <summary>
/// The enemy template: a skinned humanoid in the enemy colours facing the runner, with a ragdoll on its bones, a
/// sword in its right hand, a helmet, a chest plate and shoulder guards it may wear, its power bar and number over its head, a
/// small light and the cutting plane through its chest.
/// </summary>
public static class EnemyBuilder
{
    public static readonly FigureColors Colors = new(T.EnemySkin, T.EnemyShirt, T.EnemyPants, T.EnemyShoes, T.EnemyHair, T.Eye);

    public static SceneObject Build(SceneContext ctx, RunMaterials m)
    {
        var root = ObstacleBuilder.Template(ctx, "Enemy", "Enemy");
        var enemy = root.AddComponent<Enemy>();
        enemy.PoolableObject = root.GetComponent<TrellanEngine.Scripts.Pooling.PoolableObject>();
        enemy._collider = RunObjects.Box(root, E.ColliderSize, E.ColliderCenter, trigger: true);
        enemy._startPower = E.StartPower;
        enemy._speed = E.RunSpeed;
        enemy._jumpDistance = E.JumpDistance;
        enemy._attackDistance = E.AttackDistance;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.GroundHeight = T.RoadTop;
        shadow.Radius = T.ShadowRadius;
        shadow.Opacity = T.ShadowOpacity;

        var model = RunObjects.Child(root, "Model");
        model.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
        var figure = RunObjects.Child(model, "Figure");
        figure.Transform.LocalScale = new Vector3(E.Scale);
        var animator = figure.AddComponent<Animator>();
        var poser = figure.AddComponent<EnemyFigureAnimator>();
        poser._animator = animator;
        enemy._enemyAnimator = animator;

        var skeleton = EnemySkeleton.Build(figure);
        skeleton.Bind(poser);
        var body = RunObjects.Child(figure, "Body");
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = EnemySkin.Build(Colors, skeleton, body.Transform);
        skin.Bones = (Transform[])skeleton.Bones.Clone();
        skin.LodMesh = EnemySkin.Build(Colors, skeleton, body.Transform, coarse: true);
        skin.LodDistance = E.LodDistance;
        skin.FarLodMesh = EnemySkin.BuildFar(Colors, skeleton, body.Transform);
        skin.FarLodDistance = E.FarLodDistance;
        RunObjects.Draw(body, skin.SharedMesh, m.Painted);
        enemy._meshObject = body;
        enemy._skinnedMeshRenderer = skin;

        enemy._rigidBodies = EnemyRagdollBuilder.Build(skeleton);
        enemy._hipRigidBody = enemy._rigidBodies[EnemySkeleton.Hips];
        var ragdoll = root.AddComponent<Ragdoll>();
        foreach (var rb in enemy._rigidBodies) ragdoll.RigidBodies.Add(rb);
        var target = root.AddComponent<MeshTarget>();
        target.SkinnedRenderer = skin;
        target.Ragdoll = ragdoll;
        target.SurfaceMaterial = m.Painted;
        target.CrossSectionMaterial = SlicingContent.Flesh;
        // Its pieces come from the coarse figure: they fly off small and tumbling, and at full detail were most of a fight's triangles.
        target.CutCoarse = true;
        // The enemy goes back to its pool once its pieces exist; the cutter must not just switch it off.
        target.DeactivateOnCut = false;
        enemy.MeshTarget = target;
        var sliceable = root.AddComponent<SliceablePart>();
        sliceable.SetSliceablePart(0, SliceableType.Enemy);
        enemy.SliceablePart = sliceable;
        enemy._sword = EnemyGearBuilder.Sword(skeleton.HandR, m.Painted);
        enemy._armors.Add(Armor(EnemyGearBuilder.Helmet(skeleton[EnemySkeleton.Head], m.Painted), E.HelmetMultiplier,
            EnemyPoses.HelmetLayer, E.HelmetMinLevel, E.HelmetChance));
        enemy._armors.Add(Armor(EnemyGearBuilder.ChestPlate(skeleton[EnemySkeleton.Spine], m.Painted), E.PlateMultiplier,
            EnemyPoses.PlateLayer, E.PlateMinLevel, E.PlateChance));
        enemy._armors.Add(Armor(EnemyGearBuilder.Pauldrons(skeleton[EnemySkeleton.Spine], m.Painted), E.PauldronMultiplier,
            0, E.PauldronMinLevel, E.PauldronChance));

        var cutterBox = RunObjects.Child(root, "CutterBox", E.CutterCenter);
        var box = RunObjects.Box(cutterBox, E.CutterBoxSize, Vector3.Zero, trigger: true);
        // Only its shape is used (where the blood goes); it takes no part in contacts.
        box.Enabled = false;
        enemy._cutterTransform = RunObjects.Child(cutterBox, "Cutter").Transform;

        var overHead = RunObjects.Child(root, "OverHead");
        enemy._powerBar = overHead;
        enemy._fillImage = WorldLabel.Bar(overHead, "PowerBar", E.BarPosition, new Vector2(0.9f, 0.12f), T.HealthBar, T.HealthBarBack);
        enemy._powerText = WorldLabel.Create(overHead, "Power", "10", E.NumberPosition, new Vector2(1.2f, 0.5f), 48f, faceCamera: true);

        var lightObject = RunObjects.Child(root, "AreaLight", E.LightPosition);
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = E.LightColor;
        light.Range = E.LightRange;
        light.Intensity = 0f;
        enemy._areaLight = light;

        ctx.GameManager.BloodParticle ??= BloodEffect.Build(ctx.Templates);
        ctx.Child(ctx.Managers, "EnemyLeftovers").AddComponent<EnemyLeftovers>();
        return root;
    }

    private static Armor Armor(Armor armor, int multiplier, int layer, int minLevel, float chance)
    {
        armor.HealthMultiplier = multiplier;
        armor.LayerWeight = layer;
        armor.MinLevel = minLevel;
        armor.SpawnChancePercent = chance;
        return armor;
    }
}
