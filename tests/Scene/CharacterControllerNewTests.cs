/*
 * Drives the alternative controller with scripted finger input and direct calls, while the scene's
 * own run goes on beside it. Each test starts a run and then lets AltRunner add the controller,
 * which does not follow the finger until SetMovement(true) is called. The drag and press tests
 * queue an input script and step the place through it; the dash test calls SuperPowerMovement
 * itself and waits for one stage after another.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.RunScene;

/// <summary>The alternative controller on a runner of its own, added to the real scene during a run.</summary>
[Collection("Scene")]
public sealed class CharacterControllerNewTests
{
    /// <summary>
    /// Builds the runner by hand: a unit trigger box and a controller with no movement delay,
    /// stepped twice so it has been through its first frames before a test drives it. The position
    /// is set before the object joins the scene.
    /// </summary>
    private static CharacterControllerNew AltRunner(SuperPowerPlace place, Vector3 at)
    {
        var o = new SceneObject("AltRunner");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = true;
        var controller = o.AddComponent<CharacterControllerNew>();
        controller.MovementDelay = 0f;
        controller.RoadWidth = 4f;
        place.Place.Scene.Add(o);
        place.Step(2);
        return controller;
    }

    [Fact]
    public void It_follows_the_finger_up_only_as_far_as_3_5_and_never_runs_forward_on_its_own()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        var alt = AltRunner(place, new Vector3(0f, 2f, 5f));
        alt.SetMovement(true);
        Assert.True(alt.CanMove);
        // The finger goes from (540, 1500) to (900, 780) in 60 moves. Screen y falls as the finger
        // rises, so this drag is up and to the right.
        place.Place.Script.Enqueue("press 540 1500\n" + string.Concat(Enumerable.Range(1, 60).Select(i => $"move {540 + i * 6} {1500 - i * 12}\n")));
        float highest = 0f;
        for (int i = 0; i < 120; i++)
        {
            place.Step(1);
            // The peak is kept over all the frames, so the check does not depend on where the
            // runner is when the loop ends.
            highest = MathF.Max(highest, alt.Transform.Position.Y);
        }
        Assert.Equal(CharacterControllerNew.MaxHeight, highest, 4);
        Assert.Equal(5f, alt.Transform.Position.Z, 4);
        // The upper bound is half the road of 4 less half the box of 1, which is 1.5, plus a
        // little for rounding.
        Assert.InRange(alt.Transform.Position.X, 0.01f, 1.5f + 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sideways_drag_tilts_it_toward_the_drag_or_adds_the_tilt_every_frame_and_a_reset_puts_it_back_at_z_0(bool slerp)
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        var alt = AltRunner(place, new Vector3(0f, 2f, 5f));
        alt.RotationAngleX = 0f;
        alt.SlerpRotation = slerp;
        alt.SetMovement(true);
        place.Place.Script.Enqueue("press 540 1500\n" + string.Concat(Enumerable.Range(1, 80).Select(i => $"move {540 + i * 2} 1500\n")));
        // Two tallies for the two modes: the last touch that was not zero, and the sum of each
        // frame's touch times 120 degrees.
        float added = 0f, touch = 0f;
        for (int i = 0; i < 70; i++)
        {
            place.Step(1);
            float x = InputManager.Instance.TouchX;
            if (x != 0f) touch = x;
            added += x * 120f;
        }
        Assert.InRange(touch, 0.01f, 0.99f);
        // With slerp the tilt settles at the current touch: 0.1 gives 12 degrees however long it
        // is held. Without it each frame adds its own share, so ten frames of 0.1 give 120
        // degrees.
        float expected = slerp ? touch * 120f : added;
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, expected * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9995 allows about 3.6 degrees between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(goal, alt.Transform.Rotation)) > 0.9995f,
            $"tilted {alt.Transform.EulerAngles} for a z tilt of {expected}");

        alt.ResetPosition();
        Assert.Equal(new Vector3(0f, 2f, 0f), alt.Transform.Position);
        Assert.Equal(Quaternion.Identity, alt.Transform.Rotation);
    }

    [Fact]
    public void Without_set_movement_it_stays_put()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        var alt = AltRunner(place, new Vector3(0f, 2f, 5f));
        // ShouldMove is already true here, which shows that it alone does not make the runner
        // follow the drag.
        Assert.True(alt.ShouldMove);
        place.Place.Script.Enqueue("press 540 1500\n" + string.Concat(Enumerable.Range(1, 30).Select(i => $"move {540 + i * 10} 1500\n")));
        place.Step(40);
        Assert.Equal(new Vector3(0f, 2f, 5f), alt.Transform.Position);
    }

    [Theory]
    [InlineData("SuperPowerButton", false)]
    [InlineData(null, true)]
    public void A_press_is_told_apart_on_the_interface_and_in_the_world(string? button, bool inWorld)
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        var alt = AltRunner(place, new Vector3(0f, 2f, 5f));
        alt.SetMovement(true);
        if (button != null) place.Click(button);
        else place.Place.Script.Enqueue("press 540 900\nrelease");
        place.Step(3);
        // UiCheck ends up true for the press in the world and false for the one on the button, the
        // reverse of what its name suggests.
        Assert.Equal(inWorld, alt.UiCheck);
    }

    [Fact]
    public void The_dash_visits_each_enemy_returns_to_the_road_and_kills_them_in_order_at_normal_speed()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        var alt = AltRunner(place, new Vector3(0f, 2f, place.Place.Runner.Transform.Position.Z));
        var first = place.PlaceEnemy(1.3f, 15f);
        var second = place.PlaceEnemy(-1.3f, 20f);
        // Enemies settle on their spot at the end of the frame they are placed in.
        place.Step(1);
        // The power's state and slow time are set by hand, since the dash is called directly. The
        // return of the time scale to 1 below then marks the end of the slow part.
        place.Power.SuperPowerActivated = true;
        place.Power.ApplyTimeScale(SuperPower.SlowTimeScale);
        float z = place.Place.Game.Player!.Transform.Position.Z;

        alt.SuperPowerMovement(new List<Enemy> { first, second });
        // The camera lets go of its target for the dash and has one again when the power is over.
        Assert.Null(place.Place.Game.CameraManager!._camera!.Follow);
        Assert.True(place.StepUntil(() => Vector3.Distance(alt.Transform.Position, first.Transform.Position + Vector3.UnitY) < 0.01f, 60));
        Assert.True(place.StepUntil(() => Vector3.Distance(alt.Transform.Position, second.Transform.Position + Vector3.UnitY) < 0.01f, 60));
        Assert.True(place.StepUntil(() => place.TimeScale == 1f, 120));
        // The dash ends in the middle of the road at height 3, at the z the game's own player had
        // before the dash began.
        Assert.Equal(new Vector3(0f, 3f, z), alt.Transform.Position);

        // The dash kills through the plane slicer: each enemy leaves a baked copy cut into hulls.
        Assert.True(place.StepUntil(() => place.Gone.Count >= 1, 240));
        Assert.Contains(place.Place.Scene.Roots, r => r.Name.Contains("(Baked)", StringComparison.Ordinal) && !r.IsDestroyed);
        Assert.True(place.StepUntilOver());
        // The order matters as well as the count: the enemies die in the order of the list given
        // to the dash.
        Assert.Equal(new[] { first, second }, place.Gone);
        Assert.True(alt.CanMove);
        Assert.NotNull(place.Place.Game.CameraManager._camera.Follow);
        Assert.True(place.Place.Game.ObstacleSpawner!.Enabled);
        Assert.Empty(place.Place.Errors);
    }
}
