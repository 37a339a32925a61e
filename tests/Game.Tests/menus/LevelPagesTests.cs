using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// The level selection pages through any number of lessons, ten a page in the grid of the first ten: it opens on the
/// page of the newest open lesson, the page buttons, Page Up and Down, the pad's shoulders and the arrows past the
/// grid's edge turn the pages, the focus goes onto the new page, and locked lessons stay locked on every page.
/// </summary>
public sealed class LevelPagesTests
{
    private static GameHarness AtLevelSelection(LessonFolder folder, int stored)
    {
        var game = new GameHarness(p => p.SetInt(GameSettings.UnlockedLevel.Key, stored), options: new GameOptions { LevelsDir = folder.Dir }).AtMainMenu();
        game.Click("PlayBtn");
        game.Frames(2);
        return game;
    }

    private static LevelPages Pages(GameHarness game) => game.Runtime.FindFirst<LevelPages>()!;

    private static Selectable? Focused(GameHarness game) => game.Runtime.Ui.Focus.Resolve(game.Runtime.Ui.Layout());

    /// <summary>The numbers of the lesson buttons on screen, in order.</summary>
    private static int[] Shown(GameHarness game, int lessons) =>
        Enumerable.Range(1, lessons).Where(i => game.Button($"Level {i}") != null).ToArray();

    private static string Hint(GameHarness game) =>
        game.Runtime.FindFirst<MenuKeyHint>()!.Hint.Text;

    [Theory]
    // lessons in the folder, stored "UnlockedLevel", the page it opens on ("" where the page row is not shown), its
    // first and last lesson, the lesson the focus starts on
    [InlineData(10, 10, "", 1, 10, 10)]
    [InlineData(15, 3, "1 / 2", 1, 10, 3)]
    [InlineData(15, 10, "1 / 2", 1, 10, 10)]
    [InlineData(15, 11, "2 / 2", 11, 15, 11)]
    [InlineData(15, 16, "2 / 2", 11, 15, 15)]
    [InlineData(21, 14, "2 / 3", 11, 20, 14)]
    [InlineData(21, 22, "3 / 3", 21, 21, 21)]
    public void It_opens_on_the_page_of_the_newest_open_lesson_with_the_focus_on_it(int lessons, int stored, string page, int first, int last, int focus)
    {
        using var folder = new LessonFolder(lessons);
        using var game = AtLevelSelection(folder, stored);

        Assert.Equal(Enumerable.Range(first, last - first + 1), Shown(game, lessons));
        Assert.Equal(page != "", game.Button("NextPageBtn") != null || game.Button("PrevPageBtn") != null);
        if (page != "") Assert.Equal(page, Pages(game).PageText.Text);
        // The keys that turn the pages are named at the foot only where there are pages to turn.
        Assert.Equal(page != "", Hint(game).Contains("PgUp PgDn", StringComparison.Ordinal));
        // Every lesson of the page is open up to the stored count and locked after it, padlock and all.
        for (var i = first; i <= last; i++)
        {
            var b = game.Button($"Level {i}")!;
            Assert.Equal(i <= stored, b.Interactable);
            Assert.Equal(i > stored, b.Object.FindChild("Lock")!.ActiveSelf);
        }
        game.Press("Enter");
        game.Until(() => game.State == GameState.Gameplay, 5, "the lesson");
        Assert.Equal(focus - 1, game.Services.Progress.CurrentLevel);
    }

    [Theory]
    // stored "UnlockedLevel" (of 15 lessons), where the focus is put, what is pressed, the page then shown (from 1)
    // and where the focus is: a lesson's number, or the name of a page button
    [InlineData(15, 1, "PageDown", 2, "11")]
    [InlineData(15, 11, "PageUp", 1, "5")]
    [InlineData(15, 6, "PadRightBumper", 2, "11")]
    [InlineData(15, 13, "PadLeftBumper", 1, "5")]
    // The arrows (and the d-pad) past the grid's edge: the same row on the new page, where it is open.
    [InlineData(15, 5, "Right", 2, "11")]
    [InlineData(15, 10, "PadDpadRight", 2, "11")]
    [InlineData(15, 11, "Left", 1, "5")]
    [InlineData(15, 15, "Right", 2, "15")]
    [InlineData(15, 1, "Left", 1, "1")]
    // Inside the grid the arrows move the focus as ever.
    [InlineData(15, 4, "Right", 1, "5")]
    [InlineData(15, 12, "Left", 2, "11")]
    // Beside the newest open lesson only locked ones: the focus stays, never off the grid to a page button.
    [InlineData(3, 3, "Right", 1, "3")]
    // Onto a page of locked lessons: the page button that leads back.
    [InlineData(10, 5, "Right", 2, "PrevPageBtn")]
    [InlineData(10, 1, "PageDown", 2, "PrevPageBtn")]
    // From the second row onto a page of one row: that row.
    [InlineData(13, 10, "Right", 2, "11")]
    public void The_keys_and_the_pad_turn_the_pages_and_the_focus_goes_onto_the_new_page(int stored, int from, string press, int page, string focus)
    {
        using var folder = new LessonFolder(15);
        using var game = AtLevelSelection(folder, stored);
        Pages(game).ShowPage(LevelPages.PageOf(from - 1));
        game.Press("Tab"); // the keyboard in use
        game.Runtime.Ui.Focus.Focus(game.Button($"Level {from}")!);
        game.Frames(1);

        game.Press(press);
        game.Frames(1);

        Assert.Equal(page, Pages(game).Page + 1);
        var expected = int.TryParse(focus, out var n) ? $"Level {n}" : focus;
        Assert.Equal(expected, Focused(game)!.Object.Name);
        Assert.All(Shown(game, 15), i => Assert.Equal(page, LevelPages.PageOf(i - 1) + 1));
    }

    [Fact]
    public void The_page_buttons_turn_the_pages_by_mouse_and_a_lesson_of_the_second_page_starts_from_it()
    {
        using var folder = new LessonFolder(15);
        using var game = AtLevelSelection(folder, 12);
        game.Click("PrevPageBtn");
        Assert.Equal("1 / 2", Pages(game).PageText.Text);
        Assert.Equal(Enumerable.Range(1, 10), Shown(game, 15));
        // At either end the button that would go past it cannot be pressed.
        Assert.False(game.Button("PrevPageBtn")!.Interactable);
        game.Click("NextPageBtn");
        Assert.Equal("2 / 2", Pages(game).PageText.Text);
        Assert.False(game.Button("NextPageBtn")!.Interactable);
        Assert.False(game.Button("Level 13")!.Interactable);
        game.Click("Level 12");
        game.Until(() => game.State == GameState.Gameplay, 5, "the lesson");
        Assert.Equal(11, game.Services.Progress.CurrentLevel);
    }

    [Fact]
    public void Pressing_a_page_button_from_the_keys_keeps_the_focus_on_it_until_the_last_page()
    {
        using var folder = new LessonFolder(21);
        using var game = AtLevelSelection(folder, 21);
        game.Click("PrevPageBtn"); // page 2
        game.Click("PrevPageBtn"); // page 1
        game.Press("Tab");
        game.Runtime.Ui.Focus.Focus(game.Button("NextPageBtn")!);
        game.Press("Enter");
        Assert.Equal(("2 / 3", "NextPageBtn"), (Pages(game).PageText.Text, Focused(game)!.Object.Name));
        game.Press("Enter");
        // On the last page there is nowhere further: the focus goes onto its lessons.
        Assert.Equal(("3 / 3", "Level 21"), (Pages(game).PageText.Text, Focused(game)!.Object.Name));
    }

    [Fact]
    public void A_lesson_opened_by_the_rewarded_video_is_shown_on_its_page()
    {
        using var folder = new LessonFolder(15);
        using var game = AtLevelSelection(folder, 10);
        Assert.Equal(0, Pages(game).Page);
        game.Services.MenuHandler!.LevelSelectionUI!.UnlockNextLevel();
        game.Frames(1);
        Assert.Equal(1, Pages(game).Page);
        Assert.True(game.Button("Level 11")!.Interactable);
        Assert.False(game.Button("Level 12")!.Interactable);
        Assert.Equal(11, game.ReadPrefsFile().GetInt(GameSettings.UnlockedLevel.Key, 0));
    }

    [Fact]
    public void Coming_back_from_the_main_menu_opens_on_the_newest_lesson_s_page_again()
    {
        using var folder = new LessonFolder(15);
        using var game = AtLevelSelection(folder, 13);
        game.Press("PageUp");
        Assert.Equal(0, Pages(game).Page);
        game.Click("BackBtn");
        game.Click("PlayBtn");
        game.Frames(1);
        Assert.Equal(1, Pages(game).Page);
        Assert.Equal(Enumerable.Range(11, 5), Shown(game, 15));
    }
}
