/*
 * Checks the path from a call on Haptics through HapticsOutput to a gamepad's motors, with
 * RecordingGamepad in place of the hardware. HapticsOutput is given the haptics to listen to, the
 * gamepad and a function returning the current scene; after that a test only triggers haptics and
 * reads Rumbles. One test plays a real lost run and uses the Loadout's own switch, and the others
 * use a bare or absent scene. HapticsOutput also owns the gamepad: disposing the output disposes
 * it.
 */
using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>The game's haptics reach a gamepad's motors on the real scene, and the haptics switch silences them.</summary>
[Collection("Scene")]
public sealed class GamepadRumbleTests
{
    /// <summary>
    /// Keeps each rumble in call order, so tests can tell the strengths apart by index. It records
    /// even when IsConnected is false, which leaves that check to the caller.
    /// </summary>
    private sealed class RecordingGamepad : IGamepadRumble, IDisposable
    {
        public bool IsConnected { get; set; } = true;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
        public List<(float left, float right, float seconds)> Rumbles { get; } = new();
        public void Rumble(float left, float right, float seconds) => Rumbles.Add((left, right, seconds));
    }

    [Fact]
    public void Losing_rumbles_the_gamepad_at_medium_strength_and_with_haptics_switched_off_on_the_loadout_it_stays_still()
    {
        using var place = new RunScenePlace();
        var gamepad = new RecordingGamepad();
        // Connected before the run starts, so that a stray rumble during play would also show in
        // the exact comparison below.
        using var output = new HapticsOutput(place.Scene.Services.Haptics, gamepad, () => place.Scene);
        place.StartRun();
        place.Game.SwitchState(GameStateName.GameOver);
        Assert.Equal(new[] { (0.5f, 0.6f, 0.15f) }, gamepad.Rumbles);
        // The camera shakes too, for a player whose hands are on the mouse.
        place.Host.Step(2);
        Assert.True(Camera.GetMain(place.Scene)!.GetComponent<CameraShake>()?.IsShaking, "the main camera shakes");

        // Goes back to the Loadout and flips the switch there by its button, so the setting takes
        // the same way as a player's click.
        place.Script.Enqueue("click RestartButton\nwait 2\nclick HapticButton\nwait 2\nexpect-state Loadout");
        place.Host.Run(null);
        Assert.Null(place.Script.Failure);
        place.Game.SwitchState(GameStateName.GameInProgress);
        place.Host.Step(30);
        place.Game.SwitchState(GameStateName.GameOver);
        // Still the one rumble from the first loss: the second GameOver added none.
        Assert.Single(gamepad.Rumbles);
        Assert.Empty(place.Errors);
    }

    [Fact]
    public void A_light_haptic_is_shorter_and_weaker_than_the_medium_one_and_a_heavy_one_longer_and_stronger()
    {
        using var scene = new Scene();
        var gamepad = new RecordingGamepad();
        using var output = new HapticsOutput(scene.Services.Haptics, gamepad, () => scene);
        scene.Services.Haptics.LightImpact();
        scene.Services.Haptics.MediumImpact();
        scene.Services.Haptics.HeavyImpact();

        var (light, medium, heavy) = (gamepad.Rumbles[0], gamepad.Rumbles[1], gamepad.Rumbles[2]);
        Assert.True(light.seconds < medium.seconds && medium.seconds < heavy.seconds);
        Assert.True(light.left + light.right < medium.left + medium.right && medium.left + medium.right < heavy.left + heavy.right);
        // Holds the stronger motor of each haptic above zero and within the 0 to 1 range of a
        // strength.
        Assert.All(gamepad.Rumbles, r => Assert.InRange(Math.Max(r.left, r.right), 0.01f, 1f));

        // Once the window's output is gone (the program is closing), a haptic reaches no motor, and the pad is let go.
        output.Dispose();
        // The haptics object outlives the output, so this passes only if the output stopped
        // listening. The using disposes the output a second time at the end, which must do no
        // harm.
        scene.Services.Haptics.HeavyImpact();
        Assert.Equal(3, gamepad.Rumbles.Count);
        Assert.True(gamepad.Disposed);
    }

    [Fact]
    public void Without_a_gamepad_a_haptic_drives_no_motor_and_logs_nothing()
    {
        using var scene = new Scene();
        var gamepad = new RecordingGamepad { IsConnected = false };
        using var output = new HapticsOutput(scene.Services.Haptics, gamepad, () => scene);
        var lines = LogLines.During(scene.Services.Haptics.MediumImpact);
        Assert.Empty(gamepad.Rumbles);
        Assert.Empty(lines);
    }

    [Fact]
    public void Before_the_scene_is_built_and_after_it_is_closed_a_haptic_still_rumbles_and_breaks_nothing()
    {
        var haptics = new Haptics();
        var gamepad = new RecordingGamepad();
        Scene? scene = null;
        // The lambda reads the variable at each haptic: null for the first one, a disposed scene
        // with a camera for the second. Neither may stop the rumble.
        using var output = new HapticsOutput(haptics, gamepad, () => scene);
        haptics.MediumImpact();
        scene = new Scene();
        scene.CreateObject("Main Camera").AddComponent<Camera>();
        scene.Dispose();
        haptics.MediumImpact();
        Assert.Equal(2, gamepad.Rumbles.Count);
    }
}
