using System.Diagnostics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Bench;

/// <summary>Cost of encoding and decoding the save record: a realistic save and a 10,000-entry grid, and one atomic write.</summary>
public static class SaveBench
{
    public static int Run(string[] args)
    {
        Log.Sink = Log.Silent;
        Measure("save", Realistic(), 20_000);
        Measure("save.large", LargeGrid(), 50);

        var dir = Path.Combine(Path.GetTempPath(), "trellan-save-bench-" + Environment.ProcessId);
        try
        {
            var file = Path.Combine(dir, "GD", "Trellan.dat");
            var record = Realistic();
            SaveLoadManager.WriteFile(file, record);
            const int writes = 50;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < writes; i++) SaveLoadManager.WriteFile(file, record);
            Console.WriteLine($"save.write: {sw.Elapsed.TotalMicroseconds / writes:F0} us");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        return 0;
    }

    private static void Measure(string name, GameData record, int rounds)
    {
        var bytes = GameDataWriter.Encode(record);
        for (int i = 0; i < Math.Min(rounds, 200); i++) GameDataReader.Decode(new MemoryStream(GameDataWriter.Encode(record)));

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) GameDataWriter.Encode(record);
        double encode = sw.Elapsed.TotalMicroseconds / rounds;
        long encodeBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / rounds;

        allocated = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < rounds; i++) GameDataReader.Decode(new MemoryStream(bytes));
        double decode = sw.Elapsed.TotalMicroseconds / rounds;
        long decodeBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / rounds;

        Console.WriteLine($"{name}.size: {bytes.Length} bytes");
        Console.WriteLine($"{name}.encode: {encode:F1} us");
        Console.WriteLine($"{name}.encode.allocated: {encodeBytes} bytes");
        Console.WriteLine($"{name}.decode: {decode:F1} us");
        Console.WriteLine($"{name}.decode.allocated: {decodeBytes} bytes");
        Console.WriteLine($"{name}.decode_to_encode: {decode / encode:F2} x");
    }

    /// <summary>A full loadout: twenty grid cells and eight weapon slots holding chests, a few characters.</summary>
    private static GameData Realistic()
    {
        var grid = new List<GridData>();
        for (int i = 0; i < 20; i++) grid.Add(new GridData("Grid_" + i, i % 5 + 1, -1));
        for (int i = 0; i < 8; i++) grid.Add(new GridData($"Slot_{i / 4}_{i % 4}", i % 4 + 2, i % 3));
        return new GameData
        {
            Level = 37, Coins = 48210, Income = 1.2f, TotalPurchasedChest = 311, WeaponIndex = 2,
            UnlockedPlayers = new() { "KNIGHT", "NINJA", "VIKING" },
            GridData = grid,
        };
    }

    private static GameData LargeGrid()
    {
        var grid = new List<GridData>();
        for (int i = 0; i < SaveLimits.MaxListEntries; i++) grid.Add(new GridData("Grid_" + i, i % 9 + 1, i % 4 - 1));
        return new GameData { UnlockedPlayers = new(), GridData = grid };
    }
}
