/*
 * Checks how a TrafficCar follows its route by stepping real physics in a fresh runtime rather
 * than calling the driving logic directly. NewCar puts a car at the start of a route with a probe
 * beside it; a test then adds its obstacle, gate or second car and runs the runtime for some
 * seconds. Assertions read the car's final state for where it ended up, and the probe's samples
 * for what held throughout, such as staying in lane or stopping once. Per-step arithmetic takes a
 * physics step as 0.02 seconds.
 */
using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle.Traffic;
using DrivingSchool.Tests.Physics;
using static DrivingSchool.Tests.Physics.PhysicsKit;

namespace DrivingSchool.Tests.Traffic;

public class TrafficCarTests
{
    /// <summary>Samples a traffic car after every physics step.</summary>
    private sealed class CarProbe : Behaviour
    {
        /// <summary>
        /// One entry per physics step, in order. Tests compare neighbouring entries to find events,
        /// and use Step to tell an unbroken run from an interrupted one.
        /// </summary>
        public readonly List<(long Step, Vector3 Position, float Speed, bool Braking, bool Left, bool Right, bool AtLine)> Samples = new();
        protected internal override void FixedUpdate()
        {
            var car = GetComponent<TrafficCar>()!;
            Samples.Add((Runtime.Physics.StepCount, Transform.Position, car.Speed, car.IsBraking, car.IndicatorLeft, car.IndicatorRight, car.IsWaitingAtStopLine));
        }
    }

    /// <summary>
    /// The route is set before PlaceOnRoute(0), so there is a path to put the car on.
    /// </summary>
    private static (TrafficCar Car, CarProbe Probe) NewCar(Runtime rt, IReadOnlyList<Vector3> route, bool loop,
        float laneOffset = 0, IReadOnlyList<StopLine>? stopLines = null)
    {
        var obj = rt.CreateObject("traffic");
        var car = obj.AddComponent<TrafficCar>();
        car.SetRoute(route, loop, laneOffset, stopLines);
        car.PlaceOnRoute(0);
        return (car, obj.AddComponent<CarProbe>());
    }

    /// <summary>
    /// Measures in the XZ plane only, so ride height does not count as leaving the lane.
    /// Consecutive points must differ in X or Z: a zero-length segment divides zero by zero, and
    /// the NaN carries through to the result.
    /// </summary>
    private static float DistanceToPolyline(Vector3 p, IReadOnlyList<Vector3> points, bool loop)
    {
        var best = float.MaxValue;
        var segments = loop ? points.Count : points.Count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            // The modulo joins the last point back to the first, which is reached only when loop
            // adds the closing segment.
            var b = points[(i + 1) % points.Count];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            // Clamping keeps the nearest point on the segment. From (0, 0) to (40, 0), a point at
            // (50, 3) gives 2000 / 1600 = 1.25, cut to 1, so the distance is about 10.4 to the end
            // and not 3 to the extended line.
            var t = Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(ap, t * ab));
        }
        return best;
    }

    /// <summary>
    /// The order of the corners sets the direction of travel, and with it which way the car turns.
    /// </summary>
    private static readonly Vector3[] Square = { new(0, 0, 0), new(40, 0, 0), new(40, 0, 40), new(0, 0, 40) };

    [Theory]
    [InlineData(false)] // +X then +Z: every corner is a right turn
    [InlineData(true)]  // the same square the other way round: left turns
    public void A_car_drives_laps_of_a_square_in_its_lane_signalling_each_turn(bool reversed)
    {
        using var rt = NewRuntime();
        var route = reversed ? Square.Reverse().ToArray() : Square;
        var (car, probe) = NewCar(rt, route, loop: true, laneOffset: 1.5f);
        var lane = car.Path!.Points;
        // The lane lies to the right of travel: inside the square for right turns, outside for left turns.
        var firstCorner = reversed ? new Vector3(-1.5f, 0, 41.5f) : new Vector3(1.5f, 0, 1.5f);
        // Both sides meeting at the corner shift by 1.5. Forwards, the side arriving along -Z
        // moves to x = 1.5 and the one leaving along +X moves to z = 1.5.
        Assert.True(Vector3.Distance(firstCorner, lane[0]) < 1e-4f, $"lane starts at {lane[0]}");

        rt.RunSeconds(62); // a lap takes about half a minute

        var samples = probe.Samples;
        Assert.All(samples, s => Assert.True(DistanceToPolyline(s.Position, lane, true) < 1.2f, $"off the lane at {s.Position}"));
        Assert.All(samples, s => Assert.Equal(car.RideHeight, s.Position.Y, 3));
        // Came round every corner at least twice (the car starts on the first one).
        foreach (var corner in lane)
        {
            var near = samples.Select(s => Vector3.Distance(s.Position, corner + new Vector3(0, car.RideHeight, 0)) < 3).ToList();
            // Counts entries into the corner's radius, not samples inside it. Near, near, far,
            // near gives 1 for starting there plus 1 for the return, so 2.
            var visits = (near[0] ? 1 : 0) + near.Zip(near.Skip(1)).Count(p => !p.First && p.Second);
            Assert.True(visits >= 2, $"corner {corner} visited {visits} times");
        }
        Assert.InRange(samples.Max(s => s.Speed), car.CruiseSpeed * 0.95f, car.CruiseSpeed);
        // Skipping 50 samples leaves out the first second, so pulling away does not count as the
        // slowest point.
        Assert.InRange(samples.Skip(50).Min(s => s.Speed), 1.5f, car.CruiseSpeed * 0.5f); // slows for corners, never stops
        Assert.Contains(samples, s => reversed ? s.Left : s.Right);
        Assert.DoesNotContain(samples, s => reversed ? s.Right : s.Left);
        // Speed changes smoothly: never more than the hardest braking allows in one step.
        var jumps = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b.Speed - a.Speed));
        // With a Deceleration of 2, for example, the limit would be 3 * 2 * 0.02 = 0.12 per step,
        // plus a little for rounding.
        Assert.True(jumps.Max() <= 3 * car.Deceleration * 0.02f + 1e-4f);
    }

    /// <summary>
    /// Runs along +Z from the origin, so a car's Z is its progress and Z + Length / 2 is its nose.
    /// </summary>
    private static readonly Vector3[] Straight = { new(0, 0, 0), new(0, 0, 80) };

    [Theory]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic)]
    public void A_car_stops_behind_a_body_on_its_lane_and_goes_on_when_it_is_gone(BodyKind kind)
    {
        using var rt = NewRuntime();
        var (car, probe) = NewCar(rt, Straight, loop: false);
        // Off centre but still across the lane: 1.8 wide at x = 0.5, it covers x from -0.4 to 1.4.
        var blocker = Box(rt, "blocker", new Vector3(0.5f, 0.7f, 30), new Vector3(1.8f, 1.4f, 4.2f), kind);
        var blockerLog = blocker.Record();

        rt.RunSeconds(12);

        var front = car.Transform.Position.Z + car.Length / 2;
        // The blocker is 4.2 long, so its near face is at 30 - 2.1 = 27.9.
        var gap = 30 - 2.1f - front;
        Assert.InRange(gap, car.FollowGap * 0.8f, car.FollowGap + 0.5f);
        Assert.Equal(0f, car.Speed);
        Assert.True(car.IsBlocked);
        // It tells what holds it up: the road's rules ask whether it braked for the player's car.
        Assert.Same(blocker, car.BlockedBy!.Object);
        Assert.True(car.IsBraking);
        // No contact was reported, so the car stopped by keeping its distance and not by running
        // into the blocker.
        Assert.Empty(blockerLog.Of("collision"));

        rt.Destroy(blocker);
        rt.RunSeconds(6);
        Assert.False(car.IsBlocked);
        Assert.Null(car.BlockedBy);
        Assert.True(car.Transform.Position.Z > 40, $"moved on to {car.Transform.Position.Z}");
    }

    [Fact]
    public void A_car_comes_to_a_full_stop_at_a_stop_line_waits_and_goes_on()
    {
        using var rt = NewRuntime();
        var (car, probe) = NewCar(rt, Straight, loop: false, stopLines: new[] { new StopLine(new Vector3(0, 0, 40), 0) });

        rt.RunSeconds(16);

        var waiting = probe.Samples.Where(s => s.AtLine).ToList();
        Assert.NotEmpty(waiting);
        Assert.All(waiting, s => Assert.Equal(0f, s.Speed));
        Assert.All(waiting, s => Assert.InRange(s.Position.Z + car.Length / 2, 39.5f, 40.05f));
        // Proves a single unbroken wait: steps 300 to 399 must give 100 samples. A flag that
        // dropped out and came back would leave fewer samples than the span.
        Assert.Equal(waiting.Count, waiting[^1].Step - waiting[0].Step + 1);
        Assert.InRange(waiting.Count * 0.02f, car.StopDuration - 0.05f, car.StopDuration + 0.1f);
        Assert.All(waiting, s => Assert.True(s.Braking));
        Assert.True(car.Transform.Position.Z > 60);
    }

    /// <summary>A line across the lane that holds the cars while it is shut.</summary>
    private sealed class Gate(float at) : ITrafficHold
    {
        public bool Shut = true;
        /// <summary>
        /// Gives the distance left to the line, or null for no hold. With the line at 40, a nose at
        /// 38 gets 2 and one at 40.3 still gets -0.3, so a slight overrun does not release the car;
        /// at 40.6 it is past and free.
        /// </summary>
        public float? HoldAhead(TrafficCar car, float front) => Shut && at - front >= -0.5f ? at - front : null;
    }

    [Fact]
    public void A_car_held_by_the_road_stands_short_of_the_place_until_it_is_let_go()
    {
        using var rt = NewRuntime();
        var (car, probe) = NewCar(rt, Straight, loop: false);
        var gate = new Gate(40);
        car.Holds.Add(gate);

        rt.RunSeconds(12);
        Assert.True(car.IsHeld);
        Assert.Equal(0f, car.Speed);
        Assert.InRange(car.Transform.Position.Z + car.Length / 2, 39f, 40.01f);
        // Checks the whole approach, since the final position alone would miss an overshoot.
        Assert.All(probe.Samples, s => Assert.True(s.Position.Z + car.Length / 2 <= 40.01f, $"over the line at {s.Position.Z}"));

        gate.Shut = false;
        rt.RunSeconds(6);
        Assert.False(car.IsHeld);
        Assert.True(car.Transform.Position.Z > 50, $"moved on to {car.Transform.Position.Z}");
    }

    [Fact]
    public void A_car_stops_at_a_stop_line_on_every_lap()
    {
        using var rt = NewRuntime();
        var (car, probe) = NewCar(rt, Square, loop: true, stopLines: new[] { new StopLine(new Vector3(20, 0, 0), 0) });

        rt.RunSeconds(60);

        // Counts the moments a wait begins, so a long wait is still one stop.
        var stops = probe.Samples.Zip(probe.Samples.Skip(1)).Count(p => !p.First.AtLine && p.Second.AtLine);
        // A lap is the car's centre passing x = 20 on the side with the line; the far side is
        // driven towards -X and does not match.
        var laps = probe.Samples.Zip(probe.Samples.Skip(1)).Count(p => p.First.Position.X < 20 && p.Second.Position.X >= 20 && p.Second.Position.Z < 5);
        Assert.True(laps >= 2);
        // The nose stops at the line while the centre is still short of it, so a run ending in a
        // wait has one more stop than laps.
        Assert.InRange(stops, laps, laps + 1);
    }

    /// <summary>Stands still until the traffic car comes level, then launches sideways once.</summary>
    private sealed class SideSwipe : Behaviour
    {
        public TrafficCar Target = null!;
        public bool Launched;
        protected internal override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            // After the launch the velocity is left to physics, so the test can read what the
            // impact did to it.
            if (Launched) return;
            body.Velocity = Vector3.Zero;
            // Waits until the target is at most 2 behind in Z: with this body at 24, it launches
            // once the target reaches 22.
            if (Target.Transform.Position.Z < Transform.Position.Z - 2) return;
            body.Velocity = new Vector3(8, 0, 0);
            Launched = true;
        }
    }

    [Fact]
    public void A_player_car_that_hits_a_traffic_car_is_shoved_and_told_without_moving_it()
    {
        using var rt = NewRuntime();
        var (car, probe) = NewCar(rt, Straight, loop: false);
        var player = Box(rt, "player", new Vector3(-3, 0.7f, 24), new Vector3(1.8f, 1.4f, 4.2f), BodyKind.Dynamic);
        player.GetComponent<RigidBody>()!.Mass = 1200;
        player.AddComponent<SideSwipe>(s => s.Target = car);
        var playerLog = player.Record();
        var trafficLog = car.Object.Record();

        rt.RunSeconds(6);

        Assert.True(player.GetComponent<SideSwipe>()!.Launched);
        var hit = Assert.Single(playerLog.Of("collision")).Collision!;
        Assert.Same(car.Object, hit.Other);
        // Player at 8 m/s across, traffic at cruise along the lane: player minus traffic.
        var expected = new Vector3(8, 0, -car.CruiseSpeed);
        Assert.True(Vector3.Distance(expected, hit.RelativeVelocity) < 0.5f, $"relative velocity {hit.RelativeVelocity}");
        Assert.Same(player, Assert.Single(trafficLog.Of("collision")).Collision!.Other);
        // X stays at 0 to three decimals in all samples, so the impact never pushed the traffic
        // car sideways.
        Assert.All(probe.Samples, s => Assert.Equal(0f, s.Position.X, 3));
        // Launched at 8, the player must have lost more than half its sideways speed.
        Assert.True(player.GetComponent<RigidBody>()!.Velocity.X < 4, "the kinematic car did not give way");
    }
}
