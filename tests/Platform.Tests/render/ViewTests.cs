/*
 * Checks the camera mathematics and the quality table behind the renderer: which spheres a view
 * frustum keeps, where the horizon falls on screen, and how the quality levels compare. Level
 * supplies the common camera, and the horizon tests change only its direction. The expected
 * results follow from its geometry, so changing its numbers means working out the cases again.
 */
using System.Numerics;
using DrivingSchool.Platform.Render;

namespace DrivingSchool.Tests.Render;

public class ViewTests
{
    /// <summary>
    /// Looks along +Z from the origin, with 60 degrees of view, an orthographic height of 20 and
    /// depths from 0.5 to 100.
    /// </summary>
    private static CameraView Level(bool orthographic = false) =>
        new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, orthographic, 20f, 0.5f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]    // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]    // behind
    [InlineData(0f, 0f, -1f, 1.5f, true)]    // behind but big enough to reach past the near plane
    [InlineData(0f, 0f, 105f, 1f, false)]    // past the far plane
    [InlineData(0f, 0f, 101f, 2f, true)]     // straddles it
    [InlineData(10f, 0f, 10f, 0.5f, false)]  // 45 degrees aside, wider than the view
    [InlineData(0f, 8f, 10f, 0.5f, false)]   // above the 30 degree half-height
    [InlineData(0f, 5f, 10f, 0.5f, true)]    // just inside it
    public void Perspective_frustum_keeps_spheres_that_touch_the_view(float x, float y, float z, float radius, bool visible)
    {
        var v = Level();
        // With an aspect of 1 the view is as wide as it is high. At a depth of 10 it reaches 10 *
        // tan 30 = 5.77 from the centre, so y = 5 is inside, while a sphere at y = 8 lies about
        // 1.93 from the edge plane, more than its radius of 0.5.
        var frustum = new ViewFrustum(v.ViewMatrix * v.ProjectionMatrix(1f));
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(9f, 0f, 10f, 0.5f, true)]
    [InlineData(11f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 9f, 90f, 0.5f, true)]
    public void Orthographic_frustum_is_a_box_of_the_visible_height(float x, float y, float z, float radius, bool visible)
    {
        var v = Level(orthographic: true);
        // The height of 20 means 10 to each side at any depth. A sphere at 11 with radius 0.5 ends
        // at 10.5 and stays out.
        var frustum = new ViewFrustum(v.ViewMatrix * v.ProjectionMatrix(1f));
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]   // looking level: mid screen
    [InlineData(-20f, 0f, 0.5f)]   // looking down: the horizon rises
    [InlineData(20f, 0.5f, 1f)]    // looking up: it sinks
    public void Horizon_moves_against_the_pitch(float pitchDegrees, float low, float high)
    {
        var pitch = pitchDegrees * MathF.PI / 180f;
        var v = Level() with { Forward = new Vector3(0f, MathF.Sin(pitch), MathF.Cos(pitch)) };
        var y = v.HorizonScreenY(16f / 9f);
        // Screen height runs from 0 at the top to 1 at the bottom, so a risen horizon lies below
        // 0.5.
        Assert.InRange(y, low - 1e-3f, high + 1e-3f);
        // Both ranges include 0.5, so a horizon that ignored the pitch would pass without this.
        if (pitchDegrees != 0f) Assert.NotEqual(0.5f, y, 2);
    }

    [Fact]
    public void Horizon_of_a_camera_looking_straight_down_is_off_the_top()
    {
        // Up has to change as well, since a view direction parallel to it leaves the camera's
        // sideways axis undefined.
        var v = Level() with { Forward = -Vector3.UnitY, Up = Vector3.UnitZ };
        Assert.True(v.HorizonScreenY(1f) < 0f);
    }

    [Fact]
    public void Quality_levels_only_ever_add_detail_going_up()
    {
        for (var level = RenderQuality.Lowest + 1; level <= RenderQuality.Highest; level++)
        {
            var lower = RenderQuality.ForLevel(level - 1);
            var q = RenderQuality.ForLevel(level);
            Assert.True(q.DrawDistance > lower.DrawDistance);
            Assert.True(q.MaxFogDistance > lower.MaxFogDistance);
            Assert.True(q.RenderScale >= lower.RenderScale);
            // Blob shadows may come on at a higher level but may not go off again.
            Assert.True(q.ShadowDistance >= lower.ShadowDistance && (q.BlobShadows || !lower.BlobShadows));
            Assert.True(q.MinScreenSize < lower.MinScreenSize);
            // Fog must be thick (about 99 %) where drawing stops, or the cut-off shows.
            Assert.True(q.DrawDistance >= 2f * q.MaxFogDistance);
        }
        // Levels out of range are held to the nearest end: -3 acts as 0 and 99 as 5.
        Assert.Equal(RenderQuality.ForLevel(0), RenderQuality.ForLevel(-3));
        Assert.Equal(RenderQuality.ForLevel(5), RenderQuality.ForLevel(99));
    }
}
