using System.Numerics;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Report;

/// <summary>A walker in one physics step: where it stood, which way it faced and the pose of its walk.</summary>
public struct WalkerFrame
{
    public Vector3 Position;
    public float Yaw;
    public byte Pose;
}

/// <summary>
/// The people of an attempt's crossings, one frame per physics step beside the cars' (frame i is the world after i
/// steps), and their copies in a replay: a replay shows who was on the crossing when the car came.
/// </summary>
public sealed class WalkerTrack
{
    private readonly PedestrianCrossing[] _crossings;
    private readonly (int Crossing, int Walker)[] _walkers;
    private readonly List<WalkerFrame> _frames;

    private WalkerTrack(PedestrianCrossing[] crossings, double reserveSeconds)
    {
        _crossings = crossings;
        _walkers = [.. crossings.SelectMany((c, k) => Enumerable.Range(0, c.WalkerCount).Select(i => (k, i)))];
        _frames = new List<WalkerFrame>((int)Math.Ceiling(reserveSeconds / AttemptRecording.StepSeconds) * _walkers.Length);
    }

    /// <summary>The walkers of <paramref name="level"/>'s crossings, with room for <paramref name="reserveSeconds"/> of frames.</summary>
    public static WalkerTrack Of(SceneObject? level, double reserveSeconds) =>
        new(level == null ? [] : [.. level.GetComponentsInChildren<PedestrianCrossing>()], reserveSeconds);

    public static WalkerTrack None { get; } = new([], 0);

    /// <summary>Walkers recorded in every frame.</summary>
    public int Count => _walkers.Length;

    public int FrameCount => Count == 0 ? 0 : _frames.Count / Count;

    public WalkerFrame Frame(int frame, int walker) => _frames[frame * Count + walker];

    /// <summary>Adds one step: every walker as it is now.</summary>
    public void Add()
    {
        foreach (var (k, i) in _walkers)
        {
            var c = _crossings[k];
            _frames.Add(new WalkerFrame { Position = c.PositionOf(i), Yaw = c.YawOf(i), Pose = (byte)c.PoseOf(i) });
        }
    }

    /// <summary>Copies of the walkers under <paramref name="world"/>; the live walkers' renderers are switched off into <paramref name="hidden"/>.</summary>
    public MeshRenderer[] Copies(SceneObject world, List<Component> hidden)
    {
        var copies = new MeshRenderer[Count];
        for (var w = 0; w < Count; w++)
        {
            var (k, i) = _walkers[w];
            var live = _crossings[k].Object.IsAlive ? _crossings[k].BodyOf(i).GetComponent<MeshRenderer>() : null;
            copies[w] = world.CreateChild($"Walker copy {w}").AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = live?.Mesh;
                r.Plainer = live?.Plainer ?? [];
            });
            if (live is { Enabled: true })
            {
                live.Enabled = false;
                hidden.Add(live);
            }
        }
        return copies;
    }

    /// <summary>Poses the copies between frames <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void Pose(MeshRenderer[] copies, int a, int b, float blend)
    {
        if (Count == 0 || FrameCount == 0) return;
        a = Math.Min(a, FrameCount - 1);
        b = Math.Min(b, FrameCount - 1);
        for (var w = 0; w < copies.Length && w < Count; w++)
        {
            var (k, i) = _walkers[w];
            var from = Frame(a, w);
            var to = Frame(b, w);
            var t = copies[w].Transform;
            t.Position = Vector3.Lerp(from.Position, to.Position, blend);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, from.Yaw);
            if (_crossings[k].Object.IsAlive) copies[w].Mesh = _crossings[k].PoseMesh(i, from.Pose);
        }
    }
}
