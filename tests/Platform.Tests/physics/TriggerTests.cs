/*
 * Checks when trigger zones report enter, stay and exit, and that they never push a body. Scenes
 * come from PhysicsKit, Recorder logs each report with its step number, and the tests compare
 * those steps with overlap computed from positions and box sizes. The physics step is 0.02 s, so a
 * speed of 5 m/s means 0.1 m a step. Both the zone and the body normally get a report, so many
 * tests record both sides.
 */
using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using static DrivingSchool.Tests.Physics.PhysicsKit;

namespace DrivingSchool.Tests.Physics;

public class TriggerTests
{
    /// <summary>Remembers where its object was after each physics step (read before the next one).</summary>
    private sealed class StepProbe : Behaviour
    {
        /// <summary>
        /// FixedUpdate runs before the step, so each entry pairs the count of finished steps with
        /// the position they led to. The entry with step 0 is the starting position, which the test
        /// filters out.
        /// </summary>
        public readonly List<(long Step, Vector3 Position)> AfterStep = new();
        protected internal override void FixedUpdate() => AfterStep.Add((Runtime.Physics.StepCount, Transform.Position));
    }

    /// <summary>
    /// The start at -5.05 keeps positions off the zone's limits: at 0.1 m a step the car goes from
    /// about -2.55 to -2.45, never landing on -2.5, where rounding would decide the result.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Dynamic)]
    [InlineData(BodyKind.Kinematic)]
    public void A_body_crossing_a_zone_enters_once_stays_each_step_inside_and_exits_once(BodyKind kind)
    {
        using var rt = NewRuntime();
        var zoneObj = Box(rt, "zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        var zone = zoneObj.Record();
        var car = Box(rt, "car", new Vector3(-5.05f, 0, 0), Vector3.One, kind);
        car.Drive(new Vector3(5, 0, 0));
        var carLog = car.Record();
        var probe = car.AddComponent<StepProbe>();

        rt.RunSeconds(2.2);

        // Overlap is geometric: half-sizes 2 + 0.5 along X.
        var inside = probe.AfterStep.Where(p => p.Step > 0 && MathF.Abs(p.Position.X) < 2.5f).Select(p => p.Step).ToList();
        // Crossing 5 m of overlap at 0.1 m a step takes about 50 steps; the lower bound guards
        // against an empty or tiny list making the checks below meaningless.
        Assert.True(inside.Count > 40);
        Assert.Equal(inside.Count, inside[^1] - inside[0] + 1); // one unbroken stretch
        foreach (var (log, other) in new[] { (zone, car.GetComponent<Collider>()), (carLog, zoneObj.GetComponent<Collider>()) })
        {
            Assert.Equal(new[] { inside[0] }, log.Of("enter").Select(e => e.Step));
            // The step that reports enter reports no stay, so stays begin one step later; exit
            // comes in the first step outside.
            Assert.Equal(inside.Skip(1), log.Of("stay").Select(e => e.Step));
            Assert.Equal(new[] { inside[^1] + 1 }, log.Of("exit").Select(e => e.Step));
            Assert.All(log.Entries, e => Assert.Same(other, e.Other));
        }
    }

    [Theory]
    [InlineData(0.01f, 6f)]
    [InlineData(0.01f, 15f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0.005f, 0f)] // parked right beside the zone long enough to fall asleep
    public void A_body_that_only_comes_close_gets_nothing(float gap, float speed)
    {
        using var rt = NewRuntime();
        var zone = Box(rt, "zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true).Record();
        // The car passes beside the zone along X, its side face only the gap away in Z, so an
        // overlap test with any padding as large as the gap would report it.
        var car = Box(rt, "car", new Vector3(speed > 0 ? -6 : 0, 0, 2 + 0.5f + gap), Vector3.One, BodyKind.Dynamic);
        if (speed > 0) car.Drive(new Vector3(speed, 0, 0));
        var carLog = car.Record();

        // The path from -6 to 6 is 12 m, so speed 6 runs for 2.2 s; the extra 0.2 s lets the car
        // get past 6.
        rt.RunSeconds(speed > 0 ? 12 / speed + 0.2 : 3);

        Assert.Empty(zone.Entries);
        Assert.Empty(carLog.Entries);
        if (speed > 0) Assert.True(car.Transform.Position.X > 6);
    }

    [Fact]
    public void A_body_resting_in_a_zone_until_it_sleeps_stays_inside()
    {
        using var rt = NewRuntime();
        Box(rt, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = Box(rt, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).Record();
        // The box starts with its bottom at 0.1, already inside the zone, and drops onto the
        // ground so that it can come to rest and sleep.
        var box = Box(rt, "box", new Vector3(0, 0.6f, 0), Vector3.One, BodyKind.Dynamic, gravity: true);

        rt.RunSeconds(5);

        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        var enter = Assert.Single(zone.Of("enter"));
        Assert.Equal(0, zone.Count("exit"));
        // Every step after the entering one must add a stay, including those where the body
        // sleeps: entering at step 1 of 250 would need 249 stays.
        Assert.Equal(rt.Physics.StepCount - enter.Step, zone.Count("stay"));
    }

    [Fact]
    public void A_zone_pushes_nothing()
    {
        using var rt = NewRuntime();
        var zone = Box(rt, "zone", new Vector3(3, 0, 0), new Vector3(2, 2, 2), trigger: true).Record();
        var through = Box(rt, "through", Vector3.Zero, Vector3.One, BodyKind.Dynamic).GetComponent<RigidBody>()!;
        // An identical body 10 m to the side, clear of the zone, gives the expected motion.
        // Damping slows both alike, so any difference comes from the zone.
        var control = Box(rt, "control", new Vector3(0, 0, 10), Vector3.One, BodyKind.Dynamic).GetComponent<RigidBody>()!;
        through.Velocity = control.Velocity = new Vector3(5, 0.5f, 0);

        rt.RunSeconds(2);

        Assert.Equal(1, zone.Count("enter"));
        Assert.Equal(1, zone.Count("exit"));
        Assert.Equal(control.Velocity, through.Velocity);
        Assert.Equal(control.Position.X, through.Position.X, 5);
        Assert.Equal(Quaternion.Identity, through.Rotation);
    }

    [Fact]
    public void A_zone_carried_by_a_body_moves_with_it()
    {
        using var rt = NewRuntime();
        var carrier = rt.CreateObject("carrier", null, new Vector3(-10, 0, 0));
        carrier.AddComponent<RigidBody>(b => b.Kind = BodyKind.Kinematic);
        carrier.Drive(new Vector3(4, 0, 0));
        // The trigger collider sits on a child without a body of its own, so it has to follow the
        // kinematic body of its parent.
        var sensor = carrier.CreateChild("sensor", new Vector3(0, 0, 3));
        sensor.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 2); });
        var sensorLog = carrier.Record(); // reports reach the body's object too
        var parked = Box(rt, "parked", new Vector3(0, 0, 3), Vector3.One, BodyKind.Dynamic).Record();

        rt.RunSeconds(5);

        Assert.Equal(1, parked.Count("enter"));
        Assert.Equal(1, parked.Count("exit"));
        Assert.Equal(1, sensorLog.Count("enter"));
        // Entered in the first step that brought the sensor (half-size 1) onto the box (half-size 0.5): 0.08 m a step.
        var enterStep = parked.Of("enter").Single().Step;
        // Overlap starts when the sensor's centre passes -1.5 (1 + 0.5). Step 106 gives -1.52 and
        // step 107 gives -1.44, so 107 is the first step inside.
        Assert.InRange(-10 + 0.08f * enterStep, -1.5f, -1.5f + 0.08f + 1e-3f);
    }

    public enum Removal { DestroyBody, HideBody, DisableZoneCollider, DestroyZone }

    /// <summary>
    /// The side that is destroyed or hidden gets no exit, and the other gets exactly one. Disabling
    /// only the zone's collider leaves both objects in place, so both are told.
    /// </summary>
    [Theory]
    [InlineData(Removal.DestroyBody)]
    [InlineData(Removal.HideBody)]
    [InlineData(Removal.DisableZoneCollider)]
    [InlineData(Removal.DestroyZone)]
    public void Removing_either_side_while_inside_reports_one_exit_to_the_other(Removal removal)
    {
        using var rt = NewRuntime();
        var zoneObj = Box(rt, "zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        var zone = zoneObj.Record();
        var car = Box(rt, "car", Vector3.Zero, Vector3.One, BodyKind.Kinematic);
        var carLog = car.Record();
        rt.RunSeconds(0.2);
        Assert.Equal(1, zone.Count("enter"));

        switch (removal)
        {
            case Removal.DestroyBody: rt.Destroy(car); break;
            case Removal.HideBody: car.SetActive(false); break;
            case Removal.DisableZoneCollider: zoneObj.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DestroyZone: rt.Destroy(zoneObj); break;
        }
        // Taken before the next frames run, so that the stays added after the removal can be
        // counted separately.
        var stays = (zone.Count("stay"), carLog.Count("stay"));
        rt.RunSeconds(0.5);

        var zoneSurvives = removal is Removal.DestroyBody or Removal.HideBody or Removal.DisableZoneCollider;
        var carSurvives = removal is Removal.DisableZoneCollider or Removal.DestroyZone;
        Assert.Equal(zoneSurvives ? 1 : 0, zone.Count("exit"));
        Assert.Equal(carSurvives ? 1 : 0, carLog.Count("exit"));
        // The frame that destroyed something still stepped with it; after that nothing stays.
        Assert.InRange(zone.Count("stay") - stays.Item1, 0, 2);
        // For a zone that got its exit, this proves that no stay follows it.
        Assert.Equal(zone.Count("stay"), zone.Entries.TakeWhile(e => e.Kind != "exit").Count(e => e.Kind == "stay"));
    }
}
