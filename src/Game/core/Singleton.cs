using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

internal static class Singleton
{
    /// <summary>A static handle counts as taken only while it refers to a live instance.</summary>
    public static bool IsLive(Component? handle) => handle != null && handle.Object.IsAlive;
}
