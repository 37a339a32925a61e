using System.Globalization;
using System.Numerics;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Report;

/// <summary>A visual copy of a recorded car: its root, its wheels and its lamps.</summary>
public sealed class GhostCar
{
    public SceneObject Root = null!;
    public SceneObject[] Wheels = Array.Empty<SceneObject>();
    public SceneObject[] Left = Array.Empty<SceneObject>();
    public SceneObject[] Right = Array.Empty<SceneObject>();
    public SceneObject[] Brake = Array.Empty<SceneObject>();

    /// <summary>The copy of the car's night lamps (head lamps, dipped and main beam's light), or null by day.</summary>
    public (SceneObject Head, SceneObject Dipped, SceneObject Main)? Beams;

    public void Light(Lamps lamps)
    {
        if (Beams is var (head, dipped, main))
        {
            head.SetActive((lamps & (Lamps.Dipped | Lamps.Main)) != 0);
            dipped.SetActive((lamps & Lamps.Dipped) != 0);
            main.SetActive((lamps & Lamps.Main) != 0);
        }
        foreach (var l in Left) l.SetActive((lamps & Lamps.Left) != 0);
        foreach (var l in Right) l.SetActive((lamps & Lamps.Right) != 0);
        foreach (var l in Brake) l.SetActive((lamps & Lamps.Brake) != 0);
    }
}

/// <summary>
/// Plays a stretch of the recorded attempt again in the 3D view. The lesson itself stands still under the report
/// and its cars are hidden; visual copies of the same cars (no bodies, colliders, sounds or behaviours) are posed
/// from the recording at the time shown, with their wheels and the indicators and brake lamps as they were lit, so
/// a replay shows exactly what was driven and can neither score nor touch anything. Play and pause, step back and
/// forward one physics step, four speeds, the three cameras; the event's evidence stays on screen.
/// </summary>
public sealed class ReplayHandler : Behaviour
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f];

    public Label Heading = null!;
    public Label EvidenceText = null!;
    public Image Badge = null!;
    public Image Icon = null!;
    public Label TimeText = null!;
    public Image Timeline = null!;
    public SceneObject TimelineTrack = null!;
    public SceneObject EventMark = null!;
    public Label SpeedText = null!;
    public Image LeftLamp = null!;
    public Image RightLamp = null!;
    public Image BrakeLamp = null!;
    public Button PlayBtn = null!;
    public Image PlayIcon = null!;
    public Button StepBackBtn = null!;
    public Button StepForwardBtn = null!;
    public Button CameraBtn = null!;
    public Label CameraText = null!;
    public Button ExitBtn = null!;
    public Button[] SpeedBtns = Array.Empty<Button>();

    private AttemptRecording _recording = null!;
    private SceneObject? _world;
    private GhostCar? _player;
    private GhostCar[] _traffic = Array.Empty<GhostCar>();
    private IReadOnlyList<Rules.TrafficSignal> _signals = Array.Empty<Rules.TrafficSignal>();
    private WalkerTrack _walkerTrack = WalkerTrack.None;
    private MeshRenderer[] _walkers = [];
    private readonly List<Component> _hidden = new();
    private readonly List<Canvas> _covered = new();
    private Action? _onExit;
    private Vector3 _driverEye;
    private SceneObject _cameraObject = null!;
    private Camera _camera = null!;
    private Vector3 _camPosition, _camLook;
    private bool _camPlaced;
    private readonly CameraBoom _boom = new();
    private bool _ended;

    public double From { get; private set; }
    public double To { get; private set; }

    /// <summary>The time shown, seconds into the attempt.</summary>
    public double Time { get; private set; }

    public bool Playing { get; private set; }
    public float Speed { get; private set; } = 1f;
    public CameraMode Mode { get; private set; } = CameraMode.Chase;

    /// <summary>The copy of the player's car.</summary>
    public GhostCar? Player => _player;

    public IReadOnlyList<GhostCar> Traffic => _traffic;

    /// <summary>The copies of the crossings' people.</summary>
    public IReadOnlyList<MeshRenderer> Walkers => _walkers;

    public ReportEvent? Moment { get; private set; }

    /// <summary>Whether the player's wipers were on at the time shown.</summary>
    public bool Wipers { get; private set; }

    /// <summary>Whether the attempt replayed was driven in rain.</summary>
    public bool Rain => _recording.Rain;

    /// <summary>
    /// Starts the replay of <paramref name="from"/> to <paramref name="to"/> seconds of the recorder's attempt
    /// (clamped to what was recorded), at normal speed from the start, showing <paramref name="moment"/>'s evidence.
    /// </summary>
    public void Begin(AttemptRecorder recorder, double from, double to, ReportEvent? moment, LessonReport report, Action onExit)
    {
        _recording = recorder.Recording;
        _onExit = onExit;
        Moment = moment;
        From = Math.Clamp(from, 0, _recording.Duration);
        To = Math.Clamp(to, From, _recording.Duration);
        Time = From;
        Playing = true;

        _world = Runtime.CreateObject("Replay World");
        if (recorder.Car is { } car && car.Object.IsAlive)
        {
            _driverEye = car.DriverEye;
            _player = Copy(car.Object, car.Object.GetComponentInChildren<VehicleVisuals>() is { } v
                ? (v.Wheels, v.LeftLamps, v.RightLamps, v.BrakeLamps)
                : (Array.Empty<SceneObject>(), Array.Empty<SceneObject>(), Array.Empty<SceneObject>(), Array.Empty<SceneObject>()));
        }
        _traffic = recorder.TrafficCars.Select(t => t.Object.IsAlive
            ? Copy(t.Object, t.Object.GetComponent<TrafficLamps>() is { } l
                ? (Array.Empty<SceneObject>(), l.Left, l.Right, l.Brake)
                : (Array.Empty<SceneObject>(), Array.Empty<SceneObject>(), Array.Empty<SceneObject>(), Array.Empty<SceneObject>()))
            : new GhostCar { Root = _world.CreateChild("Gone") }).ToArray();
        // The lesson's own signals stand still under the report: they show the recorded phases while the replay runs.
        _signals = recorder.Signals;
        HideLive(recorder);
        _walkerTrack = recorder.Walkers;
        _walkers = _walkerTrack.Copies(_world, _hidden);
        CoverInterface();

        _cameraObject = _world.CreateChild("Replay Camera");
        _camera = _cameraObject.AddComponent<Camera>(c => c.Priority = 5);

        Heading.Text = moment == null ? "Whole attempt" : $"{(moment.Name.Length > 0 ? moment.Name : "XP")}  {Rules.LedgerEntry.SignedXp(moment.Amount)}";
        EvidenceText.Text = moment == null ? report.VerdictLine : moment.Text;
        Badge.Sprite = moment == null ? null : moment.IsGain ? "badge:gain" : "badge:penalty";
        Badge.Object.SetActive(moment != null);
        Icon.Sprite = moment?.Icon is { Length: > 0 } icon ? icon : "icon:replay";
        EventMark.SetActive(moment != null);
        if (moment != null && EventMark.GetComponent<UIRect>() is { } mark)
        {
            var f = To > From ? (float)Math.Clamp((moment.Time - From) / (To - From), 0, 1) : 0f;
            mark.AnchorMin = mark.AnchorMax = new Vector2(f, 0.5f);
        }

        PlayBtn.OnClick.AddListener(TogglePlay);
        StepBackBtn.OnClick.AddListener(() => Step(-1));
        StepForwardBtn.OnClick.AddListener(() => Step(1));
        CameraBtn.OnClick.AddListener(NextCamera);
        ExitBtn.OnClick.AddListener(Exit);
        for (var i = 0; i < SpeedBtns.Length && i < Speeds.Length; i++)
        {
            var speed = Speeds[i];
            SpeedBtns[i].OnClick.AddListener(() => SetSpeed(speed));
        }
        SetSpeed(1f);
        Apply();
        PlaceCamera(snap: true);
    }

    private GhostCar Copy(SceneObject live, (SceneObject[] Wheels, SceneObject[] Left, SceneObject[] Right, SceneObject[] Brake) parts)
    {
        var copies = new Dictionary<SceneObject, SceneObject>();
        var root = VisualCopy.Make(live, _world!, copies);
        SceneObject[] Map(SceneObject[] objects) => objects.Select(o => copies.TryGetValue(o, out var c) ? c : null).OfType<SceneObject>().ToArray();
        var ghost = new GhostCar { Root = root, Wheels = Map(parts.Wheels), Left = Map(parts.Left), Right = Map(parts.Right), Brake = Map(parts.Brake) };
        if (live.GetComponent<CarLamps>() is { } lamps && copies.TryGetValue(lamps.HeadLamps, out var head)
            && copies.TryGetValue(lamps.Dipped, out var dipped) && copies.TryGetValue(lamps.Main, out var main))
            ghost.Beams = (head, dipped, main);
        return ghost;
    }

    /// <summary>Takes the live cars out of the picture without touching their state; <see cref="Exit"/> puts them back.</summary>
    private void HideLive(AttemptRecorder recorder)
    {
        var live = new List<SceneObject>();
        if (recorder.Car is { } car && car.Object.IsAlive) live.Add(car.Object);
        live.AddRange(recorder.TrafficCars.Where(t => t.Object.IsAlive).Select(t => t.Object));
        foreach (var o in live)
        {
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
                if (r.Enabled) { r.Enabled = false; _hidden.Add(r); }
            foreach (var s in o.GetComponentsInChildren<BlobShadow>())
                if (s.Enabled) { s.Enabled = false; _hidden.Add(s); }
        }
    }

    /// <summary>Hides the lesson's screens (heads-up display, panels, report, driving controls) while the replay shows.</summary>
    private void CoverInterface()
    {
        var menu = Runtime.Services.MenuHandler;
        foreach (var o in new[] { menu?.SpawnedGameplay, menu?.VCX_Canvas })
            if (o is { IsAlive: true } && o.GetComponent<Canvas>() is { Enabled: true } canvas)
            {
                canvas.Enabled = false;
                _covered.Add(canvas);
            }
    }

    public void TogglePlay()
    {
        if (!Playing && Time >= To) Time = From;
        Playing = !Playing;
        PlayIcon.Sprite = Playing ? "icon:pause" : "icon:play";
    }

    /// <summary>Pauses and moves one physics step back or forward.</summary>
    public void Step(int steps)
    {
        Playing = false;
        PlayIcon.Sprite = "icon:play";
        // Snap to the step grid, so stepping lands on recorded frames exactly.
        var frame = Math.Round(Time / AttemptRecording.StepSeconds) + steps;
        Time = Math.Clamp(frame * AttemptRecording.StepSeconds, From, To);
        Apply();
    }

    public void SetSpeed(float speed)
    {
        Speed = speed;
        for (var i = 0; i < SpeedBtns.Length && i < Speeds.Length; i++)
            if (SpeedBtns[i].Object.GetComponent<Image>() is { } back)
                back.Color = Speeds[i] == speed ? Rgba.Hex(0xFFC933) : Rgba.Hex(0x24365C);
        for (var i = 0; i < SpeedBtns.Length; i++)
            if (SpeedBtns[i].Object.GetComponentInChildren<Label>() is { } text)
                text.Color = i < Speeds.Length && Speeds[i] == speed ? Rgba.Hex(0x2A1E00) : Rgba.Hex(0xF5F7FA);
    }

    public void NextCamera()
    {
        Mode = (CameraMode)(((int)Mode + 1) % 3);
        _camPlaced = false;
        CameraText.Text = CameraName(Mode);
    }

    public static string CameraName(CameraMode mode) => mode switch
    {
        CameraMode.Cockpit => "Cockpit",
        CameraMode.Top => "Top",
        _ => "Chase",
    };

    protected override void Update()
    {
        if (_ended) return;
        var input = Runtime.Input;
        if (input.WasKeyPressed(Key.Space)) TogglePlay();
        if (input.WasKeyPressed(Key.Left)) Step(-1);
        if (input.WasKeyPressed(Key.Right)) Step(1);
        if (input.WasKeyPressed(Key.C)) NextCamera();
        if (Playing)
        {
            Time = Math.Min(To, Time + Clock.DeltaTime * Speed);
            if (Time >= To)
            {
                Playing = false;
                PlayIcon.Sprite = "icon:play";
            }
        }
        Apply();
    }

    protected override void LateUpdate()
    {
        if (!_ended) PlaceCamera(snap: false);
    }

    /// <summary>Poses every copy as the recording has it at <see cref="Time"/>, and the screen's readings with it.</summary>
    public void Apply()
    {
        var (i, blend) = _recording.At(Time);
        var j = Math.Min(i + 1, _recording.FrameCount - 1);
        if (_player != null)
        {
            var a = _recording.Player(i);
            var b = _recording.Player(j);
            Pose(_player.Root, a.Position, a.Rotation, b.Position, b.Rotation, blend);
            for (var w = 0; w < _player.Wheels.Length && w < AttemptRecording.Wheels; w++)
            {
                var t = _player.Wheels[w].Transform;
                t.LocalPosition = Vector3.Lerp(a.Wheels[w].Position, b.Wheels[w].Position, blend);
                t.LocalRotation = Quaternion.Slerp(a.Wheels[w].Rotation, b.Wheels[w].Rotation, blend);
            }
            _player.Light(a.Lamps);
            Wipers = (a.Lamps & Lamps.Wipers) != 0;
            var kmh = a.SpeedKmh + (b.SpeedKmh - a.SpeedKmh) * blend;
            SpeedText.Text = MathF.Abs(kmh).ToString("0", CultureInfo.InvariantCulture) + " km/h";
            LeftLamp.Color = (a.Lamps & Lamps.Left) != 0 ? Rgba.Hex(0x2EC27E) : Rgba.Hex(0x4A5A7A);
            RightLamp.Color = (a.Lamps & Lamps.Right) != 0 ? Rgba.Hex(0x2EC27E) : Rgba.Hex(0x4A5A7A);
            BrakeLamp.Color = (a.Lamps & Lamps.Brake) != 0 ? Rgba.Hex(0xFF4040) : Rgba.Hex(0x4A5A7A);
        }
        for (var c = 0; c < _traffic.Length; c++)
        {
            var a = _recording.Traffic(i, c);
            var b = _recording.Traffic(j, c);
            Pose(_traffic[c].Root, a.Position, a.Rotation, b.Position, b.Rotation, blend);
            _traffic[c].Light(a.Lamps);
        }
        for (var s = 0; s < _signals.Count && s < _recording.SignalCount; s++)
            if (_signals[s].Object.IsAlive) _signals[s].Replay(_recording.Signal(i, s));
        _walkerTrack.Pose(_walkers, i, j, blend);
        TimeText.Text = $"{Stamp(Time)} / {Stamp(To)}";
        Timeline.FillAmount = To > From ? (float)((Time - From) / (To - From)) : 1f;
    }

    private static void Pose(SceneObject o, Vector3 p0, Quaternion r0, Vector3 p1, Quaternion r1, float blend)
    {
        o.Transform.Position = Vector3.Lerp(p0, p1, blend);
        o.Transform.Rotation = Quaternion.Slerp(r0, r1, blend);
    }

    private static string Stamp(double seconds) =>
        $"{(int)(seconds / 60)}:{(seconds % 60).ToString("00.0", CultureInfo.InvariantCulture)}";

    private void PlaceCamera(bool snap)
    {
        if (_player == null) return;
        var pose = new Pose(_player.Root.Transform.Position, _player.Root.Transform.Rotation);
        var aim = ChaseCamera.Aim(Mode, pose, _driverEye);
        _camera.FieldOfView = aim.FieldOfView;
        var dt = Clock.DeltaTime;
        if (snap || aim.Snap || !_camPlaced)
        {
            _camPosition = aim.Goal;
            _camLook = aim.Look;
            _camPlaced = true;
            _boom.Reset();
        }
        else
        {
            _camPosition = Vector3.Lerp(_camPosition, aim.Goal, 1f - MathF.Exp(-dt * 6f));
            _camLook = Vector3.Lerp(_camLook, aim.Look, 1f - MathF.Exp(-dt * 10f));
        }
        // The same boom as the live chase camera: out of the walls the recorded car backed up to.
        var at = Mode == CameraMode.Chase ? _boom.Place(Runtime, pose.Position, _camPosition, dt) : _camPosition;
        _cameraObject.Transform.Position = at;
        var dir = _camLook - at;
        if (dir.LengthSquared() > 1e-6f) _cameraObject.Transform.Rotation = ChaseCamera.LookRotation(Vector3.Normalize(dir));
    }

    /// <summary>Ends the replay: the copies go, the live cars and the lesson's screens come back as they were.</summary>
    public void Exit()
    {
        if (_ended) return;
        _ended = true;
        foreach (var c in _hidden) c.Enabled = true;
        _hidden.Clear();
        foreach (var c in _covered) c.Enabled = true;
        _covered.Clear();
        foreach (var signal in _signals)
            if (signal.Object.IsAlive) signal.Replay(null);
        if (_world != null) Runtime.Destroy(_world);
        // The copies and camera must not be drawn in the frame that ends the replay.
        _world?.SetActive(false);
        Object.SetActive(false);
        Runtime.Destroy(Object);
        _onExit?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (!_ended) Exit();
    }
}
