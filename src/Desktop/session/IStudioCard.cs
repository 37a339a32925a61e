using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Desktop.Session;

/// <summary>The game's studio-card video as the host sees it: whether to draw the card, and how to skip it.</summary>
public interface IStudioCard
{
    bool IsShowing { get; }

    /// <summary>The name on the card; empty for the studio's own.</summary>
    string Title { get; }

    void Skip();
}

/// <summary>Finds the studio card of a runtime; the video facility lives in the platform's app services.</summary>
public static class StudioCards
{
    /// <summary>The card of the runtime's video facility.</summary>
    public static IStudioCard Find(Runtime runtime) => new VideoCard(runtime.App.Video);

    private sealed class VideoCard(VideoPlayback video) : IStudioCard
    {
        public bool IsShowing => video.IsShowing;
        public string Title => video.CardTitle;
        public void Skip() => video.Skip();
    }
}
