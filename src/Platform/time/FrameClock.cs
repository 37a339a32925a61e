namespace DrivingSchool.Platform.Time;

/// <summary>
/// The game's only clock. It advances once per frame by the frame's delta; nothing in the game reads the
/// wall clock, so a headless run with a fixed delta is exactly repeatable.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time since the runtime started, as of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames run so far, counting the current one.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
    }
}
