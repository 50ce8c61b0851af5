namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>A save file that cannot be decoded into a save record, or a record that cannot be encoded.</summary>
public sealed class SaveFormatException(string message, Exception? inner = null) : IOException(message, inner);
