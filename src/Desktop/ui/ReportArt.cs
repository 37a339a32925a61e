/*
 * Hands SpriteArt a set of named vector drawings. SpriteArt's constructor calls Register, which
 * only stores the delegates; SpriteArt.Draw later looks one up by name and runs it on the largest
 * square centred in the target rect. Positions and sizes are fractions of that square's side, with
 * y growing downwards. Shapes are painted back to front, so the order of calls inside a drawing
 * decides what stays visible.
 */
using System.Numerics;
using Raylib_cs;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Pictures of the XP pop-ups and the lesson report: the gain and penalty badges (a plus in a disc, an exclamation
/// mark in a triangle, so the two differ in shape as well as colour), the map's pins (a round head for a gain, a
/// diamond for a penalty, each with a white face for the rule's icon), the selected pin's halo, and the replay's
/// controls. They keep their own colours unless tinted.
/// </summary>
internal static class ReportArt
{
    private static readonly Color W = new(255, 255, 255, 255);
    private static readonly Color GainGreen = new(30, 160, 100, 255);
    private static readonly Color GainDark = new(12, 92, 56, 255);
    private static readonly Color PenaltyRed = new(214, 50, 56, 255);
    private static readonly Color PenaltyDark = new(120, 20, 24, 255);
    private static readonly Color Halo = new(255, 201, 51, 255);
    private static readonly Color Ink = new(28, 36, 56, 255);

    /// <summary>
    /// A repeated name replaces the earlier drawing. SpriteArt registers this set last, so a name
    /// used here wins over the same name in another set.
    /// </summary>
    public static void Register(SpriteArt art)
    {
        art.Register("badge:gain", GainBadge);
        art.Register("badge:penalty", PenaltyBadge);
        art.Register("pin:gain", GainPin);
        art.Register("pin:penalty", PenaltyPin);
        art.Register("pin:halo", (in ArtCanvas c) => c.Ring(0.5f, 0.5f, 0.38f, 0.5f, Halo));
        art.Register("icon:play", (in ArtCanvas c) => c.Convex(W, new(0.3f, 0.18f), new(0.82f, 0.5f), new(0.3f, 0.82f)));
        art.Register("icon:step-back", StepBack);
        art.Register("icon:step-forward", StepForward);
        art.Register("icon:camera", Camera);
        art.Register("icon:report", Report);
        art.Register("icon:replay", Replay);
        art.Register("icon:keys", Keys);
    }

    /// <summary>
    /// The white disc stays visible as a rim 0.08 wide (0.48 - 0.4). Both bars are centred on 0.5,
    /// as in 0.44 + 0.12 / 2.
    /// </summary>
    private static void GainBadge(in ArtCanvas c)
    {
        c.Disc(0.5f, 0.5f, 0.48f, W);
        c.Disc(0.5f, 0.5f, 0.4f, GainGreen);
        c.Rect(0.44f, 0.26f, 0.12f, 0.48f, W);
        c.Rect(0.26f, 0.44f, 0.48f, 0.12f, W);
    }

    private static void PenaltyBadge(in ArtCanvas c)
    {
        c.Convex(W, new(0.5f, 0.02f), new(0.98f, 0.9f), new(0.02f, 0.9f));
        c.Convex(PenaltyRed, new(0.5f, 0.14f), new(0.88f, 0.83f), new(0.12f, 0.83f));
        c.Rect(0.45f, 0.34f, 0.1f, 0.28f, W);
        // The dot's top is at 0.72 - 0.055 = 0.665, below the stroke's end at 0.62, which keeps
        // the mark in two parts.
        c.Disc(0.5f, 0.72f, 0.055f, W);
    }

    private static void GainPin(in ArtCanvas c)
    {
        c.Disc(0.5f, 0.5f, 0.48f, GainDark);
        c.Disc(0.5f, 0.5f, 0.42f, GainGreen);
        c.Disc(0.5f, 0.5f, 0.32f, W);
    }

    private static void PenaltyPin(in ArtCanvas c)
    {
        c.Convex(PenaltyDark, new(0.5f, 0.0f), new(1f, 0.5f), new(0.5f, 1f), new(0f, 0.5f));
        c.Convex(PenaltyRed, new(0.5f, 0.07f), new(0.93f, 0.5f), new(0.5f, 0.93f), new(0.07f, 0.5f));
        c.Convex(W, new(0.5f, 0.2f), new(0.8f, 0.5f), new(0.5f, 0.8f), new(0.2f, 0.5f));
    }

    private static void StepBack(in ArtCanvas c)
    {
        // The bar ends at 0.3, just short of the triangle's tip at 0.34. StepForward mirrors these
        // numbers as 1 - x, so change both together.
        c.Rect(0.2f, 0.22f, 0.1f, 0.56f, W);
        c.Convex(W, new(0.78f, 0.22f), new(0.78f, 0.78f), new(0.34f, 0.5f));
    }

    private static void StepForward(in ArtCanvas c)
    {
        c.Rect(0.7f, 0.22f, 0.1f, 0.56f, W);
        c.Convex(W, new(0.22f, 0.22f), new(0.66f, 0.5f), new(0.22f, 0.78f));
    }

    private static void Camera(in ArtCanvas c)
    {
        c.RoundRect(0.1f, 0.3f, 0.8f, 0.5f, 0.25f, W);
        // Ends at 0.32, 0.02 inside the body, so no seam shows between them.
        c.Rect(0.36f, 0.22f, 0.28f, 0.1f, W);
        c.Disc(0.5f, 0.55f, 0.17f, Ink);
        c.Disc(0.5f, 0.55f, 0.1f, W);
    }

    private static void Report(in ArtCanvas c)
    {
        c.RoundRect(0.2f, 0.14f, 0.6f, 0.76f, 0.12f, W);
        c.Rect(0.38f, 0.08f, 0.24f, 0.12f, W);
        foreach (var y in new[] { 0.36f, 0.52f, 0.68f })
        {
            c.Rect(0.3f, y, 0.08f, 0.08f, Ink);
            c.Rect(0.44f, y + 0.02f, 0.28f, 0.05f, Ink);
        }
    }

    private static void Replay(in ArtCanvas c)
    {
        // Sweeps 290 degrees, from -60 to 230, leaving a 70-degree gap near the top.
        c.Ring(0.5f, 0.52f, 0.27f, 0.37f, W, -60, 230);
        c.ArrowHead(0.78f, 0.38f, new Vector2(0.35f, 1f), 0.24f, 0.28f, W);
        c.Convex(W, new(0.42f, 0.38f), new(0.64f, 0.52f), new(0.42f, 0.66f));
    }

    private static void Keys(in ArtCanvas c)
    {
        c.RoundRect(0.06f, 0.24f, 0.88f, 0.54f, 0.2f, W);
        // The fifth key spans 0.75 to 0.85, inside the board's right edge at 0.94; the second row
        // ends at 0.57, clear of the long key at 0.62.
        for (var row = 0; row < 2; row++)
        for (var i = 0; i < 5; i++)
            c.Rect(0.13f + i * 0.155f, 0.32f + row * 0.15f, 0.1f, 0.1f, Ink);
        c.Rect(0.28f, 0.62f, 0.44f, 0.09f, Ink);
    }
}
