using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

internal static class Singleton
{
    /// <summary>A handle of a game's services counts as taken only while it refers to a live instance: one of each
    /// well-known component per game, whatever other games run beside it.</summary>
    public static bool IsLive(Component? handle) => handle != null && handle.Object.IsAlive;
}
