using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Menus;

/// <summary>
/// Graphics quality, post-processing, the window mode, when the touch controls show, the two volumes and the way to
/// the key bindings. Every one of them is stored as it changes and comes back at the next start.
/// </summary>
public sealed class SettingsUIHandler : Behaviour
{
    /// <summary>Quality level applied for each entry of the drop-down, best first.</summary>
    public static readonly int[] QualityForEntry = { 5, 3, 0 };

    /// <summary>The touch-controls entries, in the order of <see cref="TouchControlsMode"/>.</summary>
    public static readonly string[] TouchModeNames = { "Auto", "Always", "Off" };

    public Toggle FullScreenToggle = null!;
    public Dropdown TouchControlsDropDown = null!;
    public Button KeyBindingsBtn = null!;
    public SceneObject KeyBindings = null!;

    public Dropdown GraphicsSettingsDropDown = null!;
    public Toggle PostProcessingToggle = null!;
    public Slider SoundSlider = null!;
    public Slider MusicSlider = null!;
    public Button BackBtn = null!;
    public SceneObject? MainMenu;

    protected override void Awake() => MainMenu = Object.Parent!.FindChild("Main Menu");

    protected override void Start()
    {
        // Handlers first: a stored volume that differs from the layout then fires its handler once,
        // which is how the stored overall volume reaches the output.
        GraphicsSettingsDropDown.OnValueChanged.AddListener(_ => { Click(); ChangeGraphicsState(); });
        PostProcessingToggle.OnValueChanged.AddListener(_ => { Click(); ChangePostProcessingStatus(); });
        SoundSlider.OnValueChanged.AddListener(_ => { Click(); SoundSliderValue(); });
        MusicSlider.OnValueChanged.AddListener(_ => { Click(); MusicSliderValue(); });
        BackBtn.OnClick.AddListener(() => { Click(); BackToMainMenu(); });
        FullScreenToggle.OnValueChanged.AddListener(on => { Click(); Runtime.App.Screen.FullScreen = on; });
        TouchControlsDropDown.OnValueChanged.AddListener(entry => { Click(); ChangeTouchControls(entry); });
        KeyBindingsBtn.OnClick.AddListener(() => { Click(); KeyBindings.SetActive(true); });

        var settings = Runtime.Services.Settings;
        SoundSlider.Value = settings.SoundVolume;
        MusicSlider.Value = settings.MusicVolume;
        Runtime.Services.SoundManager!.SetMusicVolume(settings.MusicVolume);
    }

    // The menus are built afresh after every level, so the controls show the settings in force each time the
    // screen opens rather than their layout values (F11 may have switched the window mode meanwhile).
    protected override void OnEnable()
    {
        PostProcessingToggle.SetWithoutNotify(Runtime.Services.Progress.PostProcessingStatus);
        FullScreenToggle.SetWithoutNotify(Runtime.App.Screen.FullScreen);
        GraphicsSettingsDropDown.SetWithoutNotify(EntryFor(Runtime.App.Quality.Level));
        TouchControlsDropDown.SetWithoutNotify((int)Runtime.Vehicles.TouchMode);
        KeyBindings.SetActive(false);
    }

    protected override void Update()
    {
        // The window mode can change under the open screen (F11, Alt+Enter).
        if (FullScreenToggle.IsOn != Runtime.App.Screen.FullScreen) FullScreenToggle.SetWithoutNotify(Runtime.App.Screen.FullScreen);
    }

    /// <summary>The entry that shows a quality level: the one whose level is nearest (the best of equals).</summary>
    public static int EntryFor(int level)
    {
        var best = 0;
        for (var i = 1; i < QualityForEntry.Length; i++)
            if (Math.Abs(QualityForEntry[i] - level) < Math.Abs(QualityForEntry[best] - level)) best = i;
        return best;
    }

    public void ChangeTouchControls(int entry)
    {
        if (entry < 0 || entry >= TouchModeNames.Length) return;
        Runtime.Vehicles.TouchMode = (TouchControlsMode)entry;
        Runtime.Services.Settings.TouchMode = Runtime.Vehicles.TouchMode;
        Runtime.Services.Settings.Save();
    }

    private void Click() => Runtime.Services.SoundManager!.ButtonAudioSource.Play();

    public void ChangeGraphicsState()
    {
        var entry = GraphicsSettingsDropDown.Value;
        if (entry < 0 || entry >= QualityForEntry.Length) return;
        Runtime.App.Quality.SetLevel(QualityForEntry[entry]);
        Runtime.Services.Settings.Quality = QualityForEntry[entry];
        Runtime.Services.Settings.Save();
    }

    /// <summary>Switches the renderer's vignette and colour grade to what the toggle shows.</summary>
    public void ChangePostProcessingStatus()
    {
        Runtime.Services.Progress.PostProcessingStatus = PostProcessingToggle.IsOn;
        Runtime.Services.Settings.PostProcessingOn = PostProcessingToggle.IsOn;
        Runtime.Services.Settings.Save();
    }

    public void SoundSliderValue()
    {
        Runtime.Services.Settings.SoundVolume = SoundSlider.Value;
        Runtime.Services.Settings.Save();
        Runtime.Audio.MasterVolume = SoundSlider.Value;
    }

    public void MusicSliderValue()
    {
        Runtime.Services.Settings.MusicVolume = MusicSlider.Value;
        Runtime.Services.Settings.Save();
        Runtime.Services.SoundManager!.SetMusicVolume(MusicSlider.Value);
    }

    public void BackToMainMenu()
    {
        MainMenu!.SetActive(true);
        Runtime.Services.GameManager!.ChangeGameState(GameState.MainMenu);
        Object.SetActive(false);
    }
}
