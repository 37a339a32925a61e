using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DrivingSchool.Platform.Physics;

/// <summary>
/// Decides after every step which colliders overlap which trigger volumes, by an exact convex overlap test of the
/// shapes at their current poses (not from Jitter's contacts, which would miss kinematic and sleeping bodies and
/// see speculative near-misses). A pair found for the first time is an enter, a pair found again a stay (once per
/// step), and a pair of the last step that is gone an exit: a body that overlaps for N steps gets 1 enter, N-1
/// stays and 1 exit. An object with several shapes (the player's car is a body box and a cabin box) counts as
/// one: it is reported once, by its first solid collider, while any of its shapes overlaps.
/// </summary>
/// <remarks>
/// Triggers watch the solid colliders of moving bodies (dynamic, kinematic and adopted, awake or asleep) other
/// than their own body, on layers that collide with theirs. They do not watch static scenery or other triggers.
/// A collider or trigger that is disabled or destroyed while inside is gone from the next step's pairs, so the
/// side still running gets its exit then.
/// </remarks>
internal sealed class TriggerTracker(PhysicsWorld physics)
{
    private readonly record struct Pair(Collider Trigger, Collider Other);

    private readonly struct Mover(Collider collider, Collider reported, RigidBodyShape shape, JVector position, JQuaternion rotation, JBoundingBox box)
    {
        public readonly Collider Collider = collider;
        public readonly Collider Reported = reported;
        public readonly RigidBodyShape Shape = shape;
        public readonly JVector Position = position;
        public readonly JQuaternion Rotation = rotation;
        public readonly JBoundingBox Box = box;
    }

    private enum Phase { Enter, Stay, Exit }

    // Made with room for more overlaps than a lesson has at once: a set that grew the first time the car stood in
    // two zones at a time made garbage in the middle of a drive.
    private const int Room = 64;
    private List<Pair> _previous = new(Room);
    private List<Pair> _current = new(Room);
    private HashSet<Pair> _previousSet = new(Room);
    private HashSet<Pair> _currentSet = new(Room);
    private readonly List<Mover> _movers = new(Room);
    private List<(Pair Pair, Phase Phase)> _reports = new(Room);
    private List<(Pair Pair, Phase Phase)> _dispatching = new(Room);

    public void Update()
    {
        _current.Clear();
        _currentSet.Clear();
        if (physics.Triggers.Count > 0) FindOverlaps();

        _reports.Clear();
        foreach (var pair in _current) _reports.Add((pair, _previousSet.Contains(pair) ? Phase.Stay : Phase.Enter));
        foreach (var pair in _previous)
            if (!_currentSet.Contains(pair)) _reports.Add((pair, Phase.Exit));

        (_previous, _current) = (_current, _previous);
        (_previousSet, _currentSet) = (_currentSet, _previousSet);
    }

    public void Dispatch()
    {
        if (_reports.Count == 0) return;
        // Handlers may enable or disable colliders, so the reports are walked from a list of their own.
        (_dispatching, _reports) = (_reports, _dispatching);
        _reports.Clear();
        foreach (var (pair, phase) in _dispatching)
        {
            var trigger = pair.Trigger;
            var other = pair.Other;
            switch (phase)
            {
                case Phase.Enter:
                    Reports.Send(trigger, null, static (c, o) => c.OnTriggerEnter(o), other, "OnTriggerEnter");
                    Reports.Send(other, null, static (c, o) => c.OnTriggerEnter(o), trigger, "OnTriggerEnter");
                    break;
                case Phase.Stay:
                    Reports.Send(trigger, null, static (c, o) => c.OnTriggerStay(o), other, "OnTriggerStay");
                    Reports.Send(other, null, static (c, o) => c.OnTriggerStay(o), trigger, "OnTriggerStay");
                    break;
                default:
                    Reports.Send(trigger, null, static (c, o) => c.OnTriggerExit(o), other, "OnTriggerExit");
                    Reports.Send(other, null, static (c, o) => c.OnTriggerExit(o), trigger, "OnTriggerExit");
                    break;
            }
        }
        _dispatching.Clear();
    }

    private void FindOverlaps()
    {
        _movers.Clear();
        var bodies = physics.Bodies;
        for (var b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            foreach (var c in body.Colliders)
            {
                if (c.IsTrigger || c.TestShape == null || !c.TryGetTestPose(out var pos, out var rot)) continue;
                c.TestShape.CalculateBoundingBox(rot, pos, out var box);
                Collider reported = c;
                foreach (var first in body.Colliders)
                {
                    if (first.IsTrigger || first.Object != c.Object) continue;
                    reported = first;
                    break;
                }
                _movers.Add(new Mover(c, reported, c.TestShape, pos, rot, box));
            }
        }
        if (_movers.Count == 0) return;

        var triggers = physics.Triggers;
        for (var t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (trigger.TestShape is not { } shape || !trigger.TryGetTestPose(out var pos, out var rot)) continue;
            shape.CalculateBoundingBox(rot, pos, out var box);
            var layer = trigger.Object.Layer;
            foreach (var m in _movers)
            {
                if (m.Collider.Owner == trigger.Owner && trigger.Owner != null) continue;
                if (JBoundingBox.Disjoint(box, m.Box)) continue;
                if (!physics.LayersCollide(layer, m.Collider.Object.Layer)) continue;
                var otherShape = m.Shape;
                var otherRot = m.Rotation;
                var otherPos = m.Position;
                if (!NarrowPhase.Overlap(shape, otherShape, rot, otherRot, pos, otherPos)) continue;
                var pair = new Pair(trigger, m.Reported);
                if (_currentSet.Add(pair)) _current.Add(pair);
            }
        }
    }
}
