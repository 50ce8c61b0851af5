/*
 * Assembles the objects that accompany the runner and sets them up from the values in RunTuning.
 * Spawners and Camera take the runner's transform as their target, and Camera also reads its
 * position once, so the runner must already stand at its start. The spawners, the camera and the
 * world become scene roots, while the input sampler goes under the context's managers. The
 * spawners and the camera manager are returned for the caller to wire up.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Helpers;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Spawner;
using T = RunTuning;

/// <summary>
/// What surrounds the runner: the two distance spawners riding ahead of it, the follow camera, the sun, fog, the
/// world bend and the input sampler.
/// </summary>
public static class RunRigBuilder
{
    /// <summary>The spawners on a rig that keeps the runner's z only, so sideways steering never shifts the lanes.</summary>
    public static (Spawner roads, Spawner obstacles) Spawners(SceneContext ctx, Transform runner)
    {
        var rig = new SceneObject("SpawnerRig");
        var follower = rig.AddComponent<Follower>();
        follower.Target = runner;
        follower.Type = Follower.FollowType.World;
        follower.FollowRotation = false;
        follower.FollowPositionX = false;
        follower.FollowPositionY = false;
        follower.AddInitialDistanceZToZOffset = true;
        follower.InterpolatePosition = false;
        follower.UpdateMode = Follower.Modes.AfterFrame;

        // With the runner at z = 0 the lead of 40 centres the first 20-long piece there, so it
        // begins at 30, where the fixed start road ends. Change these three values together.
        var roads = Spawner(rig, "RoadSpawner", T.RoadSpawnerLead, LevelManagerObjectType.Roads);
        roads.CalculateObjectSize = true;
        roads.SpawnCountAtStart = T.RoadSpawnCountAtStart;
        // Zero gap along z lays the roads end to end; x and y keep their defaults, as do the
        // obstacle spawner's gaps.
        roads.MinimumGap = roads.MinimumGap with { Z = 0f };
        roads.MaximumGap = roads.MaximumGap with { Z = 0f };
        var obstacles = Spawner(rig, "ObstacleSpawner", T.ObstacleSpawnerLead, LevelManagerObjectType.Obstacles);
        obstacles.SpawnCountAtStart = T.ObstacleSpawnCountAtStart;
        ctx.Roots.Add(rig);
        return (roads, obstacles);
    }

    private static Spawner Spawner(SceneObject rig, string name, float lead, LevelManagerObjectType type)
    {
        var o = RunObjects.Child(rig, name, new Vector3(0f, T.RoadTop, lead));
        o.LayerName = "Spawner";
        // A body and a trigger let the finish line see the spawner arrive.
        RunObjects.Box(o, T.SpawnerColliderSize, Vector3.Zero, trigger: true);
        // Kinematic, so forces don't move it and the rig alone carries it along.
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var spawner = o.AddComponent<Spawner>();
        spawner.Type = SpawnerType.Distance;
        spawner.UseLevelManager = true;
        spawner.ObjectType = type;
        // Disabled until a run starts.
        spawner.Enabled = false;
        return spawner;
    }

    public static CameraManager Camera(SceneContext ctx, Transform runner)
    {
        var o = new SceneObject("RunCamera");
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = T.CameraFieldOfView;
        camera.Far = T.CameraFar;
        camera.BackgroundColor = T.Sky;
        var follow = o.AddComponent<FollowCamera>();
        follow.Follow = runner;
        follow.LookAt = runner;
        follow.Offset = T.CameraOffset;
        follow.LookAtOffset = T.CameraLookAhead;
        follow.Damping = T.CameraDamping;
        // A runner dropping into a hole is watched from above, not followed under the road.
        follow.FloorY = T.RunnerStart.Y - 0.4f;
        // Places the camera on its follow pose at once, so it need not glide in from the origin.
        // With offset (0, 6, -8) and look-ahead (0, 0, 6) it looks along (0, -6, 14), about 23
        // degrees down.
        var start = runner.Position;
        o.Transform.Position = start + T.CameraOffset;
        o.Transform.Rotation = MathX.LookRotation(start + T.CameraLookAhead - o.Transform.Position);
        var manager = o.AddComponent<CameraManager>();
        // The manager is handed the follow component, not the Camera beside it.
        manager._camera = follow;
        manager._target = runner;
        ctx.Roots.Add(o);
        return manager;
    }

    public static void World(SceneContext ctx)
    {
        var world = new SceneObject("RunWorld");
        var sun = RunObjects.Child(world, "Sun");
        sun.Transform.LocalRotation = Euler.ToQuaternion(T.LightEuler);
        var light = sun.AddComponent<Light>();
        light.Color = T.Sun;
        light.Intensity = T.LightIntensity;
        world.AddComponent<WorldCurver>().CurveStrength = T.CurveStrength;
        ctx.Roots.Add(world);

        var render = ctx.Scene.Render;
        // Fog belongs to the scene's render settings, not to the RunWorld object. It ends at 95,
        // well inside the camera's far plane at 300.
        render.FogEnabled = true;
        render.FogColor = T.Fog;
        render.FogStartDistance = T.FogStart;
        render.FogEndDistance = T.FogEnd;
    }

    public static void Input(SceneContext ctx)
    {
        // Parented to the managers object, so it isn't added to the roots itself.
        var input = RunObjects.Child(ctx.Managers, "InputManager").AddComponent<InputManager>();
        input.SensitivityX = T.SensitivityX;
        input.SensitivityY = T.SensitivityY;
    }
}
