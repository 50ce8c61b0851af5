/*
 * Builds the run's templates and registers them with the LevelManager, then assembles the runner
 * and the rig around it. Roads, obstacles and the finish come first, because the track list,
 * obstacle catalogue and pool settings refer to those objects. The pool lists only record a
 * template and a count here. The player is built next, and its parent object is what the spawners,
 * camera and destroyer are attached to or follow. The resulting references are stored on the
 * GameManager, where LoadoutContent later picks up the CameraManager.
 */
using T = RunTuning;

/// <summary>The run's content: roads, obstacles, the finish, the runner, spawners and the follow camera.</summary>
public static class RunContent
{
    public static void Build(SceneContext ctx)
    {
        var materials = new RunMaterials();
        var gm = ctx.GameManager;
        // Order matters in both lists: index 0 is the positive material and index 1 the negative
        // one.
        gm.GateMaterial = new() { materials.GlassPositive, materials.GlassNegative };
        gm.BorderMaterial = new() { materials.BorderPositive, materials.BorderNegative };

        var roads = RoadBuilder.Build(ctx, materials);
        RoadBuilder.StartRoad(ctx, materials);
        var obstacles = ObstacleBuilder.Build(ctx, materials);
        var finish = FinishBuilder.Build(ctx, materials);
        var lm = ctx.LevelManager;
        // Each name in T.Tracks must be a key of roads, or the lookup fails; the tracks follow the
        // order of T.Tracks.
        foreach (var name in T.Tracks) lm.Tracks.Add(new TrackForEditor { GameObject = roads[name] });
        lm.Obstacles = ObstacleBuilder.Catalogue(obstacles);
        lm.DefaultFinishLine = finish;
        lm.Enemy = obstacles["Enemy"];
        foreach (var road in roads.Values)
        {
            // Each road is entered twice, once with its starting pool size and once with its
            // reserve count.
            PoolAtStart(lm, road, T.RoadPoolSize);
            lm._poolReservesAtStart.Add(new LevelManager.PoolObjectSettings { PoolObject = road, InitialCount = T.RoadReserve });
        }
        foreach (var obstacle in obstacles.Values)
        {
            // The enemy is also in obstacles, so it is told apart by reference: it gets its own
            // pool size and no reserve entry. lm.Enemy must therefore be set before this loop.
            PoolAtStart(lm, obstacle, obstacle == lm.Enemy ? T.EnemyPoolSize : T.ObstaclePoolSize);
            if (obstacle != lm.Enemy) lm._poolReservesAtStart.Add(new LevelManager.PoolObjectSettings { PoolObject = obstacle, InitialCount = T.ObstacleReserve });
        }
        lm._groupReserveAtStart = T.GroupReserve;
        PoolAtStart(lm, finish, 1);
        if (gm.BloodParticle != null) PoolAtStart(lm, gm.BloodParticle, T.BloodPoolSize);
        // Every tank of the finish may burst at once.
        if (gm.MoneyParticle != null) PoolAtStart(lm, gm.MoneyParticle, FinishTuning.TankCount);
        var coin = PickupBuilder.Coin(ctx, materials);
        gm.Money = coin;
        PoolAtStart(lm, coin, T.ObstaclePoolSize);
        // Nothing in the game fires bullets; the pool keeps the template where tools and tests find it.
        PoolAtStart(lm, PickupBuilder.Bullet(ctx, materials), T.ObstaclePoolSize);

        var player = RunnerBuilder.Build(ctx, materials);
        // The builder must return a player that has a parent; that parent, not the player, is
        // passed on as the runner.
        var runner = player.Transform.Parent!;
        gm.Player = player;
        (gm.RoadSpawner, gm.ObstacleSpawner) = RunRigBuilder.Spawners(ctx, runner);
        gm.CameraManager = RunRigBuilder.Camera(ctx, runner);
        RunRigBuilder.World(ctx);
        RunRigBuilder.Input(ctx);
        PickupBuilder.Destroyer(ctx, runner);
        RunnerBuilder.HealthTrigger(player);
    }

    private static void PoolAtStart(LevelManager lm, Trellan.Platform.SceneObject template, int count) =>
        lm._poolObjectsAtStart.Add(new LevelManager.PoolObjectSettings { PoolObject = template, InitialCount = count });
}
