using System.Text.Encodings.Web;
using System.Text.Json;
using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// The "save show" tool: loads the save under a data directory as the game does and prints the data manager's
/// fields as JSON. It only reads: an unreadable file is reported and left where it is.
/// </summary>
public static class SaveShow
{
    /// <summary>
    /// Prints the loaded fields to <paramref name="output"/>, says on <paramref name="error"/> which file they
    /// come from and returns 0. No save (or a data directory that is not a folder) and an unreadable save (with
    /// no readable backup) give one line on <paramref name="error"/> and 1.
    /// </summary>
    public static int Run(string dataDir, TextWriter output, TextWriter? error = null)
    {
        error ??= output;
        var kind = FileKind.Of(dataDir);
        if (kind is FileKind.Kind.Regular or FileKind.Kind.Other)
        {
            error.WriteLine($"There is no save: the data directory {dataDir} is a file, not a folder.");
            return 1;
        }
        var data = new DataManager();
        var file = SaveLoadManager.FilePath(dataDir, data._fileName);
        var (result, path) = data.LoadDataReadOnly(dataDir);
        switch (result.Status)
        {
            case SaveReadStatus.Missing:
                error.WriteLine($"There is no save file at {file}.");
                return 1;
            case SaveReadStatus.Unreadable:
                error.WriteLine($"The save file {file} is unreadable: {result.Error}");
                return 1;
        }
        var why = result.Error == null ? "is missing" : $"is unreadable ({result.Error})";
        error.WriteLine(path == file ? $"Read {path}." : $"Read the backup {path}: the save file {file} {why}.");
        output.WriteLine(ToJson(data));
        return 0;
    }

    /// <summary>The saved fields of <paramref name="d"/>, lists in order.</summary>
    public static string ToJson(DataManager d)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(DataManager.Coins), d.Coins);
            w.WriteNumber(nameof(DataManager.Level), d.Level);
            w.WriteNumber(nameof(DataManager.HighScore), d.HighScore);
            w.WriteNumber(nameof(DataManager.MaxStackCount), d.MaxStackCount);
            w.WriteNumber(nameof(DataManager.FirstCubeValue), d.FirstCubeValue);
            WriteFloat(w, nameof(DataManager.Income), d.Income);
            WritePlayers(w, d.UnlockedPlayers);
            WriteGrid(w, d.GridData);
            w.WriteNumber(nameof(DataManager.TotalPurchasedChest), d.TotalPurchasedChest);
            w.WriteNumber(nameof(DataManager.WeaponIndex), d.WeaponIndex);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WritePlayers(Utf8JsonWriter w, List<string>? players)
    {
        if (players == null) { w.WriteNull(nameof(DataManager.UnlockedPlayers)); return; }
        w.WriteStartArray(nameof(DataManager.UnlockedPlayers));
        foreach (var p in players) w.WriteStringValue(p);
        w.WriteEndArray();
    }

    private static void WriteGrid(Utf8JsonWriter w, List<GridData>? grid)
    {
        if (grid == null) { w.WriteNull(nameof(DataManager.GridData)); return; }
        w.WriteStartArray(nameof(DataManager.GridData));
        foreach (var g in grid)
        {
            if (g == null) { w.WriteNullValue(); continue; }
            w.WriteStartObject();
            w.WriteString(nameof(GridData.ID), g.ID);
            w.WriteNumber(nameof(GridData.Level), g.Level);
            w.WriteNumber(nameof(GridData.UpgradeIndex), g.UpgradeIndex);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // JSON has no NaN or infinities; loading never leaves one in Income, but a field set by hand can hold one.
    private static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
