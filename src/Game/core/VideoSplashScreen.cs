/*
 * Runs one routine from Awake that may play a splash video, waits for a live game manager, sets
 * the main-menu state and then starts loading scene 1.
 */
using System.Collections;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Game.Core;

/// <summary>Start-up: the studio's splash for the studio's own builds, then the main scene.</summary>
public sealed class VideoSplashScreen : Behaviour
{
    public const string SplashVideo = "quillfen.mp4";

    protected override void Awake() => StartRoutine(Splash(Runtime));

    private static IEnumerator Splash(Runtime runtime)
    {
        // The match is case-sensitive; without it the video is skipped. The condition calls Play
        // with the current clock time until it returns true.
        if (runtime.App.Identifier.Contains("kestrel", StringComparison.Ordinal))
            yield return Wait.Until(() => runtime.App.Video.Play(SplashVideo, runtime.Clock.Time));
        var game = runtime.Services;
        // Holds the routine while the handle is null or dead, since the next step dereferences it.
        yield return Wait.Until(() => Singleton.IsLive(game.GameManager));
        game.GameManager!.ChangeGameState(GameState.MainMenu);
        runtime.Scenes.LoadAsync(1);
    }
}
