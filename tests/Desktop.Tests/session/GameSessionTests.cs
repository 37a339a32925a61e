/*
 * Drives a GameSession inside the test process, frame by frame, and checks what ends a run, which
 * exit code and status it leaves, and how the options reach the runtime. Session starts one on the
 * small DesktopScene, with its preferences in a temporary folder. RunHeadless then runs fixed
 * steps until the session is over or a limit is reached; tests that care about a single frame call
 * RunFrame themselves.
 */
using System.Text.Json;
using DrivingSchool.Desktop.Cli;
using DrivingSchool.Desktop.Session;
using DrivingSchool.Game;

namespace DrivingSchool.Tests.Desktop;

public sealed class GameSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ds-session-").FullName;

    /// <summary>
    /// Runs after the test's own using has disposed of the session, so whatever is flushed at that
    /// point still finds its folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A studio card that shows for its first three seconds unless skipped.</summary>
    private sealed class ThreeSecondCard(DrivingSchool.Platform.Scene.Runtime rt) : IStudioCard
    {
        private bool _skipped;
        /// <summary>
        /// Timed by the game's clock, so the number of frames run decides when it ends, not how
        /// fast the test machine is.
        /// </summary>
        public bool IsShowing => !_skipped && rt.Clock.Time < 3.0;
        public string Title => "";
        public void Skip() => _skipped = true;
    }

    /// <summary>
    /// Replaces any preference path in the options with one in the test's folder. The session comes
    /// back already started, and the caller disposes of it.
    /// </summary>
    private GameSession Session(DesktopOptions options, string? script, out DesktopScene scene, bool card = false)
    {
        // A lambda may not capture an out parameter, so the boot callback fills this local and
        // scene is set from it after Start.
        DesktopScene? built = null;
        options = options with { PrefsPath = Path.Combine(_dir, "prefs.json") };
        var session = new GameSession(options, script == null ? null : ScriptParser.Parse(script, "t.txt"),
            boot: rt => built = DesktopScene.Build(rt), studioCard: card ? rt => new ThreeSecondCard(rt) : null);
        // Set before Start, so that an exception while the scene is built reaches the test too.
        session.Runtime.RethrowExceptions = true;
        session.Start();
        scene = built!;
        return session;
    }

    /// <summary>
    /// Returns the session's total frame count, including frames run before the call. A session
    /// that does not end gives back the limit, which the script test uses as its sign for still
    /// running.
    /// </summary>
    private static long RunHeadless(GameSession session, int limit = 10_000)
    {
        while (!session.IsOver && session.FramesRun < limit) session.RunFrame(HeadlessLoop.FrameSeconds);
        return session.FramesRun;
    }

    [Fact]
    public void A_frame_count_ends_the_run_after_exactly_that_many_frames()
    {
        using var s = Session(new DesktopOptions { Headless = true, Frames = 7 }, null, out _);
        Assert.Equal(7, RunHeadless(s));
        Assert.Equal(ExitCodes.Ok, s.ExitCode);
    }

    [Fact]
    public void The_game_asking_to_quit_ends_the_run_after_that_frame()
    {
        using var s = Session(new DesktopOptions { Headless = true }, null, out var scene);
        scene.Go.OnClick.AddListener(s.Runtime.App.RequestQuit);
        s.RunFrame(HeadlessLoop.FrameSeconds);
        Assert.False(s.IsOver);
        // Press runs the listeners at once, so the quit request is in place before the next frame,
        // and that frame is the last.
        scene.Go.Press();
        s.RunFrame(HeadlessLoop.FrameSeconds);
        Assert.True(s.IsOver);
        Assert.Equal(ExitCodes.Ok, s.ExitCode);
    }

    /// <summary>
    /// The script takes 10 frames. Headless without a count stops there; a count of 30 outlasts the
    /// script; with headless off the run goes on to RunHeadless's limit of 10,000.
    /// </summary>
    [Theory]
    [InlineData(true, null, 10L)]
    [InlineData(true, 30, 30L)]
    [InlineData(false, null, 10_000L)]
    public void A_finished_script_ends_only_a_headless_run_without_a_frame_count(bool headless, int? frames, long expected)
    {
        using var s = Session(new DesktopOptions { Headless = headless, Frames = frames }, "frames 10", out _);
        Assert.Equal(expected, RunHeadless(s));
    }

    [Fact]
    public void A_failed_script_step_ends_the_run_with_its_own_exit_code()
    {
        // The scene has no object of that name, so the first step fails and the run is over after
        // one frame.
        using var s = Session(new DesktopOptions { Headless = true }, "click Missing", out _);
        RunHeadless(s);
        Assert.Equal(1, s.FramesRun);
        Assert.Equal(ExitCodes.ScriptFailed, s.ExitCode);
        Assert.Contains("Missing", s.FailureMessage);
    }

    [Fact]
    public void Any_key_skips_the_studio_card()
    {
        using var s = Session(new DesktopOptions { Headless = true }, "frames 3\nkey ESCAPE", out _, card: true);
        s.RunFrame(HeadlessLoop.FrameSeconds);
        Assert.True(s.StudioCard!.IsShowing);
        RunHeadless(s);
        Assert.False(s.StudioCard.IsShowing);
        // The card would go by itself at three seconds; a clock still below one second shows that
        // the key ended it.
        Assert.True(s.Runtime.Clock.Time < 1.0);
    }

    [Fact]
    public void The_status_is_one_line_of_json_with_the_games_fields()
    {
        using var s = Session(new DesktopOptions { Headless = true }, null, out _);
        var json = s.StatusJson();
        Assert.DoesNotContain('\n', json);
        using var doc = JsonDocument.Parse(json);
        // Compares names and order, so the JSON must list the fields just as GameBoot.Status does.
        Assert.Equal(GameBoot.Status(s.Runtime).Keys, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_status_value_that_is_not_a_number_still_gives_a_line_of_json()
    {
        // JSON has no literal for NaN, so it is expected as a string, while a null value stays a
        // JSON null.
        var json = StatusReport.ToJson(new Dictionary<string, object?> { ["state"] = "Gameplay", ["speedKmh"] = float.NaN, ["xp"] = null });
        using var doc = JsonDocument.Parse(json);
        Assert.Equal("NaN", doc.RootElement.GetProperty("speedKmh").GetString());
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("xp").ValueKind);
    }

    [Fact]
    public void The_machine_is_set_up_from_the_command_line()
    {
        using var s = Session(new DesktopOptions { AppId = "org.example.test", Seed = 42, Offline = true, Headless = true }, null, out _);
        var app = s.Runtime.App;
        Assert.Equal("org.example.test", app.Identifier);
        Assert.Equal(42, app.Random.Seed);
        Assert.Equal(DrivingSchool.Platform.App.NetworkReachability.NotReachable, app.Reachability.Current);
        Assert.IsType<DrivingSchool.Platform.App.RecordingUrlOpener>(app.Links);
        Assert.Equal(Path.Combine(_dir, "prefs.json"), app.Prefs.Path);
    }

    [Fact]
    public void Preferences_left_unwritten_are_flushed_when_the_run_ends()
    {
        var path = Path.Combine(_dir, "prefs.json");
        // Nothing saves explicitly here. The using ends the session before a new store reads the
        // file, so the value can only have come from disk.
        using (var s = Session(new DesktopOptions { Headless = true }, null, out _)) s.Runtime.App.Prefs.SetInt("coins", 12);
        Assert.Equal(12, new DrivingSchool.Platform.Prefs.PreferenceStore(path, new DrivingSchool.Platform.App.Log()).GetInt("coins"));
    }
}
