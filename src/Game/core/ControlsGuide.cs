using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

/// <summary>One line of the card of controls: what it does, its keys and its gamepad button.</summary>
public sealed record ControlLine(string Action, string Keys, string Pad);

/// <summary>The things a learner does for the first time, each hinted at until done once.</summary>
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
}

/// <summary>
/// What the card of controls shows and the lesson's hints say, read from the driving controls' own key and button
/// tables so the card never disagrees with the controls; and what the player has already done once (kept in the
/// preference store under "LearnedControls", so a hint that has been followed stays away).
/// </summary>
public static class ControlsGuide
{
    public const string LearnedPrefs = "LearnedControls";

    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.LeftShift => "Shift",
        Key.LeftControl => "Ctrl",
        _ => key.ToString(),
    };

    private static string Keys(params Key[] keys) => string.Join(" / ", keys.Select(KeyName));

    private static string Pad(params PadButton[] buttons) => string.Join(" / ", buttons.Select(DrivingPad.Name));

    public static IReadOnlyList<ControlLine> Lines { get; } =
    [
        new("Drive / brake", Keys(DrivingKeys.Throttle[0], DrivingKeys.Brake[0]), "RT / LT"),
        new("Steer", Keys(DrivingKeys.SteerLeft[0], DrivingKeys.SteerRight[0]), "left stick"),
        new("Engine", Keys(DrivingKeys.Engine), Pad(DrivingPad.Engine)),
        new("Seat belt", Keys(DrivingKeys.SeatBelt), Pad(DrivingPad.SeatBelt)),
        new("Indicators", Keys(DrivingKeys.IndicatorLeft, DrivingKeys.IndicatorRight), Pad(DrivingPad.IndicatorLeft, DrivingPad.IndicatorRight)),
        new("Hazard lights", Keys(DrivingKeys.Hazard), Pad(DrivingPad.Hazard)),
        new("Gear lever", Keys(DrivingKeys.LeverUp, DrivingKeys.LeverDown), "D-pad \u2191 / \u2193"),
        new("Automatic gears", Keys(DrivingKeys.AutomaticGearbox), Pad(DrivingPad.AutomaticGearbox)),
        new("Handbrake", Keys(DrivingKeys.Handbrake), Pad(DrivingPad.Handbrake)),
        new("Camera", Keys(DrivingKeys.Camera), Pad(DrivingPad.Camera)),
        new("Pause", Keys(Key.Escape), ""),
    ];

    public static Learned Done => (Learned)GameConstants.ReturnIntPrefsData(LearnedPrefs, 0);

    public static bool HasDone(Learned what) => (Done & what) == what;

    /// <summary>Notes that the player has done <paramref name="what"/> once (stored at once).</summary>
    public static void Learn(Learned what)
    {
        if (HasDone(what)) return;
        GameConstants.SavePrefsData(LearnedPrefs, (int)(Done | what));
    }

    /// <summary>The hint for <paramref name="what"/>, naming the key (and the pad's button when a pad is connected).</summary>
    public static string Hint(Learned what, bool pad)
    {
        string Press(Key key, PadButton button) => pad ? $"Press {KeyName(key)} (pad {DrivingPad.Name(button)})" : $"Press {KeyName(key)}";
        return what switch
        {
            Learned.Engine => $"{Press(DrivingKeys.Engine, DrivingPad.Engine)} to start the engine",
            Learned.SeatBelt => $"{Press(DrivingKeys.SeatBelt, DrivingPad.SeatBelt)} to fasten your seat belt",
            Learned.Drive => pad ? "Pull RT to drive, steer with the left stick" : $"Hold {KeyName(DrivingKeys.Throttle[0])} to drive, {KeyName(DrivingKeys.SteerLeft[0])} and {KeyName(DrivingKeys.SteerRight[0])} to steer",
            Learned.IndicatorLeft => $"{Press(DrivingKeys.IndicatorLeft, DrivingPad.IndicatorLeft)} to signal left before the turn",
            Learned.IndicatorRight => $"{Press(DrivingKeys.IndicatorRight, DrivingPad.IndicatorRight)} to signal right before the turn",
            Learned.Stop => pad ? "Stop at the line: pull LT to brake" : $"Stop at the line: hold {KeyName(DrivingKeys.Brake[0])} to brake",
            _ => "",
        };
    }
}
