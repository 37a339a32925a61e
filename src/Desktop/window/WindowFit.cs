namespace DrivingSchool.Desktop.Window;

/// <summary>
/// The window never opens larger than the screen it opens on: a side past the screen's is cut to the screen's, the
/// other side stays as asked. A window larger than its screen cannot be seen whole or moved back, and its frame
/// costs the graphics driver memory for pixels nobody sees (a 16384×16384 window took 4 GB under a software
/// renderer). Sizes are checked before the window opens, against the X screen, and again once it is open, against
/// the monitor it landed on (an X screen spans every monitor).
/// </summary>
public static class WindowFit
{
    /// <summary>The size to open at for <paramref name="asked"/> on a screen of <paramref name="screen"/>; the size asked when the screen is unknown.</summary>
    public static (int W, int H) Fit((int W, int H) asked, (int W, int H)? screen) =>
        screen is not { W: > 0, H: > 0 } s ? asked : (Math.Min(asked.W, s.W), Math.Min(asked.H, s.H));

    /// <summary>The line the log gets when the size asked was cut, or null when it fitted.</summary>
    public static string? Note((int W, int H) asked, (int W, int H) fitted, (int W, int H) screen) =>
        asked == fitted
            ? null
            : $"Window: {asked.W}x{asked.H} does not fit the screen ({screen.W}x{screen.H}); it opens at {fitted.W}x{fitted.H}";
}
