using System.Collections;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The root of a level: what the level asks of the player and what the player has done in this attempt.
/// Shows the objectives when the level starts; the speed rule watches the speed against the limit.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public string PrimaryObjectives = "";
    public string[] SecondaryObjectives = Array.Empty<string>();

    /// <summary>Sign picture of each secondary objective (a sprite name), parallel to the texts.</summary>
    public string?[] SecondarySigns = Array.Empty<string?>();

    public bool ContainsCutScene;
    public float CutSceneDelay;
    public UiEvent OnCutSceneEndEvent = new();

    /// <summary>The level's vehicle; the chase camera always follows it.</summary>
    public VehicleController? MyCar;

    /// <summary>The XP ledger of this attempt, created when the objectives dialog is confirmed.</summary>
    public SceneObject? Xp_handler;

    public int SpeedLimit;

    /// <summary>Whether the lesson is driven in rain, on a wet road (its file's weather).</summary>
    public bool Rain;
    public int TargetXps;

    public bool OverSpeed;
    public bool EngineRunning;
    public bool SeatBeltFastened;

    /// <summary>
    /// This level is a retry of the one before: it starts without its fly-over and its objectives, and the session
    /// starts the attempt itself when the fade in front of it ends. Set by the session right after the level is made.
    /// </summary>
    public bool IsRetry;

    private bool _flyOverOver;
    private bool _skipFlyOver;

    /// <summary>The fly-over is on screen (from the level's creation until it ends or is skipped): no HUD, and nothing to pause.</summary>
    public bool FlyingOver => ContainsCutScene && !IsRetry && !_flyOverOver;

    protected override void Start()
    {
        if (IsRetry)
        {
            // A retry has seen the fly-over and the objectives already: the chase camera takes the view at once.
            if (ContainsCutScene) OnCutSceneEndEvent.Invoke();
            SetTargetLabel();
            return;
        }
        StartRoutine(ContainsCutScene ? CutSceneStart() : NormalStart());
    }

    private IEnumerator CutSceneStart()
    {
        var ends = Clock.Time + CutSceneDelay;
        yield return Wait.Until(() => _skipFlyOver || Clock.Time >= ends);
        _flyOverOver = true;
        Runtime.Services.GameManager!.CreateDialog("Target XPs : " + TargetXps, PrimaryObjectives);
        OnCutSceneEndEvent.Invoke();
        SetTargetLabel();
    }

    /// <summary>Enter, Space, a click or the pad's A skip the fly-over, once the loading screen in front of it has gone.</summary>
    private void SkipFlyOverOnRequest()
    {
        if (_skipFlyOver || Runtime.Services.GameManager is not { isLoading: false }) return;
        var input = Runtime.Input;
        if (input.IsBlocked) return;
        _skipFlyOver = input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) || input.WasKeyPressed(Key.Space)
                       || input.PointerPressed || input.WasPadButtonPressed(PadButton.South);
    }

    private IEnumerator NormalStart()
    {
        yield return Wait.Until(() => Runtime.Services.Progress.isInGameplay && !Runtime.Services.GameManager!.isLoading);
        Runtime.Services.GameManager!.CreateDialog("Target XPs :" + TargetXps, PrimaryObjectives);
        SetTargetLabel();
    }

    private void SetTargetLabel() =>
        Runtime.Services.MenuHandler!.gameplayHandler!.TargetXpsText.Text = "Target XPs: " + TargetXps;

    /// <summary>The speed that came closest to (or furthest over) the limit in force, and that limit: the evidence of the finish's speed reward.</summary>
    public float ClosestSpeedKmh { get; private set; }

    public int ClosestSpeedLimit { get; private set; }

    private float _closestMargin = float.NegativeInfinity;

    /// <summary>The speed rule's reading of a step: keeps the speed that came closest to the limit in force.</summary>
    internal void NoteSpeed(float speed)
    {
        if (speed - SpeedLimit <= _closestMargin) return;
        _closestMargin = speed - SpeedLimit;
        ClosestSpeedKmh = speed;
        ClosestSpeedLimit = SpeedLimit;
    }

    /// <summary>The dashboard's speed when the belt was first fastened in this attempt, or null before.</summary>
    public float? BeltFastenedAtKmh { get; internal set; }

    /// <summary>Whether the belt was on when the engine was first started in this attempt, or null before.</summary>
    public bool? EngineStartedWithBelt { get; internal set; }

    protected override void Update()
    {
        if (FlyingOver) SkipFlyOverOnRequest();
    }

    public void ShowSecondaryObjectives(int index) =>
        Runtime.Services.GameManager!.CreateSecondaryDialog("Level Objective", SecondaryObjectives[index], SecondarySigns[index]);
}
