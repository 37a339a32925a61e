using System.Numerics;
using DrivingSchool.Game.Content;
using Raylib_cs;

namespace DrivingSchool.Desktop.UI;

/// <summary>Road signs in the European style: red-ringed prohibitions, blue commands, a red-edged warning triangle.</summary>
internal static class SignArt
{
    public static readonly Color Red = new(200, 28, 36, 255);
    public static readonly Color White = new(255, 255, 255, 255);
    public static readonly Color Ink = new(24, 24, 28, 255);
    public static readonly Color Blue = new(22, 84, 170, 255);

    public static void Register(SpriteArt art)
    {
        art.Register("sign:stop", Stop);
        art.Register("sign:noentry", NoEntry);
        art.Register("sign:nouturn", (in ArtCanvas c) => Prohibition(c, UTurnArrow, Ink));
        art.Register("sign:noleft", (in ArtCanvas c) => Prohibition(c, (in ArtCanvas k, Color col) => TurnArrow(k, col, left: true), Ink));
        art.Register("sign:noright", (in ArtCanvas c) => Prohibition(c, (in ArtCanvas k, Color col) => TurnArrow(k, col, left: false), Ink));
        art.Register("sign:uturn", UTurn);
        art.Register("sign:school", School);
        art.Register("sign:oneway", OneWay);
        art.Register("sign:giveway", GiveWay);
        art.Register("sign:lights:red", (in ArtCanvas c) => Lights(c, red: true, amber: false, green: false));
        art.Register("sign:lights:redamber", (in ArtCanvas c) => Lights(c, red: true, amber: true, green: false));
        art.Register("sign:lights:amber", (in ArtCanvas c) => Lights(c, red: false, amber: true, green: false));
        art.Register("sign:lights:green", (in ArtCanvas c) => Lights(c, red: false, amber: false, green: true));
    }

    /// <summary>A signal head: a black housing with its three lamps, those named lit and the others dark.</summary>
    private static void Lights(in ArtCanvas c, bool red, bool amber, bool green)
    {
        var dark = new Color(58, 58, 62, 255);
        c.RoundRect(0.28f, 0.02f, 0.44f, 0.96f, 0.4f, Ink);
        c.Disc(0.5f, 0.2f, 0.13f, red ? new Color(255, 52, 36, 255) : dark);
        c.Disc(0.5f, 0.5f, 0.13f, amber ? new Color(255, 178, 26, 255) : dark);
        c.Disc(0.5f, 0.8f, 0.13f, green ? new Color(31, 227, 126, 255) : dark);
    }

    /// <summary>
    /// A delegate of its own because Action cannot carry an "in" parameter. The colour lets one
    /// arrow serve in Ink on white and in White on blue.
    /// </summary>
    private delegate void Symbol(in ArtCanvas c, Color color);

    private static void Stop(in ArtCanvas c)
    {
        // Turning by 22.5 degrees, half of an eighth of a circle, puts flat sides rather than
        // corners at the top and bottom.
        c.Poly(0.5f, 0.5f, 8, 0.5f, 22.5f, White);
        c.Poly(0.5f, 0.5f, 8, 0.455f, 22.5f, Red);
        c.Text("STOP", 0.5f, 0.5f, 0.27f, White);
    }

    /// <summary>Give way: a red-edged white triangle on its point.</summary>
    private static void GiveWay(in ArtCanvas c)
    {
        c.Poly(0.5f, 0.4f, 3, 0.55f, 90f, Red);
        c.Poly(0.5f, 0.4f, 3, 0.33f, 90f, White);
    }

    private static void NoEntry(in ArtCanvas c)
    {
        c.Disc(0.5f, 0.5f, 0.5f, White);
        c.Disc(0.5f, 0.5f, 0.47f, Red);
        c.Rect(0.17f, 0.42f, 0.66f, 0.16f, White);
    }

    private static void RedRing(in ArtCanvas c)
    {
        c.Disc(0.5f, 0.5f, 0.5f, Red);
        c.Disc(0.5f, 0.5f, 0.39f, White);
    }

    /// <summary>
    /// The symbol must come before the bar, or it would cover it. The bar's ends lie 0.27 × √2 ≈
    /// 0.38 from the centre, just about at the white disc's edge (0.39).
    /// </summary>
    private static void Prohibition(in ArtCanvas c, Symbol symbol, Color ink)
    {
        RedRing(c);
        symbol(c, ink);
        // The bar runs from upper left to lower right across the symbol, inside the ring.
        c.Line(0.23f, 0.23f, 0.77f, 0.77f, 0.09f, Red);
    }

    public static void SpeedLimit(in ArtCanvas c, string limit)
    {
        RedRing(c);
        // Three or more characters get smaller text to fit the ring: "50" is drawn at 0.4, "120"
        // at 0.3.
        c.Text(limit, 0.5f, 0.51f, limit.Length >= 3 ? 0.3f : 0.4f, Ink);
    }

    /// <summary>A U-turn: up the right, over the top, down the left to an arrow head.</summary>
    private static void UTurnArrow(in ArtCanvas c, Color color)
    {
        const float t = 0.075f;
        c.Rect(0.6f - t / 2, 0.44f, t, 0.3f, color);
        // The legs' centre lines, 0.6 and 0.36, lie 0.12 either side of 0.48, so this upper half
        // ring meets both at full width.
        c.Ring(0.48f, 0.44f, 0.12f - t / 2, 0.12f + t / 2, color, 180, 360);
        c.Rect(0.36f - t / 2, 0.44f, t, 0.15f, color);
        c.ArrowHead(0.36f, 0.74f, new Vector2(0, 1), 0.16f, 0.2f, color);
    }

    /// <summary>Straight on, then a turn to one side.</summary>
    private static void TurnArrow(in ArtCanvas c, Color color, bool left)
    {
        const float t = 0.08f;
        // Coordinates are written for a left turn and mirrored for a right one: the stem at 0.58
        // moves to 0.42.
        float X(float x) => left ? x : 1f - x;
        var stemX = X(0.58f);
        c.Rect(stemX - t / 2, 0.4f, t, 0.36f, color);
        // Min and Max pick the stem's near edge on either side: the arm spans 0.4 to 0.54 for left
        // and 0.46 to 0.6 for right.
        var armFrom = MathF.Min(X(0.4f), stemX + t / 2);
        var armTo = MathF.Max(X(0.4f), stemX - t / 2);
        c.Rect(MathF.Min(armFrom, armTo), 0.4f, MathF.Abs(armTo - armFrom), t, color);
        c.ArrowHead(X(0.24f), 0.4f + t / 2, new Vector2(left ? -1 : 1, 0), 0.17f, 0.22f, color);
    }

    private static void UTurn(in ArtCanvas c)
    {
        c.Disc(0.5f, 0.5f, 0.5f, White);
        c.Disc(0.5f, 0.5f, 0.47f, Blue);
        UTurnArrow(c, White);
    }

    /// <summary>One-way street: a blue square with a white arrow pointing ahead.</summary>
    private static void OneWay(in ArtCanvas c)
    {
        c.RoundRect(0.04f, 0.04f, 0.92f, 0.92f, 0.14f, White);
        c.RoundRect(0.08f, 0.08f, 0.84f, 0.84f, 0.12f, Blue);
        c.Rect(0.43f, 0.38f, 0.14f, 0.44f, White);
        // The head reaches from its tip at 0.16 down to 0.42, overlapping the stem's top at 0.38
        // so that they join.
        c.ArrowHead(0.5f, 0.16f, new Vector2(0, -1), 0.26f, 0.4f, White);
    }

    /// <summary>The school sign, from the strokes the sign by the road is built of too.</summary>
    private static void School(in ArtCanvas c)
    {
        var outer = SchoolSignPicture.Outer;
        var inner = SchoolSignPicture.Inner;
        c.Convex(Red, outer[0], outer[1], outer[2]);
        c.Convex(White, inner[0], inner[1], inner[2]);
        foreach (var s in SchoolSignPicture.Strokes) c.Line(s.From.X, s.From.Y, s.To.X, s.To.Y, s.Thickness, Ink);
        foreach (var h in SchoolSignPicture.Heads) c.Disc(h.Centre.X, h.Centre.Y, h.Radius, Ink);
    }
}
