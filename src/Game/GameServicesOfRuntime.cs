using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game;

/// <summary>How a component or a host reaches the services of the game on a runtime.</summary>
public static class GameServicesOfRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The services of the game running on this runtime; throws when no game was booted on it.</summary>
        public GameServices Services =>
            runtime.Attached<GameServices>() ?? throw new InvalidOperationException("No game was booted on this runtime.");

        /// <summary>The services of the game running on this runtime, or null when none was booted on it.</summary>
        public GameServices? ServicesOrNull => runtime.Attached<GameServices>();
    }
}
