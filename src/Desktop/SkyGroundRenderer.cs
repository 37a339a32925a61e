using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop;

/// <summary>
/// The fallback world: the level's sky as a gradient over a plain ground colour, so menus and the UI have a
/// calm backdrop whenever no real world renderer is built in.
/// </summary>
public sealed class SkyGroundRenderer : IWorldRenderer
{
    private static readonly Color Ground = new(92, 118, 78, 255);

    public void Init() { }

    public void Draw(Runtime runtime, int width, int height)
    {
        var horizon = (int)(height * 0.58f);
        DrawRectangleGradientV(0, 0, width, horizon, ToColor(runtime.Render.SkyTop), ToColor(runtime.Render.SkyHorizon));
        DrawRectangleGradientV(0, horizon, width, height - horizon, ToColor(runtime.Render.SkyHorizon), Ground);
        DrawRectangle(0, horizon + 2, width, height - horizon - 2, Ground);
    }

    public void Dispose() { }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
