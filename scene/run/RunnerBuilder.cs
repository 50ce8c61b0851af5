using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using T = RunTuning;

/// <summary>
/// The runner: the moved object (character controller, animation wrapper, box collider, kinematic body, shadow),
/// the <see cref="Player"/> object one unit above it with the weapon holder, and the figure model.
/// </summary>
public static class RunnerBuilder
{
    public static readonly FigureColors Colors = new(T.RunnerSkin, T.RunnerShirt, T.RunnerPants, T.RunnerShoes, T.RunnerHair, T.Eye);

    public static Player Build(SceneContext ctx, RunMaterials m)
    {
        var runner = new SceneObject("Runner");
        runner.LayerName = "Player";
        runner.Transform.Position = T.RunnerStart;
        RunObjects.Box(runner, T.RunnerColliderSize, T.RunnerColliderCenter, trigger: true);
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        var shadow = runner.AddComponent<BlobShadow>();
        shadow.GroundHeight = T.RoadTop;
        shadow.Radius = T.ShadowRadius;
        shadow.Opacity = T.ShadowOpacity;
        var humanoid = runner.AddComponent<HumanoidController>();
        var controller = runner.AddComponent<CharacterController>();

        var playerObject = RunObjects.Child(runner, "Player", T.PlayerLocal);
        playerObject.LayerName = "Player";
        RunObjects.Box(playerObject, T.PlayerColliderSize, T.PlayerColliderCenter, trigger: true);
        var player = playerObject.AddComponent<Player>();
        player._characterController = controller;
        var weaponParent = RunObjects.Child(playerObject, "WeaponParent", T.WeaponParentLocal);

        var model = RunObjects.Child(runner, "Model", T.ModelLocal);
        var figure = FigureBuilder.Build(model, Colors, m.Painted, holdsWeapon: true, T.RunnerScale);
        humanoid.CharacterAnimator = figure._animator;

        controller.RoadWidth = T.RoadWidth;
        controller.MovementDelay = T.MovementDelay;
        controller.MovementInertia = T.MovementInertia;
        controller.LeftRightSpeed = T.LeftRightSpeed;
        controller.ForwardSpeed = T.ForwardSpeed;
        controller.MoveUpAndDown = false;
        controller.RotationAngleX = T.RotationAngleX;
        controller.RotationAngleY = T.RotationAngleY;
        controller.RotationObject = weaponParent;
        controller.RotationSmooth = T.RotationSmooth;
        controller.RotationOffset = T.RotationOffset;

        ctx.Roots.Add(runner);
        return player;
    }
}
