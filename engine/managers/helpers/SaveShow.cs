using System.Text.Encodings.Web;
using System.Text.Json;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>The "save show" tool: prints the save record under a data directory as JSON, leaving the file as it is.</summary>
public static class SaveShow
{
    /// <summary>Prints the record to <paramref name="output"/>; returns 0, or 1 when there is no save, 2 when it is unreadable.</summary>
    public static int Run(string dataDir, TextWriter output, TextWriter? error = null)
    {
        error ??= output;
        var file = SaveLoadManager.FilePath(dataDir, "Trellan.dat");
        var result = SaveLoadManager.ReadFile(file);
        switch (result.Status)
        {
            case SaveReadStatus.Missing:
                error.WriteLine($"No save file at {file}.");
                return 1;
            case SaveReadStatus.Unreadable:
                error.WriteLine($"The save file {file} is unreadable: {result.Error}");
                return 2;
        }
        output.WriteLine(ToJson(result.Data!));
        return 0;
    }

    /// <summary>Every field of the record in declaration order, lists in order.</summary>
    public static string ToJson(GameData d)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(GameData.Version), d.Version);
            w.WriteNumber(nameof(GameData.Level), d.Level);
            w.WriteNumber(nameof(GameData.Coins), d.Coins);
            w.WriteNumber(nameof(GameData.HighScore), d.HighScore);
            WriteFloat(w, nameof(GameData.Money), d.Money);
            w.WriteNumber(nameof(GameData.MaxStackCount), d.MaxStackCount);
            w.WriteNumber(nameof(GameData.FirstCubeValue), d.FirstCubeValue);
            WriteFloat(w, nameof(GameData.Income), d.Income);
            if (d.UnlockedPlayers == null) w.WriteNull(nameof(GameData.UnlockedPlayers));
            else
            {
                w.WriteStartArray(nameof(GameData.UnlockedPlayers));
                foreach (var p in d.UnlockedPlayers) w.WriteStringValue(p);
                w.WriteEndArray();
            }
            if (d.GridData == null) w.WriteNull(nameof(GameData.GridData));
            else
            {
                w.WriteStartArray(nameof(GameData.GridData));
                foreach (var g in d.GridData)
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
            w.WriteNumber(nameof(GameData.TotalPurchasedChest), d.TotalPurchasedChest);
            w.WriteNumber(nameof(GameData.WeaponIndex), d.WeaponIndex);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // JSON has no NaN or infinities; a file can hold them, so they are written as strings.
    private static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
