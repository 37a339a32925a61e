using System.Numerics;
using DrivingSchool.Game.Content.UI;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content;

/// <summary>Everything the scenes are built from: sounds, levels, vehicles, the showroom, the world and the controls.</summary>
internal sealed class GameContent
{
    private readonly GameConfig _config;
    private readonly LevelFile[] _levelFiles;
    /// <summary>
    /// Null until LevelTemplates is first called, then kept, so later calls return the same array.
    /// Level index 0 becomes the template named "Level 1".
    /// </summary>
    private Template[]? _levels;

    public GameContent(GameConfig config, LevelFile[] levels, VehicleEntry[] vehicles, IReadOnlyDictionary<string, AudioClip> sounds, AnalyticsClient analytics)
    {
        _config = config;
        _levelFiles = levels;
        Vehicles = vehicles;
        Sounds = sounds;
        Analytics = analytics;
        Factory = new VehicleFactory(vehicles, sounds);
    }

    public IReadOnlyDictionary<string, AudioClip> Sounds { get; }
    public AnalyticsClient Analytics { get; }
    public VehicleEntry[] Vehicles { get; }
    public VehicleFactory Factory { get; }

    /// <summary>The lessons in their order, as loaded: the lesson list, rewards and ads follow from them.</summary>
    public IReadOnlyList<LevelFile> Lessons => _levelFiles;

    /// <summary>One template per level, by level index.</summary>
    public Template[] LevelTemplates() =>
        _levels ??= _levelFiles.Select((l, i) => new LevelBuilder(l, Factory) { Stopping = _config.TrafficLights, RightOfWay = _config.RightOfWay, Rain = _config.Rain }.Template($"Level {i + 1}")).ToArray();

    /// <summary>
    /// Returns the showroom root and the selection component. The component sits on an object of
    /// its own and not under the root, so hiding the root does not deactivate it.
    /// </summary>
    public (SceneObject Root, SelectedCharacterTraits Traits) BuildShowroom(Runtime rt)
    {
        var root = rt.CreateObject("Showroom");
        var floor = new MeshBuilder("showroom");
        // The discs lie one and two centimetres above the plane, with the smaller on top; at equal
        // heights the surfaces would flicker through each other.
        floor.Disc(4.2f, Rgba.Hex(0x2A3A5C), 40, Matrix4x4.CreateTranslation(0, 0.01f, 0));
        floor.Disc(3.6f, Rgba.Hex(0x34486E), 40, Matrix4x4.CreateTranslation(0, 0.02f, 0));
        floor.Plane(new Vector2(60, 60), Rgba.Hex(0x1B2640), Matrix4x4.CreateTranslation(0, 0, 0));
        // A curved backdrop all round, so the camera never looks past the room.
        for (var i = 0; i < 24; i++)
        {
            var a = i / 24f * MathF.Tau;
            floor.Box(new Vector3(7.2f, 16, 0.4f), Rgba.Hex(0x22304F), Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 27, 8, MathF.Cos(a) * 27));
        }
        root.CreateChild("Floor").AddComponent<MeshRenderer>(r => r.Mesh = floor.Build());

        // Aimed below the car so it stands in the upper half, clear of the name and price panels.
        var camera = root.CreateChild("SelectionCamera", new Vector3(-4.4f, 2.3f, -6.9f));
        camera.Transform.LocalRotation = ChaseCamera.LookRotation(Vector3.Normalize(new Vector3(0, -0.35f, 0) - camera.Transform.LocalPosition));
        camera.AddComponent<Camera>(c => { c.Priority = 10; c.FieldOfView = 42; });
        // Starts switched off; the selection component gets a reference to it below.
        camera.SetActive(false);

        // Select is lazy, so ToArray at the end is what creates the cars, once each and in vehicle
        // order. Without it they would be built anew each time the sequence was read.
        var records = Vehicles.Select((v, i) =>
        {
            var turntable = root.CreateChild($"Vehicle {i}");
            turntable.AddComponent<Turntable>();
            var s = v.Handling();
            // The car is a child raised by its ride height, directly above the turntable's centre,
            // so turning the parent spins it on the spot. The height also survives Turntable
            // overwriting the parent's rotation.
            var model = turntable.CreateChild("Car", new Vector3(0, s.RideHeight, 0));
            VehicleFactory.Dress(model, null, s, v.Shape, World.Geometry.Color(v.Body));
            model.AddComponent<VehicleBody>(b => { b.VehicleIndex = i; b.Shape = v.Shape; });
            // Only the first vehicle starts visible; the others are built but hidden, and each
            // record keeps the turntable to switch.
            turntable.SetActive(i == 0);
            return new CharacterAttributes { CharacterName = v.Name, CharacterInfo = v.Info, CharacterObjectReference = turntable };
        }).ToArray();
        var traits = rt.CreateObject("SelectedCharacterTraits").AddComponent<SelectedCharacterTraits>(t =>
        {
            t._CharacterAttributes = records;
            t.SelectionCamera = camera;
        });
        root.SetActive(false);
        return (root, traits);
    }

    /// <summary>The world around every level: distant hills, the ground's collider and the chase camera (each level
    /// lays its own grass, with holes under its roads).</summary>
    public SceneObject BuildEnvironment(Runtime rt)
    {
        var env = rt.CreateObject("Environment");
        var side = 2 * World.TownEdge.GroundHalfSize;
        // The hills in eight pieces round the town, each a few cones, so that a piece behind the houses in front of
        // the camera is left out and one seen between them is drawn only there (a whole ring's outline would take
        // in the camera itself and could never be).
        const int Pieces = 8;
        var hills = new MeshBuilder[Pieces];
        for (var p = 0; p < Pieces; p++) hills[p] = new MeshBuilder("ground");
        var rng = new Random(11);
        for (var i = 0; i < 28; i++)
        {
            var a = i / 28f * MathF.Tau;
            var r = 380 + rng.Next(0, 120);
            var h = 30 + rng.Next(0, 45);
            hills[i * Pieces / 28].Cone(90 + rng.Next(0, 60), h, Rgba.Hex(0x6C9A5B).Scale(0.85f + rng.Next(0, 20) / 100f), 7,
                Matrix4x4.CreateTranslation(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
        }
        var ground = env.CreateChild("Ground");
        for (var p = 0; p < Pieces; p++)
        {
            var mesh = hills[p].Build();
            ground.CreateChild($"Hills {p + 1}").AddComponent<MeshRenderer>(m => m.Mesh = mesh);
        }
        var floor = env.CreateChild("Ground Collider", new Vector3(0, -0.5f, 0));
        floor.Layer = World.Layers.Ground;
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(side, 1, side));
        env.CreateChild("Chase Camera").AddComponent<ChaseCamera>();
        env.PausesWithSimulation = true;
        env.SetActive(false);
        return env;
    }

    /// <summary>The driving controls, with the game's engine and seat-belt buttons and the gear lever's handler.</summary>
    public SceneObject BuildDrivingControls(Runtime rt)
    {
        var canvas = DrivingControlsLayout.Create(rt);
        var controls = canvas.GetRequiredComponent<DrivingControls>();
        // SlotButton only builds the visuals; the component created next receives the button and
        // its lit image, and the click is connected after that, because the listener needs the
        // component.
        SlotButton(controls.EngineSlot, "EngineStartBtn", "icon:engine", out var engineBtn, out var engineOn);
        var start = controls.EngineSlot.AddComponent<StartEngine>(s =>
        {
            s.EngineStartBtn = engineBtn;
            s.ButtonOn = engineOn;
            // If no "EngineStart" sound was loaded the clip is null, where indexing the dictionary
            // would throw and stop the controls from being built.
            s.sound = controls.EngineSlot.AddComponent<AudioSource>(a => a.Clip = Sounds.GetValueOrDefault("EngineStart"));
        });
        engineBtn.OnClick.AddListener(start.StartcarEngine);
        engineBtn.Object.AddComponent<ButtonShake>();

        SlotButton(controls.SeatBeltSlot, "SeatBeltBtn", "icon:seatbelt", out var beltBtn, out var beltOn);
        var belt = controls.SeatBeltSlot.AddComponent<SeatBelt>(s =>
        {
            s.SeatBeltBtn = beltBtn;
            s.ButtonON = beltOn;
        });
        beltBtn.OnClick.AddListener(belt.FastenSeatBelt);
        beltBtn.Object.AddComponent<SeatBeltButtonShake>();

        // The handler lives on the lever's parent, so the lever must have one; without it this
        // line throws.
        var gear = controls.GearLever.Object.Parent!.AddComponent<DashboardGearButton>(g => g.GearSlider = controls.GearLever);
        // The new value is dropped: the handler takes no argument and has the slider through its
        // GearSlider field.
        controls.GearLever.OnValueChanged.AddListener(_ => gear.OnValueChangedSlider());

        HudExtras.SpeedLimitSign(canvas);
        // Keys and pedals do nothing while the lesson is paused.
        canvas.PausesWithSimulation = true;
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Fills a slot with a button, its icon and a lit version of the icon. The lit image is
    /// returned with its object inactive, so the button first appears unlit, and whoever receives
    /// the image has to activate that object to show it.
    /// </summary>
    private static void SlotButton(SceneObject slot, string name, string icon, out Button button, out Image on)
    {
        var o = slot.CreateChild(name);
        o.AddComponent<UIRect>().Stretch();
        o.AddComponent<Image>(i => { i.Color = Rgba.Hex(0x1B2845, 220); i.CornerRadius = 48; i.Outline = Rgba.Hex(0x3C5A8A); });
        button = o.AddComponent<Button>();
        var glyph = o.CreateChild("Icon");
        glyph.AddComponent<UIRect>().Stretch(16);
        glyph.AddComponent<Image>(i => { i.Sprite = icon; i.Color = Rgba.Hex(0xF5F7FA); });
        var lit = o.CreateChild("ON");
        lit.AddComponent<UIRect>().Stretch(4);
        on = lit.AddComponent<Image>(i => { i.Sprite = icon; i.Color = Rgba.Hex(0x2EC27E); i.CornerRadius = 44; });
        lit.SetActive(false);
    }
}

/// <summary>Turns a showroom car slowly so the player sees it from every side.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond = 18f;

    /// <summary>
    /// The angle comes from the clock and not from the previous frame: at 18 degrees a second, 5
    /// seconds give 90 degrees and a full turn takes 20. Turntables at the same speed therefore
    /// share one angle, and switching cars does not restart the turn. Any other rotation set on
    /// this object is overwritten, and changing the speed midway makes the car jump.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(Clock.Time * DegreesPerSecond * Math.PI / 180));
}
