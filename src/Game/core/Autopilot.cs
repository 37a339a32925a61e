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
/// stays on the result screen. It closes every interstitial it meets, as a player would.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public DrivingStyle Style;

    /// <summary>Whether it declines the double-XP offer by itself; tests that act on the offer turn this off.</summary>
    public bool DeclinesOffer = true;

    /// <summary>The driver of the current attempt, while one runs.</summary>
    public RouteDriver? Driver { get; private set; }

    private SceneObject? _level;

    /// <summary>The rules whose careful actions the route's points name.</summary>
    public RuleRegistry Rules = RuleRegistry.Shipped;

    public static Autopilot Attach(Runtime runtime, DrivingStyle style, RuleRegistry? rules = null)
    {
        var o = runtime.CreateObject("Autopilot");
        o.SurviveSceneLoad();
        return o.AddComponent<Autopilot>(a =>
        {
            a.Style = style;
            a.Rules = rules ?? RuleRegistry.Shipped;
        });
    }

    protected override void Update()
    {
        CloseInterstitial();
        var session = Runtime.Services.MenuHandler?.gameplayHandler;
        if (session == null || !session.Object.IsAlive) return;
        if (session.SpawnedLevel is { IsAlive: true } level && level != _level)
        {
            _level = level;
            Driver = null;
            StopAllRoutines();
            StartRoutine(PlayAttempt(level));
        }
        DeclineOffer(session.GetDoubleXpMenu.GetComponent<GetDoubleXPUI_Handler>());
    }

    /// <summary>Seconds a player looks at an interstitial before closing it, or at the offer before declining it.</summary>
    public const double LookSeconds = 1.0;

    // Kept by Update rather than by routines: a new lesson stops the attempt's routines, and a decline pending in
    // one of them (Next pressed within a second of the result screen) was lost with it, so no later offer was ever
    // declined.
    private AdPanel? _ad;
    private double _adSince;
    private double _noAdSince;
    private GetDoubleXPUI_Handler? _offer;
    private double _offerSince;
    private bool _declined;

    /// <summary>
    /// Closes an interstitial with its close button a moment after it opened, as a player would: one over the
    /// lesson list of --level, or over a lesson, would otherwise stand there for good. A rewarded video (chosen
    /// by a script or a test) plays out.
    /// </summary>
    private void CloseInterstitial()
    {
        var now = Clock.Time;
        if (OpenAd() is not { } ad)
        {
            if (_ad != null) _noAdSince = now;
            _ad = null;
            return;
        }
        if (ad != _ad)
        {
            _ad = ad;
            _adSince = now;
        }
        if (ad.Kind == AdPanelKind.Interstitial && now - _adSince >= LookSeconds - 1e-9) ad.CloseBtn?.Press();
    }

    private long _componentsSeen = -1;

    /// <summary>
    /// The ad on screen, found without going through every component each frame: a panel that has come up since
    /// the last look is a component added since then.
    /// </summary>
    private AdPanel? OpenAd()
    {
        if (_ad is { IsActiveAndEnabled: true } shown && shown.Object.IsAlive) return shown;
        if (Runtime.ComponentsAdded == _componentsSeen) return null;
        _componentsSeen = Runtime.ComponentsAdded;
        return Runtime.FindFirst<AdPanel>() is { IsActiveAndEnabled: true } ad ? ad : null;
    }

    /// <summary>
    /// Declines the double-XP offer a second after it opened, and a second after any ad over it has gone: watched
    /// to the end, a video's reward closes the offer itself.
    /// </summary>
    private void DeclineOffer(GetDoubleXPUI_Handler? offer)
    {
        if (!DeclinesOffer || offer is not { IsActiveAndEnabled: true })
        {
            _offer = null;
            return;
        }
        var now = Clock.Time;
        if (offer != _offer)
        {
            _offer = offer;
            _offerSince = now;
            _declined = false;
        }
        // Once: the offer stays up while it shrinks.
        if (_declined || _ad != null || now - _offerSince < LookSeconds - 1e-9 || now - _noAdSince < LookSeconds - 1e-9) return;
        _declined = offer.NoThanksBtn.Press();
    }

    // The game takes no input while an ad is on screen, and neither does the autopilot's driving: it presses its
    // buttons directly, so it waits the ad out itself. Nothing is waited for when no ad is open, so runs without
    // ads keep their timing to the frame.
    private Func<bool>? _noAd;

    private bool AdOpen() => Runtime.FindFirst<AdPanel>() is { IsActiveAndEnabled: true };

    private WaitInstruction UntilNoAd() => Wait.Until(_noAd ??= () => !AdOpen());

    private IEnumerator PlayAttempt(SceneObject level)
    {
        // The route driver is made while the lesson loads rather than once it is being driven, so that what the
        // frame benchmarks count while the car moves is the game's own work.
        var info = level.GetComponent<LevelInfo>();
        var manager = level.GetComponent<LevelManager>();
        var driver = info != null && manager != null ? new RouteDriver(info.File.Route, Style, () => manager.SpeedLimit, Rules,
            () => manager.Xp_handler is { IsAlive: true } ledger && ledger.GetComponent<RuleRunner>() is { } runner ? runner.Rules : []) : null;
        // A first entry waits for the objectives' OK; a retry starts by itself when its fade has cleared.
        DialogPopupHandler? dialog = null;
        yield return Wait.Until(() => (dialog = Runtime.Services.GameManager?.ObjectivesDialog) is { IsActiveAndEnabled: true }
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
        Runtime.Services.StartEngine?.EngineStartBtn.Press();
        if (Style == DrivingStyle.Careful)
        {
            yield return Wait.Seconds(0.4);
            if (AdOpen()) yield return UntilNoAd();
            Runtime.Services.SeatBelt?.SeatBeltBtn.Press();
            // In rain the wipers go on before the car moves off (the careless driver leaves them off).
            if (manager is { Rain: true } && Runtime.Vehicles.ActivePlayer is { } car) car.Wipers = true;
        }
        yield return Wait.Seconds(0.4);
        var controls = Runtime.Vehicles.Controls;
        if (driver == null || controls == null) yield break;
        Driver = driver;
        // A bay that asks for a manoeuvre is backed into from the route's end.
        controls.Autopilot = info!.File.Finish.AtRest
            ? new ParkingManoeuvre(driver, info.File.Finish, Style, () => Runtime.Services.StartEngine?.EngineStartBtn.Press())
            : Driver;
    }
}
