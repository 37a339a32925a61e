/*
 * Checks where the preference file is placed. PreferencePaths.Default takes the platform flag, an
 * environment lookup and the local data folder as arguments, so the Linux and non-Linux cases run
 * on any machine without touching its real variables. The last test goes through
 * PreferenceStore.DefaultPath and checks only that bad folder names are refused.
 */
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Tests.Prefs;

public sealed class PreferencePathsTests
{
    private const string LocalAppData = "/system/local";

    [Theory]
    [InlineData("/data/home", "/home/pat", "/data/home/DrivingSchool/prefs.json")]
    [InlineData(null, "/home/pat", "/home/pat/.local/share/DrivingSchool/prefs.json")]
    [InlineData("", "/home/pat", "/home/pat/.local/share/DrivingSchool/prefs.json")]
    [InlineData("relative/data", "/home/pat", "/home/pat/.local/share/DrivingSchool/prefs.json")]
    [InlineData(null, null, LocalAppData + "/DrivingSchool/prefs.json")]
    public void LinuxFollowsTheXdgDataHome(string? xdgDataHome, string? home, string expected)
    {
        var path = PreferencePaths.Default("DrivingSchool", isLinux: true,
            name => name switch { "XDG_DATA_HOME" => xdgDataHome, "HOME" => home, _ => null }, LocalAppData);

        // The literals use '/', while the returned path may hold the platform's own separator, so
        // both sides are normalised.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void OtherSystemsUseTheLocalApplicationDataFolder()
    {
        // The lookup answers "/ignored" to any name, so a path built from the environment would
        // not match.
        var path = PreferencePaths.Default("DrivingSchool", isLinux: false, _ => "/ignored", LocalAppData);

        Assert.Equal(Path.Combine(LocalAppData, "DrivingSchool", "prefs.json"), path);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void TheAppFolderMustBeOneFolderName(string appFolder)
    {
        Assert.Throws<ArgumentException>(() => PreferenceStore.DefaultPath(appFolder));
    }
}
