using Trellan.Testing;
using System.Diagnostics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Bench;

/// <summary>
/// Cost of the save: encoding and decoding a full-grid record (beside the standard binary formatter) and a
/// 10,000-entry grid, one atomic file write, and a burst of whole <see cref="DataManager.SaveData"/> calls on a
/// data directory as the game thread sees them (encoding; the file is written by the background writer).
/// </summary>
public static class SaveBench
{
    private const int FullGridEntries = 40, WeaponSlots = 8;

    public static int Run(string[] args)
    {
        Log.Sink = Log.Silent;
        // Only the spaced saves, in a process that has not encoded anything yet: "save --spaced".
        if (args.Contains("--spaced")) return SpacedOnly();
        var full = FullGrid();
        double encode = Measure("save", full, 5_000);
        CompareWithStandardFormatter(full, encode, 5_000);
        Measure("save.large", LargeGrid(), 20);

        var dir = Path.Combine(Path.GetTempPath(), "trellan-save-bench-" + Environment.ProcessId);
        try
        {
            Write(Path.Combine(dir, "write", "GD", "Trellan.dat"));
            return WholeSave(Path.Combine(dir, "data"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Prints size, time and allocation of encoding and decoding <paramref name="record"/>; returns the encoding time in microseconds.</summary>
    private static double Measure(string name, GameData record, int rounds)
    {
        var bytes = GameDataWriter.Encode(record);
        var encode = Time(() => GameDataWriter.Encode(record), rounds);
        var decode = Time(() => GameDataReader.Decode(new MemoryStream(bytes)), rounds);
        Console.WriteLine($"{name}.size: {bytes.Length} bytes");
        Console.WriteLine($"{name}.encode: {encode.Us:F1} us");
        Console.WriteLine($"{name}.encode.allocated: {encode.Bytes} bytes");
        Console.WriteLine($"{name}.decode: {decode.Us:F1} us");
        Console.WriteLine($"{name}.decode.allocated: {decode.Bytes} bytes");
        Console.WriteLine($"{name}.decode_to_encode: {decode.Us / encode.Us:F2} x");
        return encode.Us;
    }

    /// <summary>The standard formatter encoding the same record, beside our writer's <paramref name="oursUs"/>.</summary>
    private static void CompareWithStandardFormatter(GameData record, double oursUs, int rounds)
    {
        var standard = Time(() => SaveStandardFormatter.Serialize(record), rounds);
        Console.WriteLine($"save.encode.standard_formatter: {standard.Us:F1} us");
        Console.WriteLine($"save.encode.standard_formatter.allocated: {standard.Bytes} bytes");
        Console.WriteLine($"save.encode.standard_formatter.size: {SaveStandardFormatter.Serialize(record).Length} bytes");
        Console.WriteLine($"save.encode_speedup: {standard.Us / oursUs:F1} x");
    }

    /// <summary>
    /// Microseconds per call (the best of five batches of <paramref name="rounds"/>) and bytes allocated per call.
    /// The runtime swaps in optimised code only after a method has run for a while, so the work runs half a
    /// second first and a batch slowed by a collection or the machine does not count.
    /// </summary>
    private static (double Us, long Bytes) Time(Action work, int rounds)
    {
        var sw = Stopwatch.StartNew();
        do work(); while (sw.ElapsedMilliseconds < 500);
        double best = double.MaxValue;
        long bytes = 0;
        for (int batch = 0; batch < 5; batch++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < rounds; i++) work();
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / rounds);
            bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / rounds;
        }
        return (best, bytes);
    }

    private static void Write(string file)
    {
        var record = FullGrid();
        SaveLoadManager.WriteFile(file, record);
        const int writes = 50;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < writes; i++) SaveLoadManager.WriteFile(file, record);
        Console.WriteLine($"save.write: {sw.Elapsed.TotalMicroseconds / writes:F0} us");
    }

    /// <summary>A data manager in a headless scene on <paramref name="dataDir"/> saving the full grid: encode, write, flush, replace.</summary>
    private static int WholeSave(string dataDir)
    {
        int errors = 0;
        void CountErrors(LogLevel level, string _) { if (level == LogLevel.Error) errors++; }
        Log.Line += CountErrors;
        try
        {
            using var scene = new Scene(PlatformServices.Headless(dataDir));
            var o = new SceneObject("DataManager");
            var data = o.AddComponent<DataManager>();
            scene.Load(o);
            Fill(data, FullGrid());
            // As the game saves: now and then, with the writer parked in between.
            Spaced(data, scene.Services.Files);
            for (int i = 0; i < 20; i++) data.SaveData();

            const int saves = 200;
            var samples = TimeSaves(data, saves, 0);
            var sw = new Stopwatch();
            double total = samples.Sum(), worst = samples.Max();
            Array.Sort(samples);
            sw.Restart();
            scene.Services.Files.Drain();
            double drain = sw.Elapsed.TotalMicroseconds;

            // SaveData logs a failure instead of throwing, and the log is silent here: check the file really is the record.
            var saved = SaveLoadManager.ReadFile(SaveLoadManager.FilePath(dataDir, data._fileName));
            if (errors > 0 || saved.Data?.GridData?.Count != FullGridEntries)
            {
                Console.Error.WriteLine($"save.whole_save: the saves failed ({errors} errors, file {saved.Status}).");
                return 1;
            }
            Console.WriteLine($"save.whole_save: {total / saves:F1} us");
            Console.WriteLine($"save.whole_save.p50: {samples[saves / 2]:F1} us");
            Console.WriteLine($"save.whole_save.p99: {samples[saves * 99 / 100]:F1} us");
            Console.WriteLine($"save.whole_save.worst: {worst:F1} us (target under 500 us, as the game thread sees it)");
            Console.WriteLine($"save.whole_save.drain: {drain:F0} us (waiting for the background writer after the burst)");
            return 0;
        }
        finally
        {
            Log.Line -= CountErrors;
        }
    }

    /// <summary>A scene that loads a full-grid save and saves it spaced out, the process's first save among them.</summary>
    private static int SpacedOnly()
    {
        var dir = Directory.CreateTempSubdirectory("trellan-save-bench-").FullName;
        try
        {
            SaveLoadManager.WriteFile(SaveLoadManager.FilePath(dir, "Trellan.dat"), FullGrid());
            using var scene = new Scene(PlatformServices.Headless(dir));
            var o = new SceneObject("DataManager");
            var data = o.AddComponent<DataManager>();
            scene.Load(o);
            Spaced(data, scene.Services.Files);
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    public const int SpacedSaves = 150, SpacedGapMs = 8;

    /// <summary>
    /// <see cref="SpacedSaves"/> saves <see cref="SpacedGapMs"/> ms apart (the writer has finished and parked before
    /// each), timed as the game thread sees them.
    /// </summary>
    private static void Spaced(DataManager data, BackgroundFileWriter files)
    {
        var samples = TimeSaves(data, SpacedSaves, SpacedGapMs);
        files.Drain();
        double first = samples[0], worst = samples.Max();
        Array.Sort(samples);
        Console.WriteLine($"save.spaced.first: {first:F1} us (the first save of this data manager)");
        Console.WriteLine($"save.spaced.p50: {samples[SpacedSaves / 2]:F1} us");
        Console.WriteLine($"save.spaced.p99: {samples[SpacedSaves * 99 / 100]:F1} us");
        Console.WriteLine($"save.spaced.worst: {worst:F1} us (target under 500 us)");
    }

    /// <summary>Microseconds each of <paramref name="count"/> saves took the calling thread, <paramref name="gapMs"/> ms apart.</summary>
    private static double[] TimeSaves(DataManager data, int count, int gapMs)
    {
        var samples = new double[count];
        var sw = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            data.Coins++;
            sw.Restart();
            data.SaveData();
            samples[i] = sw.Elapsed.TotalMicroseconds;
            if (gapMs > 0) Thread.Sleep(gapMs);
        }
        return samples;
    }

    private static void Fill(DataManager data, GameData record)
    {
        data.Coins = record.Coins;
        data.Level = record.Level;
        data.Income = record.Income;
        data.TotalPurchasedChest = record.TotalPurchasedChest;
        data.WeaponIndex = record.WeaponIndex;
        data.UnlockedPlayers = record.UnlockedPlayers!;
        data.GridData = record.GridData!;
    }

    /// <summary>A full loadout: 40 entries, merge-grid cells and 8 weapon slots holding chests, and a few characters.</summary>
    private static GameData FullGrid()
    {
        var grid = new List<GridData>();
        for (int i = 0; i < FullGridEntries - WeaponSlots; i++) grid.Add(new GridData("Grid_" + i, i % 5 + 1, -1));
        for (int i = 0; i < WeaponSlots; i++) grid.Add(new GridData($"Slot_{i / 4}_{i % 4}", i % 4 + 2, i % 3));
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
