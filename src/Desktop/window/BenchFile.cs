using DrivingSchool.Platform.App;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// Writes a file a benchmark asked for through an environment variable (frame times, a frame's draw list, the UI's
/// counts) with the guards of every file the game writes: whole or not at all, only over a regular file or as a new one
/// in a folder that exists, never into a FIFO or a device. A file that cannot be written is told on the error stream
/// and dropped; it never stops the window.
/// </summary>
public static class BenchFile
{
    public static void Write(string variable, string path, Action<Stream> write)
    {
        try
        {
            using var buffer = new MemoryStream();
            write(buffer);
            SafeFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{variable}: not written: {e.Message}");
        }
    }
}
