using DrivingSchool.Desktop.Window;

namespace DrivingSchool.Tests.Desktop;

/// <summary>The files the benchmarks ask the window for (frame times, a frame's draw list, the UI's counts) are written
/// as every other file of the game: whole, and never into something that is not a regular file.</summary>
public sealed class BenchFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ds-bench-file-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

#pragma warning disable CA2101 // the path is marshalled as UTF-8 explicitly
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore CA2101

    [Fact]
    public void A_regular_file_is_replaced_whole()
    {
        var path = Path.Combine(_dir, "times.txt");
        File.WriteAllText(path, "an older run, longer than the new one\n");
        BenchFile.Write("TEST", path, s => s.Write("new\n"u8));
        Assert.Equal("new\n", File.ReadAllText(path));
        Assert.Equal(["times.txt"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("a fifo")]
    [InlineData("a missing folder")]
    public void A_path_that_cannot_take_the_file_is_left_as_it_is_and_the_window_goes_on(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = what == "a fifo" ? Path.Combine(_dir, "times.fifo") : Path.Combine(_dir, "gone", "times.txt");
        if (what == "a fifo") Assert.Equal(0, mkfifo(path, 0x1A4));
        var before = Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).ToArray();

        // A write into the FIFO would block with no reader; the guard refuses it instead, and nothing is thrown.
        BenchFile.Write("TEST", path, s => s.Write("new\n"u8));

        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }
}
