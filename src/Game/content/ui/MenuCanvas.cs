/*
 * Builds the canvas of the menus outside a lesson. Create lays down the background, adds five
 * screens under one "Panels" object through their GameScreens rows, and puts the key hint beside
 * that object. MainMenu and LevelSelection are the layouts written here: each makes its controls
 * first and then passes them to handler components on the screen's root. On the lesson screen
 * three components share one array of buttons, whose index is the lesson's index.
 */
using System.Globalization;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>The menu canvas: six sibling panels under one parent, the main menu shown, the others hidden.</summary>
internal static class MenuCanvas
{
    public static Template Create(ScreenSettings settings) => new("Main Menu Canvas", rt =>
    {
        var canvas = Canvas(rt, "Main Menu Canvas");
        var panels = Stretch(canvas, "Panels");
        // Must come before the screens: as the first child it lies behind them.
        Background(panels);
        // Each screen is built through its row of the table of screens.
        foreach (var screen in new[] { GameScreens.MainMenu, GameScreens.LevelSelection, GameScreens.Shop, GameScreens.Settings, GameScreens.Showroom })
            screen.BuildUnder(panels, settings);
        // A child of the canvas and not of "Panels", so it doesn't belong to any one screen.
        var hint = Text(canvas, "KeyHint", "", 16, r => r.At(new(0.5f, 1f), new(900, 22), new(0, -6)), Palette.SoftText);
        hint.Object.AddComponent<MenuKeyHint>(h => h.Hint = hint);
        return canvas;
    });

    private static void Background(SceneObject panels)
    {
        var bg = Stretch(panels, "Bg");
        bg.AddComponent<Image>(i =>
        {
            i.Color = Palette.Night;
            i.Sprite = "art:menu-bg";
        });
    }

    /// <summary>The main menu, under the canvas' panels (see <see cref="GameScreens.MainMenu"/>).</summary>
    public static SceneObject MainMenu(ScreenSite site)
    {
        var panels = site.Under;
        // Left active, unlike the lesson selection, so this is the screen seen first.
        var menu = Stretch(panels, "Main Menu");
        Text(menu, "Title", "DRIVING SCHOOL", 72, Anchored(0.5f, 0f, 900, 90, 0, 70), Palette.Yellow, bold: true);
        Text(menu, "Subtitle", "Learn the rules of the road, one street at a time", 26, Anchored(0.5f, 0f, 900, 40, 0, 160), Palette.SoftText);

        var play = Button(menu, "PlayBtn", "PLAY", Centered(360, 96, 0, 10), ButtonStyle.Primary, 44);
        ScreenShells.CoinLabel(menu);
        var vehicles = Button(menu, "CharacterSelectionBtn", "Vehicles", Centered(230, 70, -250, 130), ButtonStyle.Secondary, 26, "icon:car");
        var shop = Button(menu, "ShopBtn", "Shop", Centered(230, 70, 0, 130), ButtonStyle.Secondary, 26, "icon:coin");
        var settings = Button(menu, "SettingsBtn", "Settings", Centered(230, 70, 250, 130), ButtonStyle.Secondary, 26);

        var rate = Button(menu, "RateUsBtn", "Rate us", Anchored(0f, 1f, 170, 52, 30, -30), ButtonStyle.Ghost, 20);
        var more = Button(menu, "MoreAppsBtn", "More games", Anchored(0f, 1f, 170, 52, 215, -30), ButtonStyle.Ghost, 20);
        var privacy = Button(menu, "PrivacyPolicyBtn", "Privacy", Anchored(0f, 1f, 170, 52, 400, -30), ButtonStyle.Ghost, 20);
        var quit = Button(menu, "QuitBtn", "Quit", Anchored(1f, 1f, 150, 52, -30, -30), ButtonStyle.Danger, 22);

        // Between the menu's buttons and the bottom row: only there when the progress file has a problem.
        var notice = Panel(menu, "StorageNotice", Centered(980, 66, 0, 232), Palette.PanelFill, 14, blocks: false, outline: Palette.Red);
        var noticeText = Text(notice, "NoticeText", "", 19, r => r.Stretch(10), Palette.Text);
        notice.SetActive(false);
        // Sits on the menu and not on the notice, which starts inactive and is shown or hidden as
        // a whole through Box.
        menu.AddComponent<StorageNoticeUI>(n =>
        {
            n.NoticeText = noticeText;
            n.Box = notice;
        });

        menu.AddComponent<MainMenuUIHandler>(h =>
        {
            h.PlayBtn = play;
            h.CharacterSelectionBtn = vehicles;
            h.ShopBtn = shop;
            h.SettingsBtn = settings;
            h.RateUsBtn = rate;
            h.MoreAppsBtn = more;
            h.PrivacyPolicyBtn = privacy;
            h.QuitBtn = quit;
        });
        return menu;
    }

    /// <summary>The lessons to choose from, under the canvas' panels (see <see cref="GameScreens.LevelSelection"/>).</summary>
    public static SceneObject LevelSelection(ScreenSite site)
    {
        // The number of lessons decides the number of buttons; with no lessons the array is empty
        // and both loops below do nothing.
        var (panels, lessons) = (site.Under, site.Settings.Lessons);
        var screen = Stretch(panels, "Level Selection");
        screen.SetActive(false);
        Text(screen, "Title", "Choose a lesson", 54, Anchored(0.5f, 0f, 800, 70, 0, 60), Palette.Yellow, bold: true);
        var back = ScreenShells.Back(screen);

        var levels = new Button[lessons.Count];
        for (var i = 0; i < levels.Length; i++)
        {
            // Each page of lessons fills the same grid of two rows of five (see LevelPages).
            var col = i % LevelPages.PageSize % LevelPages.Columns;
            // With pages of ten in rows of five, lesson index 7 gets column 2 and row 1, and index
            // 12 gets column 2 and row 0, the same place as index 2.
            var row = i % LevelPages.PageSize / LevelPages.Columns;
            // The 2 in (col - 2) is the middle of five columns, so x runs from -430 to 430 and
            // column 2 is at 0. A different LevelPages.Columns would need a new middle here. Cells
            // are 190 by 150 at steps of 215 and 175, which leaves gaps of 25 both ways.
            var b = Button(screen, $"Level {i + 1}", "", Centered(190, 150, (col - 2) * 215, -40 + row * 175), ButtonStyle.Secondary);
            Text(b.Object, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 56, r => { r.Stretch(); r.Offset = new(0, -14); }, Palette.Text, bold: true);
            Text(b.Object, "Lesson", lessons[i].Title, 17, Anchored(0.5f, 1f, 180, 36, 0, -8), Palette.SoftText);
            Picture(b.Object, "Lock", "icon:lock", Anchored(1f, 0f, 30, 30, -10, 10), Palette.SoftText);
            // A lesson can't be picked until its button is enabled, and this method enables none.
            // The buttons go to the handler, the lock display and the pages below.
            b.Interactable = false;
            levels[i] = b;
        }
        // Between the title and the grid, shown only when the lessons take more than one page.
        var pages = Node(screen, "Pages", Centered(330, 52, 0, -173));
        var prev = Button(pages, "PrevPageBtn", "", Anchored(0f, 0.5f, 64, 52), ButtonStyle.Ghost, icon: "icon:arrow-left");
        var pageText = Text(pages, "PageText", "1 / 1", 30, Centered(170, 52), Palette.Text, bold: true);
        var next = Button(pages, "NextPageBtn", "", Anchored(1f, 0.5f, 64, 52), ButtonStyle.Ghost, icon: "icon:arrow-right");
        var rewarded = Button(screen, "RewardedBtn", "Watch a video: unlock next lesson", Anchored(0.5f, 1f, 520, 62, 0, -40), ButtonStyle.Positive, 22);

        // Kept in a variable because the click listeners and the video offer below call its
        // methods.
        var handler = screen.AddComponent<LevelSelectionUIHandler>(h =>
        {
            h.BackBtn = back;
            h.RewardedBtn = rewarded;
            h.Levels = levels;
        });
        for (var i = 0; i < levels.Length; i++)
        {
            // A copy for each turn of the loop. The listeners would otherwise share i and, by the
            // time of a click, all pass levels.Length, one past the last lesson.
            var index = i;
            levels[i].OnClick.AddListener(() => handler.PlayLevel(index));
        }
        // Gets the same array as the handler and the pages, so the order of the buttons must stay
        // the order of the lessons.
        screen.AddComponent<LevelLockDisplay>(d => d.Levels = levels);
        screen.AddComponent<LevelPages>(p =>
        {
            p.Levels = levels;
            p.PrevPageBtn = prev;
            p.NextPageBtn = next;
            p.PageText = pageText;
            p.PageRow = pages;
        });
        // Ties the button to the unlock offer, with the handler's UnlockNextLevel as the action
        // passed along.
        VideoOffer.Wire(screen, rewarded, VideoOffer.UnlockNextLevel, handler.UnlockNextLevel);
        return screen;
    }
}
