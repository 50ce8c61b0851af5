/*
 * Starts the whole game scene without a window and checks its start-up, its saving and its first
 * settings. Each test gets a temporary directory of its own for the game's files, so nothing saved
 * by one reaches another. Errors are collected from the log while a test runs, because an error
 * that is only logged would not fail it.
 */
using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.Flows;

[Collection("Scene")]
public sealed class GameSceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trellan-scene-").FullName;
    private readonly List<string> _errors = new();

    /// <summary>
    /// Log.Line belongs to the class and not to an instance, so Dispose has to remove this handler
    /// or it would go on receiving later tests' messages.
    /// </summary>
    public GameSceneTests() => Log.Line += Capture;

    public void Dispose()
    {
        Log.Line -= Capture;
        Directory.Delete(_dir, recursive: true);
    }

    private void Capture(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors.Add(message);
    }

    [Fact]
    public void The_game_opens_on_the_loadout_screen_and_runs_ten_seconds_without_an_error()
    {
        using var scene = TrellanScene.Build(PlatformServices.Headless(_dir), seed: 1);
        // The game asks for 60 frames a second before its first frame, whatever the host started with.
        scene.Time.TargetFrameRate = 30;
        var host = new HeadlessHost(scene, new ScriptPlayer(InputScript.Parse("expect-state Loadout\nwait 600\nexpect-state Loadout"), GameScriptHooks.Create()));
        Assert.Null(host.Run(null));
        Assert.Equal(60, scene.Time.TargetFrameRate);
        Assert.Single(GameManager.Instance.StateStack);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Quitting_writes_the_save_file()
    {
        // The block disposes the first scene before the second is built on the same directory, so
        // the 77 coins can only have come from the saved file.
        using (var scene = TrellanScene.Build(PlatformServices.Headless(_dir), seed: 1))
        {
            new HeadlessHost(scene).Step(2);
            DataManager.Instance.Coins = 77;
            GameScriptHooks.Quit(scene);
        }
        using var again = TrellanScene.Build(PlatformServices.Headless(_dir), seed: 1);
        Assert.Equal(77, DataManager.Instance.Coins);
    }

    [Fact]
    public void A_fresh_install_starts_the_music_with_every_setting_on()
    {
        var services = PlatformServices.Headless(_dir);
        // Switched off beforehand, so only the game's own start-up can switch the facility on.
        services.Haptics.Active = false;
        using var scene = TrellanScene.Build(services, seed: 1);
        new HeadlessHost(scene).Step(1);
        var plays = ((SilentAudioDevice)services.Audio).Plays;
        Assert.Contains(plays, p => p.Clip == "MusicLoop" && p.Loop);
        // The default of -1 tells a setting that was never written from one stored as 0 or 1.
        Assert.Equal(1, services.Prefs.GetInt("MusicPreference", -1));
        Assert.Equal(1, services.Prefs.GetInt("SoundPreference", -1));
        Assert.Equal(1, services.Prefs.GetInt("HapticsPreference", -1));
        Assert.True(services.Haptics.Active);
    }
}
