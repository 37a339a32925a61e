using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// Builds the driving controls canvas. The touch buttons keep to the bottom corners, out of the way of the car in
/// the lower middle of the chase view: steering with the engine, seat-belt and indicator buttons above it on the
/// left, pedals, handbrake, gear lever and shift buttons on the right, the camera button at the top right. The
/// dashboard sits low in the middle: indicator arrows, the speed limit, speed, gear and gearbox mode, and the
/// engine, belt and hazard lamps with their keys. While the touch buttons are hidden a card of key hints takes the
/// steering's corner. Sizes are in the canvas' reference units; every arrangement keeps clear of the others from a
/// 5:4 to a 21:9 window.
/// </summary>
public static class DrivingControlsLayout
{
    private static readonly Rgba Pad = Rgba.Hex(0x1B2845, 200);
    private static readonly Rgba Edge = Rgba.Hex(0x3C5A8A);
    private static readonly Rgba Ink = Rgba.Hex(0xF5F7FA);
    private static readonly Rgba SoftInk = Rgba.Hex(0xB8C4D9);

    /// <summary>Width of the dashboard, in reference units.</summary>
    public const float DashboardWidth = 460;

    public static SceneObject Create(Runtime rt, string name = "VCX_Canvas")
    {
        var canvas = rt.CreateObject(name);
        // The keys drive the car here: the menus' focus never visits these controls.
        canvas.AddComponent<Canvas>(c => { c.SortOrder = 5; c.Navigable = false; });

        var touch = canvas.CreateChild("Touch");
        touch.AddComponent<UIRect>().Stretch();
        var touchGroup = touch.AddComponent<UiGroup>();

        // Bottom left: steering, then the start-of-drive buttons, then the indicators, where a learner looks first.
        var bl = new Vector2(0, 1);
        var steerLeft = Control(touch, "SteerLeftBtn", "icon:arrow-left", bl, new(100, 100), new(20, -20));
        var steerRight = Control(touch, "SteerRightBtn", "icon:arrow-right", bl, new(100, 100), new(132, -20));
        var engineSlot = Node(touch, "EngineSlot", bl, new(84, 84), new(20, -132));
        var beltSlot = Node(touch, "SeatBeltSlot", bl, new(84, 84), new(116, -132));
        var left = Control(touch, "IndicatorLeftBtn", "icon:indicator-left", bl, new(64, 48), new(20, -228));
        var hazard = Control(touch, "HazardBtn", "icon:hazard", bl, new(64, 48), new(90, -228));
        var right = Control(touch, "IndicatorRightBtn", "icon:indicator-right", bl, new(64, 48), new(160, -228));

        // Bottom right: the pedals under the right thumb, the handbrake above the brake, the lever beside them.
        var br = new Vector2(1, 1);
        var throttle = Control(touch, "ThrottlePedal", "pedal:throttle", br, new(76, 160), new(-20, -20));
        var brake = Control(touch, "BrakePedal", "pedal:brake", br, new(100, 120), new(-108, -20));
        var handbrake = Control(touch, "HandbrakeBtn", "icon:handbrake", br, new(100, 52), new(-108, -152));
        var leverBox = Node(touch, "GearLeverBox", br, new(70, 190), new(-220, -20));
        leverBox.AddComponent<Image>(i => { i.Color = Pad; i.CornerRadius = 18; i.Outline = Edge; });
        Label(leverBox, "Up", "+", 24, new(0.5f, 0), new(50, 26), new(0, 4));
        Label(leverBox, "Down", "−", 24, new(0.5f, 1), new(50, 26), new(0, -4));
        var leverObj = Node(leverBox, "GearSlider", new(0.5f, 0.5f), new(40, 130), Vector2.Zero);
        var lever = leverObj.AddComponent<Slider>(s =>
        {
            s.MinValue = -1;
            s.MaxValue = 1;
            s.Direction = SliderDirection.BottomToTop;
        });
        var gearDown = Control(touch, "GearDownBtn", "icon:gear-down", br, new(58, 46), new(-226, -222));
        var gearUp = Control(touch, "GearUpBtn", "icon:gear-up", br, new(58, 46), new(-226, -276));
        var camera = Control(touch, "CameraBtn", "icon:camera", new(1, 0), new(64, 64), new(-100, 24));

        var dash = BuildDashboard(canvas, out var dashboard);
        var hints = BuildKeyHints(canvas, out var hintsText);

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
            c.TouchGroup = touchGroup;
            c.KeyHints = hints;
        });
        dash.AddComponent<Dashboard>(d =>
        {
            d.SpeedText = dashboard.Speed;
            d.GearText = dashboard.Gear;
            d.GearModeText = dashboard.Mode;
            d.RpmBar = dashboard.Rpm;
            d.LeftArrow = dashboard.LeftArrow;
            d.RightArrow = dashboard.RightArrow;
            d.HazardLamp = dashboard.Hazard;
            d.EngineLamp = dashboard.Engine;
            d.BeltLamp = dashboard.Belt;
            d.EngineKey = dashboard.EngineKey;
            d.BeltKey = dashboard.BeltKey;
            d.HazardKey = dashboard.HazardKey;
            d.BeamText = dashboard.Beams;
            d.KeyHintsText = hintsText;
        });
        return canvas;
    }

    private readonly record struct DashParts(Label Speed, Label Gear, Label Mode, Image Rpm, Image LeftArrow, Image RightArrow,
        Image Hazard, Image Engine, Image Belt, Label EngineKey, Label BeltKey, Label HazardKey, Label Beams);

    /// <summary>The dashboard: 460 × 100 units, 10 above the bottom edge. The game puts the speed-limit sign at x 56..112.</summary>
    private static SceneObject BuildDashboard(SceneObject canvas, out DashParts parts)
    {
        var dash = Node(canvas, "Dashboard", new(0.5f, 1), new(DashboardWidth, 100), new(0, -10));
        dash.AddComponent<Image>(i => { i.Color = Pad; i.CornerRadius = 24; i.Outline = Edge; });
        var tl = Vector2.Zero;
        var leftArrow = Lamp(dash, "LeftArrow", "icon:indicator-left", new(10, 28), 36);
        var rightArrow = Lamp(dash, "RightArrow", "icon:indicator-right", new(414, 28), 36);
        var speed = Label(dash, "Speed", "0", 46, tl, new(140, 54), new(118, 6));
        Label(dash, "Unit", "km/h", 16, tl, new(136, 20), new(118, 60), SoftInk);
        var gear = Label(dash, "Gear", "1", 38, tl, new(56, 48), new(260, 8));
        var mode = Label(dash, "GearMode", "AUTO", 13, tl, new(64, 18), new(258, 60), SoftInk);
        var rpm = Node(dash, "Rpm", tl, new(200, 6), new(120, 84));
        var rpmFill = rpm.AddComponent<Image>(i => { i.Color = Rgba.Hex(0xFFC933); i.CornerRadius = 3; i.FillMethod = FillMethod.Horizontal; });
        var engine = Lamp(dash, "EngineLamp", "icon:engine", new(326, 16), 24);
        var belt = Lamp(dash, "BeltLamp", "icon:seatbelt", new(356, 16), 24);
        var hazard = Lamp(dash, "HazardLamp", "icon:hazard", new(386, 16), 24);
        var engineKey = Label(dash, "EngineKey", "", 12, tl, new(30, 16), new(323, 44), SoftInk);
        var beltKey = Label(dash, "BeltKey", "", 12, tl, new(30, 16), new(353, 44), SoftInk);
        var hazardKey = Label(dash, "HazardKey", "", 12, tl, new(30, 16), new(383, 44), SoftInk);
        // The headlamps' state, shown only in the dark.
        var beams = Label(dash, "BeamText", "", 12, tl, new(110, 16), new(326, 64), SoftInk);
        beams.Object.SetActive(false);
        parts = new DashParts(speed, gear, mode, rpmFill, leftArrow, rightArrow, hazard, engine, belt, engineKey, beltKey, hazardKey, beams);
        return dash;
    }

    /// <summary>The card of key hints in the bottom-left corner: 260 × 170 units, over where the steering would be.</summary>
    private static UiGroup BuildKeyHints(SceneObject canvas, out Label text)
    {
        var card = Node(canvas, "KeyHints", new(0, 1), new(260, 170), new(20, -20));
        card.AddComponent<Image>(i => { i.Color = Rgba.Hex(0x1B2845, 170); i.CornerRadius = 16; i.Outline = Edge; });
        var o = card.CreateChild("Text");
        o.AddComponent<UIRect>().Stretch(10);
        text = o.AddComponent<Label>(l =>
        {
            l.FontSize = 14;
            l.Color = Ink;
            l.Align = TextAlign.Left;
            l.RichText = true;
            l.WordWrap = false;
        });
        var group = card.AddComponent<UiGroup>();
        group.Visible = false;
        return group;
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
        o.AddComponent<Image>(i => { i.Color = Pad; i.CornerRadius = 16; i.Outline = Edge; });
        var b = o.AddComponent<Button>();
        var art = o.CreateChild("Icon");
        art.AddComponent<UIRect>().Stretch(8);
        art.AddComponent<Image>(i => { i.Sprite = icon; i.Color = Ink; });
        return b;
    }

    private static Label Label(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 offset,
        Rgba? color = null)
    {
        var o = Node(parent, name, anchor, box, offset);
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = size; l.Color = color ?? Ink; l.Bold = true; l.WordWrap = false; });
    }

    /// <summary>A square lamp with a picture at a top-left position of the dashboard; the dashboard colours it.</summary>
    private static Image Lamp(SceneObject parent, string name, string sprite, Vector2 at, float side)
    {
        var o = Node(parent, name, Vector2.Zero, new(side, side), at);
        return o.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = Dashboard.Unlit; });
    }
}
