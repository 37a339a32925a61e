using System.Collections;
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>The seat-belt button: each press fastens or unfastens; the first fastening of an attempt scores.</summary>
public sealed class SeatBelt : Behaviour
{
    public Button SeatBeltBtn = null!;
    public Image ButtonON = null!;

    protected override void Start()
    {
        if (!Singleton.IsLive(Runtime.Services.SeatBelt)) Runtime.Services.SeatBelt = this;
    }

    public void FastenSeatBelt()
    {
        var controls = Runtime.Vehicles.Controls!;
        if (controls.SeatBeltfastened)
        {
            ButtonON.Object.SetActive(false);
            controls.SeatBeltfastened = false;
            return;
        }
        ButtonON.Object.SetActive(true);
        controls.SeatBeltfastened = true;
        var level = Runtime.Services.MenuHandler!.gameplayHandler!.CurrentSpawnedLevel();
        if (!level.SeatBeltFastened)
        {
            level.SeatBeltFastened = true;
            // The belt rule scores it after the next physics step, at the speed of this moment.
            level.BeltFastenedAtKmh = Runtime.Vehicles.Dashboard?.SpeedKmh ?? Runtime.Vehicles.ActivePlayer?.SpeedKmh ?? 0;
        }
    }
}

/// <summary>The engine button: starts and stops the engine; the first start of an attempt scores.</summary>
public sealed class StartEngine : Behaviour
{
    public Button EngineStartBtn = null!;
    public AudioSource sound = null!;
    public Image ButtonOn = null!;

    protected override void Start()
    {
        if (!Singleton.IsLive(Runtime.Services.StartEngine)) Runtime.Services.StartEngine = this;
    }

    public void StartcarEngine()
    {
        var vehicle = Runtime.Vehicles.ActivePlayer;
        if (vehicle == null) return;
        if (vehicle.EngineRunning)
        {
            ButtonOn.Object.SetActive(false);
            vehicle.EngineRunning = false;
            return;
        }
        ButtonOn.Object.SetActive(true);
        var level = Runtime.Services.MenuHandler!.gameplayHandler!.CurrentSpawnedLevel();
        var wasRunning = level.EngineRunning;
        StartRoutine(PlaySound());
        if (!wasRunning)
        {
            level.EngineRunning = true;
            // The engine rule scores it after the next physics step.
            level.EngineStartedWithBelt = level.SeatBeltFastened;
        }
        vehicle.EngineRunning = true;
    }

    public IEnumerator PlaySound()
    {
        sound.Play();
        yield return Wait.Seconds(3.0);
        sound.Stop();
    }
}

/// <summary>Wobbles its button every five seconds to draw the eye, from each time the controls appear.</summary>
public class ButtonShake : Behaviour
{
    // The controls are hidden between attempts, which ends the routine: each attempt starts it again.
    protected override void OnEnable() => StartRoutine(ShakeButton());

    public IEnumerator ShakeButton()
    {
        // One routine and one wait for the whole lesson: a shake every few seconds makes no garbage.
        var pause = Wait.Seconds(5.0);
        do
        {
            yield return pause;
            Runtime.Tweens.ShakeRotation(Transform, new Vector3(0, 0, 30), 1.0f);
        } while (KeepShaking());
    }

    protected virtual bool KeepShaking() => true;
}

/// <summary>Wobbles the seat-belt button until the belt has been fastened once in this attempt.</summary>
public sealed class SeatBeltButtonShake : ButtonShake
{
    protected override bool KeepShaking()
    {
        var session = Runtime.Services.MenuHandler?.gameplayHandler;
        var level = session?.SpawnedLevel is { IsAlive: true } ? session.CurrentSpawnedLevel() : null;
        return level is not { SeatBeltFastened: true };
    }
}
