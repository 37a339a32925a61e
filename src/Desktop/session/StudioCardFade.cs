namespace DrivingSchool.Desktop.Session;

/// <summary>
/// The studio card's opacity over time. The black cover is there at once (the window opens black anyway),
/// the studio's mark fades in on it, and once the video stops the whole card fades out over the game, so
/// the cut to the menus is soft. The host feeds it once a drawn frame with the real elapsed seconds.
/// </summary>
public sealed class StudioCardFade
{
    public const float FadeInSeconds = 0.6f, FadeOutSeconds = 0.4f;

    /// <summary>Opacity of the black cover, 0..1.</summary>
    public float Cover { get; private set; }

    /// <summary>Opacity of the studio's name and mark, 0..1; never above the cover's.</summary>
    public float Content { get; private set; }

    /// <summary>Seconds since the card last began to show; drives the mark's small animation.</summary>
    public float ShownFor { get; private set; }

    public bool IsVisible => Cover > 0f;

    public void Update(bool showing, float dt)
    {
        if (showing)
        {
            if (Cover == 0f) ShownFor = 0f;
            ShownFor += dt;
            Cover = 1f;
        }
        else
        {
            Cover = MathF.Max(0f, Cover - dt / FadeOutSeconds);
        }
        var t = Math.Clamp(ShownFor / FadeInSeconds, 0f, 1f);
        Content = t * t * (3f - 2f * t) * Cover;
    }
}
