using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// Saves what the window shows as a PNG. Called right after EndDrawing: reading the screen inside a frame
/// misses batched draws, and raylib's own screenshot call drops the folder from the path.
/// </summary>
public static class Screenshot
{
    /// <summary>Writes the PNG; null on success, else what went wrong.</summary>
    public static string? Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot create the folder for {full}: {e.Message}";
        }
        var image = LoadImageFromScreen();
        try
        {
            return ExportImage(image, full) ? null : $"could not write {full}";
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
