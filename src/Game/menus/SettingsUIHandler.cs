using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>Graphics quality, post-processing and the two stored volumes.</summary>
public sealed class SettingsUIHandler : Behaviour
{
    /// <summary>Quality level applied for each entry of the drop-down, best first.</summary>
    public static readonly int[] QualityForEntry = { 5, 3, 0 };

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

        var store = GameConstants.Store;
        SoundSlider.Value = store.GetFloat(GameConstants.SoundPrefs, 1.0f);
        MusicSlider.Value = store.GetFloat(GameConstants.MusicPrefs, 1.0f);
        SoundManager.soundManager!.SetMusicVolume(store.GetFloat(GameConstants.MusicPrefs, 1.0f));
    }

    // The menus are built afresh after every level, so the toggle shows the renderer's switch each time the
    // screen opens rather than its layout value.
    protected override void OnEnable() => PostProcessingToggle.SetWithoutNotify(GameConstants.PostProcessingStatus);

    private static void Click() => SoundManager.soundManager!.ButtonAudioSource.Play();

    public void ChangeGraphicsState()
    {
        var entry = GraphicsSettingsDropDown.Value;
        if (entry >= 0 && entry < QualityForEntry.Length) Runtime.App.Quality.SetLevel(QualityForEntry[entry]);
    }

    /// <summary>Switches the renderer's vignette and colour grade to what the toggle shows.</summary>
    public void ChangePostProcessingStatus() => GameConstants.PostProcessingStatus = PostProcessingToggle.IsOn;

    public void SoundSliderValue()
    {
        GameConstants.Store.SetFloat(GameConstants.SoundPrefs, SoundSlider.Value);
        GameConstants.Store.Flush();
        Runtime.Audio.MasterVolume = SoundSlider.Value;
    }

    public void MusicSliderValue()
    {
        GameConstants.Store.SetFloat(GameConstants.MusicPrefs, MusicSlider.Value);
        GameConstants.Store.Flush();
        SoundManager.soundManager!.SetMusicVolume(MusicSlider.Value);
    }

    public void BackToMainMenu()
    {
        MainMenu!.SetActive(true);
        GameManager.gameManager!.ChangeGameState(GameState.MainMenu);
        Object.SetActive(false);
    }
}
