using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// Keeps a following camera out of buildings, props and parked cars. The camera hangs on a boom from a point
/// above the car; a ball the size of the camera's near plane and more is swept along the boom, and the camera
/// stops short where the ball first meets something fixed, at once, so no frame shows the inside of a wall. When
/// the way clears it slides back out over a moment, not in one jump. Drawn in close over the car (backed up to a
/// wall), it rises to look over the roof instead of into it. Moving bodies (traffic, the player's own car) and
/// triggers never block it, so a car crossing behind does not make it jump.
/// </summary>
public sealed class CameraBoom
{
    /// <summary>Radius of the ball kept clear round the camera: well past the corners of its near plane.</summary>
    public const float ClearRadius = 0.35f;

    /// <summary>Height above the car's centre the boom hangs from: about the roof.</summary>
    public const float PivotHeight = 1.2f;

    /// <summary>Drawn in shorter than this, the camera starts to rise over the car.</summary>
    public const float RiseBelow = 3.5f;

    /// <summary>How far it rises when drawn in all the way.</summary>
    public const float MaxRise = 1.6f;

    // How quickly the boom slides back out once the way is clear: most of the way in half a second.
    private const float ReleaseRate = 4f;

    private float _pull;

    /// <summary>Forgets any obstacle: the next <see cref="Place"/> starts from the full boom (a cut, a new car).</summary>
    public void Reset() => _pull = 0;

    /// <summary>
    /// Where the camera goes this frame for a car at <paramref name="carPosition"/> whose camera wants to be at
    /// <paramref name="wanted"/>: there, or short of the first fixed obstacle between the two. <paramref name="ignore"/>
    /// and what hangs under it never block (the car's own parts).
    /// </summary>
    public Vector3 Place(Runtime runtime, Vector3 carPosition, Vector3 wanted, float dt, SceneObject? ignore = null)
    {
        var pivot = carPosition + new Vector3(0, PivotHeight, 0);
        var delta = wanted - pivot;
        var length = delta.Length();
        if (!(length > 0.01f))
        {
            _pull = 0;
            return wanted;
        }
        var dir = delta / length;
        var blocked = length - Free(runtime, pivot, dir, length, ignore);
        // In at once, out gently: the camera is never inside, and never pops back.
        _pull = blocked >= _pull ? blocked : blocked + (_pull - blocked) * MathF.Exp(-MathF.Max(dt, 0f) * ReleaseRate);
        var reach = MathF.Max(length - _pull, 0f);
        var at = pivot + dir * reach;
        if (reach < RiseBelow)
        {
            var rise = (RiseBelow - reach) / RiseBelow * MaxRise;
            at += Vector3.UnitY * Free(runtime, at, Vector3.UnitY, rise, ignore);
        }
        return at;
    }

    /// <summary>How far the clear ball gets from <paramref name="from"/> along <paramref name="dir"/>, up to <paramref name="length"/>.</summary>
    private static float Free(Runtime runtime, Vector3 from, Vector3 dir, float length, SceneObject? ignore)
    {
        if (!(length > 0f)) return 0f;
        // One filter made once, reading what to ignore from a field: this runs every frame and must not allocate.
        _ignored = ignore;
        var hit = runtime.Physics.SphereCast(from, ClearRadius, dir, length, out var h, FixedOnly);
        _ignored = null;
        return hit ? MathF.Min(h.Distance, length) : length;
    }

    [ThreadStatic] private static SceneObject? _ignored;

    private static readonly Func<Collider, bool> FixedOnly =
        c => c.AttachedBody == null && !c.IsTrigger && (_ignored == null || !c.Object.IsDescendantOf(_ignored));
}
