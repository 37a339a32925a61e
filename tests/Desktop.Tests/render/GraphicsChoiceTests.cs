using DrivingSchool.Desktop.Render;
using DrivingSchool.Desktop.Window;
using DrivingSchool.Platform.Render;

namespace DrivingSchool.Tests.Desktop;

public class GraphicsChoiceTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)] // LLVM in the name is not software
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData("Apple M1", false)]
    public void Software_rasterisers_are_told_from_GPUs_by_the_renderer_name(string renderer, bool software) =>
        Assert.Equal(software, GraphicsDevice.IsSoftware(renderer));

    [Theory]
    // level, multisampled window, software GL, the scene goes through a pass anyway -> edge filter
    [InlineData(5, true, false, false, false)] // the GPU's MSAA does it
    [InlineData(5, true, true, true, false)]
    [InlineData(5, false, false, false, true)] // a GPU without MSAA: the filter pass is cheap there
    [InlineData(5, false, true, false, false)] // software, straight to the window: no pass of its own
    [InlineData(5, false, true, true, true)]   // software, through the post look: the filter rides along
    [InlineData(1, false, true, true, true)]   // software, drawn smaller and scaled up
    [InlineData(0, false, true, true, false)]  // the lowest level asks for no smoothing at all
    [InlineData(0, false, false, false, false)]
    public void Edges_are_smoothed_by_MSAA_or_the_filter_as_the_level_and_the_device_allow(int level, bool msaa, bool software, bool pass, bool filter) =>
        Assert.Equal(filter, WorldRenderer.SmoothEdges(RenderQuality.ForLevel(level), msaa, software, pass));
}
