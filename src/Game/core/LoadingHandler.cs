using System.Collections;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The loading screen in front of every switch between menus and play. It stays a random 2.0 to 3.5 s,
/// marks the game as loading meanwhile, then removes itself.
/// </summary>
public sealed class LoadingHandler : Behaviour
{
    public const float MinSeconds = 2.0f;
    public const float MaxSeconds = 3.5f;

    /// <summary>How long this screen stays, drawn when it starts (for the progress bar).</summary>
    public float Duration { get; private set; }

    /// <summary>Game time at which this screen started.</summary>
    public double StartedAt { get; private set; }

    public float Progress => Duration <= 0 ? 0 : (float)Math.Clamp((Clock.Time - StartedAt) / Duration, 0, 1);

    protected override void OnEnable() => StartRoutine(Loading());

    private IEnumerator Loading()
    {
        Runtime.Services.GameManager!.isLoading = true;
        Duration = Runtime.App.Random.Range(MinSeconds, MaxSeconds);
        StartedAt = Clock.Time;
        yield return Wait.Seconds(Duration);
        if (Runtime.Services.GameManager!.PreviousState == GameState.Initialization_VideoSplash)
            Runtime.Services.MenuHandler!.DisplayMainMenu();
        Object.SetActive(false);
    }

    protected override void OnDisable()
    {
        Runtime.Services.GameManager!.isLoading = false;
        if (Runtime.Services.GameManager!.CurrentState == GameState.Gameplay) Runtime.Services.Progress.isInGameplay = true;
        Runtime.Resources.UnloadUnusedAssets();
        Runtime.Destroy(Object);
    }
}
