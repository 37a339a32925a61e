using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

/// <summary>One line of the card of controls: what it does, its keys and its gamepad button.</summary>
public sealed record ControlLine(string Action, string Keys, string Pad);

/// <summary>
/// The things a learner does for the first time, each hinted at until done once. Each is one bit of the stored
/// int, so a file of an earlier version (which knew fewer) reads as it did, with the later ones not yet learned.
/// </summary>
[Flags]
public enum Learned
{
    None = 0,
    ControlsCard = 1,
    Engine = 2,
    SeatBelt = 4,
    Drive = 8,
    IndicatorLeft = 16,
    IndicatorRight = 32,
    Stop = 64,

    // The road's rules, one for each hint: a lesson that teaches several rules at once (the gap and the lines) still
    // teaches each with its own line, so doing one right leaves the others' hints to come.

    /// <summary>Waited at a red light.</summary>
    RedLight = 128,

    /// <summary>Slowed at a give-way or stop line to look, and pulled out into a safe gap.</summary>
    GiveWay = 256,

    /// <summary>Stood for people at a crossing.</summary>
    Crossing = 512,

    /// <summary>Followed a moving car two seconds behind for a few seconds.</summary>
    SafeGap = 1024,

    /// <summary>Kept to its side along a solid centre line after the hint.</summary>
    SolidLine = 2048,

    /// <summary>Kept to its side of the centre line after the hint.</summary>
    WrongSide = 4096,

    /// <summary>Kept its wheels off the pavement after the hint.</summary>
    Pavement = 8192,

    /// <summary>Parked in a manoeuvre's bay neatly (near its centre, square to it).</summary>
    Parking = 16384,

    /// <summary>Switched the wipers on in rain.</summary>
    Wipers = 1 << 17,

    // The roundabout's two hints.
    RoundaboutExit = 1 << 20,
    RoundaboutWay = 1 << 21,

    /// <summary>Switched the headlights on in the dark.</summary>
    Headlights = 1 << 15,

    /// <summary>Dipped the main beam again.</summary>
    DipBeam = 1 << 16,
}

/// <summary>
/// What the card of controls shows and the lesson's hints say, read from the driving controls' own key and button
/// tables so the card never disagrees with the controls; and what the player has already done once (kept in the
/// preference store under "LearnedControls", so a hint that has been followed stays away).
/// </summary>
public static class ControlsGuide
{
    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.LeftShift => "Shift",
        Key.LeftControl => "Ctrl",
        _ => key.ToString(),
    };

    /// <summary>The card's lines, from the bindings in force: a rebound key shows as it is bound.</summary>
    public static IReadOnlyList<ControlLine> Lines(DrivingBindings Bound)
    {
        // A pair names each action's first key, so the line fits its column ("W / S", not every key of both).
        string First(DrivingAction a) => Bound.KeyOf(a, 0) is var k && k != Key.Null ? DrivingBindings.KeyName(k) : Bound.KeyText(a);
        string Both(DrivingAction a, DrivingAction b) => $"{First(a)} / {First(b)}";
        // Two buttons of one pad group read as one ("D-pad ↑ / ↓").
        string PadPair(DrivingAction a, DrivingAction b)
        {
            string x = Bound.PadText(a), y = Bound.PadText(b);
            const string dpad = "D-pad ";
            return x.StartsWith(dpad, StringComparison.Ordinal) && y.StartsWith(dpad, StringComparison.Ordinal) ? $"{x} / {y[dpad.Length..]}" : $"{x} / {y}";
        }
        return
    [
        new("Drive / brake", Both(DrivingAction.Throttle, DrivingAction.Brake), "RT / LT"),
        new("Steer", Both(DrivingAction.SteerLeft, DrivingAction.SteerRight), "left stick"),
        new("Engine", Bound.KeyText(DrivingAction.Engine), Bound.PadText(DrivingAction.Engine)),
        new("Seat belt", Bound.KeyText(DrivingAction.SeatBelt), Bound.PadText(DrivingAction.SeatBelt)),
        new("Indicators", Both(DrivingAction.IndicatorLeft, DrivingAction.IndicatorRight),
            $"{Bound.PadText(DrivingAction.IndicatorLeft)} / {Bound.PadText(DrivingAction.IndicatorRight)}"),
        new("Hazard lights", Bound.KeyText(DrivingAction.Hazard), Bound.PadText(DrivingAction.Hazard)),
        new("Gear lever", Both(DrivingAction.LeverUp, DrivingAction.LeverDown), PadPair(DrivingAction.LeverUp, DrivingAction.LeverDown)),
        new("Automatic gears", Bound.KeyText(DrivingAction.Automatic), Bound.PadText(DrivingAction.Automatic)),
        new("Handbrake", Bound.KeyText(DrivingAction.Handbrake), Bound.PadText(DrivingAction.Handbrake)),
        new("Camera", Bound.KeyText(DrivingAction.Camera), Bound.PadText(DrivingAction.Camera)),
        new("Wipers", Bound.KeyText(DrivingAction.Wipers), Bound.PadText(DrivingAction.Wipers)),
        new("Headlights", Bound.KeyText(DrivingAction.Headlights), Bound.PadText(DrivingAction.Headlights)),
        new("Pause", "Esc", "B / Start"),
    ];
    }

    internal static bool HasDone(GameSettings settings, Learned what) => (settings.Learned & what) == what;

    /// <summary>Notes that the player has done <paramref name="what"/> once (stored at once).</summary>
    internal static void Learn(GameSettings settings, Learned what)
    {
        if (HasDone(settings, what)) return;
        settings.Learned |= what;
        settings.Save();
    }

    /// <summary>
    /// Notes <paramref name="what"/> while the car is being driven, without writing the file: a write takes a few
    /// milliseconds of the frame (more on a slow disk), so it waits for <see cref="SaveLearned"/> when the drive
    /// pauses or ends. A crash before then only shows the hint once more.
    /// </summary>
    /// <returns>True when it was not known before.</returns>
    internal static bool LearnWhileDriving(GameSettings settings, Learned what)
    {
        if (HasDone(settings, what)) return false;
        settings.Learned |= what;
        return true;
    }

    /// <summary>Writes what <see cref="LearnWhileDriving"/> noted; costs nothing when everything is written.</summary>
    internal static void SaveLearned(GameSettings settings) => settings.Save();

    /// <summary>The hint for <paramref name="what"/>, naming the key (and the pad's button when a pad is connected).</summary>
    public static string Hint(Learned what, bool pad, DrivingBindings Bound)
    {
        string Press(DrivingAction a) => pad ? $"Press {Bound.KeyText(a)} (pad {Bound.PadText(a)})" : $"Press {Bound.KeyText(a)}";
        string First(DrivingAction a) => DrivingBindings.KeyName(Bound.KeyOf(a, 0));
        return what switch
        {
            Learned.Engine => $"{Press(DrivingAction.Engine)} to start the engine",
            Learned.SeatBelt => $"{Press(DrivingAction.SeatBelt)} to fasten your seat belt",
            Learned.Drive => pad ? "Pull RT to drive, steer with the left stick"
                : $"Hold {First(DrivingAction.Throttle)} to drive, {First(DrivingAction.SteerLeft)} and {First(DrivingAction.SteerRight)} to steer",
            Learned.IndicatorLeft => $"{Press(DrivingAction.IndicatorLeft)} to signal left before the turn",
            Learned.IndicatorRight => $"{Press(DrivingAction.IndicatorRight)} to signal right before the turn",
            // A pad has no button to spare for the wipers unless one is given them: the key is named then.
            Learned.Wipers => !pad ? $"Rain: press {Bound.KeyText(DrivingAction.Wipers)} to switch the wipers on"
                : Bound.PadOf(DrivingAction.Wipers) != null
                    ? $"Rain: press {Bound.KeyText(DrivingAction.Wipers)} (pad {Bound.PadText(DrivingAction.Wipers)}) to switch the wipers on"
                    // The pad's own Y button is the engine's: the wipers' key is named as a key.
                    : $"Rain: the {Bound.KeyText(DrivingAction.Wipers)} key switches the wipers on",
            Learned.Stop => pad ? "Stop at the line: pull LT to brake" : $"Stop at the line: hold {First(DrivingAction.Brake)} to brake",
            Learned.Headlights => $"It is dark: {Press(DrivingAction.Headlights)} to switch on your headlights",
            Learned.DipBeam => $"A car is coming: {Press(DrivingAction.Headlights)} to dip your main beam",
            _ => "",
        };
    }
}
