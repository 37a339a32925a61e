/*
 * Casts one ray along a row of three boxes and checks which surface it reports. Each Query value
 * changes one argument of the same Raycast call, so every case shows the effect of length, filter,
 * layer mask or origin by itself. The trigger at 2 lies in front of both walls and must be passed
 * over, except where the ray already starts beyond it.
 */
using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using static DrivingSchool.Tests.Physics.PhysicsKit;

namespace DrivingSchool.Tests.Physics;

public class RaycastTests
{
    public enum Query { Plain, ShortRay, SkipNear, MaskOutNear, FromInsideNear }

    // Along +X from the origin: a trigger at 2, a near wall (layer 3) at 5, a far wall at 10.
    [Theory]
    [InlineData(Query.Plain, "near", 4.5f)]
    [InlineData(Query.ShortRay, null, 0f)]
    [InlineData(Query.SkipNear, "far", 9.5f)]
    [InlineData(Query.MaskOutNear, "far", 9.5f)]
    [InlineData(Query.FromInsideNear, "far", 4.5f)]
    public void A_ray_stops_at_the_nearest_solid_surface_it_may_see(Query query, string? expected, float distance)
    {
        using var rt = NewRuntime();
        Box(rt, "zone", new Vector3(2, 0, 0), new Vector3(1, 2, 2), trigger: true);
        var near = Box(rt, "near", new Vector3(5, 0, 0), new Vector3(1, 2, 2));
        near.Layer = 3;
        Box(rt, "far", new Vector3(10, 0, 0), new Vector3(1, 2, 2));
        rt.Frame(1 / 60f);

        var origin = query == Query.FromInsideNear ? new Vector3(5, 0, 0) : Vector3.Zero;
        // The direction has length 2 on purpose: distances must still come out in world units, 4.5
        // to the near face and not 2.25. ShortRay's 4 ends before that face.
        var found = rt.Physics.Raycast(origin, new Vector3(2, 0, 0), query == Query.ShortRay ? 4 : 20, out var hit,
            filter: query == Query.SkipNear ? c => c.Object != near : null,
            layerMask: query == Query.MaskOutNear ? ~(1 << 3) : ~0);

        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.Object!.Name);
        // FromInsideNear starts at the near box's centre, which must not be hit from within, so
        // the distance is 9.5 - 5 = 4.5.
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(origin + new Vector3(distance, 0, 0), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.False(hit.Collider!.IsTrigger);
    }
}
