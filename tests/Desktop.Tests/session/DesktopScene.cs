using System.Numerics;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Desktop;

/// <summary>A small screen for the host's tests: one button, a cover that can hide it, and a key recorder.</summary>
internal sealed class DesktopScene
{
    public Button Go = null!;
    public SceneObject Cover = null!;
    public KeyRecorder Keys = null!;
    public int Clicks;

    public static DesktopScene Build(Runtime rt)
    {
        var s = new DesktopScene();
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = rt.CreateObject("Go Now", canvas);
        go.AddComponent<UIRect>(r => r.At(new Vector2(0.5f, 0.5f), new Vector2(200, 60)));
        go.AddComponent<Image>();
        s.Go = go.AddComponent<Button>();
        s.Go.OnClick.AddListener(() => s.Clicks++);

        s.Cover = rt.CreateObject("Cover", canvas);
        s.Cover.AddComponent<UIRect>(r => r.Stretch());
        s.Cover.AddComponent<Image>(i => i.RaycastTarget = true);
        s.Cover.SetActive(false);

        s.Keys = rt.CreateObject("Keys").AddComponent<KeyRecorder>();
        return s;
    }
}

/// <summary>Writes down, per frame, which keys the game saw go down, stay down and come up.</summary>
internal sealed class KeyRecorder : Behaviour
{
    public readonly List<(long Frame, string Event, Key Key)> Seen = new();

    protected internal override void Update()
    {
        foreach (var key in new[] { Key.Space, Key.W, Key.Escape })
        {
            if (Runtime.Input.WasKeyPressed(key)) Seen.Add((Clock.FrameCount, "pressed", key));
            if (Runtime.Input.IsKeyDown(key)) Seen.Add((Clock.FrameCount, "down", key));
            if (Runtime.Input.WasKeyReleased(key)) Seen.Add((Clock.FrameCount, "released", key));
        }
    }
}
