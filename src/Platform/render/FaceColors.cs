using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// Colours of the six faces of a box-like shape, named from the shape's own point of view:
/// Top is +Y, Front is +Z, Left is +X (the driver's left, as on <see cref="Scene.Transform.Left"/>).
/// A single colour converts implicitly, so <c>Box(size, Rgba.White)</c> paints every face alike;
/// <c>new FaceColors(wall) with { Top = roof }</c> changes one.
/// </summary>
public readonly record struct FaceColors(Rgba Top, Rgba Bottom, Rgba Front, Rgba Back, Rgba Left, Rgba Right)
{
    /// <summary>Every face the same colour.</summary>
    public FaceColors(Rgba all) : this(all, all, all, all, all, all)
    {
    }

    public static implicit operator FaceColors(Rgba all) => new(all);
}
