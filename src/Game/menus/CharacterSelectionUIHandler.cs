using System.Globalization;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>One vehicle of the vehicle table.</summary>
public sealed class CharacterAttributes
{
    public string CharacterName = "";
    public string CharacterInfo = "";
    /// <summary>
    /// Overwritten from StoreManager whenever the table is enabled, and only displayed: a purchase
    /// is charged from StoreManager's own table.
    /// </summary>
    public int CharacterPrice;
    public SceneObject? CharacterObjectReference;
}

/// <summary>The vehicle table and the camera that films the showroom.</summary>
public sealed class SelectedCharacterTraits : Behaviour
{
    /// <summary>
    /// A row's position is also its index into StoreManager's costs and the suffix of its stored
    /// unlock key, so reordering rows makes existing unlocks apply to different cars.
    /// </summary>
    public CharacterAttributes[] _CharacterAttributes = Array.Empty<CharacterAttributes>();
    public SceneObject? SelectionCamera;

    protected override void Awake()
    {
        if (!Singleton.IsLive(Runtime.Services.CharacterTraits)) Runtime.Services.CharacterTraits = this;
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < _CharacterAttributes.Length; i++)
            _CharacterAttributes[i].CharacterPrice = Runtime.Services.StoreManager!.ReturnCostOfProduct(i);
    }

    public void CharacterDisplayStatus(int CharacterIndex, bool DisplayStatus) =>
        _CharacterAttributes[CharacterIndex].CharacterObjectReference?.SetActive(DisplayStatus);

    public string ReturnCharacterInfo(int CharacterIndex) => _CharacterAttributes[CharacterIndex].CharacterInfo;
    public string ReturnCharacterName(int CharacterIndex) => _CharacterAttributes[CharacterIndex].CharacterName;
    public int ReturnCharacterPrice(int CharacterIndex) => _CharacterAttributes[CharacterIndex].CharacterPrice;
}

/// <summary>Browse the vehicles in the showroom, buy one with coins, and choose the one to drive.</summary>
public sealed class CharacterSelectionUIHandler : Behaviour
{
    public Button LeftBtn = null!;
    public Button RightBtn = null!;
    public Button SelectBtn = null!;
    public Button BackBtn = null!;
    public Button UnlockCharacterBtn = null!;
    public Label CharacterInfo = null!;
    public Label CharacterName = null!;
    public Label CharacterCost = null!;
    /// <summary>
    /// The car being browsed, which may still be locked; GameConstants holds the one to drive.
    /// </summary>
    public int CurrentSelectedCharacter;
    public SceneObject? MainMenu;
    public SceneObject? Bg;

    private SelectedCharacterTraits Table => Runtime.Services.CharacterTraits!;
    private SceneObject PriceBox => CharacterCost.Object.Parent!;

    /// <summary>
    /// Both are siblings found by exact name. A missing Bg is skipped throughout, but Select and
    /// Back require Main Menu.
    /// </summary>
    protected override void Awake()
    {
        MainMenu = Object.Parent!.FindChild("Main Menu");
        Bg = Object.Parent.FindChild("Bg");
    }

    protected override void OnEnable()
    {
        Runtime.Services.MenuHandler!.CharacterSelection?.SetActive(true);
        Table.SelectionCamera?.SetActive(true);
        Bg?.SetActive(false);
        // Opened again on the car it was left on, which may be the one chosen since.
        MarkInUse();
    }

    protected override void OnDisable() => Runtime.Services.MenuHandler?.CharacterSelection?.SetActive(false);

    protected override void Start()
    {
        // The screen opens on the car the player drives (it is kept between runs), the first one on a new profile.
        CurrentSelectedCharacter = Math.Clamp(_openOn ?? Runtime.Services.Progress.CurrentSelectedCharacter, 0, Table._CharacterAttributes.Length - 1);
        _openOn = null;
        _started = true;
        // The showroom outlives the menu canvas; bring its shown model in step with the index.
        for (var i = 0; i < Table._CharacterAttributes.Length; i++) Table.CharacterDisplayStatus(i, i == CurrentSelectedCharacter);
        LeftBtn.OnClick.AddListener(() => { Click(); SelectionStateHandler(false); });
        RightBtn.OnClick.AddListener(() => { Click(); SelectionStateHandler(true); });
        UnlockCharacterBtn.OnClick.AddListener(() => { Click(); AskToBuy(CurrentSelectedCharacter); });
        SelectBtn.OnClick.AddListener(() => { Click(); Select(); });
        BackBtn.OnClick.AddListener(() => { Click(); Back(); });
        ShowTexts();
        ScrollState();
        CheckCharacterUnlockState();
    }

    private void Click() => Runtime.Services.SoundManager!.PlayButtonSound();

    private int? _openOn;
    private bool _started;

    /// <summary>Turns the showroom to car <paramref name="index"/> (an ad's "See it in the showroom"), opened or about to open.</summary>
    public void ShowCar(int index)
    {
        if (index < 0 || index >= Table._CharacterAttributes.Length) return;
        if (!_started)
        {
            _openOn = index;
            return;
        }
        Table.CharacterDisplayStatus(CurrentSelectedCharacter, false);
        CurrentSelectedCharacter = index;
        ScrollState();
        Table.CharacterDisplayStatus(CurrentSelectedCharacter, true);
        ShowTexts();
        CheckCharacterUnlockState();
    }

    public int GetCurrentSelectedCharacter() => CurrentSelectedCharacter;

    /// <summary>
    /// Steps right on true, left on false. The old model must be hidden before the index moves, or
    /// both would stay visible. The index is not range-checked here: ScrollState keeps it valid by
    /// hiding the arrow at each end.
    /// </summary>
    public void SelectionStateHandler(bool temp)
    {
        Table.CharacterDisplayStatus(CurrentSelectedCharacter, false);
        CurrentSelectedCharacter += temp ? 1 : -1;
        ScrollState();
        Table.CharacterDisplayStatus(CurrentSelectedCharacter, true);
        ShowTexts();
        CheckCharacterUnlockState();
    }

    private void ShowTexts()
    {
        CharacterInfo.Text = Table.ReturnCharacterInfo(CurrentSelectedCharacter);
        CharacterName.Text = Table.ReturnCharacterName(CurrentSelectedCharacter);
    }

    /// <summary>
    /// With three vehicles, index 2 fails 2 &lt; 2 and hides the right arrow; index 0 hides the
    /// left.
    /// </summary>
    public void ScrollState()
    {
        LeftBtn.Object.SetActive(CurrentSelectedCharacter > 0);
        RightBtn.Object.SetActive(CurrentSelectedCharacter < Table._CharacterAttributes.Length - 1);
    }

    public void CheckCharacterUnlockState()
    {
        var unlocked = Runtime.Services.Settings.IsCarUnlocked(CurrentSelectedCharacter);
        SelectBtn.Object.SetActive(unlocked);
        PriceBox.SetActive(!unlocked);
        UnlockCharacterBtn.Object.SetActive(!unlocked);
        if (!unlocked) CharacterCost.Text = Table.ReturnCharacterPrice(CurrentSelectedCharacter).ToString(CultureInfo.InvariantCulture);
        MarkInUse();
    }

    /// <summary>The car the player drives now says so, and cannot be chosen again; any other bought car offers Select.</summary>
    private void MarkInUse()
    {
        var inUse = CurrentSelectedCharacter == Runtime.Services.Progress.CurrentSelectedCharacter;
        SelectBtn.Interactable = !inUse;
        if (SelectBtn.Object.FindChild("Text")?.GetComponent<Label>() is { } text) text.Text = inUse ? SelectedText : SelectText;
    }

    public const string SelectText = "Select", SelectedText = "Selected";

    /// <summary>
    /// Spending coins is asked once ("Buy Wren for 300 coins?"); Yes buys. A balance that does not cover the price
    /// asks nothing: the purchase is refused as before, silently.
    /// </summary>
    private void AskToBuy(int CharacterIndex)
    {
        if (!Runtime.Services.StoreManager!.BuyCurrentProduct(CharacterIndex)) return;
        var question = string.Create(CultureInfo.InvariantCulture,
            $"Buy {Table.ReturnCharacterName(CharacterIndex)} for {Runtime.Services.StoreManager!.ReturnCostOfProduct(CharacterIndex)} coins?");
        Runtime.Services.GameManager!.CreateConfirmDialog(question, () => UnlockCharacter(CharacterIndex));
    }

    public void UnlockCharacter(int CharacterIndex)
    {
        var store = Runtime.Services.StoreManager!;
        if (!store.BuyCurrentProduct(CharacterIndex)) return;
        // The unlock is stored first so that the balance's flush takes both to the disk together: a crash
        // leaves the car bought and paid for, or neither.
        Runtime.Services.Settings.UnlockCar(CharacterIndex);
        store.ChangeBalance(-store.ReturnCostOfProduct(CharacterIndex));
        PriceBox.SetActive(false);
        SelectBtn.Object.SetActive(true);
        UnlockCharacterBtn.Object.SetActive(false);
        MarkInUse();
    }

    private void Select()
    {
        Runtime.Services.Progress.CurrentSelectedCharacter = CurrentSelectedCharacter;
        Runtime.Services.Settings.SelectedCarIndex = CurrentSelectedCharacter;
        Runtime.Services.Settings.Save();
        Table.SelectionCamera?.SetActive(false);
        Bg?.SetActive(true);
        MainMenu!.SetActive(true);
        Runtime.Services.GameManager!.ChangeGameState(GameState.MainMenu);
        Object.SetActive(false);
    }

    private void Back()
    {
        Bg?.SetActive(true);
        MainMenu!.SetActive(true);
        Table.SelectionCamera?.SetActive(false);
        Runtime.Services.GameManager!.ChangeGameState(GameState.MainMenu);
        Object.SetActive(false);
    }

    /// <summary>What a watched video pays on this screen.</summary>
    public void RewardedVideoCompleteAction()
    {
        var store = Runtime.Services.StoreManager!;
        store.ChangeBalance(store.VideoReward);
    }
}
