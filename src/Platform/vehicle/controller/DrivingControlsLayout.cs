using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// Builds the driving controls canvas: steering on the left with the engine and seat-belt slots above it, pedals
/// and handbrake on the right with the gear lever beside them, and the dashboard with the indicators at the
/// bottom centre.
/// </summary>
public static class DrivingControlsLayout
{
    private static readonly Rgba Pad = Rgba.Hex(0x1B2845, 200);
    private static readonly Rgba Edge = Rgba.Hex(0x3C5A8A);
    private static readonly Rgba Ink = Rgba.Hex(0xF5F7FA);

    public static SceneObject Create(Runtime rt, string name = "VCX_Canvas")
    {
        var canvas = rt.CreateObject(name);
        canvas.AddComponent<Canvas>(c => c.SortOrder = 5);

        var steerLeft = Control(canvas, "SteerLeftBtn", "icon:arrow-left", new(0, 1), new(120, 120), new(40, -40));
        var steerRight = Control(canvas, "SteerRightBtn", "icon:arrow-right", new(0, 1), new(120, 120), new(180, -40));
        var brake = Control(canvas, "BrakePedal", "pedal:brake", new(1, 1), new(110, 150), new(-170, -40));
        var throttle = Control(canvas, "ThrottlePedal", "pedal:throttle", new(1, 1), new(90, 180), new(-40, -40));
        var handbrake = Control(canvas, "HandbrakeBtn", "icon:handbrake", new(1, 1), new(110, 64), new(-170, -204));

        var leverBox = Node(canvas, "GearLeverBox", new(1, 1), new(84, 250), new(-300, -40));
        leverBox.AddComponent<Image>(i => { i.Color = Pad; i.CornerRadius = 18; i.Outline = Edge; });
        Label(leverBox, "Up", "+", 26, new(0.5f, 0), new(60, 30), new(0, 6));
        Label(leverBox, "Down", "−", 26, new(0.5f, 1), new(60, 30), new(0, -6));
        var leverObj = Node(leverBox, "GearSlider", new(0.5f, 0.5f), new(44, 180), Vector2.Zero);
        var lever = leverObj.AddComponent<Slider>(s =>
        {
            s.MinValue = -1;
            s.MaxValue = 1;
            s.Direction = SliderDirection.BottomToTop;
        });
        var gearUp = Control(canvas, "GearUpBtn", "icon:gear-up", new(1, 1), new(64, 54), new(-394, -236));
        var gearDown = Control(canvas, "GearDownBtn", "icon:gear-down", new(1, 1), new(64, 54), new(-394, -176));

        var dash = Node(canvas, "Dashboard", new(0.5f, 1), new(420, 120), new(0, -18));
        dash.AddComponent<Image>(i => { i.Color = Pad; i.CornerRadius = 24; i.Outline = Edge; });
        var speed = Label(dash, "Speed", "0", 52, new(0.5f, 0), new(160, 62), new(0, 8));
        Label(dash, "Unit", "km/h", 18, new(0.5f, 0), new(160, 24), new(0, 68));
        var gear = Label(dash, "Gear", "1", 40, new(1, 0.5f), new(70, 60), new(-18, -10));
        var mode = Label(dash, "GearMode", "AUTO", 14, new(1, 0.5f), new(70, 20), new(-18, 30));
        var rpm = Node(dash, "Rpm", new(0.5f, 1), new(300, 8), new(0, -10));
        var rpmFill = rpm.AddComponent<Image>(i => { i.Color = Rgba.Hex(0xFFC933); i.CornerRadius = 4; i.FillMethod = FillMethod.Horizontal; });
        var left = Control(dash, "IndicatorLeftBtn", "icon:indicator-left", new(0, 0.5f), new(62, 62), new(14, -10));
        var right = Control(dash, "IndicatorRightBtn", "icon:indicator-right", new(0, 0.5f), new(62, 62), new(84, -10));
        var hazard = Control(dash, "HazardBtn", "icon:hazard", new(0.5f, 0), new(48, 40), new(126, -46));
        var leftLamp = Lamp(dash, "LeftLamp", new(0, 0), new(30, -16));
        var rightLamp = Lamp(dash, "RightLamp", new(0, 0), new(100, -16));
        var engineLamp = Node(dash, "EngineLamp", new(1, 0), new(28, 28), new(-24, -14));
        var engineImg = engineLamp.AddComponent<Image>(i => { i.Sprite = "icon:engine"; i.Color = Rgba.Hex(0xE5484D); });

        // The start-of-drive buttons sit together above the steering, where a learner looks first.
        var engineSlot = Node(canvas, "EngineSlot", new(0, 1), new(96, 96), new(40, -186));
        var beltSlot = Node(canvas, "SeatBeltSlot", new(0, 1), new(96, 96), new(150, -186));
        var camera = Control(canvas, "CameraBtn", "icon:camera", new(1, 0), new(64, 64), new(-104, 24));

        canvas.AddComponent<DrivingControls>(c =>
        {
            c.ThrottlePedal = throttle;
            c.BrakePedal = brake;
            c.SteerLeftBtn = steerLeft;
            c.SteerRightBtn = steerRight;
            c.IndicatorLeftBtn = left;
            c.IndicatorRightBtn = right;
            c.HazardBtn = hazard;
            c.HandbrakeBtn = handbrake;
            c.GearUpBtn = gearUp;
            c.GearDownBtn = gearDown;
            c.CameraBtn = camera;
            c.GearLever = lever;
            c.EngineSlot = engineSlot;
            c.SeatBeltSlot = beltSlot;
        });
        dash.AddComponent<Dashboard>(d =>
        {
            d.SpeedText = speed;
            d.GearText = gear;
            d.GearModeText = mode;
            d.RpmBar = rpmFill;
            d.LeftLamp = leftLamp;
            d.RightLamp = rightLamp;
            d.EngineLamp = engineImg;
        });
        return canvas;
    }

    private static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().At(anchor, size, offset);
        return o;
    }

    private static Button Control(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var o = Node(parent, name, anchor, size, offset);
        o.AddComponent<Image>(i => { i.Color = Pad; i.CornerRadius = 18; i.Outline = Edge; });
        var b = o.AddComponent<Button>();
        var art = o.CreateChild("Icon");
        art.AddComponent<UIRect>().Stretch(10);
        art.AddComponent<Image>(i => { i.Sprite = icon; i.Color = Ink; });
        return b;
    }

    private static Label Label(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 offset)
    {
        var o = Node(parent, name, anchor, box, offset);
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = size; l.Color = Ink; l.Bold = true; });
    }

    private static Image Lamp(SceneObject parent, string name, Vector2 anchor, Vector2 offset)
    {
        var o = Node(parent, name, anchor, new(14, 14), offset);
        return o.AddComponent<Image>(i => { i.Color = Rgba.Hex(0x2EC27E); i.CornerRadius = 7; });
    }
}
