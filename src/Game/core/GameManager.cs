using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

/// <summary>
/// Knows which screen or phase the game is in, carries the loading flag and builds the pop-up dialogs. Lives for
/// the whole run. The interstitials come at the screens' ad moments (see <see cref="ScreenAdMoments"/>).
/// </summary>
public sealed class GameManager : Behaviour
{
    public GameState CurrentState = GameState.Initialization_VideoSplash;
    public GameState PreviousState = GameState.Initialization_VideoSplash;

    /// <summary>When true, the screens' ad moments request no advertisement.</summary>
    public bool ShowNoAds;

    /// <summary>True while a loading screen is running.</summary>
    public bool isLoading;

    protected override void Awake()
    {
        var services = Runtime.Services;
        if (Singleton.IsLive(services.GameManager) && services.GameManager != this)
        {
            Runtime.Destroy(Object);
            return;
        }
        services.GameManager = this;
        Object.SurviveSceneLoad();
    }

    public void ChangeGameState(GameState state)
    {
        PreviousState = CurrentState;
        CurrentState = state;
    }

    /// <summary>The objectives dialog on screen, while it is there (it removes itself once confirmed and shrunk).</summary>
    public DialogPopupHandler? ObjectivesDialog => _objectives is { Object.IsAlive: true } ? _objectives : null;

    private DialogPopupHandler? _objectives;

    public void CreateDialog(string Heading, string Message)
    {
        var dialog = Runtime.Instantiate(Runtime.Resources.Load("Dialoug Popup"));
        _objectives = dialog.GetRequiredComponent<DialogPopupHandler>();
        _objectives.DialogPopInit(Heading, Message);
    }

    /// <summary>Asks <paramref name="Question"/> with Yes and No over the screen; <paramref name="Yes"/> runs on Yes only.</summary>
    public ConfirmDialogHandler CreateConfirmDialog(string Question, Action Yes)
    {
        var dialog = Runtime.Instantiate(Runtime.Resources.Load(ConfirmDialogHandler.TemplateName));
        var handler = dialog.GetRequiredComponent<ConfirmDialogHandler>();
        handler.ConfirmDialogInit(Question, Yes);
        return handler;
    }

    public void CreateSecondaryDialog(string Heading, string Message, string? Signs)
    {
        var dialog = Runtime.Instantiate(Runtime.Resources.Load("Secondry Dialoug Popup"));
        dialog.GetRequiredComponent<SecondaryDialogPopupHandler>().SecondaryDialogPopInit(Heading, Message, Signs);
    }
}
