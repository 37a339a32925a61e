using DrivingSchool.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// Copies the keyboard, mouse and first gamepad into the runtime's input before each frame. Key numbers are
/// raylib's own, so a key maps by value. A key pressed and released within one frame is passed on as a tap
/// so that it is not lost. Pad triggers rest at -1 in raylib; the game gets them as 0 (released) .. 1.
/// </summary>
public sealed class InputFeed
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.Null).ToArray();
    private static readonly PadAxis[] Axes = Enum.GetValues<PadAxis>();

    private static readonly (PadButton Pad, GamepadButton Raylib)[] Buttons =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private const float StickDeadZone = 0.12f;

    public void Feed(InputState input)
    {
        foreach (var key in Keys)
        {
            var rk = (KeyboardKey)(int)key;
            var down = IsKeyDown(rk);
            input.SetKey(key, down);
            if (!down && IsKeyPressed(rk)) input.Tap(key);
        }

        // Window coordinates are the layout's coordinates; raylib scales the drawing for high-DPI itself.
        input.SetPointer(GetMousePosition(), IsMouseButtonDown(MouseButton.Left));

        var pad = IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (!pad)
        {
            foreach (var axis in Axes) input.SetAxis(axis, 0f);
            foreach (var (b, _) in Buttons) input.SetPadButton(b, false);
            return;
        }
        input.SetAxis(PadAxis.LeftX, Stick(GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
        input.SetAxis(PadAxis.LeftY, Stick(GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        input.SetAxis(PadAxis.RightX, Stick(GetGamepadAxisMovement(0, GamepadAxis.RightX)));
        input.SetAxis(PadAxis.RightY, Stick(GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        input.SetAxis(PadAxis.LeftTrigger, Trigger(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)));
        input.SetAxis(PadAxis.RightTrigger, Trigger(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)));
        foreach (var (b, rb) in Buttons) input.SetPadButton(b, IsGamepadButtonDown(0, rb));
    }

    private static float Stick(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    private static float Trigger(float v) => Math.Clamp((v + 1f) / 2f, 0f, 1f);
}
