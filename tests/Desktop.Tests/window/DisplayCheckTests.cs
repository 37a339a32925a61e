/*
 * Hands DisplayCheck.MissingLibrary lists of a label, alternative file names and a package, and
 * reads the message it returns, null when nothing is missing. Those tests look for real libraries
 * on the machine and return early off Linux. The last test looks for no library: it holds the apt
 * line against the required packages and the README.
 */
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
