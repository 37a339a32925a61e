/*
 * Holds the colours that the UI layouts share, and the button styles that UiKit.Colors turns into
 * a fill and an ink.
 */
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.UI;

/// <summary>The game's colours: road-sign yellow on deep asphalt blue, with clear white text.</summary>
internal static class Palette
{
    public static readonly Rgba Night = Rgba.Hex(0x14213D);
    public static readonly Rgba Asphalt = Rgba.Hex(0x23314F);
    /// <summary>
    /// The second argument is the opacity, up to 255: at 240 a little of what lies behind shows
    /// through, which is why the report dialog raises it with WithAlpha.
    /// </summary>
    public static readonly Rgba PanelFill = Rgba.Hex(0x1B2845, 240);
    public static readonly Rgba PanelEdge = Rgba.Hex(0x3C5A8A);
    public static readonly Rgba Dim = Rgba.Hex(0x000000, 150);
    public static readonly Rgba Yellow = Rgba.Hex(0xFFC933);
    public static readonly Rgba YellowText = Rgba.Hex(0x2A1E00);
    public static readonly Rgba Blue = Rgba.Hex(0x3A86FF);
    public static readonly Rgba Green = Rgba.Hex(0x2EC27E);
    public static readonly Rgba Red = Rgba.Hex(0xE5484D);
    public static readonly Rgba Text = Rgba.Hex(0xF5F7FA);
    public static readonly Rgba SoftText = Rgba.Hex(0xB8C4D9);
}

/// <summary>How a button looks.</summary>
internal enum ButtonStyle { Primary, Secondary, Positive, Danger, Ghost }
