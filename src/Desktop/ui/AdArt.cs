using System.Numerics;
using DrivingSchool.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Pictures of the studio's own ads, which the simulated networks show: a lesson's road ("ad:lesson") and a car
/// of the showroom in its body colour ("ad:car:" and each body shape the showroom builds: hatchback, saloon, estate,
/// suv, coupe), each filling its rect in shades of the image's colour, and the cross of an ad's close button
/// ("ad:close").
/// </summary>
internal static class AdArt
{
    public static void Register(SpriteArt art)
    {
        art.Register("ad:lesson", (ScreenRect r, Color c) => Clipped(r, () => Lesson(r, c)));
        foreach (var shape in DrivingSchool.Game.Content.VehicleEntry.Shapes)
            art.Register($"ad:car:{shape}", (ScreenRect r, Color c) => Clipped(r, () => Car(r, c, shape)));
        art.Register("ad:close", Cross);
    }

    // The pictures' glows and shadows spread wide; nothing of them may spill onto the card around them.
    private static void Clipped(ScreenRect r, Action draw)
    {
        UiDrawCount.Active?.Read();
        BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        draw();
        UiDrawCount.Active?.Read();
        EndScissorMode();
    }

    private static Color Rgb(int r, int g, int b, int a) => new(r, g, b, a);

    private static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    private static Color Mix(Color a, Color b, float t) => UiColors.Lerp(a, b with { A = a.A }, t);

    /// <summary>A road running away to the horizon under a sky of the lesson's colour, with a speed sign beside it.</summary>
    private static void Lesson(ScreenRect r, Color c)
    {
        var x = (int)r.X;
        var y = (int)r.Y;
        var w = (int)MathF.Ceiling(r.Width);
        var horizon = r.Y + r.Height * 0.55f;
        DrawRectangleGradientV(x, y, w, (int)MathF.Ceiling(horizon - r.Y), Shade(c, 0.55f), Mix(c, Rgb(255, 255, 255, 255), 0.35f));
        DrawRectangleGradientV(x, (int)horizon, w, (int)MathF.Ceiling(r.Y + r.Height - horizon), Rgb(96, 150, 84, c.A), Rgb(58, 104, 52, c.A));

        var cx = r.X + r.Width * 0.42f;
        var bottom = r.Y + r.Height;
        var asphalt = Rgb(52, 58, 70, c.A);
        BackdropArt.FillQuad(new(cx - r.Width * 0.015f, horizon), new(cx + r.Width * 0.015f, horizon),
            new(cx + r.Width * 0.3f, bottom), new(cx - r.Width * 0.3f, bottom), asphalt);
        var line = Rgb(245, 245, 240, c.A);
        for (var i = 0; i < 6; i++)
        {
            float T(float d) => d * d;
            var a = T((i + 0.2f) / 6f);
            var b = T((i + 0.65f) / 6f);
            var ya = horizon + (bottom - horizon) * a;
            var yb = horizon + (bottom - horizon) * b;
            var wa = r.Width * 0.003f * (0.3f + 3f * a);
            var wb = r.Width * 0.003f * (0.3f + 3f * b);
            BackdropArt.FillQuad(new(cx - wa, ya), new(cx + wa, ya), new(cx + wb, yb), new(cx - wb, yb), line);
        }

        // A speed-limit sign on its post at the right-hand kerb.
        var side = MathF.Min(r.Width, r.Height);
        var signR = side * 0.16f;
        var signC = new Vector2(r.X + r.Width * 0.78f, r.Y + r.Height * 0.38f);
        DrawRectangleRec(new Rectangle(signC.X - side * 0.012f, signC.Y, side * 0.024f, r.Y + r.Height * 0.86f - signC.Y), Rgb(170, 176, 186, c.A));
        RoundShapes.Disc(signC, signR, Rgb(255, 255, 255, c.A));
        RoundShapes.Ring(signC, signR * 0.72f, signR * 0.98f, Rgb(214, 40, 40, c.A));
        var digits = Rgb(20, 20, 20, c.A);
        var size = signR * 0.95f;
        var text = "30";
        var m = MeasureTextEx(GetFontDefault(), text, size, size * 0.1f);
        DrawTextEx(GetFontDefault(), text, signC - m / 2f, size, size * 0.1f, digits);
    }

    /// <summary>A car side-on under a spotlight on the showroom's turntable, in the image's colour.</summary>
    private static void Car(ScreenRect r, Color body, string shape)
    {
        var x = (int)r.X;
        var y = (int)r.Y;
        var w = (int)MathF.Ceiling(r.Width);
        var h = (int)MathF.Ceiling(r.Height);
        DrawRectangleGradientV(x, y, w, h, Rgb(22, 30, 52, body.A), Rgb(44, 58, 94, body.A));
        // Right of centre, so the card's large tag at the lower left stays clear of the car.
        var floorY = r.Y + r.Height * 0.74f;
        var center = new Vector2(r.X + r.Width * (r.Width > r.Height * 2 ? 0.6f : 0.5f), floorY);
        var spot = MathF.Min(r.Width * 0.42f, r.Height * 0.9f);
        DrawCircleGradient((int)center.X, (int)(r.Y + r.Height * 0.45f), spot, Shade(body, 0.55f) with { A = (byte)(90 * body.A / 255) }, Rgb(0, 0, 0, 0));
        DrawEllipse((int)center.X, (int)floorY, spot * 0.95f, spot * 0.12f, Rgb(12, 16, 28, (byte)(200 * body.A / 255)));

        // The car: a body, a cabin whose roof line tells the shape, windows and two wheels.
        var len = MathF.Min(r.Width * 0.62f, r.Height * 1.7f);
        var wheel = len * 0.1f;
        var left = center.X - len / 2f;
        var bodyTop = floorY - wheel * 2.3f;
        var bodyH = wheel * 1.5f;
        // The roof's height, where the cabin starts and ends along the body, and whether its back stands upright.
        var roof = shape switch { "coupe" => 0.72f, "estate" => 1.08f, "suv" => 1.22f, "saloon" => 0.94f, _ => 1f };
        var cabinFront = shape == "coupe" ? 0.34f : 0.3f;
        var cabinBack = shape switch { "estate" => 0.93f, "suv" => 0.93f, "coupe" => 0.76f, "saloon" => 0.72f, _ => 0.82f };
        var upright = shape is "estate" or "suv";
        var roofY = bodyTop - wheel * 1.25f * roof;
        BackdropArt.FillQuad(new(left + len * (cabinFront - 0.08f), bodyTop), new(left + len * cabinBack, bodyTop),
            new(left + len * (cabinBack - (upright ? 0.01f : 0.08f)), roofY), new(left + len * (cabinFront + 0.06f), roofY), Shade(body, 0.85f));
        var glass = Rgb(170, 210, 240, body.A);
        var gTop = roofY + wheel * 0.22f;
        var gBottom = bodyTop - wheel * 0.05f;
        var mid = left + len * (cabinFront + cabinBack) / 2f;
        BackdropArt.FillQuad(new(left + len * (cabinFront - 0.04f), gBottom), new(mid - len * 0.01f, gBottom), new(mid - len * 0.01f, gTop), new(left + len * (cabinFront + 0.07f), gTop), glass);
        BackdropArt.FillQuad(new(mid + len * 0.01f, gBottom), new(left + len * (cabinBack - 0.03f), gBottom),
            new(left + len * (cabinBack - (upright ? 0.03f : 0.09f)), gTop), new(mid + len * 0.01f, gTop), glass);
        RoundShapes.Rounded(new ScreenRect(left, bodyTop, len, bodyH), 0.45f * MathF.Min(len, bodyH) / 2f, body);
        DrawRectangleRec(new Rectangle(left + len * 0.05f, bodyTop + bodyH * 0.45f, len * 0.9f, MathF.Max(1f, bodyH * 0.06f)), Shade(body, 0.7f));
        RoundShapes.Disc(new Vector2(left + len * 0.97f, bodyTop + bodyH * 0.3f), wheel * 0.18f, Rgb(255, 236, 170, body.A));
        foreach (var at in new[] { 0.2f, 0.8f })
        {
            var hub = new Vector2(left + len * at, floorY - wheel);
            RoundShapes.Disc(hub, wheel, Rgb(20, 22, 28, body.A));
            RoundShapes.Disc(hub, wheel * 0.5f, Rgb(180, 186, 196, body.A));
        }
    }

    /// <summary>The close button's cross.</summary>
    private static void Cross(in ArtCanvas c)
    {
        c.Line(0.18f, 0.18f, 0.82f, 0.82f, 0.14f, Rgb(255, 255, 255, 255));
        c.Line(0.82f, 0.18f, 0.18f, 0.82f, 0.14f, Rgb(255, 255, 255, 255));
    }
}
