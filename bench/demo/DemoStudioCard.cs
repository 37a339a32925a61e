using DrivingSchool.Desktop.Session;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Bench.Demo;

/// <summary>A card that shows for a fixed stretch of game time from the start; a developer aid for the drawing.</summary>
public sealed class DemoStudioCard(Runtime runtime, double seconds) : IStudioCard
{
    private bool _skipped;

    public bool IsShowing => !_skipped && runtime.Clock.Time < seconds;

    public string Title => "";

    public void Skip() => _skipped = true;
}
