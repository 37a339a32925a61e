using System.Numerics;
using DrivingSchool.Platform.UI;
using Raylib_cs;

namespace DrivingSchool.Desktop.UI;

/// <summary>Draws one picture into a square canvas.</summary>
public delegate void SpriteDrawing(in ArtCanvas canvas);

/// <summary>Draws a picture that fills its whole rect (backdrops), based on the image's colour.</summary>
public delegate void BackdropDrawing(ScreenRect rect, Color baseColor);

/// <summary>
/// The pictures an <see cref="DrivingSchool.Platform.UI.Image"/> names in its Sprite: road signs ("sign:…") and dashboard and menu icons
/// ("icon:…") fitted into a centred square, the centre of gauges ("gauge:…"), and backdrops ("art:…") that fill
/// the whole rect in shades of the image's colour. All are vector shapes, so they stay sharp at any size.
/// "sign:speed:&lt;n&gt;" draws a speed limit with any number. Unknown names draw nothing and are reported once.
/// </summary>
public sealed class SpriteArt
{
    private const string SpeedPrefix = "sign:speed:";

    private readonly Dictionary<string, SpriteDrawing> _drawings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BackdropDrawing> _backdrops = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Action<string> _warn;

    public SpriteArt(Action<string> warn)
    {
        _warn = warn;
        SignArt.Register(this);
        IconArt.Register(this);
        ControlArt.Register(this);
        BackdropArt.Register(this);
        AdArt.Register(this);
        ReportArt.Register(this);
    }

    /// <summary>Every fixed name known; speed limits come on top of these.</summary>
    public IEnumerable<string> Names => _drawings.Keys.Concat(_backdrops.Keys);

    public void Register(string name, SpriteDrawing drawing) => _drawings[name] = drawing;

    public void Register(string name, BackdropDrawing drawing) => _backdrops[name] = drawing;

    public bool IsKnown(string name) => _drawings.ContainsKey(name) || _backdrops.ContainsKey(name) || SpeedLimit(name) != null;

    /// <summary>Draws <paramref name="name"/> as large as fits, centred in <paramref name="rect"/>.</summary>
    public void Draw(string name, ScreenRect rect, Color tint, FontBook fonts)
    {
        if (_backdrops.TryGetValue(name, out var backdrop))
        {
            backdrop(rect, tint);
            return;
        }
        var side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0) return;
        var canvas = new ArtCanvas(new Vector2(rect.X + (rect.Width - side) / 2, rect.Y + (rect.Height - side) / 2), side, tint, fonts);
        if (_drawings.TryGetValue(name, out var drawing)) drawing(canvas);
        else if (SpeedLimitOf(name) is { } limit) SignArt.SpeedLimit(canvas, limit);
        else if (_reported.Add(name)) _warn($"No picture named \"{name}\"; drawing nothing for it.");
    }

    private readonly Dictionary<string, string?> _speedLimits = new(StringComparer.Ordinal);

    /// <summary>The number on a speed-limit sign's name, cut out once per name (the HUD shows one every frame).</summary>
    private string? SpeedLimitOf(string name)
    {
        if (!_speedLimits.TryGetValue(name, out var limit)) _speedLimits[name] = limit = SpeedLimit(name);
        return limit;
    }

    private static string? SpeedLimit(string name) =>
        name.StartsWith(SpeedPrefix, StringComparison.Ordinal) && name.Length > SpeedPrefix.Length
            ? name[SpeedPrefix.Length..]
            : null;
}
