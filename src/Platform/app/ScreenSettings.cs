namespace DrivingSchool.Platform.App;

/// <summary>Screen behaviour the game asks for; the desktop reads it and acts on it.</summary>
public sealed class ScreenSettings
{
    /// <summary>A <see cref="SleepTimeout"/> that keeps the screen on for as long as the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>A <see cref="SleepTimeout"/> that leaves the system's own screen saver setting alone.</summary>
    public const int SystemSetting = -2;

    /// <summary>Seconds without input before the screen may sleep, or <see cref="NeverSleep"/> or
    /// <see cref="SystemSetting"/>. Starts at <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;
}
