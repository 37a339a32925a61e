using DrivingSchool.Desktop.Render;
using DrivingSchool.Game;
using DrivingSchool.Platform.Render;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Desktop;

/// <summary>
/// The frame written for the benchmarks to replay: a street's frame read back from its file is the frame the
/// renderer gathered, draw for draw and vertex for vertex, and a damaged file is refused rather than misread.
/// </summary>
public class FrameDumpTests
{
    private static (WorldDrawList List, FrameDump Dump) StreetFrame()
    {
        using var g = new GameHarness(options: new GameOptions { Drive = true });
        g.Seconds(1.5);
        var list = new WorldDrawList();
        var quality = RenderQuality.ForLevel(RenderQuality.Highest);
        list.Collect(g.Runtime, 1280 / 720f, quality);
        return (list, FrameDump.Capture(list, g.Runtime.Render, quality, 1280, 720));
    }

    private static FrameDump RoundTrip(FrameDump dump)
    {
        using var stream = new MemoryStream();
        dump.Write(stream);
        stream.Position = 0;
        return FrameDump.Read(stream);
    }

    [Fact]
    public void A_street_frame_reads_back_as_the_renderer_gathered_it()
    {
        var (list, dump) = StreetFrame();
        // What the window adds once the UI is drawn over the frame.
        dump.UiFragments = 480_123;
        dump.UiTriangles = 1_436;
        var back = RoundTrip(dump);
        Assert.Equal((480_123L, 1_436L), (back.UiFragments, back.UiTriangles));

        var drawn = list.Opaque.Select(d => (d, false)).Concat(list.Transparent.Select(d => (d, true))).ToList();
        Assert.True(drawn.Count > 10, $"the street drew only {drawn.Count} meshes");
        Assert.Equal(drawn.Count, back.Draws.Count);
        for (var i = 0; i < drawn.Count; i++)
        {
            var (d, transparent) = drawn[i];
            var b = back.Draws[i];
            var mesh = back.Meshes[b.Mesh];
            Assert.Equal(d.Mesh.Name, mesh.Name);
            Assert.Equal(d.Mesh.Positions, mesh.Positions);
            Assert.Equal(d.Mesh.Normals, mesh.Normals);
            Assert.Equal(d.Mesh.Colors, mesh.Colors);
            Assert.Equal(d.Mesh.Indices, mesh.Indices);
            Assert.Equal(d.World, b.World);
            Assert.Equal(d.Tint, b.Tint);
            Assert.Equal(d.Emissive, b.Emissive);
            Assert.Equal(transparent, b.Transparent);
        }
        // A mesh drawn twice (a car's wheel) is kept once.
        Assert.Equal(drawn.Select(d => d.d.Mesh.Id).Distinct().Count(), back.Meshes.Count);
        Assert.Equal(list.Opaque.Sum(d => d.Mesh.TriangleCount), back.OpaqueTriangles);

        Assert.Equal(list.View, back.View);
        Assert.Equal((dump.Width, dump.Height, dump.Clear, dump.SkyTop, dump.SkyHeight), (back.Width, back.Height, back.Clear, back.SkyTop, back.SkyHeight));
        Assert.Equal((dump.SunDirection, dump.SunColor, dump.Ambient, dump.FogColor, dump.FogDensity),
            (back.SunDirection, back.SunColor, back.Ambient, back.FogColor, back.FogDensity));
        Assert.Equal(new[] { dump.LitVertex, dump.LitFragment, dump.SkyFragment, dump.ShadowVertex, dump.ShadowFragment },
            new[] { back.LitVertex, back.LitFragment, back.SkyFragment, back.ShadowVertex, back.ShadowFragment });
        Assert.Contains("fogDensity", back.LitFragment);
        Assert.Equal(list.Shadows.Count, back.Shadows.Count);
        Assert.Equal(dump.Shadows, back.Shadows);
        Assert.Equal(dump.ShadowMask, back.ShadowMask);
        Assert.Equal(back.ShadowMaskSize * back.ShadowMaskSize, back.ShadowMask.Length);
    }

    /// <summary>Ways a file can be damaged: cut short at a share of its length, or a byte changed at a share of it.</summary>
    public static TheoryData<string, double> Damage => new()
    {
        { "cut", 0.0 },
        { "cut", 0.001 },
        { "cut", 0.5 },
        { "cut", 0.999 },
        { "magic", 0.0 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused(string how, double at)
    {
        var (_, dump) = StreetFrame();
        using var whole = new MemoryStream();
        dump.Write(whole);
        var bytes = whole.ToArray();
        if (how == "cut") bytes = bytes[..(int)(bytes.Length * at)];
        else bytes[1] ^= 0x20;
        Assert.Throws<InvalidDataException>(() => FrameDump.Read(new MemoryStream(bytes)));
    }
}
