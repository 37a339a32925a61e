using DrivingSchool.Desktop.Cli;
using DrivingSchool.Desktop.Session;
using DrivingSchool.Desktop.Window;

namespace DrivingSchool.Bench.Demo;

/// <summary>Developer aids shown in the game's own window: one of each widget, and the studio card over the game.</summary>
internal static class DemoRuns
{
    public static void Widgets(string[] args) => Run(new GameSession(new DesktopOptions { PrefsPath = Prefs() }, boot: UiDemo.Build));

    public static void StudioCard(string[] args) =>
        Run(new GameSession(new DesktopOptions { PrefsPath = Prefs() }, studioCard: rt => new DemoStudioCard(rt, 3.0)));

    private static void Run(GameSession session)
    {
        using (session) WindowHost.Run(session, new DesktopOptions());
    }

    private static string Prefs() => Path.Combine(Directory.CreateTempSubdirectory("ds-demo-").FullName, "prefs.json");
}
