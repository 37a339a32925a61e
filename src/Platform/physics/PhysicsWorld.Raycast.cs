using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DrivingSchool.Platform.Physics;

// Ray casts against the solid shapes of the world. Trigger volumes are not in Jitter's tree at all, so rays
// (and wheels) never stop at them.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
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
