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
        runner.AddComponent<GroundFollower>();

        var playerObject = RunObjects.Child(runner, "Player", T.PlayerLocal);
        playerObject.LayerName = "Player";
        RunObjects.Box(playerObject, T.PlayerColliderSize, T.PlayerColliderCenter, trigger: true);
        var player = playerObject.AddComponent<Player>();
        player._characterController = controller;
        player._baseDamage = T.PlayerBaseDamage;
        player._baseHealth = T.PlayerBaseHealth;

        // The figure hangs under the player, so the player's falls and tumbles carry it.
        var model = RunObjects.Child(playerObject, "Model", T.ModelLocal - T.PlayerLocal);
        var figure = FigureBuilder.Build(model, Colors, m.Painted, holdsWeapon: true, T.RunnerScale);
        humanoid.CharacterAnimator = figure._animator;
        player._model = model.Transform;
        player._hitSound = RunSounds.Shared.Hit;
        player._fallSound = RunSounds.Shared.Fall;
        var weaponParent = HandBone(figure);
        player._weaponParent = weaponParent.Transform;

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

    /// <summary>
    /// The run's damage over the runner's head, in a badge like the HUD's, so the number to compare with the enemies'
    /// stands where the eye is. It hangs on the runner, not the player, so it stays upright when the player falls.
    /// </summary>
    public static Text DamageBadge(Player player)
    {
        var runner = player.Transform.Parent!.SceneObject;
        var label = WorldLabel.Create(runner, "DamageOverHead", "0", T.DamageBadgeLocal, T.DamageBadgeSize, T.DamageBadgeFont, faceCamera: true);
        var canvas = label.Transform.Parent!;
        var back = UiBuilder.Element(canvas.SceneObject, "Back").Stretch().SceneObject.AddComponent<Image>();
        back.Color = T.DamageBadgeBack;
        back.Shape = GraphicShape.RoundedRect;
        back.CornerRadius = T.DamageBadgeSize.Y * WorldLabel.PixelsPerUnit * 0.5f;
        back.RaycastTarget = false;
        back.Transform.SetSiblingIndex(0);
        canvas.SceneObject.SetActive(false);
        return label;
    }

    /// <summary>The volume enemy strikes touch: the player's own size, on no layer the track's pieces react to.</summary>
    public static void HealthTrigger(Player player)
    {
        var o = RunObjects.Child(player.SceneObject, "HealthTrigger");
        RunObjects.Box(o, T.PlayerColliderSize, T.PlayerColliderCenter, trigger: true);
        o.AddComponent<HealthTrigger>();
    }

    /// <summary>
    /// The right hand: a bone at the fist of the sword arm that swings with it. The wrist turns the hand's forward
    /// axis a little above the arm held out in the run, and sizes the grip: the carried sword takes the scale its
    /// slots give in the hand, and the catalogue's models are small, so the hand makes them the runner's big blade.
    /// </summary>
    private static SceneObject HandBone(FigureAnimator figure)
    {
        var wrist = RunObjects.Child(figure._armR!.SceneObject, "WristR", T.HandLocal);
        wrist.Transform.LocalRotation = Euler.ToQuaternion(T.HandPitch, 0f, 0f);
        wrist.Transform.LocalScale = new Vector3(T.HandScale / T.RunnerScale);
        return RunObjects.Child(wrist, "HandR");
    }
}
