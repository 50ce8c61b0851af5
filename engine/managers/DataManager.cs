using System.Runtime.CompilerServices;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Tools;

namespace TrellanEngine.Scripts.Managers;

/// <summary>
/// The live save data. Other parts read and write the public fields directly and call <see cref="SaveData"/>
/// when the file should follow; the file is read once per application run by <see cref="LoadData"/>.
/// </summary>
public class DataManager : PersistentSingleton<DataManager>, IApplicationListener
{
    /// <summary>Entries in the weapon catalogue; a saved weapon index outside it is clamped on load.</summary>
    public const int WeaponCatalogueSize = 5;

    internal bool _getSavedDataOnAwake = true;
    internal string _fileName = "Trellan.dat";
    internal int _initialCoins;
    public int Coins;
    public int Level = 1;
    public int HighScore;
    public int MaxStackCount = 3;
    public int FirstCubeValue = 2;
    public float Income = 1f;
    public int TotalPurchasedChest;
    public int WeaponIndex;
    public List<string> UnlockedPlayers = new();
    [NonSerialized] private bool _loaded;
    [NonSerialized] private readonly SaveHandoff _save = new();
    [NonSerialized] private string? _savePath, _savePathName;
    [NonSerialized] private object? _savePathServices;
    public List<GridData> GridData = new();

    protected override void Awake()
    {
        base.Awake();
        if (_getSavedDataOnAwake) LoadData();
    }

    /// <summary>Reads the save file, once per application run; later calls do nothing.</summary>
    public void LoadData()
    {
        if (_loaded) return;
        TakeRecord(SaveLoadManager.Load(World.Services, _fileName, SaveLoadManager.DefaultFolderName) as GameData);
        // The first save of a process would compile the code it runs (milliseconds); paying that here, while the
        // game loads, keeps it out of the frame that first saves.
        if (SaveFile() is { } file) _save.Warm(this, file);
        RuntimeHelpers.PrepareMethod(typeof(DataManager).GetMethod(nameof(SaveData))!.MethodHandle);
    }

    /// <summary>
    /// <see cref="LoadData"/> for inspecting the save under <paramref name="dataDirectory"/>; needs no scene and
    /// changes nothing on disk. Reads the backup when the save is unreadable, as loading does; returns what was
    /// read and from which file. An unreadable file leaves the fields as they are.
    /// </summary>
    internal (SaveReadResult Result, string Path) LoadDataReadOnly(string dataDirectory)
    {
        var (result, path) = SaveLoadManager.ReadWithBackup(dataDirectory, _fileName, SaveLoadManager.DefaultFolderName);
        if (result.Status != SaveReadStatus.Unreadable && !_loaded) TakeRecord(result.Data);
        return (result, path);
    }

    /// <summary>Copies a loaded record into the fields and brings them into range; with no record, sets the first-launch defaults.</summary>
    private void TakeRecord(GameData? data)
    {
        if (data != null)
        {
            Coins = data.Coins;
            Level = data.Level;
            HighScore = data.HighScore;
            MaxStackCount = data.MaxStackCount > 0 ? data.MaxStackCount : 3;
            FirstCubeValue = data.FirstCubeValue > 0 ? data.FirstCubeValue : 2;
            Income = data.Income > 0f ? data.Income : 1f;
            UnlockedPlayers = data.UnlockedPlayers ?? new List<string>();
            GridData = data.GridData ?? new List<GridData>();
            TotalPurchasedChest = data.TotalPurchasedChest;
            WeaponIndex = data.WeaponIndex;
            SavedValueGuard.Apply(this);
        }
        else
        {
            TotalPurchasedChest = 0;
            WeaponIndex = 0;
            Income = 1f;
            MaxStackCount = 3;
            FirstCubeValue = 2;
            UnlockedPlayers = new List<string>();
        }
        if (Level == 0) Level = 1;
        _loaded = true;
    }

    /// <summary>
    /// Writes the live fields to the save file. The game thread only copies them; the background writer encodes
    /// them and replaces the file. A failure is logged; the values stay in memory.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SaveData()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (SaveFile() is { } file) _save.Offer(this, file, World.Services.Files);
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        if (took > WorstSaveTime) WorstSaveTime = took;
        SaveCount++;
    }

    /// <summary>The save file's path under the current data directory, worked out again only when that or the name changed; null (and logged) when the name is not a plain file name.</summary>
    private string? SaveFile()
    {
        var services = World.Services;
        if (ReferenceEquals(services, _savePathServices) && ReferenceEquals(_fileName, _savePathName)) return _savePath;
        try
        {
            _savePath = SaveLoadManager.FilePath(services.DataDirectory, _fileName, SaveLoadManager.DefaultFolderName);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Could not save the game: {e.Message}");
            _savePath = null;
        }
        _savePathServices = services;
        _savePathName = _fileName;
        return _savePath;
    }

    /// <summary>Saves asked for so far, and the dearest of them as the calling (game) thread paid for it: for benchmarks.</summary>
    public int SaveCount { get; private set; }
    public TimeSpan WorstSaveTime { get; private set; }

    public void ResetCoins(bool save)
    {
        Coins = _initialCoins;
        if (save) SaveData();
    }

    public void AddCoins(int amount, bool save)
    {
        Coins = SaturatingAdd(Coins, amount);
        if (save) SaveData();
    }

    /// <summary>Takes coins without a lower bound; buyers check the price against <see cref="Coins"/> first.</summary>
    public void RemoveCoins(int amount, bool save)
    {
        Coins = SaturatingAdd(Coins, -(long)amount);
        if (save) SaveData();
    }

    public void IncreaseMaxStackCount()
    {
        MaxStackCount++;
        SaveData();
    }

    /// <summary>Doubles <see cref="FirstCubeValue"/> while it is 32 or less, so it never exceeds 64.</summary>
    public void IncreaseFirstCubeValue()
    {
        if (FirstCubeValue > 32) return;
        FirstCubeValue *= 2;
        SaveData();
    }

    public void IncreaseIncome()
    {
        Income += 0.1f;
        SaveData();
    }

    public void UnlockPlayer(string player, bool save)
    {
        if (!UnlockedPlayers.Contains(player)) UnlockedPlayers.Add(player);
        if (save) SaveData();
    }

    public bool CheckPlayer(string player) => UnlockedPlayers.Contains(player);

    /// <summary>Creates or updates, in memory, the entry of the cell <paramref name="id"/> holding a chest of <paramref name="level"/>.</summary>
    public void SaveGridPart(string id, int level, int upgradeIndex)
    {
        GridData ??= new List<GridData>();
        var entry = Find(id);
        if (entry == null)
        {
            GridData.Add(new GridData(id, level, upgradeIndex));
            return;
        }
        entry.ID = id;
        entry.Level = level;
        entry.UpgradeIndex = upgradeIndex;
    }

    /// <summary>Removes, in memory, the entry of the cell <paramref name="id"/> if there is one.</summary>
    public void RemoveGridPart(string id)
    {
        var entry = Find(id);
        if (entry != null) GridData.Remove(entry);
    }

    /// <summary>Saves when a pause begins; nothing when it ends.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) SaveData();
    }

    /// <summary>Saves and waits until the file is on disk: the process may end right after.</summary>
    public void OnApplicationQuit()
    {
        SaveData();
        World.Services.Files.Drain();
    }

    /// <summary>Saves still being written finish before the scene (and maybe the process) goes.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        World.Services.Files.Drain();
    }

    private GridData? Find(string id)
    {
        if (GridData == null) return null;
        foreach (var entry in GridData)
            if (entry.ID == id) return entry;
        return null;
    }

    private static int SaturatingAdd(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);
}
