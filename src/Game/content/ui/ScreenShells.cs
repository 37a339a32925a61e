/*
 * Builds the widget trees of the shop, settings, key bindings and vehicle selection panels in
 * code, and hands the finished widgets to the handler component that runs each panel. Each public
 * panel method follows one order: make the root, hidden; place the widgets; then add the handler
 * with references to them, so the handler comes last. Positions are fixed numbers relative to an
 * anchor on the parent, so widgets that share a row or column must be moved together. The two
 * panels with a video offer also bind their button through VideoOffer, which needs the handler to
 * exist already.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>Layouts of the shop, settings and vehicle selection panels of the menu canvas.</summary>
internal static class ScreenShells
{
    /// <summary>
    /// Shared start of the shop, settings and vehicle panels. The root is named from GameScreens by
    /// the callers, so the object's name and the screen's registered name stay the same string.
    /// </summary>
    private static SceneObject Screen(SceneObject panels, string name, string title)
    {
        var screen = Stretch(panels, name);
        // Hidden before anything is placed on it; nothing in this class shows a screen, so whoever
        // opens it must activate it.
        screen.SetActive(false);
        Text(screen, "Title", title, 54, Anchored(0.5f, 0f, 800, 70, 0, 50), Palette.Yellow, bold: true);
        return screen;
    }

    /// <summary>The screen's Back button; Escape, Backspace and the pad's B press it too (see <see cref="GameScreens"/>).</summary>
    public static Button Back(SceneObject screen) =>
        Button(screen, GameScreens.Back, "Back", Anchored(0f, 0f, 150, 56, 30, 30), ButtonStyle.Ghost, 22, "icon:arrow-left");

    /// <summary>A coin balance label that follows the balance by itself.</summary>
    public static void CoinLabel(SceneObject parent, float x = -30, float y = 30)
    {
        var box = Panel(parent, "Coins", Anchored(1f, 0f, 200, 56, x, y), Palette.PanelFill, 28, blocks: false, outline: Palette.PanelEdge);
        Picture(box, "Icon", "icon:coin", r => r.At(new(0, 0.5f), new(36, 36), new(12, 0), new(0, 0.5f)));
        // The text stretches with its box but is made 56 narrower and moved 22 right, which keeps
        // it clear of the icon that takes 36 units from x = 12. The "0" stands until the handler
        // writes the balance.
        var label = Text(box, "CurrencyText", "0", 28, r => { r.Stretch(); r.Offset = new(22, 0); r.Size = new(-56, 0); }, Palette.Yellow, TextAlign.Right, bold: true);
        box.AddComponent<CurrenyUpdateUIHandler>(c => c.CurrencyText = label);
    }

    public static SceneObject Shop(ScreenSite site)
    {
        var screen = Screen(site.Under, GameScreens.Shop.Name, "Shop");
        var back = Back(screen);
        CoinLabel(screen);
        var card = Panel(screen, "Offer", Centered(520, 300, 0, 20), Palette.PanelFill, 26, outline: Palette.PanelEdge);
        Picture(card, "Coin", "icon:coin", Anchored(0.5f, 0f, 90, 90, 0, 30));
        Text(card, "Offer Text", "Watch a short video and earn coins for new cars.", 24, Anchored(0.5f, 0f, 460, 70, 0, 130), Palette.Text);
        var video = Button(card, "VideoBtn", "Watch video", Anchored(0.5f, 1f, 300, 64, 0, -24), ButtonStyle.Positive, 24);
        video.Object.AddComponent<SimpleButtonScaleUIHandler>();
        var shop = screen.AddComponent<ShopUIHandler>(h => h.BackBtn = back);
        // Must follow the handler's creation, because the handler's own completion method is
        // passed as the reward. The same offer name is stored in the video handler and sent on
        // each click.
        VideoOffer.Wire(screen, video, VideoOffer.ShopCoins, shop.RewardedVideoCompleteAction);
        return screen;
    }

    public static SceneObject Settings(ScreenSite site)
    {
        var screen = Screen(site.Under, GameScreens.Settings.Name, "Settings");
        var back = Back(screen);
        var card = Panel(screen, "Card", Centered(900, 400, 0, 30), Palette.PanelFill, 26, outline: Palette.PanelEdge);

        // Left column: how the game looks and shows itself. The lists sit high, so they open within the window.
        Text(card, "Graphics Label", "Graphics", 26, Anchored(0f, 0f, 200, 50, 36, 40), align: TextAlign.Left);
        // The labels become options in the order given, so index 0 is High and index 2 is Low;
        // reordering them changes what a selected index means.
        var graphics = DropdownWidget(card, "GraphicsSettingsDropDown", 40, "High", "Medium", "Low");
        Text(card, "Touch Label", "Touch controls", 26, Anchored(0f, 0f, 220, 50, 36, 130), align: TextAlign.Left);
        // The labels come from the settings handler itself, so the list cannot drift from the
        // modes that class names.
        var touch = DropdownWidget(card, "TouchControlsDropDown", 130, SettingsUIHandler.TouchModeNames);
        Text(card, "Post Label", "Post-processing", 26, Anchored(0f, 0f, 260, 50, 36, 220), align: TextAlign.Left);
        var post = ToggleWidget(card, "PostProcessingToggle", 220);
        Text(card, "Full Screen Label", "Full screen", 26, Anchored(0f, 0f, 260, 50, 36, 310), align: TextAlign.Left);
        var full = ToggleWidget(card, "FullScreenToggle", 310);

        // Right column: sound, and the keys.
        Text(card, "Sound Label", "Sound", 26, Anchored(0f, 0f, 110, 50, 484, 40), align: TextAlign.Left);
        // Starts at the setting's default level, not at a value the player has stored; the same
        // holds for the music slider.
        var sound = SliderWidget(card, "SoundSlider", 40, GameSettings.SoundLevel.Default);
        Text(card, "Music Label", "Music", 26, Anchored(0f, 0f, 110, 50, 484, 130), align: TextAlign.Left);
        var music = SliderWidget(card, "MusicSlider", 130, GameSettings.MusicLevel.Default);
        var bindingsBtn = Button(card, "KeyBindingsBtn", "Keys and gamepad", Anchored(1f, 0f, 380, 60, -36, 215), ButtonStyle.Secondary, 24);
        Text(card, "Keys Hint", "F11 or Alt+Enter switches full screen anywhere.", 18, Anchored(1f, 0f, 380, 60, -36, 300), Palette.SoftText);

        // Built under the settings screen, so hiding that screen hides the bindings too, and
        // before the handler below, which needs the reference.
        var bindings = GameScreens.KeysAndGamepad.BuildUnder(screen, site.Settings);
        screen.AddComponent<SettingsUIHandler>(h =>
        {
            h.GraphicsSettingsDropDown = graphics;
            h.PostProcessingToggle = post;
            h.SoundSlider = sound;
            h.MusicSlider = music;
            h.BackBtn = back;
            h.FullScreenToggle = full;
            h.TouchControlsDropDown = touch;
            h.KeyBindingsBtn = bindingsBtn;
            h.KeyBindings = bindings;
        });
        return screen;
    }

    /// <summary>
    /// The y is the one used for the row's label on the card. The box spans x 260 to 430, the same
    /// right edge as the toggles (380 + 50), which keeps the left column flush. No option is chosen
    /// here.
    /// </summary>
    private static Dropdown DropdownWidget(SceneObject card, string name, float y, params string[] options)
    {
        var o = Node(card, name, Anchored(0f, 0f, 170, 50, 260, y));
        o.AddComponent<Image>(i => { i.Color = Palette.Asphalt; i.CornerRadius = 10; i.Outline = Palette.PanelEdge; });
        var d = o.AddComponent<Dropdown>();
        d.Options.AddRange(options);
        return d;
    }

    private static Toggle ToggleWidget(SceneObject card, string name, float y)
    {
        var o = Node(card, name, Anchored(0f, 0f, 50, 50, 380, y));
        o.AddComponent<Image>(i => { i.Color = Palette.Asphalt; i.CornerRadius = 10; i.Outline = Palette.PanelEdge; });
        return o.AddComponent<Toggle>();
    }

    /// <summary>
    /// The key bindings: a panel over the settings with a row per driving action in two columns, each with two key
    /// cells and a pad cell. Choosing a cell waits for the next key or pad button.
    /// </summary>
    public static SceneObject KeyBindings(ScreenSite site)
    {
        var panel = Stretch(site.Under, GameScreens.KeysAndGamepad.Name);
        // As a raycast target the background takes the pointer, so clicks between the cells do not
        // reach the settings widgets underneath.
        panel.AddComponent<Image>(i => { i.Color = Palette.Night; i.Sprite = "art:menu-bg"; i.RaycastTarget = true; });
        panel.SetActive(false);
        Text(panel, "Title", "Keys and gamepad", 48, Anchored(0.5f, 0f, 800, 64, 0, 46), Palette.Yellow, bold: true);
        var back = Back(panel);
        var reset = Button(panel, "ResetBindingsBtn", "Defaults", Anchored(1f, 0f, 170, 56, -30, 30), ButtonStyle.Ghost, 22);
        var actions = DrivingBindings.All;
        // Rounds up, so an odd count puts the extra action on the left: 9 actions give 5 rows and
        // 4.
        var perColumn = (actions.Count + 1) / 2;
        // The line that says what a choice did sits under the longer column, however many actions there are.
        var status = Text(panel, "Status", "", 20, Anchored(0.5f, 0f, 1000, 30, 0, Math.Max(556, 118 + 32 + perColumn * 50 + 6)), Palette.Yellow, rich: true);

        var grid = Node(panel, "Grid", r => r.At(new(0.5f, 0f), new(1000, 430), new(0, 118), new(0.5f, 0f)));
        var rows = new List<KeyBindingRow>();
        for (var column = 0; column < 2; column++)
        {
            // A column is 480 wide, from its label to the pad cell's end at 372 + 108, so a second
            // one starting at 520 ends at the grid's full width of 1000.
            var x = column * 520f;
            Text(grid, $"Header Keys {column}", "Keys", 17, Anchored(0f, 0f, 190, 26, x + 176, 0), Palette.SoftText, bold: true);
            Text(grid, $"Header Pad {column}", "Gamepad", 17, Anchored(0f, 0f, 108, 26, x + 372, 0), Palette.SoftText, bold: true);
        }
        for (var i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            // The integer division runs before the multiplication and yields column 0 or 1. With 9
            // actions, i = 7 gives column 1 (x = 520) and row 2 (y = 32 + 90 = 122).
            var x = i / perColumn * 520f;
            var y = 32 + i % perColumn * 45f;
            Text(grid, $"Label {a}", KeyBindingsUIHandler.ActionName(a), 18, Anchored(0f, 0f, 170, 40, x, y), align: TextAlign.Left);
            var cells = new Button[DrivingBindings.KeySlots];
            // Key cells step by 98 from x + 176, so two end at 366, just before the pad cell at
            // 372. A third slot would start at 372 and cover it, so raising KeySlots means moving
            // the pad cell and its header.
            for (var s = 0; s < cells.Length; s++)
                cells[s] = Cell(grid, $"Bind {a} Key {s + 1}", Anchored(0f, 0f, 92, 40, x + 176 + s * 98, y));
            var pad = Cell(grid, $"Bind {a} Pad", Anchored(0f, 0f, 108, 40, x + 372, y));
            rows.Add(new KeyBindingRow(a, cells, pad));
        }
        panel.AddComponent<KeyBindingsUIHandler>(h =>
        {
            h.BackBtn = back;
            h.ResetBtn = reset;
            h.Status = status;
            // Rows are in the order of DrivingBindings.All, each tying an action to its own
            // buttons.
            h.Rows = rows.ToArray();
        });
        return panel;
    }

    /// <summary>
    /// The cell gets a blank label and no click listener here; the bindings handler receives it
    /// through its row.
    /// </summary>
    private static Button Cell(SceneObject parent, string name, Action<UIRect> place) =>
        Button(parent, name, " ", place, ButtonStyle.Ghost, 17);

    /// <summary>
    /// The extra 5 centres the 40-high slider on its 50-high label. The value must lie in 0 to 1,
    /// and it is set without notifying so that filling in the start value does not count as a
    /// change by the player.
    /// </summary>
    private static Slider SliderWidget(SceneObject parent, string name, float y, float value)
    {
        var o = Node(parent, name, Anchored(1f, 0f, 260, 40, -36, y + 5));
        var s = o.AddComponent<Slider>(s => { s.MinValue = 0; s.MaxValue = 1; });
        s.SetWithoutNotify(value);
        return s;
    }

    public static SceneObject CharacterSelection(ScreenSite site)
    {
        var screen = Screen(site.Under, GameScreens.Showroom.Name, "Vehicles");
        var back = Back(screen);
        CoinLabel(screen);
        var left = Button(screen, "LeftBtn", "", Anchored(0f, 0.5f, 80, 80, 60, 0), ButtonStyle.Ghost, icon: "icon:arrow-left");
        var right = Button(screen, "RightBtn", "", Anchored(1f, 0.5f, 80, 80, -60, 0), ButtonStyle.Ghost, icon: "icon:arrow-right");
        var info = Panel(screen, "Info", Anchored(0.5f, 1f, 640, 150, 0, -120), Palette.PanelFill, 22, outline: Palette.PanelEdge);
        var name = Text(info, "CharacterName", "", 34, Anchored(0.5f, 0f, 600, 44, 0, 12), Palette.Yellow, bold: true, rich: true);
        var desc = Text(info, "CharacterInfo", "", 21, Anchored(0.5f, 0f, 600, 80, 0, 58), Palette.SoftText, rich: true);
        var priceBox = Panel(screen, "PriceBox", Anchored(0.5f, 1f, 200, 56, -160, -40), Palette.PanelFill, 28, blocks: false, outline: Palette.PanelEdge);
        Picture(priceBox, "Icon", "icon:coin", r => r.At(new(0, 0.5f), new(34, 34), new(12, 0), new(0, 0.5f)));
        var cost = Text(priceBox, "CharacterCost", "", 28, r => { r.Stretch(); r.Offset = new(20, 0); r.Size = new(-52, 0); }, Palette.Yellow, TextAlign.Right, bold: true, rich: true);
        var unlock = Button(screen, "UnlockCharacterBtn", "Unlock", Anchored(0.5f, 1f, 200, 60, 60, -38), ButtonStyle.Primary, 26);
        // Shares its strip with the price box and Unlock: Select covers -120 to 120 about the
        // centre, Unlock -40 to 160. They cannot all be shown at once without overlapping, and
        // this method leaves all of them active.
        var select = Button(screen, "SelectBtn", "Select", Anchored(0.5f, 1f, 240, 60, 0, -38), ButtonStyle.Positive, 28);
        var video = Button(screen, "VideoBtn", "Free coins", Anchored(1f, 1f, 200, 56, -30, -40), ButtonStyle.Secondary, 22, "icon:coin");
        video.Object.AddComponent<SimpleButtonScaleUIHandler>();
        var showroom = screen.AddComponent<CharacterSelectionUIHandler>(h =>
        {
            h.LeftBtn = left;
            h.RightBtn = right;
            h.SelectBtn = select;
            h.BackBtn = back;
            h.UnlockCharacterBtn = unlock;
            h.CharacterInfo = desc;
            h.CharacterName = name;
            h.CharacterCost = cost;
        });
        // Uses a different offer name from the shop, and a video handler on this screen, so the
        // coins are paid through the showroom's own completion method.
        VideoOffer.Wire(screen, video, VideoOffer.ShowroomCoins, showroom.RewardedVideoCompleteAction);
        return screen;
    }
}
