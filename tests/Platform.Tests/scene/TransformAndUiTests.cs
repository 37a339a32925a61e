/*
 * Checks the transform hierarchy, the values widgets accept and report, where clicks land and how
 * the layout scales. Transform, widget and layout values are read directly without running a
 * frame, while the click test needs a frame for the press and another for the release.
 */
using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Platform;

public class TransformAndUiTests
{
    [Fact]
    public void A_child_turns_and_moves_with_its_parent()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var parent = rt.CreateObject("car", localPosition: new Vector3(10, 0, 0));
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The parent's quarter turn about Y carries the local (0, 0, 2) to (2, 0, 0), so the child
        // ends at x = 10 + 2 = 12.
        var child = parent.CreateChild("lamp", new Vector3(0, 0, 2));
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        // 2 m ahead of a car facing +X is 2 m further along +X.
        Assert.Equal(12f, child.Transform.Position.X, 4);
        Assert.Equal(0f, child.Transform.Position.Z, 4);
        var forward = child.Transform.Forward;
        // The child's own tilt of 0.3 rad leaves cos 0.3, about 0.955, of its forward along X.
        Assert.True(forward.X > 0.9f, $"forward {forward}");

        // Rotation and Position are set in world space, so the parent's turn and offset must be
        // cancelled out for the child to face +Z and sit at the origin.
        child.Transform.Rotation = Quaternion.Identity;
        Assert.Equal(Vector3.UnitZ.Z, child.Transform.Forward.Z, 4);
        child.Transform.Position = new Vector3(0, 0, 0);
        Assert.Equal(Vector3.Zero.X, child.Transform.Position.X, 4);
    }

    [Fact]
    public void Sliders_and_toggles_report_changes_made_by_code_but_not_repeats()
    {
        using var rt = new Runtime();
        var o = rt.CreateObject("s");
        var slider = o.AddComponent<Slider>(s => { s.MinValue = -1; s.MaxValue = 1; });
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        // The repeated 0.5 is silent, and 7 is cut to the maximum of 1 before listeners hear of
        // it.
        Assert.Equal(new[] { 0.5f, 1f }, seen);

        var toggle = o.AddComponent<Toggle>();
        var flips = 0;
        toggle.OnValueChanged.AddListener(_ => flips++);
        toggle.IsOn = true;
        toggle.IsOn = true;
        Assert.Equal(1, flips);

        var image = o.AddComponent<Image>();
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.5f;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void A_click_goes_to_the_topmost_interactable_widget_and_panels_block_what_is_under_them()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var canvas = rt.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        // Both buttons get the same rectangle in the middle of the canvas, so only their creation
        // order decides which is on top: the later one.
        Button MakeButton(string name)
        {
            var b = canvas.CreateChild(name);
            b.AddComponent<UIRect>().At(new(0.5f, 0.5f), new(200, 100));
            return b.AddComponent<Button>();
        }
        var under = MakeButton("under");
        var over = MakeButton("over");
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));

        void ClickCentre()
        {
            // The middle of a 1280 × 720 window, where the buttons are centred.
            rt.Input.SetPointer(new Vector2(640, 360), true);
            rt.Frame(1 / 60f);
            rt.Input.SetPointer(new Vector2(640, 360), false);
            rt.Frame(1 / 60f);
        }

        ClickCentre();
        over.Interactable = false;
        ClickCentre(); // a disabled button still covers the one below
        over.Object.SetActive(false);
        ClickCentre();
        var panel = canvas.CreateChild("panel");
        panel.AddComponent<UIRect>().Stretch();
        panel.AddComponent<Image>(i => i.RaycastTarget = true);
        ClickCentre();
        // Four clicks leave two entries: the first reaches "over", the second is swallowed by it
        // while disabled, the third reaches "under" once "over" is hidden, and the fourth stops at
        // the panel.
        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void The_layout_scales_with_the_window_keeping_proportions()
    {
        using var rt = new Runtime();
        var canvas = rt.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var box = canvas.CreateChild("box");
        box.AddComponent<UIRect>().At(new(1, 1), new(100, 50), new(-10, -10));
        rt.Ui.ScreenSize = new Vector2(1920, 1080);
        var r = rt.Ui.RectOf(box)!.Value;
        // The window is 1.5 times 1280 × 720, so 100 × 50 becomes 150 × 75 and the margin of 10
        // becomes 15.
        Assert.Equal(150f, r.Width, 2);
        Assert.Equal(75f, r.Height, 2);
        Assert.Equal(1920f - 15f, r.X + r.Width, 2);
        // The transform's scale counts in the layout too, so a zero scale leaves a rectangle with
        // no width.
        box.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(0f, rt.Ui.RectOf(box)!.Value.Width);
    }
}
