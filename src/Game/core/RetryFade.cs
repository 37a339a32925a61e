using System.Collections;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The short fade a retry runs behind: the screen darkens, the lesson is rebuilt while it is dark, and it clears
/// over the new attempt. While it runs it covers the screen and takes the clicks.
/// </summary>
public sealed class RetryFade : Behaviour
{
    public const float DarkenSeconds = 0.2f;
    public const float ClearSeconds = 0.3f;

    public Image Cover = null!;

    /// <summary>The fade is on screen.</summary>
    public bool Running { get; private set; }

    /// <summary>Runs the fade: <paramref name="dark"/> when the screen is dark, <paramref name="done"/> when it has cleared.</summary>
    public void Run(Action dark, Action done)
    {
        Object.SetActive(true);
        Running = true;
        StartRoutine(Fade(dark, done));
    }

    private IEnumerator Fade(Action dark, Action done)
    {
        var start = Clock.Time;
        for (var t = 0.0; t < DarkenSeconds; t = Clock.Time - start)
        {
            SetCover(t / DarkenSeconds);
            yield return null;
        }
        SetCover(1);
        dark();
        // The new level starts in the next frame, behind the dark screen.
        yield return null;
        start = Clock.Time;
        for (var t = 0.0; t < ClearSeconds; t = Clock.Time - start)
        {
            SetCover(1 - t / ClearSeconds);
            yield return null;
        }
        SetCover(0);
        Running = false;
        done();
        Object.SetActive(false);
    }

    private void SetCover(double amount) =>
        Cover.Color = Cover.Color.WithAlpha((byte)Math.Round(255 * Math.Clamp(amount, 0, 1)));
}
