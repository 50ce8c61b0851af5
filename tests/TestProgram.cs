using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests;

/// <summary>
/// The test assembly's entry point. The test runner never calls it; tests start the assembly as a child
/// process to do what must be killed from outside: "save-burst DIR" saves as fast as it can until killed; or what
/// must run in a process of its own: "replay LEVEL SEED" plays one run and prints what happened in it.
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args is ["save-burst", var dir]) return SaveBurst(dir);
        if (args is ["replay", var level, var seed]) return Replay(int.Parse(level), int.Parse(seed));
        Console.Error.WriteLine("usage: Trellan.Tests save-burst DIR | replay LEVEL SEED");
        return 2;
    }

    /// <summary>Plays one run as <see cref="Replay.RunReplay"/> does and prints what happened in it, line by line.</summary>
    private static int Replay(int level, int seed)
    {
        Log.Sink = Log.Silent;
        using var replay = new Replay.RunReplay(level);
        foreach (var line in replay.Play(level, seed)) Console.WriteLine(line);
        return 0;
    }

    private static int SaveBurst(string dir)
    {
        Log.Sink = Log.Silent;
        using var scene = new Scene(PlatformServices.Headless(dir));
        var o = new SceneObject("DataManager");
        var data = o.AddComponent<DataManager>();
        scene.Load(o);
        data.SaveGridPart("Grid_0", 1, -1);
        data.SaveData();
        scene.Services.Files.Drain();
        Console.WriteLine("saving");
        Console.Out.Flush();
        // The count goes on from the loaded save, so every later save holds more coins than any earlier one, across
        // the children too: the test tells an older file from a newer one by its coins.
        int loaded = data.Coins;
        for (int i = 1; ; i++)
        {
            data.Coins = loaded + i;
            data.SaveGridPart("Grid_" + i % 40, i % 9 + 1, -1);
            data.SaveData();
        }
    }
}
