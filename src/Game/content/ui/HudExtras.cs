using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>The speed-limit sign beside the speedometer, showing the limit in force.</summary>
internal static class HudExtras
{
    public static void SpeedLimitSign(SceneObject controls)
    {
        var dash = controls.FindChild("Dashboard")!;
        // In the dashboard's slot for it, between the left arrow and the speed.
        var sign = Node(dash, "SpeedLimit", r => r.At(Vector2.Zero, new(56, 56), new(56, 18)));
        sign.AddComponent<Image>(i => { i.Sprite = "sign:speed:50"; });
        sign.AddComponent<SpeedLimitDisplay>();
    }
}

/// <summary>Keeps the limit sign in step with the level's current speed limit.</summary>
public sealed class SpeedLimitDisplay : Behaviour
{
    private int _shown = -1;

    // The signs' names by limit: a lesson uses two or three, and a name made again at each change would be garbage.
    private readonly Dictionary<int, string> _names = [];

    protected override void LateUpdate()
    {
        var session = Runtime.Services.MenuHandler?.gameplayHandler;
        if (session?.SpawnedLevel is not { IsAlive: true } level || level.GetComponent<LevelManager>() is not { } m) return;
        if (m.SpeedLimit == _shown) return;
        _shown = m.SpeedLimit;
        if (!_names.TryGetValue(_shown, out var name)) _names[_shown] = name = "sign:speed:" + _shown;
        Object.GetComponent<Image>()!.Sprite = name;
    }
}
