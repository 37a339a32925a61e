/*
 * Plans the mirror's picture during a real drive and inspects the draw list. Driving starts a
 * lesson on autopilot and returns once the car is moving, then ToView brings up the camera mode a
 * test needs before WorldRenderer.PlanMirror is called. The first test places crates with CrateAt
 * and looks for them with Holds; the others check when there is a mirror at all and what planning
 * costs.
 */
using System.Numerics;
using DrivingSchool.Desktop.Render;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// The cockpit's rear-view mirror, planned without the GPU: it looks back from the glass, holds what is behind the
/// car and not what is ahead, shows only from the driver's seat, and plans its picture without allocating.
/// </summary>
public class RearMirrorTests
{
    private static readonly Mesh Crate = new MeshBuilder("crate").Box(new Vector3(1.5f, 1.5f, 1.5f), Rgba.White).Build();

    /// <summary>
    /// The harness is handed over still running, so the caller has to dispose it.
    /// </summary>
    private static (GameHarness Game, VehicleController Car) Driving()
    {
        var g = new GameHarness(options: new GameOptions { Level = 1, Autoplay = "careful" });
        g.Until(() => g.Services.MenuHandler?.gameplayHandler?.SpawnedLevel is { IsAlive: true } level && g.Runtime.Vehicles.ActivePlayer is { SpeedKmh: > 8f } car
                      && car == level.GetComponent<LevelManager>()!.MyCar, 60, "the lesson to be driven");
        return (g, g.Runtime.Vehicles.ActivePlayer!);
    }

    private static void ToView(GameHarness g, CameraMode mode)
    {
        // Each tap of C moves to another view, so up to three taps are tried, with none if the
        // mode is already right. The assertion after the loop catches a mode that was not reached.
        for (var i = 0; i < 3 && g.Runtime.Vehicles.Camera!.Mode != mode; i++)
        {
            g.Runtime.Input.Tap(Key.C);
            g.Frames(2);
        }
        Assert.Equal(mode, g.Runtime.Vehicles.Camera!.Mode);
    }

    private static MeshRenderer CrateAt(GameHarness g, string name, Vector3 at)
    {
        var o = g.Runtime.CreateObject(name, null, at);
        return o.AddComponent<MeshRenderer>(r => r.Mesh = Crate);
    }

    /// <summary>
    /// Matches the renderer and not the mesh, because both crates share one mesh.
    /// </summary>
    private static bool Holds(WorldDrawList list, MeshRenderer r) =>
        list.Opaque.Any(d => d.Source == r) || list.Transparent.Any(d => d.Source == r);

    [Fact]
    public void The_mirror_looks_back_from_its_glass_and_shows_what_is_behind_the_car_not_what_is_ahead()
    {
        var (g, car) = Driving();
        using var _ = g;
        ToView(g, CameraMode.Cockpit);

        var pose = car.Transform;
        // Height is removed before normalising, so that on a slope the crates still lie level with
        // the car and a full 14 units away.
        var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, pose.Rotation) with { Y = 0 });
        var behind = CrateAt(g, "Crate behind", pose.Position - forward * 14f + Vector3.UnitY);
        var ahead = CrateAt(g, "Crate ahead", pose.Position + forward * 14f + Vector3.UnitY);

        var renderer = new WorldRenderer();
        var screen = renderer.Plan(g.Runtime, 1280, 720);
        // Both plans come from one renderer and are read only afterwards, so planning the mirror
        // must leave the screen's list intact.
        var mirror = renderer.PlanMirror(g.Runtime);
        Assert.NotNull(mirror);

        var glass = RearMirror.Active(g.Runtime)!;
        Assert.True(glass.Transform.Object.IsDescendantOf(car.Object), "the mirror is not the player's car's");
        Assert.InRange(Vector3.Distance(mirror!.View.Position, glass.Transform.Position), 0f, 0.3f);
        Assert.InRange(Vector3.Distance(mirror.View.Position, screen.View.Position), 0.2f, 1f);
        // The view must point against the car's heading: a dot product of -0.95 allows about 18
        // degrees off straight back.
        Assert.InRange(Vector3.Dot(mirror.View.Forward, forward), -1f, -0.95f);
        Assert.InRange(mirror.View.Far, 1f, glass.Reach);

        Assert.True(Holds(mirror, behind), "the mirror does not show the crate behind the car");
        Assert.False(Holds(mirror, ahead), "the mirror shows the crate ahead of the car");
        Assert.True(Holds(screen, ahead), "the windscreen does not show the crate ahead");
        Assert.False(Holds(screen, behind), "the windscreen shows the crate behind");
    }

    [Theory]
    [InlineData(CameraMode.Chase)]
    [InlineData(CameraMode.Top)]
    public void Only_the_drivers_seat_has_a_mirror_to_draw(CameraMode mode)
    {
        var (g, _) = Driving();
        using var __ = g;
        ToView(g, CameraMode.Cockpit);
        // Shows that this car does have a mirror, so the nulls below come from the change of view.
        Assert.NotNull(new WorldRenderer().PlanMirror(g.Runtime));
        ToView(g, mode);
        Assert.Null(RearMirror.Active(g.Runtime));
        Assert.Null(new WorldRenderer().PlanMirror(g.Runtime));
    }

    [Fact]
    public void Planning_the_mirror_allocates_nothing_once_it_has_run()
    {
        var (g, _) = Driving();
        using var __ = g;
        ToView(g, CameraMode.Cockpit);
        var renderer = new WorldRenderer();
        // Warm-up: the first plans may allocate, and only later ones have to be free of it.
        for (var i = 0; i < 10; i++)
        {
            renderer.PlanMirror(g.Runtime);
            g.Frames(1);
        }
        long allocated = 0;
        var drawn = 0;
        for (var i = 0; i < 60; i++)
        {
            // The frame runs before the first reading, so the game's own allocations are not
            // counted, only those PlanMirror makes on this thread.
            g.Frames(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var list = renderer.PlanMirror(g.Runtime);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Guards the zero below, which a mirror that drew nothing could meet trivially.
            drawn += list!.Opaque.Count;
        }
        Assert.True(drawn > 0, "the mirror drew nothing");
        Assert.Equal(0, allocated);
    }
}
