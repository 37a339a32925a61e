namespace DrivingSchool.Desktop.Window;

/// <summary>
/// What draws the window: the GL renderer's name as the driver reports it, whether it rasterises in software
/// (Mesa's llvmpipe under a virtual screen or in a machine without a GPU, Windows' GDI fallback, ...), and whether
/// the window's framebuffer is multisampled. On a software rasteriser every pixel sample is CPU time, so the
/// window only asks for 4× MSAA where a GPU will do it; the renderer smooths edges with a cheap filter instead.
/// </summary>
public static class GraphicsDevice
{
    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "basic render driver", "apple software"];

    /// <summary>The GL_RENDERER string seen while the window opened, or null before (or when raylib did not say).</summary>
    public static string? Renderer { get; internal set; }

    /// <summary>The window's framebuffer has 4× MSAA.</summary>
    public static bool Multisampled { get; internal set; }

    /// <summary>The renderer rasterises on the CPU; true also when nothing is known yet but the machine looks GPU-less.</summary>
    public static bool Software => Renderer is { } r ? IsSoftware(r) : LooksSoftware();

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// A guess before any window exists, for the window's own MSAA request: Mesa told to rasterise in software, or
    /// a Linux machine with no GPU device at all. A wrong guess is put right once the driver has named itself.
    /// </summary>
    public static bool LooksSoftware()
    {
        var always = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (always is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver && IsSoftware(driver)) return true;
        return OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");
    }
}
