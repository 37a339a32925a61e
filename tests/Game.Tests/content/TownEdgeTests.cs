using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Content;

/// <summary>
/// Every lesson and the free-drive ground end in a hedge: drawn, round everything the level holds, and solid. A car
/// driven flat out along the inside of each side, angled into it, and one driven straight at it never get out.
/// </summary>
public class TownEdgeTests
{
    public static TheoryData<int> Grounds => [0, .. Enumerable.Range(1, DrivingSchool.Game.Content.LevelLoader.LoadShipped().Length)];

    /// <param name="level">A lesson, or 0 for the free-drive ground.</param>
    [Theory]
    [MemberData(nameof(Grounds))]
    public void The_town_ends_in_a_hedge_that_no_car_gets_through(int level)
    {
        using var game = new GameHarness(options: level == 0 ? new GameOptions { Drive = true } : new GameOptions { Level = level });
        if (level == 0) game.Frames(5);
        else
        {
            game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 40, "the objectives dialog");
            game.Frames(2);
            game.Click("OkBtn");
            game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the objectives dialog to close");
        }
        var edge = game.Runtime.FindFirst<TownEdge>()!;
        var car = game.Runtime.Vehicles.ActivePlayer!;

        // It stands clear round the level: no house, road end, sign or tree is nearer to it than a few metres.
        var solids = game.Runtime.FindAll<BoxCollider>().Where(c => !c.IsTrigger && c.AttachedBody == null && c.Object.Name != "Hedge"
                                                                    && c.Object.Name != "Ground Collider").ToArray();
        Assert.NotEmpty(solids);
        Assert.All(solids, c => Assert.True(edge.Encloses(c.WorldBounds.Min) && edge.Encloses(c.WorldBounds.Max), $"{c.Object.Name} is not inside"));
        Assert.True(edge.Encloses(car.Transform.Position));
        // It is drawn, at every quality.
        Assert.Contains(game.Runtime.FindAll<MeshRenderer>(), r => r.Object.GetComponent<TownEdge>() != null && r.Mesh!.TriangleCount is > 0 and <= 64 && r.MinQuality == 0);

        game.Runtime.Vehicles.Controls!.Autopilot = new FullThrottle();
        car.EngineRunning = true;
        var mid = (edge.Min + edge.Max) / 2;
        var inset = TownEdge.Margin / 2;
        // Along each side from one end, 4 degrees into the hedge; then straight at it from the middle of the side.
        var runs = new List<(Vector3 at, float heading)>
        {
            (new(edge.Min.X + inset, 0, edge.Min.Y + inset), 86f),   // along the south side, eastwards, into it
            (new(edge.Max.X - inset, 0, edge.Max.Y - inset), 266f),  // along the north side, westwards
            (new(edge.Max.X - inset, 0, edge.Min.Y + inset), 4f),    // along the east side, northwards
            (new(edge.Min.X + inset, 0, edge.Max.Y - inset), 184f),  // along the west side, southwards
            (new(mid.X, 0, edge.Max.Y - inset), 0f),
            (new(edge.Min.X + inset, 0, mid.Y), 270f),
        };
        var fastest = 0f;
        foreach (var (at, heading) in runs)
        {
            car.Teleport(at, heading * MathF.PI / 180f);
            for (var i = 0; i < 12 * 60; i++)
            {
                game.Frames(1);
                fastest = MathF.Max(fastest, car.SpeedKmh);
                var p = car.Transform.Position;
                Assert.True(edge.Encloses(p), $"the car got out at ({p.X:F1}, {p.Z:F1}), {car.SpeedKmh:F0} km/h, from ({at.X:F0}, {at.Z:F0}) heading {heading}");
            }
        }
        Assert.True(fastest > 60, $"never faster than {fastest:F0} km/h");
        // In a lesson a hit on the hedge counts like a hit on a house, and the report names it.
        if (level != 0)
            Assert.Contains(game.Services.MenuHandler!.XP_Handler!.Entries,
                e => e.Rule == Rule.CarHit && e.Evidence.Text.StartsWith("hit the hedge at the edge of town at ", StringComparison.Ordinal));
    }

    // A level file may place things anywhere within 2 km; the ground is 1.2 km square. The hedge stands 14 m past
    // the town (a road's end with its pavements, a house's corners) and never past the ground, less the hedge and a
    // metre (597.6 m out), so no car can drive off its edge.
    [Theory]
    [InlineData(0f, -25.18f, 191.07f)]      // the far house at the origin: its corners reach 11.18 m
    [InlineData(1900f, -20.1f, 597.6f)]     // the road's pavement, 6.1 m from its middle, is the west end
    [InlineData(-1900f, -597.6f, 191.07f)]
    public void The_hedge_stands_round_the_town_and_never_past_the_ground(float farX, float minX, float maxX)
    {
        var level = new LevelFile
        {
            Order = 1, Title = "t", Reward = 0, Objectives = "t", TargetXp = 1, SpeedLimit = 50, Spawn = new Spawn { At = [0f, 0f] }, Route = [],
            Finish = new Bay { At = [0f, 100f], Size = [3f, 6f] },
            Roads = [new Road { From = [0f, -10f], To = [0f, 150f] }],
            Buildings = [new Building { At = [farX, 50f], Size = [20f, 10f, 8f] }, new Building { At = [170f, 190f], Size = [10f, 10f, 8f] }],
        };
        var (min, max) = TownEdge.Enclosure(level);
        Assert.Equal(minX, min.X, 1);
        Assert.Equal(maxX, max.X, 1);
        Assert.Equal(-10f - 6.1f - 14f, min.Y, 1);
        Assert.Equal(190f + 7.07f + 14f, max.Y, 1);
    }

    private sealed class FullThrottle : IDriver
    {
        public DriverCommand Drive(VehicleController vehicle, DrivingControls controls) => new() { Throttle = 1 };
    }
}
