namespace DrivingSchool.Desktop.Session;

/// <summary>
/// Runs a session with no window and no sound: fixed 1/60 s frames as fast as they go, so a run is exactly
/// repeatable. Nothing is drawn, so screenshot steps are skipped with a warning.
/// </summary>
public static class HeadlessLoop
{
    public const float FrameSeconds = 1f / 60f;

    public static void Run(GameSession session)
    {
        if (session.Script != null)
            session.Script.ScreenshotRequested += path =>
                session.Runtime.Log.Warning($"Screenshot {path} skipped: nothing is drawn headless.");
        while (!session.IsOver) session.RunFrame(FrameSeconds);
    }
}
