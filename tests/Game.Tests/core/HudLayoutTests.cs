using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// The HUD of a lesson laid out for windows from 800×600 to 2560×1440, at 4:3, 5:4, 16:9, 16:10 and 21:9, with the
/// touch controls shown and hidden: no two controls overlap, none leaves the window, the parts of the dashboard keep
/// apart inside it, and the middle of the view, where the car is, stays clear. The layout is the runtime's own,
/// without any drawing.
/// </summary>
public class HudLayoutTests
{
    /// <summary>What the player drives with, and from where: the touch controls in the chase view, the keys in the chase
    /// view, the keys from the driver's seat (where the dashboard moves to the corner).</summary>
    public enum View { Touch, Keys, KeysCockpit }

    public static TheoryData<int, int, View> Windows()
    {
        var data = new TheoryData<int, int, View>();
        int[][] sizes =
        [
            [800, 600], [1024, 768], [1600, 1200], // 4:3
            [1280, 1024], // 5:4
            [1280, 720], [1366, 768], [1920, 1080], [2560, 1440], // 16:9
            [1280, 800], [1440, 900], [1920, 1200], // 16:10
            [2560, 1080], [3440, 1440], // 21:9
        ];
        foreach (var s in sizes)
            foreach (var view in Enum.GetValues<View>())
                data.Add(s[0], s[1], view);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Nothing_overlaps_and_nothing_leaves_the_window(int width, int height, View view)
    {
        using var f = new LevelFixture();
        var rt = f.Runtime;
        var touch = view == View.Touch;
        if (!touch)
        {
            // Any key makes the keyboard the player's device: the touch buttons give way to the key hints.
            rt.Input.Tap(Key.Tab);
            f.Game.Frames(1);
        }
        if (view == View.KeysCockpit)
        {
            f.Game.Press("C");
            f.Game.Frames(1);
            Assert.Equal(CameraMode.Cockpit, f.Runtime.Vehicles.Camera!.Mode);
        }
        var controls = f.Runtime.Vehicles.Controls!;
        Assert.Equal(touch, controls.TouchShown);
        Assert.Equal(view == View.KeysCockpit, f.Runtime.Vehicles.Dashboard!.InCorner);
        // Everything the HUD can show at once: the parking gauge and an XP pop-up at full size.
        f.Session.ParkingImage.Object.SetActive(true);
        foreach (var popup in f.Session.XpPopups.Slots)
        {
            popup.Root.Transform.LocalScale = Vector3.One;
            popup.Text.Text = "Stopped at the stop line  +30 XP";
        }
        rt.Ui.ScreenSize = new Vector2(width, height);
        var nodes = rt.Ui.Layout();

        var hud = f.Session.Object.FindChild("HUD")!;
        var elements = TopLevel(nodes, controls.Object).Concat(TopLevel(nodes, hud)).ToList();
        Assert.Contains(elements, e => e.Name == "Dashboard");
        Assert.Contains(elements, e => e.Name == (touch ? "ThrottlePedal" : "KeyHints"));
        Assert.DoesNotContain(elements, e => e.Name == (touch ? "KeyHints" : "ThrottlePedal"));
        Assert.Contains(elements, e => e.Name == "Parking");
        AssertApart(elements, new ScreenRect(0, 0, width, height));

        // Inside the dashboard each part keeps to itself.
        var dash = elements.Single(e => e.Name == "Dashboard");
        var parts = nodes.Where(n => n.Object.Parent?.Name == "Dashboard" && n.Object.ActiveInHierarchy).Select(n => new Element(n)).ToList();
        Assert.True(parts.Count >= 10, $"only {parts.Count} parts in the dashboard");
        AssertApart(parts, dash.Rect);

        // The car sits in the lower middle of the chase view: only the parking gauge (which shows over the bay) is there.
        // From the driver's seat that is where the steering wheel is.
        var middle = new ScreenRect(width * 0.36f, height * 0.45f, width * 0.28f, height * (view == View.KeysCockpit ? 0.55f : 0.35f));
        foreach (var e in elements.Where(e => e.Name != "Parking"))
            Assert.False(Overlap(e.Rect, middle), $"{e.Name} {e.Rect} covers the car at {middle} in {width}x{height}");
    }

    [Theory]
    [InlineData(TouchControlsMode.Always, "Tab", true)]
    [InlineData(TouchControlsMode.Never, null, false)]
    [InlineData(TouchControlsMode.Auto, null, true)]
    [InlineData(TouchControlsMode.Auto, "Tab", false)]
    [InlineData(TouchControlsMode.Auto, "PadDpadDown", false)]
    public void The_touch_buttons_show_by_the_setting_and_the_device_in_use(TouchControlsMode mode, string? press, bool shown)
    {
        {
            using var f = new LevelFixture();
            f.Runtime.Vehicles.TouchMode = mode;
            if (press != null) f.Game.Press(press);
            f.Game.Frames(1);
            Assert.Equal(shown, f.Game.Button("ThrottlePedal") != null);
            Assert.Equal(shown, f.Game.Button("EngineStartBtn") != null);
            // Hidden or not, the keys still work the controls.
            f.Game.Press("I");
            Assert.True(f.Runtime.Vehicles.ActivePlayer!.EngineRunning);
            if (shown) return;
            // Moving the mouse brings them back in Auto.
            f.Runtime.Input.SetPointer(new Vector2(400, 300), false);
            f.Game.Frames(2);
            Assert.Equal(mode == TouchControlsMode.Auto, f.Game.Button("ThrottlePedal") != null);
        }
    }

    private readonly record struct Element(string Name, ScreenRect Rect)
    {
        public Element(UiNode n) : this(n.Object.Name, n.Rect) { }
    }

    /// <summary>The visible controls of a canvas part: elements that draw something and lie in no other that does.</summary>
    private static IEnumerable<Element> TopLevel(IReadOnlyList<UiNode> nodes, SceneObject root)
    {
        foreach (var n in nodes)
        {
            var o = n.Object;
            if (o == root || !o.IsDescendantOf(root) || n.Rect.Width <= 0 || n.Rect.Height <= 0) continue;
            if (!Draws(o)) continue;
            var inner = false;
            for (var p = o.Parent; p != null && p != root; p = p.Parent)
                if (Draws(p)) inner = true;
            if (!inner) yield return new Element(n);
        }
    }

    private static bool Draws(SceneObject o) =>
        o.GetComponent<Image>() != null || o.GetComponent<Label>() is { Text.Length: > 0 } || o.GetComponent<Selectable>() != null;

    private static void AssertApart(List<Element> elements, ScreenRect within)
    {
        foreach (var e in elements)
            Assert.True(e.Rect.X >= within.X - 0.5f && e.Rect.Y >= within.Y - 0.5f
                        && e.Rect.X + e.Rect.Width <= within.X + within.Width + 0.5f && e.Rect.Y + e.Rect.Height <= within.Y + within.Height + 0.5f,
                $"{e.Name} {e.Rect} reaches outside {within}");
        for (var i = 0; i < elements.Count; i++)
        for (var j = i + 1; j < elements.Count; j++)
            Assert.False(Overlap(elements[i].Rect, elements[j].Rect),
                $"{elements[i].Name} {elements[i].Rect} overlaps {elements[j].Name} {elements[j].Rect}");
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
