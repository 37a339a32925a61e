using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// Level 1 (or another) played up to the start of an attempt: objectives confirmed, ledger created, driving controls shown.
/// Zones are added where a test wants them, and the car is placed by hand (at rest) to enter and leave them.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public LevelFixture(bool confirm = true, Action<PreferenceStore>? seedPrefs = null, int level = 1, LevelFile[]? lessons = null,
        string? prefsFrom = null)
    {
        Game = new GameHarness(seedPrefs, options: new GameOptions { Level = level, Lessons = lessons }, prefsFrom: prefsFrom);
        Game.Until(() => Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        if (confirm)
        {
            Game.Frames(2);
            Game.Click("OkBtn");
            Game.Until(() => Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the objectives dialog to close");
        }
        // Far from the level's own finish bay and props.
        Park(new Vector3(-60, 0, 0));
    }

    /// <summary>
    /// Lesson <paramref name="level"/> driven on the autopilot, careful to pass it or careless to fail it, up to the
    /// double-XP offer, fully open; from there the test acts on the offer itself.
    /// </summary>
    public static LevelFixture AtOffer(int level, bool pass)
    {
        var f = new LevelFixture(new GameOptions { Level = level, Autoplay = pass ? "careful" : "careless" });
        f.Game.Until(() => f.Runtime.FindFirst<Autopilot>() != null, 5, "the autopilot");
        f.Runtime.FindFirst<Autopilot>()!.DeclinesOffer = false;
        f.Game.Until(() => f.Game.Services.MenuHandler?.gameplayHandler is { GetDoubleXpMenu.ActiveSelf: true } s
                           && !f.Runtime.Tweens.IsScaling(s.GetDoubleXpMenu.GetComponent<DrivingSchool.Game.Results.ResultPanel>()!.DialogRef.Transform), 200, "the double-XP offer");
        Assert.Equal(pass ? "complete" : "failed", f.Session.AttemptVerdict);
        return f;
    }

    private LevelFixture(GameOptions options) => Game = new GameHarness(options: options);

    public GameHarness Game { get; }
    public Runtime Runtime => Game.Runtime;
    public GameplayHandler Session => Game.Services.MenuHandler!.gameplayHandler!;
    public LevelManager Level => Session.CurrentSpawnedLevel();
    public XP_Handler Ledger => Game.Services.MenuHandler!.XP_Handler!;
    public VehicleController Car => Runtime.Vehicles.ActivePlayer!;

    /// <summary>The dashboard reading the zones see, pinned to a value.</summary>
    public float Speed
    {
        set => Runtime.Vehicles.Dashboard!.SpeedKmh = value;
    }

    public T AddZone<T>(Vector3 at, Vector3? size = null, string tag = "Untagged") where T : Component, new()
    {
        var o = Level.Object.CreateChild(typeof(T).Name, at + new Vector3(0, 1.5f, 0));
        o.Tag = tag;
        o.AddComponent<BoxCollider>(c => { c.Size = size ?? new Vector3(4, 3, 6); c.IsTrigger = true; });
        return o.AddComponent<T>();
    }

    /// <summary>Puts the car at rest at a ground point, heading +Z.</summary>
    public void Park(Vector3 at) => Car.Teleport(at, 0);

    /// <summary>Runs whole physics steps (at 50 frames a second, one step a frame).</summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(0.02f);
    }

    /// <summary>Drives the car into a zone, lets it sit for some steps, and out again.</summary>
    public void Visit(Vector3 inside, int steps = 5, Action? whileInside = null)
    {
        Park(inside);
        Steps(steps);
        whileInside?.Invoke();
        Steps(steps);
        Park(new Vector3(-60, 0, 0));
        Steps(2);
    }

    public void Dispose() => Game.Dispose();
}
