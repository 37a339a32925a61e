using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Content.UI;

/// <summary>
/// The studio card before the main menu: the studio's own builds play its video, which the host draws over the
/// window; then the main scene loads.
/// </summary>
internal static class StudioCard
{
    public const string Name = "VideoSplash";

    public static SceneObject Build(ScreenSite site)
    {
        var root = site.Runtime.CreateObject(Name);
        root.AddComponent<VideoSplashScreen>();
        return root;
    }
}
