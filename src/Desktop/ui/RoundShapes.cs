using System.Numerics;
using System.Runtime.InteropServices;
using DrivingSchool.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Rounded rects, their outlines, discs and rings for the UI, drawn as a few quads from one texture of anti-aliased
/// corner masks (see <see cref="RoundMask"/>) instead of raylib's tessellated shapes. A mask is made the first time
/// a radius and thickness is drawn and kept in the atlas; shapes too big for it fall back to raylib's own. Once the
/// atlas exists, raylib's plain shapes sample a solid block of it, so the UI's shapes share one texture. The atlas
/// lives with the window's GL context: <see cref="Release"/> frees it (and gives raylib its own shapes texture back)
/// before the window closes. The UI's fonts are copied into it too (<see cref="Shared"/>), so text and shapes go out
/// together in one draw instead of a draw each time the UI moves from a panel to its caption.
/// </summary>
public static unsafe class RoundShapes
{
    // The masks fill the top band; the UI's two fonts (glyphs of 64 px, 2048 × 1024 each) the bands below it (see Shared).
    private const int AtlasWidth = 2048;
    private const int MaskHeight = 1024;
    private const int FontHeight = 1024;
    private const int AtlasHeight = MaskHeight + 2 * FontHeight;
    private const int Gap = 1; // transparent texels between masks, so bilinear sampling never reads a neighbour
    private const int MaxRadius = 180;
    private const int SolidSide = 4; // the solid white block in the corner that raylib's plain shapes sample

    private readonly record struct Key(int Radius, int HalfPixelsInner);

    private readonly record struct Entry(int X, int Y, int Radius);

    private static readonly Dictionary<Key, Entry> Entries = new();
    private static readonly Color[] Solid = Enumerable.Repeat(new Color(255, 255, 255, 255), SolidSide * SolidSide).ToArray();
    private static readonly SliceQuad[] Quads = new SliceQuad[RoundMask.MaxOutlineQuads];
    private static readonly byte[] Scratch = new byte[(MaxRadius + 1) * (MaxRadius + 1)];
    private static readonly Color[] ScratchPixels = new Color[Scratch.Length];
    private static Texture2D _atlas;
    private static bool _ready;
    private static int _shelfX, _shelfY, _shelfHeight;

    /// <summary>A filled rect with corners of <paramref name="radius"/> pixels (clamped to half its shorter side).</summary>
    public static void Rounded(ScreenRect rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius < 0.5f)
        {
            DrawRectangleRec(ImagePainter.ToRect(rect), color);
            return;
        }
        if (Mask(radius, 0f) is not { } mask)
        {
            DrawRectangleRounded(ImagePainter.ToRect(rect), radius / (MathF.Min(rect.Width, rect.Height) / 2f), 16, color);
            return;
        }
        Submit(RoundMask.Rounded(rect, radius, mask.Radius, Quads), mask, color);
    }

    /// <summary>
    /// The part of a rounded rect inside <paramref name="clip"/>, its quads cut there (texture coordinates cut with
    /// them, so each pixel samples as it did uncut): what a scissor clip shows, without sending the batch. False
    /// when the shape is not drawn from the atlas (the caller clips another way).
    /// </summary>
    public static bool Rounded(ScreenRect rect, float radius, Color color, ScreenRect clip)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return true;
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius < 0.5f || Mask(radius, 0f) is not { } mask) return false;
        var count = RoundMask.Rounded(rect, radius, mask.Radius, Quads);
        var kept = 0;
        for (var i = 0; i < count; i++)
            if (RoundMask.Cut(Quads[i], clip) is { } q) Quads[kept++] = q;
        Submit(kept, mask, color);
        return true;
    }


    /// <summary>
    /// An outline <paramref name="thickness"/> wide just outside <paramref name="rect"/>, following its corners of
    /// <paramref name="radius"/> pixels.
    /// </summary>
    public static void Outline(ScreenRect rect, float radius, float thickness, Color color)
    {
        if (thickness <= 0 || color.A == 0) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        var outer = radius + thickness;
        if (Mask(outer, thickness) is not { } mask)
        {
            var half = MathF.Min(rect.Width, rect.Height) / 2f;
            DrawRectangleRoundedLinesEx(ImagePainter.ToRect(rect), half <= 0 ? 1f : radius / half, 16, thickness, color);
            return;
        }
        Submit(RoundMask.Outline(rect, radius, thickness, mask.Radius, Quads), mask, color);
    }

    public static void Disc(Vector2 centre, float radius, Color color) =>
        Rounded(new ScreenRect(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), radius, color);

    /// <summary>A full ring between <paramref name="inner"/> and <paramref name="outer"/> pixels from <paramref name="centre"/>.</summary>
    public static void Ring(Vector2 centre, float inner, float outer, Color color)
    {
        inner = MathF.Max(0f, inner);
        if (outer <= inner || color.A == 0) return;
        if (Mask(outer, outer - inner) is not { } mask)
        {
            DrawRing(centre, inner, outer, 0, 360, 64, color);
            return;
        }
        // A ring is the outline of a disc of the inner radius.
        var hole = new ScreenRect(centre.X - inner, centre.Y - inner, 2 * inner, 2 * inner);
        Submit(RoundMask.Outline(hole, inner, outer - inner, mask.Radius, Quads), mask, color);
    }

    /// <summary>
    /// A filled triangle as raylib's DrawTriangle draws it (the corners in the order given, so one wound the other
    /// way is dropped as there), but as a quad of the atlas' solid block whose last corner is its third: it joins
    /// the batch of the shapes and text around it where raylib's triangles would start a draw of their own.
    /// </summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Solid4(a, b, c, c, color);

    /// <summary>A line <paramref name="thick"/> pixels wide with square ends: the corners raylib's DrawLineEx
    /// makes, as one quad of the atlas' solid block.</summary>
    public static void Line(Vector2 from, Vector2 to, float thick, Color color)
    {
        var delta = to - from;
        var length = delta.Length();
        if (length <= 0f || thick <= 0f) return;
        var scale = thick / (2 * length);
        var radius = new Vector2(-scale * delta.Y, scale * delta.X);
        // raylib's strip (0, 1, 2, 3) is the quad (0, 1, 3, 2), wound as the strip's first triangle.
        Solid4(from - radius, from + radius, to + radius, to - radius, color);
    }

    private static void Solid4(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        if (color.A == 0) return;
        if (!_ready) Create();
        const float u = SolidSide / 2f / AtlasWidth;
        const float v = SolidSide / 2f / AtlasHeight;
        Rlgl.SetTexture(_atlas.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Frees the atlas and the fonts' copies in it; the next shape drawn makes a new one.</summary>
    public static void Release()
    {
        if (_ready)
        {
            SetShapesTexture(default, default);
            UnloadTexture(_atlas);
        }
        _ready = false;
        Entries.Clear();
        for (var i = 0; i < Fonts.Length; i++)
        {
            if (Fonts[i].Font.Recs != null) NativeMemory.Free(Fonts[i].Font.Recs);
            Fonts[i] = default;
        }
    }

    /// <summary>A font's copy in the atlas and the texture it was copied from; its glyph rects are ours to free.</summary>
    private struct SharedFont
    {
        public uint Source;
        public Font Font;
    }

    private static readonly SharedFont[] Fonts = new SharedFont[2];

    /// <summary>
    /// <paramref name="font"/> drawn from the atlas: its glyph texture copied once into the band of
    /// <paramref name="slot"/> (0 or 1), the same texels among the same transparent surroundings, so text looks as
    /// it did and batches with the shapes around it. Null when the glyphs do not fit a band, or no shape has made
    /// the atlas yet.
    /// </summary>
    public static Font? Shared(in Font font, int slot)
    {
        // Text alone does not make the atlas: the studio card, the first frame the game draws, is only text, and
        // making and filling the atlas there would hold that frame back. Text drawn before any shape gains nothing
        // from the atlas anyway.
        if (!_ready) return null;
        ref var shared = ref Fonts[slot];
        if (shared.Font.Recs != null && shared.Source == font.Texture.Id) return shared.Font;
        if (font.Texture.Width > AtlasWidth || font.Texture.Height > FontHeight || font.GlyphCount <= 0) return null;
        const int x = 0;
        var y = MaskHeight + slot * FontHeight;
        var image = LoadImageFromTexture(font.Texture);
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        UpdateTextureRec(_atlas, new Rectangle(x, y, image.Width, image.Height), image.Data);
        UnloadImage(image);
        if (shared.Font.Recs != null) NativeMemory.Free(shared.Font.Recs);
        var recs = (Rectangle*)NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            recs[i] = new Rectangle(r.X + x, r.Y + y, r.Width, r.Height);
        }
        var copy = font;
        copy.Texture = _atlas;
        copy.Recs = recs;
        shared = new SharedFont { Source = font.Texture.Id, Font = copy };
        return copy;
    }

    private static void Submit(int count, Entry mask, Color color)
    {
        const float texelU = 1f / AtlasWidth;
        const float texelV = 1f / AtlasHeight;
        Rlgl.SetTexture(_atlas.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < count; i++)
        {
            var q = Quads[i];
            float u0 = (mask.X + q.U0) * texelU, u1 = (mask.X + q.U1) * texelU;
            float v0 = (mask.Y + q.V0) * texelV, v1 = (mask.Y + q.V1) * texelV;
            // raylib's winding for 2D quads: top-left, bottom-left, bottom-right, top-right.
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(q.X0, q.Y0);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(q.X0, q.Y1);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(q.X1, q.Y1);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(q.X1, q.Y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The mask for an outer radius and a band width (0: solid), made on first use; null if it cannot be had.</summary>
    private static Entry? Mask(float outer, float band)
    {
        var radius = (int)MathF.Round(outer);
        if (radius < 1 || radius > MaxRadius) return null;
        // The hole, scaled with the radius's rounding, to half a texel.
        var inner = band <= 0f ? 0f : MathF.Max(0f, radius - band * radius / outer);
        var key = new Key(radius, (int)MathF.Round(inner * 2f));
        if (Entries.TryGetValue(key, out var found)) return found;
        if (!_ready) Create();
        var side = RoundMask.Side(radius);
        if (!Reserve(side, out var x, out var y))
        {
            // Full: start over. What the current batch still has to draw from the old masks goes out first.
            Rlgl.DrawRenderBatchActive();
            Clear();
            if (!Reserve(side, out x, out y)) return null;
        }
        // One scratch buffer for every mask: a pop-up that grows makes a mask for each radius it passes through.
        var count = side * side;
        var alpha = Scratch.AsSpan(0, count);
        RoundMask.Fill(alpha, radius, key.HalfPixelsInner / 2f);
        var pixels = ScratchPixels.AsSpan(0, count);
        for (var i = 0; i < count; i++) pixels[i] = new Color((byte)255, (byte)255, (byte)255, alpha[i]);
        // Quads already batched from other masks are unaffected: this only writes texels nobody has used yet.
        UpdateTextureRec(_atlas, new Rectangle(x, y, side, side), (ReadOnlySpan<Color>)pixels);
        return Entries[key] = new Entry(x, y, radius);
    }

    private static bool Reserve(int side, out int x, out int y)
    {
        var cell = side + Gap;
        if (_shelfX + cell > AtlasWidth)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }
        if (_shelfY + cell > MaskHeight || cell > MaskHeight)
        {
            x = y = 0;
            return false;
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += cell;
        _shelfHeight = Math.Max(_shelfHeight, cell);
        return true;
    }

    private static void Create()
    {
        var image = GenImageColor(AtlasWidth, AtlasHeight, new Color(255, 255, 255, 0));
        _atlas = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_atlas, TextureFilter.Bilinear);
        SetTextureWrap(_atlas, TextureWrap.Clamp);
        _ready = true;
        Entries.Clear();
        StartShelves();
    }

    /// <summary>Empties the masks' band, texels too: the gaps between new masks must not show pieces of old ones.</summary>
    private static void Clear()
    {
        UpdateTextureRec(_atlas, new Rectangle(0, 0, AtlasWidth, MaskHeight), new Color[AtlasWidth * MaskHeight]);
        Entries.Clear();
        StartShelves();
    }

    /// <summary>
    /// Starts packing after a solid white block in the corner, which raylib's own shapes (plain rects, triangles,
    /// lines) then sample too: rounded and plain shapes come from one texture and go out in one draw, instead of a
    /// draw each time the UI moves from a panel to an icon's straight parts.
    /// </summary>
    private static void StartShelves()
    {
        UpdateTextureRec(_atlas, new Rectangle(0, 0, SolidSide, SolidSide), (ReadOnlySpan<Color>)Solid);
        SetShapesTexture(_atlas, new Rectangle(1, 1, SolidSide - 2, SolidSide - 2));
        _shelfX = SolidSide + Gap;
        _shelfY = 0;
        _shelfHeight = SolidSide + Gap;
    }
}
