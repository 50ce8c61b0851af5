using Trellan.Platform;
using System.Globalization;
using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>
/// Writes the frame being drawn to a PNG (read back before the buffers swap, so it is exactly what is shown).
/// raylib's own screenshot call drops directories from the path, hence the read-back and export here.
/// </summary>
internal static class ScreenshotWriter
{
    /// <summary>screenshots/yyyy-MM-dd_HH-mm-ss.png under the data directory, with _2, _3... when taken within one second.</summary>
    public static string TimestampPath(string dataDirectory, DateTime now, Func<string, bool> exists)
    {
        var folder = Path.Combine(dataDirectory, "screenshots");
        var stem = now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; exists(path); n++) path = Path.Combine(folder, $"{stem}_{n}.png");
        return path;
    }

    /// <summary>Writes the current frame; false (with a message on standard error) when it cannot.</summary>
    public static bool Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info($"Trellan: cannot write screenshot {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Log.Info($"Trellan: cannot write screenshot {path}");
        return ok;
    }
}
