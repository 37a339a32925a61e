using System.Numerics;
using DrivingSchool.Desktop.Audio;
using DrivingSchool.Desktop.Cli;
using DrivingSchool.Desktop.Session;
using DrivingSchool.Desktop.UI;
using DrivingSchool.Game;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Physics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// The windowed run: opens the window, then each frame feeds the devices into the runtime, runs the frame,
/// mirrors the sound, and draws the world, the UI and the studio card. Frame time is real time, capped at a
/// quarter second so a stall (a dragged window) does not fling the car. Everything raylib runs on this thread.
/// </summary>
public static class WindowHost
{
    public const string Title = "Driving School";
    private const float MaxFrameSeconds = 0.25f;

    /// <summary>Runs a session that exists already (the developer demos).</summary>
    public static int Run(GameSession session, DesktopOptions options) => Run(() => session, options, session.Runtime.Log);

    /// <summary>
    /// Opens the window and runs the session <paramref name="create"/> makes. The session is made, and the game
    /// boots in it (level files, synthesised sounds, the first scene), on a worker while the window opens: neither
    /// needs the other, and together they are most of the wait before the first frame. Nothing else touches the
    /// runtime until the boot has finished.
    /// </summary>
    public static int Run(Func<GameSession> create, DesktopOptions options, Platform.App.Log log)
    {
        var boot = Task.Run(() =>
        {
            var session = create();
            session.Start();
            return session;
        });
        // The physics paths are compiled on a worker of their own while the window opens and the card shows.
        _ = Task.Run(WarmUpPhysics);
        RaylibLog.Install();
        var size = OpeningSize(options, log);
        OpenWindow(size, BenchVariables.MsaaOverride ?? !GraphicsDevice.LooksSoftware());
        // The guess was wrong and a software rasteriser got a multisampled window: open it again without.
        if (IsWindowReady() && GraphicsDevice.Multisampled && GraphicsDevice.Software && BenchVariables.MsaaOverride == null)
        {
            CloseWindow();
            OpenWindow(size, msaa: false);
        }
        // Without a display raylib only logs and returns; the next call into it would crash.
        if (!IsWindowReady())
        {
            Console.Error.WriteLine($"DrivingSchool: {DisplayCheck.WindowFailed()}");
            WaitQuietly(boot);
            return ExitCodes.NoDisplay;
        }
        log.Info($"Graphics: {GraphicsDevice.Renderer ?? "unknown renderer"}, {(GraphicsDevice.Software ? "software" : "hardware")}, " +
                 (GraphicsDevice.Multisampled ? "4x MSAA" : "no MSAA"));
        try
        {
            SetExitKey(KeyboardKey.Null); // Escape belongs to the game: it is the back key.
            SetTargetFPS(FrameTimeRecorder.Uncapped ? 0 : 60); // Vsync is only a hint, and virtual screens ignore it.
            SetWindowMinSize(640, 360);
            FitToMonitor(log);
            return Loop(boot, options, log, log.Warning);
        }
        finally
        {
            WaitQuietly(boot);
            CloseWindow();
        }
    }

    /// <summary>The game's own code is compiled ahead on workers of low priority, behind the card and the menus.</summary>
    private static void WarmUpCode(Platform.App.Log log) =>
        _ = CodeWarmUp.Start(typeof(GameBoot).Assembly, typeof(WindowHost).Assembly).ContinueWith(
            t => log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Code warm-up: {t.Result.Compiled} methods compiled in {t.Result.Elapsed.TotalMilliseconds:0} ms")),
            TaskContinuationOptions.OnlyOnRanToCompletion);

    private static void WarmUpPhysics()
    {
        try
        {
            PhysicsWarmUp.Run();
        }
        catch (Exception e)
        {
            // Only a head start: the game compiles the same code when it first needs it.
            Console.Error.WriteLine($"[Warning] Physics warm-up failed: {e.Message}");
        }
    }

    /// <summary>The size asked for, cut to the X screen's where it is larger.</summary>
    private static (int W, int H) OpeningSize(DesktopOptions options, Platform.App.Log log)
    {
        var asked = (options.WindowWidth, options.WindowHeight);
        var screen = DisplayCheck.ScreenSize();
        var size = WindowFit.Fit(asked, screen);
        if (screen is { } s && WindowFit.Note(asked, size, s) is { } note) log.Info(note);
        return size;
    }

    /// <summary>An X screen spans every monitor: a window that fits it may still be larger than the monitor it opened on.</summary>
    private static void FitToMonitor(Platform.App.Log log)
    {
        var monitor = GetCurrentMonitor();
        var screen = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var open = (GetScreenWidth(), GetScreenHeight());
        var size = WindowFit.Fit(open, screen);
        if (WindowFit.Note(open, size, screen) is not { } note) return;
        log.Info(note);
        SetWindowSize(size.W, size.H);
        var corner = GetMonitorPosition(monitor);
        SetWindowPosition((int)corner.X, (int)corner.Y);
    }

    /// <summary>Opens the window, asking for 4× MSAA only when <paramref name="msaa"/> (a GPU is expected to do it).</summary>
    private static void OpenWindow((int W, int H) size, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        RaylibLog.BeginWindowOpening();
        InitWindow(size.W, size.H, Title);
        RaylibLog.EndWindowOpening();
        GraphicsDevice.Multisampled = msaa;
    }

    private static int Loop(Task<GameSession> boot, DesktopOptions options, Platform.App.Log log, Action<string> warn)
    {
        // The window shows the studio card's black cover at once, while the fonts, the shaders and the game's first
        // scene are made behind it; the card itself starts once the game has booted, so it keeps its full length.
        PresentCover();
        WarmUpCode(log);
        using var ui = new UiPainter(warn);
        PresentCover();
        using var world = new Render.WorldRenderer();
        world.Init();
        world.MirrorsShown = BenchVariables.MirrorsShown;
        while (!boot.IsCompleted && !WindowShouldClose()) PresentCover();
        GameSession session;
        try
        {
            session = boot.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"DrivingSchool: the game could not start: {e.Message}");
            return ExitCodes.Crash;
        }
        if (BenchVariables.QualityLevel is { } level) session.Runtime.App.Quality.SetLevel(level);
        if (BenchVariables.PostProcessing) session.Runtime.Render.PostProcessing = true;

        AudioBackend? audio = null;
        try
        {
            return Frames(session, options, warn, ui, world, ref audio);
        }
        finally
        {
            audio?.Dispose();
        }
    }

    private static int Frames(GameSession session, DesktopOptions options, Action<string> warn, UiPainter ui,
        Render.WorldRenderer world, ref AudioBackend? audio)
    {
        var rt = session.Runtime;
        var cardPainter = new StudioCardPainter(ui.Fonts);
        var fade = new StudioCardFade();
        var feed = new InputFeed();
        var frameTimes = new FrameTimeRecorder();
        using var memory = new MemoryRecorder();
        string? pendingShot = null;
        var (drawWorld, drawUi) = BenchVariables.DrawnParts;
        var fixedStep = BenchVariables.FixedFrameStep;
        var dumpPath = Render.FrameDump.RequestedPath;
        (long Fragments, long Triangles) uiCost = (-1, -1);
        if (session.Script != null) session.Script.ScreenshotRequested += path => pendingShot = path;

        while (!WindowShouldClose())
        {
            // The game keeps the window mode (stored, switched by F11, Alt+Enter and the settings); the window follows.
            if (rt.App.Screen.FullScreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
            frameTimes.FrameStarted(rt);
            feed.Feed(rt.Input);
            var width = GetScreenWidth();
            var height = GetScreenHeight();
            rt.Ui.ScreenSize = new Vector2(width, height);
            var dt = fixedStep ? Session.HeadlessLoop.FrameSeconds : MathF.Min(GetFrameTime(), MaxFrameSeconds);

            session.RunFrame(dt);
            audio?.Update(rt);
            fade.Update(session.StudioCard?.IsShowing == true, dt);
            frameTimes.LogicDone();

            BeginDrawing();
            ClearBackground(Color.Black);
            // A screenshot step's frame is also written as the renderer draws it, for the benchmarks to replay.
            var dumping = pendingShot != null && dumpPath != null;
            world.CaptureNextFrame = dumping;
            if (drawWorld) world.Draw(rt, width, height);
            frameTimes.WorldDrawn();
            if (drawUi && dumping) uiCost = Render.GpuCounters.Count(() => ui.Draw(rt));
            else if (drawUi) ui.Draw(rt);
            cardPainter.Draw(fade, session.StudioCard?.Title, width, height);
            frameTimes.UiDrawn();
            EndDrawing();
            FirstFrameProbe.GameFramePresented();
            frameTimes.FramePresented(rt);
            memory.FramePresented(rt, world);
            // Opening the sound device takes a moment; after the first frame it no longer delays the window.
            audio ??= new AudioBackend(warn);

            if (dumping && drawWorld && world.Captured is { } frame)
            {
                frame.UiFragments = uiCost.Fragments;
                frame.UiTriangles = uiCost.Triangles;
                BenchFile.Write(Render.FrameDump.PathVariable, dumpPath!, frame.Write);
            }
            if (pendingShot != null)
            {
                Save(pendingShot, warn);
                pendingShot = null;
            }
            if (session.IsOver)
            {
                if (options.ScreenshotPath != null && !Save(options.ScreenshotPath, warn)) return ExitCodes.Crash;
                break;
            }
        }

        frameTimes.Write();
        if (session.FailureMessage != null) Console.Error.WriteLine($"DrivingSchool: {session.FailureMessage}");
        return session.ExitCode;
    }

    private static void PresentCover()
    {
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        FirstFrameProbe.FramePresented();
    }

    /// <summary>Lets an unfinished boot end before the session is torn down; its failure was reported already or does not matter.</summary>
    private static void WaitQuietly(Task boot)
    {
        try
        {
            boot.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    private static bool Save(string path, Action<string> warn)
    {
        if (Screenshot.Save(path) is not { } problem) return true;
        warn($"Screenshot failed: {problem}");
        return false;
    }
}
