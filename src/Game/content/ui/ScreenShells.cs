using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>Layouts of the shop, settings and vehicle selection panels of the menu canvas.</summary>
internal static class ScreenShells
{
    private static SceneObject Screen(SceneObject panels, string name, string title)
    {
        var screen = Stretch(panels, name);
        screen.SetActive(false);
        Text(screen, "Title", title, 54, Anchored(0.5f, 0f, 800, 70, 0, 50), Palette.Yellow, bold: true);
        return screen;
    }

    /// <summary>The screen's Back button; Escape, Backspace and the pad's B press it too.</summary>
    public static Button Back(SceneObject screen)
    {
        var back = Button(screen, "BackBtn", "Back", Anchored(0f, 0f, 150, 56, 30, 30), ButtonStyle.Ghost, 22, "icon:arrow-left");
        back.IsBackButton = true;
        return back;
    }

    /// <summary>A coin balance label that follows the balance by itself.</summary>
    public static void CoinLabel(SceneObject parent, float x = -30, float y = 30)
    {
        var box = Panel(parent, "Coins", Anchored(1f, 0f, 200, 56, x, y), Palette.PanelFill, 28, blocks: false, outline: Palette.PanelEdge);
        Picture(box, "Icon", "icon:coin", r => r.At(new(0, 0.5f), new(36, 36), new(12, 0), new(0, 0.5f)));
        var label = Text(box, "CurrencyText", "0", 28, r => { r.Stretch(); r.Offset = new(22, 0); r.Size = new(-56, 0); }, Palette.Yellow, TextAlign.Right, bold: true);
        box.AddComponent<CurrenyUpdateUIHandler>(c => c.CurrencyText = label);
    }

    public static void Shop(SceneObject panels)
    {
        var screen = Screen(panels, "Shop", "Shop");
        var back = Back(screen);
        CoinLabel(screen);
        var card = Panel(screen, "Offer", Centered(520, 300, 0, 20), Palette.PanelFill, 26, outline: Palette.PanelEdge);
        Picture(card, "Coin", "icon:coin", Anchored(0.5f, 0f, 90, 90, 0, 30));
        Text(card, "Offer Text", "Watch a short video and earn coins for new cars.", 24, Anchored(0.5f, 0f, 460, 70, 0, 130), Palette.Text);
        var video = Button(card, "VideoBtn", "Watch video", Anchored(0.5f, 1f, 300, 64, 0, -24), ButtonStyle.Positive, 24);
        video.Object.AddComponent<SimpleButtonScaleUIHandler>();
        video.IsDefaultFocus = true;
        screen.AddComponent<ShopUIHandler>(h => h.BackBtn = back);
    }

    public static void Settings(SceneObject panels)
    {
        var screen = Screen(panels, "Settings", "Settings");
        var back = Back(screen);
        var card = Panel(screen, "Card", Centered(640, 420, 0, 30), Palette.PanelFill, 26, outline: Palette.PanelEdge);

        Text(card, "Graphics Label", "Graphics", 26, Anchored(0f, 0f, 220, 50, 40, 40), align: TextAlign.Left);
        var dropdown = Node(card, "GraphicsSettingsDropDown", Anchored(1f, 0f, 280, 50, -40, 40));
        dropdown.AddComponent<Image>(i => { i.Color = Palette.Asphalt; i.CornerRadius = 10; i.Outline = Palette.PanelEdge; });
        var graphics = dropdown.AddComponent<Dropdown>(d => d.IsDefaultFocus = true);
        graphics.Options.AddRange(new[] { "High", "Medium", "Low" });

        Text(card, "Post Label", "Post-processing", 26, Anchored(0f, 0f, 300, 50, 40, 130), align: TextAlign.Left);
        var toggleObj = Node(card, "PostProcessingToggle", Anchored(1f, 0f, 50, 50, -40, 130));
        toggleObj.AddComponent<Image>(i => { i.Color = Palette.Asphalt; i.CornerRadius = 10; i.Outline = Palette.PanelEdge; });
        var toggle = toggleObj.AddComponent<Toggle>();

        Text(card, "Sound Label", "Sound", 26, Anchored(0f, 0f, 200, 50, 40, 220), align: TextAlign.Left);
        var sound = SliderWidget(card, "SoundSlider", 220);
        Text(card, "Music Label", "Music", 26, Anchored(0f, 0f, 200, 50, 40, 310), align: TextAlign.Left);
        var music = SliderWidget(card, "MusicSlider", 310);

        screen.AddComponent<SettingsUIHandler>(h =>
        {
            h.GraphicsSettingsDropDown = graphics;
            h.PostProcessingToggle = toggle;
            h.SoundSlider = sound;
            h.MusicSlider = music;
            h.BackBtn = back;
        });
    }

    private static Slider SliderWidget(SceneObject parent, string name, float y)
    {
        var o = Node(parent, name, Anchored(1f, 0f, 320, 40, -40, y + 5));
        var s = o.AddComponent<Slider>(s => { s.MinValue = 0; s.MaxValue = 1; });
        s.SetWithoutNotify(1f);
        return s;
    }

    public static void CharacterSelection(SceneObject panels)
    {
        var screen = Screen(panels, "Character Selection", "Vehicles");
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
        var select = Button(screen, "SelectBtn", "Select", Anchored(0.5f, 1f, 240, 60, 0, -38), ButtonStyle.Positive, 28);
        unlock.IsDefaultFocus = select.IsDefaultFocus = true;
        var video = Button(screen, "VideoBtn", "Free coins", Anchored(1f, 1f, 200, 56, -30, -40), ButtonStyle.Secondary, 22, "icon:coin");
        video.Object.AddComponent<SimpleButtonScaleUIHandler>();
        screen.AddComponent<CharacterSelectionUIHandler>(h =>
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
    }
}
