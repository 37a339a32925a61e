using DrivingSchool.Desktop.Window;

namespace DrivingSchool.Tests.Desktop;

/// <summary>A machine without a library the window needs is told which, and how to install it, before raylib is touched.</summary>
public class DisplayCheckTests
{
    /// <summary>
    /// The file names of a row are alternatives: in the third row the first is missing but
    /// libc.so.6 is found, so nothing is reported, while in the fourth both are missing and the
    /// message joins them with "or".
    /// </summary>
    public static TheoryData<string[], string?> Libraries => new()
    {
        // libc is on every Linux machine the tests run on; the other names exist nowhere.
        { ["libc.so.6"], null },
        { ["libdrivingschool-missing.so.3"], "libdrivingschool-missing.so.3" },
        { ["libdrivingschool-missing.so.3", "libc.so.6"], null },
        { ["libdrivingschool-missing.so.3", "libdrivingschool-absent.so.1"], "libdrivingschool-missing.so.3 or libdrivingschool-absent.so.1" },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void A_missing_library_is_named_with_its_package(string[] files, string? named)
    {
        if (!OperatingSystem.IsLinux()) return;
        var message = DisplayCheck.MissingLibrary([("the test library", files, "libtest-package1")]);
        if (named == null)
        {
            Assert.Null(message);
            return;
        }
        Assert.NotNull(message);
        Assert.Contains("the test library", message);
        Assert.Contains(named, message);
        Assert.Contains("sudo apt-get install libtest-package1", message);
        Assert.Contains(DisplayCheck.AptLine, message);
    }

    [Fact]
    public void The_first_missing_library_of_the_list_is_the_one_named()
    {
        if (!OperatingSystem.IsLinux()) return;
        var message = DisplayCheck.MissingLibrary(
        [
            ("present", ["libc.so.6"], "libc6"),
            ("first gap", ["libdrivingschool-missing.so.3"], "pkg-one"),
            ("second gap", ["libdrivingschool-absent.so.1"], "pkg-two"),
        ]);
        Assert.Contains("first gap", message);
        Assert.DoesNotContain("second gap", message);
    }

    [Fact]
    public void The_apt_line_installs_every_library_the_window_needs()
    {
        // A package entry may hold several names parted by spaces. Both sides are split so that
        // whole names are compared; libtest would not pass for libtest-package1.
        foreach (var (_, _, package) in DisplayCheck.Required)
            foreach (var p in package.Split(' '))
                Assert.Contains(p, DisplayCheck.AptLine.Split(' '));
        var readme = File.ReadAllText(Path.Combine(Repo(), "README.md"));
        Assert.Contains(DisplayCheck.AptLine, readme);
    }

    public static TheoryData<string, string[], string> Starts => new()
    {
        // The game's own executable (what dotnet run starts), with its options.
        { "/home/a/ds/src/Desktop/bin/Release/net10.0/DrivingSchool", ["/home/a/ds/src/Desktop/bin/Release/net10.0/DrivingSchool.dll", "--level", "3"],
            "/home/a/ds/src/Desktop/bin/Release/net10.0/DrivingSchool --level 3" },
        // The dotnet host running the game's assembly: the assembly is part of the command.
        { "/usr/share/dotnet/dotnet", ["/opt/ds/DrivingSchool.dll", "--seed=7"], "/usr/share/dotnet/dotnet /opt/ds/DrivingSchool.dll --seed=7" },
        // Spaces and quotes survive the shell.
        { "/home/a/My Games/DrivingSchool", ["/home/a/My Games/DrivingSchool.dll", "--prefs", "/tmp/it's here/p.json"],
            "'/home/a/My Games/DrivingSchool' --prefs '/tmp/it'\\''s here/p.json'" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Without_a_display_the_advice_is_this_very_command_under_a_virtual_screen(string process, string[] commandLine, string command)
    {
        Assert.Equal($"xvfb-run -a -s \"-screen 0 1280x720x24\" {command}", DisplayCheck.UnderVirtualScreen(process, commandLine));
    }

    /// <summary>
    /// Started for a window where there is no display, the game exits with code 3 and says which line to run
    /// instead; that line, run as it is (where xvfb-run is installed), opens the window and plays.
    /// </summary>
    [Fact]
    public void The_line_the_game_gives_without_a_display_runs_the_game()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("ds-display-").FullName;
        try
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            var (code, err) = Run(host, [Path.Combine(AppContext.BaseDirectory, "DrivingSchool.dll"), "--frames", "30", "--prefs", Path.Combine(dir, "p.json"), "--screenshot", Path.Combine(dir, "shot.png")]);
            Assert.Equal(3, code);
            var advice = err.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("xvfb-run", StringComparison.Ordinal));
            Assert.NotNull(advice);
            var line = advice[advice.IndexOf("xvfb-run", StringComparison.Ordinal)..];
            Assert.Contains(" --frames 30 --prefs ", line);
            Assert.DoesNotContain("...", line);
            if (!File.Exists("/usr/bin/xvfb-run")) return;
            // xvfb-run -a picks its display number by looking for a free one, and a server another program is
            // closing on that number at the same moment refuses the game: only then is the line run again.
            var (again, againErr) = Run("/bin/sh", ["-c", line]);
            for (var tries = 1; again != 0 && tries < 3 && RefusedByTheServer(againErr); tries++)
                (again, againErr) = Run("/bin/sh", ["-c", line]);
            Assert.True(again == 0, $"{line} exited with {again}: {againErr}");
            Assert.True(File.Exists(Path.Combine(dir, "shot.png")), "the game under the virtual screen drew no window");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static bool RefusedByTheServer(string err) =>
        err.Contains("Failed to open display", StringComparison.Ordinal) || err.Contains("Xvfb failed to start", StringComparison.Ordinal);

    private static (int Code, string Err) Run(string file, string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not exit");
        }
        return (p.ExitCode, err.Result + output.Result);
    }

    /// <summary>
    /// Climbs from the output folder of the tests to the folder holding the solution file; with
    /// none above, the parent becomes null and Path.Combine throws.
    /// </summary>
    private static string Repo()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "DrivingSchool.slnx"))) dir = Path.GetDirectoryName(dir)!;
        return dir;
    }
}
