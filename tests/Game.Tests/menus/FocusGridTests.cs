using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.UI;
using DrivingSchool.Tests.Game;
using Screen = DrivingSchool.Tests.Menus.FocusNavigationTests.Screen;

namespace DrivingSchool.Tests.Menus;

/// <summary>
/// Where an arrow takes the focus on each screen's grid of widgets: to the nearest widget in the direction pressed,
/// the one in the same row or column first (the slider beside a list, not the button below it). Each case puts the
/// focus on a widget, presses an arrow through the input the desktop fills, and names the widget that has it then.
/// </summary>
public class FocusGridTests
{
    /// <summary>Screen, then moves as "from arrow to", separated by commas.</summary>
    public static TheoryData<Screen, string> Grids => new()
    {
        { Screen.MainMenu, "PlayBtn Down ShopBtn, ShopBtn Up PlayBtn, ShopBtn Right SettingsBtn, SettingsBtn Left ShopBtn, "
            + "ShopBtn Left CharacterSelectionBtn, CharacterSelectionBtn Up PlayBtn, SettingsBtn Up PlayBtn, "
            + "RateUsBtn Right MoreAppsBtn, MoreAppsBtn Right PrivacyPolicyBtn, PrivacyPolicyBtn Right QuitBtn, QuitBtn Left PrivacyPolicyBtn, "
            + "ShopBtn Down PrivacyPolicyBtn" },
        { Screen.LevelSelection, "Level 1 Right Level 2, Level 4 Right Level 5, Level 2 Down Level 7, Level 8 Up Level 3, "
            + "Level 7 Left Level 6, Level 6 Up Level 1, Level 1 Up BackBtn" },
        // Two columns in one card: each control's neighbour across is the one in its own row.
        { Screen.Settings, "GraphicsSettingsDropDown Right SoundSlider, TouchControlsDropDown Right MusicSlider, "
            + "PostProcessingToggle Right KeyBindingsBtn, FullScreenToggle Right KeyBindingsBtn, "
            + "SoundSlider Down MusicSlider, MusicSlider Down KeyBindingsBtn, KeyBindingsBtn Up MusicSlider, "
            + "GraphicsSettingsDropDown Down TouchControlsDropDown, TouchControlsDropDown Down PostProcessingToggle, "
            + "PostProcessingToggle Down FullScreenToggle, FullScreenToggle Up PostProcessingToggle, "
            + "KeyBindingsBtn Left PostProcessingToggle, GraphicsSettingsDropDown Left BackBtn" },
        { Screen.Shop, "BackBtn Right VideoBtn, VideoBtn Left BackBtn" },
        { Screen.Vehicles, "RightBtn Left LeftBtn, LeftBtn Right RightBtn, UnlockCharacterBtn Right VideoBtn, VideoBtn Left UnlockCharacterBtn, "
            + "VideoBtn Up RightBtn" },
        { Screen.Paused, "ResumeBtn Down RestartBtn, RestartBtn Down HomeBtn, HomeBtn Down ControlsBtn, ControlsBtn Up HomeBtn, HomeBtn Up RestartBtn" },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void An_arrow_moves_the_focus_to_the_nearest_widget_that_way(Screen screen, string moves)
    {
        using var game = Open(screen);
        var reachable = Reachable(game);
        foreach (var move in moves.Split(", "))
        {
            var words = move.Split(' ');
            var arrowAt = Array.FindIndex(words, w => w is "Up" or "Down" or "Left" or "Right");
            var from = string.Join(' ', words[..arrowAt]);
            var to = string.Join(' ', words[(arrowAt + 1)..]);
            Assert.Equal(to, Move(game, Named(reachable, from), words[arrowAt]).Object.Name);
        }
    }

    /// <summary>The key bindings are a true grid: two key cells and a pad cell a row, two columns of rows.</summary>
    [Fact]
    public void The_key_bindings_grid_moves_cell_by_cell_and_row_by_row()
    {
        using var game = Open(Screen.KeyBindings);
        var rows = game.Runtime.FindFirst<KeyBindingsUIHandler>()!.Rows;
        var perColumn = (rows.Length + 1) / 2;
        // A cell that takes no binding (an action with no pad button) is out of the focus' way: it is skipped.
        void Expect(Button? to, Button from, string arrow)
        {
            if (to is { CanInteract: true } && from.CanInteract) Assert.Same(to, Move(game, from, arrow));
        }
        for (var i = 0; i < rows.Length; i++)
        {
            Button[] cells = [.. rows[i].KeyCells, rows[i].PadCell];
            for (var c = 0; c < cells.Length; c++)
            {
                Expect(c + 1 < cells.Length ? cells[c + 1] : null, cells[c], "Right");
                Expect(c > 0 ? cells[c - 1] : null, cells[c], "Left");
                Expect(i % perColumn + 1 < perColumn && i + 1 < rows.Length ? Cell(rows[i + 1], c) : null, cells[c], "Down");
                Expect(i % perColumn > 0 ? Cell(rows[i - 1], c) : null, cells[c], "Up");
            }
            // From a row's pad cell to the first key of the row beside it in the second column, and back.
            if (i + perColumn < rows.Length)
            {
                Expect(rows[i + perColumn].KeyCells[0], rows[i].PadCell, "Right");
                Expect(rows[i].PadCell, rows[i + perColumn].KeyCells[0], "Left");
            }
        }
        Assert.True(rows.Length > 8);
    }

    /// <summary>No widget of a screen is out of the arrows' reach, and no arrow sends the focus the other way.</summary>
    [Theory]
    [InlineData(Screen.MainMenu)]
    [InlineData(Screen.LevelSelection)]
    [InlineData(Screen.Settings)]
    [InlineData(Screen.KeyBindings)]
    [InlineData(Screen.Shop)]
    [InlineData(Screen.Vehicles)]
    [InlineData(Screen.Paused)]
    public void Every_widget_of_a_screen_is_reached_by_the_arrows_and_each_goes_its_own_way(Screen screen)
    {
        using var game = Open(screen);
        var reachable = Reachable(game);
        var rects = reachable.ToDictionary(s => s, s => game.Runtime.Ui.RectOf(s.Object)!.Value);
        var seen = new HashSet<Selectable> { Focused(game)! };
        var todo = new Queue<Selectable>(seen);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var arrow in new[] { "Up", "Down", "Left", "Right" })
            {
                var to = Move(game, from, arrow);
                if (to == from) continue;
                var d = rects[to].Center - rects[from].Center;
                var along = arrow switch { "Up" => -d.Y, "Down" => d.Y, "Left" => -d.X, _ => d.X };
                Assert.True(along > 0, $"{arrow} from {from.Object.Name} went to {to.Object.Name}, the other way");
                if (seen.Add(to)) todo.Enqueue(to);
            }
        }
        Assert.Equal(reachable.Select(s => s.Object.Name).Order(), seen.Select(s => s.Object.Name).Order());
    }

    /// <summary>The result screens after a lesson on the autopilot: lesson, driver, then moves as above.</summary>
    [Theory]
    [InlineData(1, "careless", "RestartBtn Right HomeBtn, HomeBtn Left RestartBtn, RestartBtn Up ReportBtn, HomeBtn Up ReportBtn")]
    [InlineData(1, "careful", "RestartBtn Right HomeBtn, HomeBtn Left RestartBtn, RestartBtn Up NextBtn, HomeBtn Up NextBtn, NextBtn Up ReportBtn")]
    public void The_result_screens_move_the_focus_the_same_way(int lesson, string driver, string moves)
    {
        var (game, _) = DrivingSchool.Tests.Report.ReplayTests.PlayToResult(lesson, driver);
        using var g = game;
        var reachable = Reachable(g);
        foreach (var move in moves.Split(", "))
        {
            var words = move.Split(' ');
            Assert.Equal(words[2], Move(g, Named(reachable, words[0]), words[1]).Object.Name);
        }
        // And every button of the screen is in the arrows' reach from its first.
        var seen = new HashSet<Selectable> { Focused(g)! };
        var todo = new Queue<Selectable>(seen);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var arrow in new[] { "Up", "Down", "Left", "Right" })
                if (Move(g, from, arrow) is var to && seen.Add(to)) todo.Enqueue(to);
        }
        Assert.Equal(reachable.Select(s => s.Object.Name).Order(), seen.Select(s => s.Object.Name).Order());
    }

    private static GameHarness Open(Screen screen)
    {
        // Every lesson open, so the level selection shows its whole grid; a locked car, so the showroom offers Unlock.
        var game = screen == Screen.LevelSelection
            ? new GameHarness(p => p.SetInt(GameSettings.UnlockedLevel.Key, 10))
            : FocusNavigationTests.Reach(screen);
        try
        {
            if (screen == Screen.LevelSelection)
            {
                game.AtMainMenu();
                game.Click("PlayBtn");
            }
            if (screen == Screen.Vehicles) game.Click("RightBtn");
            game.Seconds(1);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private static Button Cell(KeyBindingRow row, int c) => c < row.KeyCells.Length ? row.KeyCells[c] : row.PadCell;

    private static Selectable Named(List<Selectable> reachable, string name) =>
        reachable.SingleOrDefault(s => s.Object.Name == name) ?? throw new Xunit.Sdk.XunitException($"no {name} to be focused");

    private static Selectable? Focused(GameHarness game) => game.Runtime.Ui.Focus.Resolve(game.Runtime.Ui.Layout());

    private static Selectable Move(GameHarness game, Selectable from, string arrow)
    {
        game.Runtime.Ui.Focus.Focus(from);
        game.Press(arrow);
        return Focused(game)!;
    }

    /// <summary>The widgets the focus may visit now: shown, interactable, not covered, on a canvas the keys may visit.</summary>
    private static List<Selectable> Reachable(GameHarness game)
    {
        var nodes = game.Runtime.Ui.Layout();
        return nodes
            .Where(n => n.Object.GetComponent<Selectable>() is { IsActiveAndEnabled: true, Navigable: true } s
                        && n.Object.Root.GetComponent<Canvas>() is not { Navigable: false } && UiSystem.IsReachable(s, nodes, n.Rect))
            .Select(n => n.Object.GetComponent<Selectable>()!)
            .ToList();
    }
}
