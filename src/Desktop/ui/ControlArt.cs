using System.Numerics;
using Raylib_cs;

namespace DrivingSchool.Desktop.UI;

/// <summary>Pictures of the on-screen driving controls: pedals, handbrake, gear arrows and the camera button.</summary>
internal static class ControlArt
{
    private static readonly Color W = new(255, 255, 255, 255);
    private static readonly Color Groove = new(40, 40, 46, 255);

    public static void Register(SpriteArt art)
    {
        art.Register("pedal:throttle", (in ArtCanvas c) => Pedal(c, 0.34f, 0.86f, 6));
        art.Register("pedal:brake", (in ArtCanvas c) => Pedal(c, 0.62f, 0.6f, 4));
        art.Register("icon:handbrake", Handbrake);
        art.Register("icon:gear-up", (in ArtCanvas c) => Gear(c, up: true));
        art.Register("icon:gear-down", (in ArtCanvas c) => Gear(c, up: false));
        art.Register("icon:camera", Camera);
        art.Register("sign:parking", (in ArtCanvas c) =>
        {
            c.RoundRect(0.05f, 0.05f, 0.9f, 0.9f, 0.25f, SignArt.White);
            c.RoundRect(0.1f, 0.1f, 0.8f, 0.8f, 0.25f, SignArt.Blue);
            c.Text("P", 0.5f, 0.52f, 0.7f, SignArt.White);
        });
    }

    /// <summary>A pedal face with rubber grooves: the accelerator tall and narrow, the brake wide.</summary>
    private static void Pedal(in ArtCanvas c, float width, float height, int grooves)
    {
        var x = 0.5f - width / 2;
        var y = 0.5f - height / 2;
        c.RoundRect(x, y, width, height, 0.35f, W);
        var step = height / (grooves + 1);
        for (var i = 1; i <= grooves; i++)
            c.RoundRect(x + width * 0.16f, y + step * i - 0.015f, width * 0.68f, 0.03f, 1f, Groove);
    }

    /// <summary>The parking-brake lamp: a P in a circle between two brackets.</summary>
    private static void Handbrake(in ArtCanvas c)
    {
        c.Ring(0.5f, 0.5f, 0.24f, 0.3f, W);
        c.Text("P", 0.5f, 0.52f, 0.34f, W);
        c.Ring(0.5f, 0.5f, 0.36f, 0.42f, W, 125, 235);
        c.Ring(0.5f, 0.5f, 0.36f, 0.42f, W, -55, 55);
    }

    /// <summary>A shift knob with an arrow up or down beside it.</summary>
    private static void Gear(in ArtCanvas c, bool up)
    {
        c.Disc(0.36f, 0.3f, 0.13f, W);
        c.Rect(0.32f, 0.36f, 0.08f, 0.46f, W);
        var tipY = up ? 0.2f : 0.8f;
        var dir = new Vector2(0, up ? -1 : 1);
        c.ArrowHead(0.7f, tipY, dir, 0.24f, 0.3f, W);
        var shaftFrom = up ? tipY + 0.2f : tipY - 0.48f;
        c.Rect(0.66f, shaftFrom, 0.08f, 0.28f, W);
    }

    private static void Camera(in ArtCanvas c)
    {
        c.RoundRect(0.36f, 0.22f, 0.28f, 0.12f, 0.4f, W);
        c.RoundRect(0.12f, 0.3f, 0.76f, 0.48f, 0.25f, W);
        c.Disc(0.5f, 0.54f, 0.17f, Groove);
        c.Disc(0.5f, 0.54f, 0.11f, W);
        c.Disc(0.76f, 0.38f, 0.03f, Groove);
    }
}
