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

    private bool _fullScreen;

    /// <summary>Whether the game fills the screen; the desktop makes its window follow this.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            _fullScreen = value;
            FullScreenChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new mode after <see cref="FullScreen"/> changed.</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>F11, or Alt with Enter, switches between a window and the full screen.</summary>
    public void ReadToggleKeys(Input.InputState input)
    {
        var alt = input.IsKeyDown(Input.Key.LeftAlt) || input.IsKeyDown(Input.Key.RightAlt);
        if (input.WasKeyPressed(Input.Key.F11) || (alt && (input.WasKeyPressed(Input.Key.Enter) || input.WasKeyPressed(Input.Key.KeypadEnter))))
            FullScreen = !FullScreen;
    }
}
