using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace DrivingSchool.Platform.Vehicle;

// Wheel rays, suspension, tyre forces and steering.
public sealed partial class VehicleDynamics
{
    // Below this slip speed a braked wheel holds (static friction) instead of sliding.
    private const float LockSlipSpeed = 0.5f;
    // Slip angles are measured against at least this forward speed, so they stay finite when parking.
    private const float SlipSpeedFloor = 1f;

    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly float[] _spinRate = new float[WheelCount];
    private readonly float[] _wheelSteer = new float[WheelCount];
    private readonly Vector3[] _impulse = new Vector3[2 * WheelCount];
    private readonly Vector3[] _impulseAt = new Vector3[2 * WheelCount];
    private readonly RigidBody?[] _impulseGround = new RigidBody?[2 * WheelCount];
    private int _impulseCount;
    private float _steerPosition;

    /// <summary>Body state read once per step, so all four wheels work from the same snapshot.</summary>
    private readonly record struct Frame(Vector3 Centre, Quaternion Rotation, Vector3 Velocity, Vector3 Spin,
        Vector3 Up, Vector3 Forward);

    private Frame ReadFrame()
    {
        Quaternion q = _body.Orientation;
        return new Frame(_body.Position, q, _body.Velocity, _body.AngularVelocity,
            Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q));
    }

    private bool AcceptRayTarget(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody != _body && (IsDrivable?.Invoke(shape) ?? true);

    private void UpdateSteering(float dt, float speed)
    {
        float maxStep = _s.SteerRate * dt;
        _steerPosition += Math.Clamp(_steer - _steerPosition, -maxStep, maxStep);

        // The lock narrows with speed so that a full input at 100 km/h is a lane change, not a spin.
        float lockAngle = _s.MaxSteerAngle / (1f + speed / _s.SteerFalloffSpeed);
        float angle = -_steerPosition * lockAngle; // right turn = negative rotation about +Y
        SteerAngle = angle;

        // Ackermann: the inner wheel turns tighter so both front tyres roll about the same centre.
        float wheelBase = _s.FrontAxleZ - _s.RearAxleZ;
        if (MathF.Abs(angle) < 1e-4f)
        {
            _wheelSteer[0] = _wheelSteer[1] = angle;
        }
        else
        {
            float radius = wheelBase / MathF.Tan(MathF.Abs(angle));
            float inner = MathF.Atan(wheelBase / (radius - _s.HalfTrack));
            float outer = MathF.Atan(wheelBase / (radius + _s.HalfTrack));
            float sign = MathF.Sign(angle);
            // Left wheels sit at +X: they are the inner ones in a left turn (positive angle).
            _wheelSteer[0] = sign * (angle > 0f ? inner : outer);
            _wheelSteer[1] = sign * (angle > 0f ? outer : inner);
        }
        _wheelSteer[2] = _wheelSteer[3] = 0f;
    }

    private void ComputeWheel(int i, float dt, in Frame f, float driveForce, float brakePedal)
    {
        bool front = i < 2;
        float reach = _s.SuspensionRestLength + _s.WheelRadius;
        Vector3 mount = f.Centre + Vector3.Transform(_s.WheelMount(i) - _s.CentreOfMassOffset, f.Rotation);
        Vector3 down = -f.Up;
        float steer = _wheelSteer[i];

        bool hit = _world.DynamicTree.RayCast(mount, down, reach, _rayFilter, null,
            out IDynamicTreeProxy? proxy, out var hitNormal, out float lambda);
        Vector3 normal = hitNormal;
        // A ray that starts inside a shape reports a zero normal; that is no usable contact.
        if (!hit || proxy is not RigidBodyShape shape || normal.LengthSquared() < 1e-6f)
        {
            Airborne(i, dt, mount + down * reach, steer);
            return;
        }
        normal = Vector3.Normalize(normal);

        Vector3 contact = mount + down * lambda;
        float compression = reach - lambda;
        RigidBody ground = shape.RigidBody;
        Vector3 velocity = f.Velocity + Vector3.Cross(f.Spin, contact - f.Centre);
        if (ground.MotionType != MotionType.Static)
            velocity -= (Vector3)ground.Velocity
                        + Vector3.Cross(ground.AngularVelocity, contact - (Vector3)ground.Position);

        // Spring and damper along the surface normal. The damper uses the chassis' own speed at the contact,
        // not the change in ray length, so a kerb edge does not turn into a hammer blow.
        float closing = -Vector3.Dot(velocity, normal);
        float spring = _s.SpringStiffness * compression + _s.DamperRate * closing;
        if (compression > _s.SuspensionRestLength)
            spring += 4f * _s.SpringStiffness * (compression - _s.SuspensionRestLength); // bump stop
        float load = MathF.Max(0f, spring);

        // Tyre axes in the contact plane.
        Vector3 heading = Vector3.Transform(new Vector3(MathF.Sin(steer), 0f, MathF.Cos(steer)), f.Rotation);
        Vector3 along = heading - normal * Vector3.Dot(heading, normal);
        float alongLength = along.Length();
        float fLong = 0f, fLat = 0f;
        bool sliding = false, locked = false;
        float vLong = 0f;
        if (alongLength > 1e-4f && load > 1f)
        {
            along /= alongLength;
            Vector3 side = Vector3.Cross(normal, along);
            vLong = Vector3.Dot(velocity, along);
            float vLat = Vector3.Dot(velocity, side);
            // Gravity's pull along the road, so a braked or parked car holds on a slope instead of creeping.
            Vector3 g = _world.Gravity;
            (fLong, fLat, sliding, locked) = TyreForce(front, dt, load, vLong, vLat,
                Vector3.Dot(g, along) * dt, Vector3.Dot(g, side) * dt, driveForce, brakePedal);

            // Tyre forces act at nearly the height of the centre of mass (see the class remarks).
            float lever = Vector3.Dot(f.Centre - contact, f.Up) * (1f - _s.RollInfluence);
            AddImpulse((along * fLong + side * fLat) * dt, contact + f.Up * lever, ground);
        }
        AddImpulse(normal * (load * dt), contact, ground);

        _spinRate[i] = locked ? 0f : vLong / _s.WheelRadius;
        float length = MathF.Max(0f, lambda - _s.WheelRadius);
        _wheels[i] = _wheels[i] with
        {
            SteerAngle = steer,
            SpinAngle = Wrap(_wheels[i].SpinAngle + _spinRate[i] * dt),
            SuspensionLength = length,
            Compression = _s.SuspensionRestLength - length,
            IsGrounded = true,
            IsSliding = sliding,
            ContactPoint = contact,
            ContactNormal = normal,
            Load = load,
        };
    }

    /// <summary>Longitudinal and lateral tyre force in newtons for one grounded wheel.</summary>
    /// <param name="gLong">Speed gravity adds along the tyre this step.</param>
    /// <param name="gLat">Speed gravity adds across the tyre this step.</param>
    private (float Long, float Lat, bool Sliding, bool Locked) TyreForce(bool front, float dt, float load,
        float vLong, float vLat, float gLong, float gLat, float driveForce, float brakePedal)
    {
        // A quarter of the car: the most one tyre may stop in one step without pushing it back the other way.
        float quarter = _s.Mass * 0.25f;
        float gripLong = _s.LongitudinalGrip * RoadGrip * load;
        float gripLat = _s.LateralGrip * RoadGrip * load;

        float brakeForce = brakePedal * _s.BrakeForce * 0.5f * (front ? _s.BrakeBiasFront : 1f - _s.BrakeBiasFront);
        if (!front && Handbrake) brakeForce += _s.HandbrakeForce;

        // Sideways grip rises with the slip angle up to its peak and falls off a little beyond it.
        float slipAngle = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), SlipSpeedFloor));
        float x = slipAngle / _s.PeakSlipAngle;
        float curve = x < 1f ? x * (2f - x) : 1f - 0.1f * MathF.Min(1f, x - 1f);
        float slipSpeed = MathF.Sqrt(vLong * vLong + vLat * vLat);
        // Nearly standing, a tyre holds like static friction (its rubber flexes instead of slipping);
        // the slip-angle curve alone would let a car parked across a slope creep sideways.
        curve = MathF.Max(curve, 1f - slipSpeed / LockSlipSpeed);
        // Grip may cancel the sideways speed the tyre would have at the end of the step, no more.
        float vLatEnd = vLat + gLat;
        float latCap = quarter * MathF.Abs(vLatEnd) / dt;

        if (brakeForce > gripLong && slipSpeed > LockSlipSpeed)
        {
            // Locked wheel: it skids along with the reduced grip of a slide and keeps only a little of its
            // sideways hold, so a handbrake lets the tail step out without throwing the car into a spin.
            float lon = -MathF.Sign(vLong) * MathF.Min(_s.SlidingGrip * gripLong, quarter * MathF.Abs(vLong) / dt);
            float lat = -MathF.Sign(vLatEnd) * MathF.Min(_s.LockedSideGrip * gripLat * curve, latCap);
            return (lon, lat, true, true);
        }

        // Drive first, then the resisting forces, which may stop the wheel but never push it backwards.
        float fLong = driveForce;
        float vAfter = vLong + gLong + fLong * dt / quarter;
        float resist = brakeForce + _s.RollingResistance * load;
        fLong -= MathF.Sign(vAfter) * MathF.Min(resist, quarter * MathF.Abs(vAfter) / dt);

        float fLat = -MathF.Sign(vLatEnd) * MathF.Min(gripLat * curve, latCap);

        // Friction ellipse: drive or braking at the limit leaves no grip for cornering.
        float u = fLong / gripLong, w = fLat / gripLat;
        float demand = u * u + w * w;
        bool sliding = x > 1.5f;
        if (demand > 1f)
        {
            float scale = 1f / MathF.Sqrt(demand);
            fLong *= scale;
            fLat *= scale;
            sliding |= demand > 1.1f;
        }
        return (fLong, fLat, sliding, false);
    }

    private void Airborne(int i, float dt, Vector3 wheelBottom, float steer)
    {
        // A free wheel keeps turning and slows down on its bearings.
        _spinRate[i] *= MathF.Max(0f, 1f - 0.5f * dt);
        _wheels[i] = _wheels[i] with
        {
            SteerAngle = steer,
            SpinAngle = Wrap(_wheels[i].SpinAngle + _spinRate[i] * dt),
            SuspensionLength = _s.SuspensionRestLength,
            Compression = 0f,
            IsGrounded = false,
            IsSliding = false,
            ContactPoint = wheelBottom,
            ContactNormal = Vector3.Zero,
            Load = 0f,
        };
    }

    private void AddImpulse(Vector3 impulse, Vector3 at, RigidBody ground)
    {
        _impulse[_impulseCount] = impulse;
        _impulseAt[_impulseCount] = at;
        _impulseGround[_impulseCount] = ground.MotionType == MotionType.Dynamic ? ground : null;
        _impulseCount++;
    }

    private void ApplyWheelImpulses()
    {
        for (int k = 0; k < _impulseCount; k++)
        {
            _body.ApplyImpulse(_impulse[k], _impulseAt[k]);
            // Whatever the car stands on (another car, a loose box) gets pushed back.
            _impulseGround[k]?.ApplyImpulse(-_impulse[k], _impulseAt[k]);
            _impulseGround[k] = null;
        }
        _impulseCount = 0;
    }

    private static float Wrap(float angle)
    {
        const float Turn = 2f * MathF.PI;
        angle %= Turn;
        return angle < 0f ? angle + Turn : angle;
    }
}
