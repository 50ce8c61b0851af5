using System.Runtime.CompilerServices;
using TrellanEngine.Scripts.Managers;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// The saved fields of a <see cref="DataManager"/> as they were at one moment, and the file they go to. The lists are
/// copied into arrays that are kept from one snapshot to the next, so taking one allocates nothing once they are
/// large enough; the record is filled from it later, on the writing thread, with lists of the capacities the live
/// ones had (the file holds each list's capacity). Taking one is compiled fully optimised at once: the game saves
/// too seldom for the runtime to get round to optimising it.
/// </summary>
internal sealed class SaveSnapshot
{
    private struct GridEntry
    {
        public bool Present;
        public string? ID;
        public int Level, UpgradeIndex;
    }

    private int _coins, _level, _highScore, _maxStackCount, _firstCubeValue, _totalPurchasedChest, _weaponIndex;
    private float _income;
    private string[] _players = new string[16];
    private GridEntry[] _grid = new GridEntry[64];
    // -1 when the live list was null.
    private int _playerCount = -1, _playerCapacity, _gridCount = -1, _gridCapacity;

    public string File { get; private set; } = "";

    /// <summary>Copies the fields of <paramref name="data"/>; only a list longer than any before makes its array grow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Take(DataManager data, string file)
    {
        File = file;
        _coins = data.Coins;
        _level = data.Level;
        _highScore = data.HighScore;
        _maxStackCount = data.MaxStackCount;
        _firstCubeValue = data.FirstCubeValue;
        _income = data.Income;
        _totalPurchasedChest = data.TotalPurchasedChest;
        _weaponIndex = data.WeaponIndex;
        TakePlayers(data.UnlockedPlayers);
        TakeGrid(data.GridData);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakePlayers(List<string>? players)
    {
        // The previous snapshot's strings are let go, so a snapshot keeps no more alive than the live lists do.
        Array.Clear(_players, 0, Math.Max(_playerCount, 0));
        _playerCount = players?.Count ?? -1;
        _playerCapacity = players?.Capacity ?? 0;
        if (players == null) return;
        if (_players.Length < players.Count) _players = new string[players.Count * 2];
        players.CopyTo(_players);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeGrid(List<GridData>? grid)
    {
        Array.Clear(_grid, 0, Math.Max(_gridCount, 0));
        _gridCount = grid?.Count ?? -1;
        _gridCapacity = grid?.Capacity ?? 0;
        if (grid == null) return;
        if (_grid.Length < grid.Count) _grid = new GridEntry[grid.Count * 2];
        for (int i = 0; i < grid.Count; i++)
        {
            var g = grid[i];
            _grid[i] = g == null ? default : new GridEntry { Present = true, ID = g.ID, Level = g.Level, UpgradeIndex = g.UpgradeIndex };
        }
    }

    /// <summary>The snapshot's values as a record: <paramref name="reused"/>'s, filled in again.</summary>
    public GameData ToRecord(ReusedRecord reused)
    {
        List<string>? players = null;
        if (_playerCount >= 0)
        {
            players = reused.Players(Math.Max(Math.Min(_playerCapacity, SaveLimits.MaxListCapacity), _playerCount));
            for (int i = 0; i < _playerCount; i++) players.Add(_players[i]);
        }
        List<GridData>? grid = null;
        if (_gridCount >= 0)
        {
            grid = reused.Grid(Math.Max(Math.Min(_gridCapacity, SaveLimits.MaxListCapacity), _gridCount));
            for (int i = 0; i < _gridCount; i++)
            {
                var e = _grid[i];
                if (!e.Present)
                {
                    grid.Add(null!);
                    continue;
                }
                var entry = reused.Entry(i);
                entry.ID = e.ID;
                entry.Level = e.Level;
                entry.UpgradeIndex = e.UpgradeIndex;
                grid.Add(entry);
            }
        }
        var record = reused.Record;
        record.Coins = _coins;
        record.Level = _level;
        record.HighScore = _highScore;
        record.UnlockedPlayers = players;
        record.MaxStackCount = _maxStackCount;
        record.FirstCubeValue = _firstCubeValue;
        record.Income = _income;
        record.GridData = grid;
        record.TotalPurchasedChest = _totalPurchasedChest;
        record.WeaponIndex = _weaponIndex;
        return record;
    }
}
