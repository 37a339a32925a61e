using System.Numerics;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Platform;

/// <summary>
/// The focus on a screen built from the platform's widgets alone, as another part of the game would build one: it
/// finds its way with no extra code, a full-window panel on top (an advert with its close button) takes it by
/// itself, and widgets that are hidden, locked, kept from the focus or on a canvas the keys do not visit are passed by.
/// </summary>
public class FocusNavigatorTests
{
    private sealed class Screen
    {
        public readonly Runtime Rt = new() { RethrowExceptions = true };
        public readonly List<string> Pressed = new();

        public Button Add(SceneObject parent, string name, Vector2 at, bool back = false)
        {
            var o = Rt.CreateObject(name, parent);
            o.AddComponent<UIRect>(r => r.At(new Vector2(0.5f, 0.5f), new Vector2(160, 60), at));
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>(x => x.IsBackButton = back);
            b.OnClick.AddListener(() => Pressed.Add(name));
            return b;
        }

        public SceneObject Canvas(string name, int order, bool navigable = true)
        {
            var c = Rt.CreateObject(name);
            c.AddComponent<Canvas>(x => { x.SortOrder = order; x.Navigable = navigable; });
            return c;
        }

        public void Press(Key key)
        {
            Rt.Input.Tap(key);
            Rt.Frame(1f / 60f);
        }

        public string? Focused => Rt.Ui.Focus.Resolve(Rt.Ui.Layout())?.Object.Name;
    }

    /// <summary>A 3 × 2 grid: top row A B C, bottom row D E F, 200 units apart; E is locked and F is hidden.</summary>
    private static Screen Grid()
    {
        var s = new Screen();
        var c = s.Canvas("Menu", 0);
        s.Add(c, "A", new(-200, -50));
        s.Add(c, "B", new(0, -50));
        s.Add(c, "C", new(200, -50));
        s.Add(c, "D", new(-200, 50));
        s.Add(c, "E", new(0, 50)).Interactable = false;
        s.Add(c, "F", new(200, 50)).Object.SetActive(false);
        s.Add(c, "Back", new(-500, -300), back: true).Navigable = false;
        return s;
    }

    public static TheoryData<string, string, string> Moves => new()
    {
        // keys pressed in turn, where the focus ends, what was pressed ("" for nothing)
        { "", "A", "" },
        { "Right", "B", "" },
        { "Right Right Right", "C", "" },
        { "Down", "D", "" },
        { "Right Down", "B", "" },     // under B is locked E: nowhere to go
        { "Right Right Down", "C", "" }, // under C is hidden F
        { "Tab Tab Tab", "D", "" },
        { "Tab Tab Tab Tab", "A", "" }, // round again; the back button is kept from the focus
        { "Up", "A", "" },
        { "Right Enter", "B", "B" },
        { "Down Space", "D", "D" },
        { "Escape", "A", "Back" },
        { "Backspace", "A", "Back" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_focus_moves_over_what_a_player_could_click(string keys, string focused, string pressed)
    {
        var s = Grid();
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) s.Press(Enum.Parse<Key>(k));
        Assert.Equal(focused, s.Focused);
        Assert.Equal(pressed, string.Join(" ", s.Pressed));
        s.Rt.Dispose();
    }

    [Fact]
    public void A_full_window_panel_on_top_holds_the_focus_and_its_back_button()
    {
        var s = Grid();
        s.Press(Key.Right);
        Assert.Equal("B", s.Focused);
        // An advert over everything: a blocking image with one close button.
        var ad = s.Canvas("Advert", 200);
        var dim = s.Rt.CreateObject("Dim", ad);
        dim.AddComponent<UIRect>().Stretch();
        dim.AddComponent<Image>(i => i.RaycastTarget = true);
        s.Add(dim, "Close", new(500, -300), back: true);
        Assert.Equal("Close", s.Focused);
        s.Press(Key.Left);
        s.Press(Key.Tab);
        Assert.Equal("Close", s.Focused);
        s.Press(Key.Escape);
        Assert.Equal(["Close"], s.Pressed);
        // Gone again: back where it was.
        ad.SetActive(false);
        Assert.Equal("B", s.Focused);
        s.Rt.Dispose();
    }

    [Fact]
    public void Canvases_the_keys_do_not_visit_and_the_pad_move_as_the_keys_do()
    {
        var s = Grid();
        var pedals = s.Canvas("Pedals", 50, navigable: false);
        s.Add(pedals, "Throttle", new(0, 250));
        s.Rt.Input.GamepadConnected = true;
        s.Rt.Input.SetPadButton(PadButton.DpadDown, true);
        s.Rt.Frame(1f / 60f);
        s.Rt.Input.SetPadButton(PadButton.DpadDown, false);
        s.Rt.Frame(1f / 60f);
        Assert.Equal("D", s.Focused);
        // Down again: the pedal below is not the focus's to visit.
        s.Press(Key.Down);
        Assert.Equal("D", s.Focused);
        s.Rt.Input.SetPadButton(PadButton.South, true);
        s.Rt.Frame(1f / 60f);
        Assert.Equal(["D"], s.Pressed);
        Assert.True(s.Rt.Ui.Focus.RingVisible);
        s.Rt.Dispose();
    }

    [Fact]
    public void The_focus_follows_the_mouse_and_the_ring_hides_for_it()
    {
        var s = Grid();
        s.Press(Key.Right);
        Assert.True(s.Rt.Ui.Focus.RingVisible);
        var c = s.Rt.Ui.RectOf(s.Rt.Ui.FindActiveButton("C")!.Object)!.Value.Center;
        s.Rt.Input.SetPointer(c, false);
        s.Rt.Frame(1f / 60f);
        s.Rt.Input.SetPointer(c + new Vector2(2, 0), false);
        s.Rt.Frame(1f / 60f);
        Assert.Equal("C", s.Focused);
        Assert.False(s.Rt.Ui.Focus.RingVisible);
        s.Press(Key.Left);
        Assert.Equal("B", s.Focused);
        s.Rt.Dispose();
    }
}
