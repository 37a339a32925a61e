using System.Numerics;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Platform;

/// <summary>
/// A table of screens on the runtime's screen stack: the screen drawn on top decides where the focus starts and
/// what Escape presses, by the names its row gives, whatever the widgets are marked; with no screen of the table
/// open the widgets' own marks still hold.
/// </summary>
public class ScreenStackTests
{
    private sealed class Fixture
    {
        public readonly Runtime Rt = new() { RethrowExceptions = true };
        public readonly List<string> Pressed = new();

        /// <summary>A menu screen (Play, Options, Back) and over it a dialog (Yes, No) on a higher canvas, the dialog hidden.</summary>
        public Fixture()
        {
            var menu = Canvas("Menu", 0);
            Add(menu, "Play", new(0, -100));
            Add(menu, "Options", new(0, 0));
            // Marked as the back button, which the table overrules once it knows the screen.
            Add(menu, "Back", new(-500, -300), back: true);
            Dialog = Canvas("Dialog", 10);
            var dim = Rt.CreateObject("Dim", Dialog);
            dim.AddComponent<UIRect>(r => r.Stretch());
            dim.AddComponent<Image>(i => i.RaycastTarget = true);
            Add(dim, "Yes", new(-120, 0));
            Add(dim, "No", new(120, 0));
            Dialog.SetActive(false);
        }

        public readonly SceneObject Dialog;

        private void Add(SceneObject parent, string name, Vector2 at, bool back = false)
        {
            var o = Rt.CreateObject(name, parent);
            o.AddComponent<UIRect>(r => r.At(new Vector2(0.5f, 0.5f), new Vector2(160, 60), at));
            o.AddComponent<Image>();
            // The back button sits first in reading order, so it is kept from the focus.
            var b = o.AddComponent<Button>(x => { x.IsBackButton = back; x.Navigable = !back; });
            b.OnClick.AddListener(() => Pressed.Add(name));
        }

        private SceneObject Canvas(string name, int order)
        {
            var c = Rt.CreateObject(name);
            c.AddComponent<Canvas>(x => x.SortOrder = order);
            return c;
        }

        public void Press(Key key)
        {
            Rt.Input.Tap(key);
            Rt.Frame(1f / 60f);
        }

        public string? Focused => Rt.Ui.Focus.Resolve(Rt.Ui.Layout())?.Object.Name;
    }

    private static readonly ScreenInfo Menu = new("Menu") { FirstFocus = ["Options"], BackButton = "Play" };
    private static readonly ScreenInfo MenuWithoutBack = new("Menu") { FirstFocus = ["Missing", "Options"] };
    private static readonly ScreenInfo Dialog = new("Dialog") { FirstFocus = ["No"], BackButton = "No" };

    public static TheoryData<string, bool, string?, string> Cases => new()
    {
        // table in use, dialog open, where the focus starts, what Escape presses ("" for nothing)
        { "none", false, "Play", "Back" },      // no table: reading order and the marked back button
        { "menu", false, "Options", "Play" },   // the row's names win over the marks
        { "bare", false, "Options", "" },       // a row without a back: Escape does nothing, the mark is ignored
        { "both", true, "No", "No" },           // the dialog on top has the keys
        { "dialog-only", false, "Play", "Back" }, // the dialog closed: no screen of the table open, the marks hold
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_screen_on_top_gives_the_first_focus_and_the_back_button(string table, bool dialogOpen, string? focus, string escape)
    {
        var f = new Fixture();
        f.Rt.Ui.Screens.Table = table switch
        {
            "menu" => [Menu],
            "bare" => [MenuWithoutBack],
            "both" => [Menu, Dialog],
            "dialog-only" => [Dialog],
            _ => [],
        };
        f.Dialog.SetActive(dialogOpen);
        f.Rt.Frame(1f / 60f);
        Assert.Equal(focus, f.Focused);
        Assert.Equal(dialogOpen ? "Dialog" : table is "menu" or "bare" or "both" ? "Menu" : null, f.Rt.Ui.Screens.Top()?.Info.Name);
        f.Press(Key.Escape);
        Assert.Equal(escape, string.Join(" ", f.Pressed));
    }

    [Fact]
    public void The_back_action_of_the_screen_on_top_is_given_its_root()
    {
        var f = new Fixture();
        SceneObject? closed = null;
        f.Rt.Ui.Screens.Table = [Menu, Dialog with { BackAction = root => closed = root }];
        Assert.Null(f.Rt.Ui.Screens.BackActionOnTop());
        f.Dialog.SetActive(true);
        f.Rt.Ui.Screens.BackActionOnTop()!();
        Assert.Same(f.Dialog, closed);
        Assert.Equal(["Menu", "Dialog"], f.Rt.Ui.Screens.Open().Select(o => o.Info.Name));
    }

    [Fact]
    public void A_table_naming_a_screen_twice_is_refused()
    {
        var f = new Fixture();
        var e = Assert.Throws<ArgumentException>(() => f.Rt.Ui.Screens.Table = [Menu, MenuWithoutBack]);
        Assert.Contains("\"Menu\"", e.Message);
    }
}
