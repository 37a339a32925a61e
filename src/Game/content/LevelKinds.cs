using System.Numerics;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Content;

/// <summary>
/// The kinds a level file may name, each with what the game makes of it: the loader checks names against this
/// table, the builder builds from it, and the screens draw a sign's picture from it. A new kind is one new row.
/// </summary>
internal static class LevelKinds
{
    /// <summary>A rule zone: the rule the builder puts on its trigger volume.</summary>
    public sealed record ZoneKind(string Name, Action<SceneObject> AddRule);

    public delegate void SignDrawing(MeshBuilder mesh, Sign sign, Matrix4x4 face);

    /// <summary>A road sign: how its plate is drawn in 3D, and the picture that stands for it on screen.</summary>
    public sealed record SignKind(string Name, string Picture, SignDrawing Draw);

    /// <summary>A piece of street furniture and how it is drawn at its place.</summary>
    public sealed record PropKind(string Name, Action<MeshBuilder, Matrix4x4> Draw);

    /// <summary>The zones the game's rules let a level place (each rule names its own).</summary>
    public static IReadOnlyList<ZoneKind> Zones { get; } =
        [.. RuleRegistry.Shipped.ZoneKinds.Select(k => new ZoneKind(k.Name, o => k.Add(o)))];

    public static IReadOnlyList<SignKind> Signs { get; } =
    [
        new("stop", "sign:stop", Props.StopSign),
        new("noEntry", "sign:noentry", Props.NoEntrySign),
        new("noUTurn", "sign:nouturn", Props.ProhibitionSign),
        new("noLeftTurn", "sign:noleft", Props.ProhibitionSign),
        new("noRightTurn", "sign:noright", Props.ProhibitionSign),
        new("speedLimit", "sign:speed:30", Props.SpeedLimitSign),
        new("uTurn", "sign:uturn", Props.UTurnSign),
        new("school", "sign:school", Props.SchoolSign),
        new("oneWay", "sign:oneway", Props.OneWaySign),
        new("parking", "sign:parking", Props.ParkingSign),
        new("giveWay", "sign:giveway", Props.GiveWaySign),
    ];

    public static IReadOnlyList<PropKind> Scenery { get; } =
    [
        new("tree", Props.Tree),
        new("bush", Props.Bush),
        new("lamp", Props.Lamp),
        new("bench", Props.Bench),
        new("cone", Props.Cone),
        new("hydrant", Props.Hydrant),
    ];

    /// <summary>What the careful driver of a level's route does at a point of it: the rules' careful actions, and the end.</summary>
    public static IReadOnlyList<string> RouteActions { get; } =
        [.. RuleRegistry.Shipped.CarefulActions.Select(a => a.Name), "park"];

    public static ZoneKind Zone(string name) => Find(Zones, z => z.Name, name, "zone");

    public static SignKind Sign(string name) => Find(Signs, s => s.Name, name, "sign");

    public static PropKind Prop(string name) => Find(Scenery, p => p.Name, name, "scenery");

    private static T Find<T>(IReadOnlyList<T> kinds, Func<T, string> nameOf, string name, string what)
    {
        foreach (var k in kinds)
            if (nameOf(k) == name) return k;
        // The loader refuses unknown kinds, so reaching here is a level that skipped it.
        throw new LevelLoadException($"Unknown {what} kind '{name}'.");
    }
}
