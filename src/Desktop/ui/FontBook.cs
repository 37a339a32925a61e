using System.Numerics;
using DrivingSchool.Desktop.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// The UI's fonts: a system TTF loaded large (so text stays crisp on a 1080p window) with bilinear
/// filtering, its bold face loaded the first time bold text is drawn, and raylib's built-in font when the
/// machine has no usable TTF. Without a bold file, bold is drawn twice with a small offset. raylib wants text as
/// UTF-8: each text is encoded into one buffer kept for the purpose, since the string overloads make a small managed
/// buffer on every call, the HUD draws dozens of texts a frame, and its numbers change from frame to frame.
/// </summary>
public sealed unsafe class FontBook : IDisposable
{
    public const int BaseSize = 64;

    private byte[] _utf8 = new byte[256];

    private readonly FontFiles? _files;
    private readonly int[] _codepoints;
    private Font _regular;
    private Font _bold;
    private bool _regularIsTtf;
    private bool _boldTried;
    private bool _boldIsTtf;

    public FontBook(Action<string> warn)
    {
        _files = FontLocator.Find();
        _codepoints = FontLocator.Codepoints();
        if (_files != null && TryLoad(_files.Regular, out _regular)) _regularIsTtf = true;
        else
        {
            warn(_files == null
                ? "No TTF font found (DejaVu, Liberation or Noto); using raylib's built-in font. On Debian or Ubuntu: sudo apt-get install fonts-dejavu-core"
                : $"Font {_files.Regular} did not load; using raylib's built-in font.");
            _regular = GetFontDefault();
        }
    }

    /// <summary>Width and height in pixels of one line of text.</summary>
    public Vector2 Measure(string text, bool bold, float size)
    {
        fixed (byte* p = Utf8(text)) return MeasureTextEx(Face(bold), (sbyte*)p, size, Spacing(size));
    }

    public float MeasureWidth(string text, bool bold, float size) => Measure(text, bold, size).X;

    /// <summary>Draws one line with its top-left corner at <paramref name="pos"/>.</summary>
    public void Draw(string text, bool bold, Vector2 pos, float size, Color color)
    {
        // Drawn from the UI's shapes atlas where the glyphs fit there, so text does not break the batch.
        var face = Face(bold);
        face = RoundShapes.Shared(face, bold && _boldIsTtf ? 1 : 0) ?? face;
        var spacing = Spacing(size);
        fixed (byte* p = Utf8(text))
        {
            DrawTextEx(face, (sbyte*)p, pos, size, spacing, color);
            if (bold && !_boldIsTtf) DrawTextEx(face, (sbyte*)p, pos + new Vector2(MathF.Max(1f, size * 0.035f), 0), size, spacing, color);
        }
    }

    /// <summary>The text as NUL-terminated UTF-8, in the shared buffer: good until the next call.</summary>
    private byte[] Utf8(string text)
    {
        var most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < most) _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        _utf8[System.Text.Encoding.UTF8.GetBytes(text, _utf8)] = 0;
        return _utf8;
    }

    /// <summary>Draws one line centred on <paramref name="center"/>.</summary>
    public void DrawCentered(string text, bool bold, Vector2 center, float size, Color color)
    {
        var m = Measure(text, bold, size);
        Draw(text, bold, center - m / 2f, size, color);
    }

    private Font Face(bool bold)
    {
        if (!bold || !_regularIsTtf) return _regular;
        if (!_boldTried)
        {
            _boldTried = true;
            if (_files?.Bold is { } path && TryLoad(path, out _bold)) _boldIsTtf = true;
        }
        return _boldIsTtf ? _bold : _regular;
    }

    // raylib's built-in font is a 10 px bitmap whose glyphs need a pixel of air per 10 px of size.
    private float Spacing(float size) => _regularIsTtf ? 0f : size / 10f;

    private bool TryLoad(string path, out Font font)
    {
        font = LoadFontEx(path, BaseSize, _codepoints, _codepoints.Length);
        if (!IsFontValid(font) || font.GlyphCount == 0) return false;
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (_regularIsTtf) UnloadFont(_regular);
        if (_boldIsTtf) UnloadFont(_bold);
    }
}
