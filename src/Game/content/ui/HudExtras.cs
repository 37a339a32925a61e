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
        var sign = Node(dash, "SpeedLimit", r => r.At(new(0f, 0.5f), new(76, 76), new(-88, -4)));
        sign.AddComponent<Image>(i => { i.Sprite = "sign:speed:50"; });
        sign.AddComponent<SpeedLimitDisplay>();
    }
}

/// <summary>Keeps the limit sign in step with the level's current speed limit.</summary>
public sealed class SpeedLimitDisplay : Behaviour
{
    private int _shown = -1;

    protected override void LateUpdate()
    {
        var session = MenuHandler.menuHandler?.gameplayHandler;
        if (session?.SpawnedLevel is not { IsAlive: true } level || level.GetComponent<LevelManager>() is not { } m) return;
        if (m.SpeedLimit == _shown) return;
        _shown = m.SpeedLimit;
        Object.GetComponent<Image>()!.Sprite = "sign:speed:" + m.SpeedLimit;
    }
}
