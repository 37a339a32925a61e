using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// The careful driver's gap to the car in front over a whole lesson: the shortest, in seconds at its own speed, and
/// the frames it followed within <c>within</c> seconds of a moving car.
/// </summary>
public static class CarefulFollowing
{
    public static (float Shortest, int Followed, XP_Handler Ledger) Measure(GameHarness game, float within)
    {
        game.Until(() => game.Runtime.Vehicles.ActivePlayer is { SpeedKmh: > 5f }, 60, "the drive to start");
        var cars = game.Runtime.FindAll<TrafficCar>().ToList();
        var shortest = float.MaxValue;
        var followed = 0;
        while (Verdict.Of(game.Services.MenuHandler?.gameplayHandler) == null && game.Runtime.Vehicles.ActivePlayer is { } car)
        {
            game.Frames(1);
            if (car.SpeedKmh < 5f || SafeGapRule.InFront(car, cars) is not { Speed: > 5 / 3.6f } ahead) continue;
            var gap = ahead.Gap / (car.SpeedKmh / 3.6f);
            shortest = MathF.Min(shortest, gap);
            if (gap < within) followed++;
            if (game.Runtime.Clock.Time >= 240) throw new Xunit.Sdk.XunitException("the lesson did not end");
        }
        return (shortest, followed, game.Services.MenuHandler!.XP_Handler!);
    }
}
