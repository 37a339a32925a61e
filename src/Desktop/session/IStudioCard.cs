using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Desktop.Session;

/// <summary>The game's studio-card video as the host sees it: whether to draw the card, and how to skip it.</summary>
public interface IStudioCard
{
    bool IsShowing { get; }
    void Skip();
}

/// <summary>Finds the studio card of a runtime; the video facility lives in the platform's app services.</summary>
public static class StudioCards
{
    /// <summary>The card the game shows, or null while the runtime has no video facility.</summary>
    public static IStudioCard? Find(Runtime runtime) => null;
}

/// <summary>A card that shows for a fixed stretch of game time from the start; a developer aid for the drawing.</summary>
public sealed class DemoStudioCard(Runtime runtime, double seconds) : IStudioCard
{
    private bool _skipped;

    public bool IsShowing => !_skipped && runtime.Clock.Time < seconds;

    public void Skip() => _skipped = true;
}
