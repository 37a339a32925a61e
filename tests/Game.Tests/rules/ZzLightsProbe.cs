/*
 * Logs how the autopilot meets the traffic signals of level 11, once per driving style. The
 * condition passed to Until runs before each frame and does the sampling as a side effect, then
 * ends the run when a verdict exists. The test fails if none comes within 240 s of game time.
 */
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Tests.Game;
using Xunit.Abstractions;

namespace DrivingSchool.Tests.Rules;

public class ZzLightsProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData("careful")]
    [InlineData("careless")]
    public void Probe(string style)
    {
        using var game = new GameHarness(options: new GameOptions { Level = 11, Autoplay = style });
        var lastZ = -100f;
        game.Until(() =>
        {
            var car = game.Runtime.Vehicles.ActivePlayer;
            var ledger = game.Services.MenuHandler?.XP_Handler;
            if (car != null && ledger != null)
            {
                var z = car.Transform.Position.Z;
                // Writes one line per 10 m band of Z: going from 19.9 to 20.1 changes the floor
                // from 1 to 2 and logs, 20.1 to 24 does not.
                if (MathF.Floor(z / 10) != MathF.Floor(lastZ / 10))
                {
                    var sigs = game.Runtime.FindAll<TrafficSignal>().Select(s => $"{s.Time:0.0}:{s.PhaseOf(false)}").ToArray();
                    output.WriteLine($"t={ledger.AttemptTime:0.00} z={z:0.0} v={car.SpeedKmh:0} {string.Join(" ", sigs)}");
                }
                lastZ = z;
            }
            return Verdict.Of(game.Services.MenuHandler?.gameplayHandler) != null;
        }, 240, "verdict");
        foreach (var e in game.Services.MenuHandler!.XP_Handler!.Entries) output.WriteLine($"{e.Time:0.0} {e.Key} {e.Amount} {e.Evidence.Text}");
        output.WriteLine(GameBoot.Status(game.Runtime)["xp"]!.ToString());
    }
}
