using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// The fly-over that opens a level with a cut scene: a camera glides along the level's path for the
/// cut-scene delay, looking down on the route, and hands back to the chase camera when the scene ends.
/// </summary>
public sealed class CutSceneCamera : Behaviour
{
    public Vector3[] Path = Array.Empty<Vector3>();
    public float Seconds = 6f;
    public Vector3 LookAt;

    private double _start;

    internal static void Attach(SceneObject level, CutScene cut, LevelManager manager)
    {
        var o = level.CreateChild("Cut Scene Camera");
        o.AddComponent<Camera>(c => { c.Priority = 20; c.FieldOfView = 55; });
        var points = cut.Path.Select(p => new Vector3(p[0], p[1], p[2])).ToArray();
        var look = manager.MyCar?.Transform.Position ?? Vector3.Zero;
        var camera = o.AddComponent<CutSceneCamera>(c =>
        {
            c.Path = points;
            c.Seconds = cut.Delay;
            c.LookAt = look;
        });
        manager.OnCutSceneEndEvent.AddListener(camera.End);
    }

    protected override void Start() => _start = Clock.Time;

    /// <summary>The scene is over: the chase camera takes the view again.</summary>
    public void End() => Object.SetActive(false);

    protected override void LateUpdate()
    {
        if (Path.Length == 0) return;
        var t = (float)Math.Clamp((Clock.Time - _start) / Math.Max(Seconds, 0.1f), 0, 1);
        var s = t * t * (3 - 2 * t) * (Path.Length - 1);
        var i = Math.Min((int)s, Path.Length - 2);
        var pos = Path.Length == 1 ? Path[0] : Vector3.Lerp(Path[i], Path[i + 1], s - i);
        Transform.Position = pos;
        var ahead = Path.Length == 1 ? LookAt : Vector3.Lerp(Path[Math.Min(i + 1, Path.Length - 1)], LookAt, 0.5f);
        var dir = new Vector3(ahead.X, 0, ahead.Z) - pos;
        if (dir.LengthSquared() > 1e-4f) Transform.Rotation = ChaseCamera.LookRotation(Vector3.Normalize(dir));
    }
}
