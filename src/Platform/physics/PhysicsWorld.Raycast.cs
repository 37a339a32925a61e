using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DrivingSchool.Platform.Physics;

// Ray and sphere casts against the solid shapes of the world. Trigger volumes are not in Jitter's tree at all, so
// casts (and wheels) never stop at them.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private Func<Collider, bool>? _rayFilter;
    private int _rayLayerMask = ~0;

    /// <summary>
    /// The nearest solid surface along a ray within <paramref name="maxDistance"/> metres. <paramref name="filter"/>
    /// may skip colliders (the caller's own body, say); <paramref name="layerMask"/> selects layers by bit. A ray
    /// that starts inside a shape does not count that shape as a hit. Shapes of raw Jitter bodies that no
    /// collider describes are always hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Func<Collider, bool>? filter = null, int layerMask = ~0)
    {
        hit = default;
        if (_world == null || _disposed || !(maxDistance > 0)) return false;
        var length = direction.Length();
        if (!(length > 1e-12f)) return false;
        SyncStructure();

        var savedFilter = _rayFilter;
        var savedMask = _rayLayerMask;
        _rayFilter = filter;
        _rayLayerMask = layerMask;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            found = _world.DynamicTree.RayCast(origin, direction / length, maxDistance, _rayPre, _rayPost,
                out proxy, out normal, out lambda);
        }
        finally
        {
            _rayFilter = savedFilter;
            _rayLayerMask = savedMask;
        }
        if (!found || proxy is not RigidBodyShape shape) return false;
        var collider = FindCollider(shape.ShapeId);
        hit = new RaycastHit(origin + direction / length * lambda, normal, lambda, collider,
            collider?.Owner ?? FindBody(shape.RigidBody), shape.RigidBody);
        return true;
    }

    /// <summary>
    /// The first solid surface a ball of <paramref name="radius"/> metres meets when moved from
    /// <paramref name="origin"/> along <paramref name="direction"/> for at most <paramref name="maxDistance"/> metres:
    /// <see cref="RaycastHit.Distance"/> is how far its centre got, <see cref="RaycastHit.Point"/> where it touched.
    /// Filters and layers work as for <see cref="Raycast"/>; shapes the ball overlaps where it starts do not count.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        Func<Collider, bool>? filter = null, int layerMask = ~0)
    {
        hit = default;
        if (_world == null || _disposed || !(maxDistance > 0) || !(radius > 0)) return false;
        var length = direction.Length();
        if (!(length > 1e-12f)) return false;
        SyncStructure();

        var savedFilter = _rayFilter;
        var savedMask = _rayLayerMask;
        _rayFilter = filter;
        _rayLayerMask = layerMask;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        try
        {
            JVector from = origin;
            JVector dir = direction / length;
            found = _world.DynamicTree.SweepCastSphere(radius, in from, in dir, maxDistance, _sweepPre, _sweepPost,
                out proxy, out _, out pointB, out normal, out lambda);
        }
        finally
        {
            _rayFilter = savedFilter;
            _rayLayerMask = savedMask;
        }
        if (!found || proxy is not RigidBodyShape shape) return false;
        var collider = FindCollider(shape.ShapeId);
        // The point on the shape that was hit is where the ball touches it.
        hit = new RaycastHit((Vector3)pointB, normal, lambda, collider, collider?.Owner ?? FindBody(shape.RigidBody), shape.RigidBody);
        return true;
    }

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => RayPreFilter(proxy);

    // A ball that starts overlapping a shape is reported at lambda 0 with a zero normal: no wall ahead of it.
    private static bool SweepPostFilter(DynamicTree.SweepCastResult result) => result.Normal.LengthSquared() > 1e-12f && result.Lambda > 0f;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        var collider = FindCollider(shape.ShapeId);
        if (collider == null) return true;
        if ((_rayLayerMask & (1 << (collider.Object.Layer & 31))) == 0) return false;
        return _rayFilter?.Invoke(collider) ?? true;
    }

    // Jitter reports a ray that starts inside a shape as a hit at distance 0 with a zero normal.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 1e-12f;
}
