/*
 * Registers each icon's painter in SpriteArt under the name that images use to ask for it. A
 * painter receives an ArtCanvas and issues its shapes in unit coordinates; the canvas scales them
 * to pixels and multiplies each colour by the image's tint. Painters keep no state and share only
 * the colour constants, so they can run in any order. Within a painter the order matters: later
 * shapes cover earlier ones, which is how windows, holes and rims appear.
 */
using System.Numerics;
using Raylib_cs;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Dashboard and menu icons. Most are white shapes that take the image's colour (an indicator lights green by
/// tinting); the coin and the hazard triangle keep their own colours.
/// </summary>
internal static class IconArt
{
    private static readonly Color W = new(255, 255, 255, 255);
    /// <summary>
    /// Opaque, so a hole drawn with it is dark paint and not a view of what lies behind. The tint
    /// applies here too: under pure green, 40, 40, 46 becomes 0, 40, 0.
    /// </summary>
    private static readonly Color Shade = new(40, 40, 46, 255);
    private static readonly Color Gold = new(232, 172, 36, 255);
    private static readonly Color GoldLight = new(252, 210, 80, 255);
    private static readonly Color GoldDark = new(190, 128, 20, 255);
    private static readonly Color HazardRed = new(214, 36, 36, 255);

    public static void Register(SpriteArt art)
    {
        art.Register("icon:engine", Engine);
        art.Register("icon:seatbelt", SeatBelt);
        art.Register("icon:pause", Pause);
        art.Register("icon:coin", Coin);
        art.Register("icon:arrow-left", (in ArtCanvas c) => Arrow(c, left: true));
        art.Register("icon:arrow-right", (in ArtCanvas c) => Arrow(c, left: false));
        art.Register("icon:lock", Lock);
        art.Register("icon:indicator-left", (in ArtCanvas c) => Indicator(c, left: true));
        art.Register("icon:indicator-right", (in ArtCanvas c) => Indicator(c, left: false));
        art.Register("icon:hazard", Hazard);
        art.Register("icon:car", Car);
        art.Register("icon:wipers", WiperIcon);
    }

    /// <summary>The wipers' lamp: a windscreen, a blade swept up across it from its foot, and drops of rain.</summary>
    private static void WiperIcon(in ArtCanvas c)
    {
        c.Convex(W, new(0.2f, 0.22f), new(0.8f, 0.22f), new(0.94f, 0.8f), new(0.06f, 0.8f));
        // The same outline drawn smaller on top leaves a white frame, 0.07 deep above (0.22 to
        // 0.29) and below (0.73 to 0.8).
        c.Convex(Shade, new(0.25f, 0.29f), new(0.75f, 0.29f), new(0.86f, 0.73f), new(0.14f, 0.73f));
        c.Line(0.5f, 0.76f, 0.3f, 0.36f, 0.06f, W);
        c.Disc(0.5f, 0.76f, 0.06f, W);
        c.Disc(0.62f, 0.42f, 0.04f, W);
        c.Disc(0.7f, 0.58f, 0.04f, W);
        c.Disc(0.22f, 0.62f, 0.035f, W);
    }

    /// <summary>The engine block of the warning lamp: block, rocker cover, intake and exhaust.</summary>
    private static void Engine(in ArtCanvas c)
    {
        c.Rect(0.36f, 0.22f, 0.26f, 0.07f, W);
        c.Rect(0.45f, 0.28f, 0.08f, 0.08f, W);
        c.Rect(0.28f, 0.35f, 0.44f, 0.08f, W);
        c.RoundRect(0.24f, 0.4f, 0.5f, 0.34f, 0.2f, W);
        c.Rect(0.12f, 0.47f, 0.12f, 0.07f, W);
        c.Rect(0.1f, 0.42f, 0.05f, 0.24f, W);
        // Starts at 0.74, the block's right edge (0.24 + 0.5), so the two join without a gap.
        c.Convex(W, new(0.74f, 0.46f), new(0.88f, 0.38f), new(0.88f, 0.74f), new(0.74f, 0.66f));
    }

    private static void SeatBelt(in ArtCanvas c)
    {
        c.Disc(0.5f, 0.18f, 0.1f, W);
        c.RoundRect(0.3f, 0.32f, 0.4f, 0.42f, 0.5f, W);
        c.Rect(0.3f, 0.6f, 0.4f, 0.1f, W);
        c.Rect(0.22f, 0.72f, 0.56f, 0.12f, W);
        c.Line(0.36f, 0.34f, 0.64f, 0.68f, 0.07f, Shade);
        c.Disc(0.64f, 0.68f, 0.05f, Shade);
    }

    private static void Pause(in ArtCanvas c)
    {
        c.RoundRect(0.26f, 0.2f, 0.16f, 0.6f, 0.3f, W);
        c.RoundRect(0.58f, 0.2f, 0.16f, 0.6f, 0.3f, W);
    }

    private static void Coin(in ArtCanvas c)
    {
        c.Disc(0.5f, 0.5f, 0.46f, GoldDark);
        // Raised by 0.02 with a radius 0.02 smaller, so both discs touch at the top (0.04) and the
        // dark one shows 0.04 deep at the bottom, as the coin's edge.
        c.Disc(0.5f, 0.48f, 0.44f, Gold);
        c.Ring(0.5f, 0.48f, 0.31f, 0.35f, GoldDark);
        c.Disc(0.5f, 0.48f, 0.31f, GoldLight);
        c.RoundRect(0.45f, 0.3f, 0.1f, 0.36f, 0.6f, GoldDark);
        // Angles run clockwise from the right, so 200 to 250 is a glint at the upper left.
        c.Ring(0.5f, 0.48f, 0.38f, 0.42f, new Color(255, 240, 180, 160), 200, 250);
    }

    private static void Arrow(in ArtCanvas c, bool left)
    {
        var d = left ? -1f : 1f;
        // The shaft runs 0.06 under the head: pointing left it starts at 0.38, while the head
        // reaches back to 0.44.
        c.Rect(left ? 0.38f : 0.2f, 0.42f, 0.42f, 0.16f, W);
        c.ArrowHead(left ? 0.12f : 0.88f, 0.5f, new Vector2(d, 0), 0.32f, 0.52f, W);
    }

    private static void Lock(in ArtCanvas c)
    {
        // The upper half ring ends at y 0.4, where two legs as wide as the ring (0.3 to 0.37)
        // carry it down into the body.
        c.Ring(0.5f, 0.4f, 0.13f, 0.2f, W, 180, 360);
        c.Rect(0.3f, 0.4f, 0.07f, 0.08f, W);
        c.Rect(0.63f, 0.4f, 0.07f, 0.08f, W);
        c.RoundRect(0.22f, 0.46f, 0.56f, 0.42f, 0.25f, W);
        c.Disc(0.5f, 0.62f, 0.06f, Shade);
        c.Convex(Shade, new(0.47f, 0.64f), new(0.53f, 0.64f), new(0.55f, 0.77f), new(0.45f, 0.77f));
    }

    /// <summary>The turn-signal lamp: a chunky arrow with a short tail.</summary>
    private static void Indicator(in ArtCanvas c, bool left)
    {
        float X(float x) => left ? x : 1f - x;
        c.ArrowHead(X(0.08f), 0.5f, new Vector2(left ? -1 : 1, 0), 0.4f, 0.72f, W);
        // Mirroring swaps the shaft's ends: for the right arrow they become 0.54 and 0.12, and
        // Rect needs the smaller as its left edge.
        c.Rect(MathF.Min(X(0.46f), X(0.88f)), 0.36f, 0.42f, 0.28f, W);
    }

    private static void Hazard(in ArtCanvas c)
    {
        c.Convex(HazardRed, new(0.5f, 0.08f), new(0.96f, 0.88f), new(0.04f, 0.88f));
        c.Convex(W, new(0.5f, 0.24f), new(0.82f, 0.8f), new(0.18f, 0.8f));
        c.Convex(HazardRed, new(0.5f, 0.36f), new(0.72f, 0.74f), new(0.28f, 0.74f));
        c.Convex(W, new(0.5f, 0.47f), new(0.62f, 0.68f), new(0.38f, 0.68f));
    }

    private static void Car(in ArtCanvas c)
    {
        c.Convex(W, new(0.27f, 0.46f), new(0.36f, 0.28f), new(0.64f, 0.28f), new(0.77f, 0.46f));
        c.Convex(Shade, new(0.33f, 0.45f), new(0.39f, 0.33f), new(0.49f, 0.33f), new(0.49f, 0.45f));
        c.Convex(Shade, new(0.53f, 0.45f), new(0.53f, 0.33f), new(0.61f, 0.33f), new(0.7f, 0.45f));
        // Drawn after the cabin and windows to cover their lower edges, and before the wheels,
        // which overlap it.
        c.RoundRect(0.06f, 0.44f, 0.88f, 0.22f, 0.5f, W);
        c.Disc(0.27f, 0.68f, 0.1f, Shade);
        c.Disc(0.73f, 0.68f, 0.1f, Shade);
        c.Disc(0.27f, 0.68f, 0.045f, W);
        c.Disc(0.73f, 0.68f, 0.045f, W);
    }
}
