using System.Collections;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Results;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

/// <summary>
/// Plays levels by itself for demos, tests and benchmarks: confirms the objectives dialog (a retry has none), starts the engine
/// and (if careful) fastens the belt with the real buttons, drives the route, declines the double-XP offer and
/// stays on the result screen.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public DrivingStyle Style;

    /// <summary>Whether it declines the double-XP offer by itself; tests that act on the offer turn this off.</summary>
    public bool DeclinesOffer = true;

    /// <summary>The driver of the current attempt, while one runs.</summary>
    public RouteDriver? Driver { get; private set; }

    private SceneObject? _level;

    public static Autopilot Attach(Runtime runtime, DrivingStyle style)
    {
        var o = runtime.CreateObject("Autopilot");
        o.SurviveSceneLoad();
        return o.AddComponent<Autopilot>(a => a.Style = style);
    }

    protected override void Update()
    {
        var session = MenuHandler.menuHandler?.gameplayHandler;
        if (session == null || !session.Object.IsAlive) return;
        if (session.SpawnedLevel is { IsAlive: true } level && level != _level)
        {
            _level = level;
            Driver = null;
            StopAllRoutines();
            StartRoutine(PlayAttempt(level));
        }
        var offer = session.GetDoubleXpMenu.GetComponent<GetDoubleXPUI_Handler>();
        if (DeclinesOffer && offer is { IsActiveAndEnabled: true } && !_declining) StartRoutine(Decline(offer));
    }

    private bool _declining;

    private IEnumerator Decline(GetDoubleXPUI_Handler offer)
    {
        _declining = true;
        yield return Wait.Seconds(1.0);
        // A video chosen over the offer (by a script or a test) plays out first, and the offer is given a moment
        // after it: watched to the end, the video's reward closes the offer itself.
        while (AdOpen())
        {
            yield return UntilNoAd();
            yield return Wait.Seconds(1.0);
        }
        if (offer.IsActiveAndEnabled) offer.NoThanksBtn.Press();
        _declining = false;
    }

    // The game takes no input while an ad is on screen, and neither does the autopilot: it presses its buttons
    // directly, so it waits the ad out itself. Nothing is waited for when no ad is open, so runs without ads keep
    // their timing to the frame.
    private Func<bool>? _noAd;

    private bool AdOpen() => Runtime.FindFirst<AdPanel>() is { IsActiveAndEnabled: true };

    private WaitInstruction UntilNoAd() => Wait.Until(_noAd ??= () => !AdOpen());

    private IEnumerator PlayAttempt(SceneObject level)
    {
        // The route driver is made while the lesson loads rather than once it is being driven, so that what the
        // frame benchmarks count while the car moves is the game's own work.
        var info = level.GetComponent<LevelInfo>();
        var manager = level.GetComponent<LevelManager>();
        var driver = info != null && manager != null ? new RouteDriver(info.File.Route, Style, () => manager.SpeedLimit) : null;
        // A first entry waits for the objectives' OK; a retry starts by itself when its fade has cleared.
        DialougPopupHandler? dialog = null;
        yield return Wait.Until(() => (dialog = GameManager.gameManager?.ObjectivesDialog) is { IsActiveAndEnabled: true }
                                      || manager?.Xp_handler is { IsAlive: true } || !level.IsAlive);
        if (!level.IsAlive) yield break;
        if (dialog is { IsActiveAndEnabled: true })
        {
            yield return Wait.Seconds(0.6);
            if (AdOpen()) yield return UntilNoAd();
            dialog.OkBtn.Press();
        }
        yield return Wait.Seconds(0.5);
        if (AdOpen()) yield return UntilNoAd();
        StartEngine.St?.EngineStartBtn.Press();
        if (Style == DrivingStyle.Careful)
        {
            yield return Wait.Seconds(0.4);
            if (AdOpen()) yield return UntilNoAd();
            SeatBelt.SBT?.SeatBeltBtn.Press();
        }
        yield return Wait.Seconds(0.4);
        var controls = Runtime.Vehicles.Controls;
        if (driver == null || controls == null) yield break;
        Driver = driver;
        controls.Autopilot = Driver;
    }
}
