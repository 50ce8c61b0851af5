namespace TrellanEngine.Scripts.Managers.Helpers;

public enum SaveReadStatus { Missing, Loaded, Unreadable }

/// <summary>What reading a save file gave: nothing there, a record, or a file that cannot be read and why.</summary>
public readonly record struct SaveReadResult(SaveReadStatus Status, GameData? Data = null, string? Error = null);
