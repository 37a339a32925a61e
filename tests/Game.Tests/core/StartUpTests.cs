/*
 * Boots a full game in a GameHarness, takes it to the main menu and then plays it by button clicks
 * and key taps. Results are read back from the game state, the manager, the services, the opened
 * links and the runtime log. Each test builds and disposes its own harness, so nothing carries
 * over between them, and AtMainMenu must come first because the clicks start from that menu's
 * buttons.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;

namespace DrivingSchool.Tests.Game;

public class StartUpTests
{
    [Fact]
    public void Boots_from_the_start_up_scene_to_the_main_menu_then_plays_level_one_through_the_buttons()
    {
        using var game = new GameHarness().AtMainMenu();
        Assert.Equal(GameState.MainMenu, game.State);
        Assert.Equal(1, game.Runtime.Scenes.ActiveIndex);
        // The splash is seen only through the log: a recent message has to carry the name of its
        // video.
        Assert.Contains(game.Runtime.Log.Recent(), l => l.Message.Contains("quillfen.mp4"));

        game.Click("PlayBtn");
        Assert.Equal(GameState.LevelSelection, game.State);
        Assert.Equal(GameState.MainMenu, game.Manager.PreviousState);
        Assert.True(game.Button("Level 1")!.Interactable);
        Assert.False(game.Button("Level 2")!.Interactable);

        game.Click("Level 1");
        Assert.Equal(GameState.Gameplay, game.State);
        // Progress counts lessons from zero, so the button "Level 1" gives 0.
        Assert.Equal(0, game.Services.Progress.CurrentLevel);
        Assert.True(game.Manager.isLoading);
        Assert.NotNull(game.Services.MenuHandler!.gameplayHandler);
        Assert.Null(game.Button("PlayBtn"));
        // The state is already Gameplay while the loading screen runs, so isInGameplay is read
        // only once isLoading has dropped.
        game.Until(() => !game.Manager.isLoading, 5, "the loading screen to end");
        Assert.True(game.Services.Progress.isInGameplay);
    }

    [Theory]
    [InlineData("com.kestrel.drivingschool", true)]
    [InlineData("org.example.drivingschool", false)]
    public void Only_the_studios_builds_play_the_splash(string appId, bool splash)
    {
        using var game = new GameHarness(appId: appId).AtMainMenu();
        // Comparing with the expected flag covers both rows: the first must log the video, the
        // second must not, and both must still reach the menu.
        Assert.Equal(splash, game.Runtime.Log.Recent().Any(l => l.Message.Contains("quillfen.mp4")));
        Assert.Equal(GameState.MainMenu, game.State);
    }

    [Fact]
    public void Back_from_level_selection_returns_to_the_main_menu_and_escape_there_changes_nothing()
    {
        using var game = new GameHarness().AtMainMenu();
        game.Click("PlayBtn");
        game.Click("BackBtn");
        Assert.Equal(GameState.MainMenu, game.State);
        Assert.Equal(GameState.LevelSelection, game.Manager.PreviousState);

        game.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.Escape);
        game.Frames(2);
        Assert.Equal(GameState.MainMenu, game.State);
        Assert.NotNull(game.Button("PlayBtn"));
    }

    [Fact]
    public void Outward_buttons_open_http_addresses_and_only_privacy_stays_silent()
    {
        using var game = new GameHarness().AtMainMenu();
        var clicks = game.Services.SoundManager!.ButtonAudioSource;
        // Sounds played before this point are subtracted, so three clicks that open three links
        // must add exactly two plays.
        var before = clicks.PlayCount;
        game.Click("RateUsBtn");
        game.Click("MoreAppsBtn");
        game.Click("PrivacyPolicyBtn");
        Assert.Equal(2, clicks.PlayCount - before);
        Assert.Equal(3, game.Links.Opened.Count);
        Assert.Contains("id=com.kestrel.drivingschool", game.Links.Opened[0]);
        Assert.All(game.Links.Opened, url => Assert.StartsWith("https://", url));
    }

    [Fact]
    public void A_second_game_manager_destroys_itself()
    {
        using var game = new GameHarness().AtMainMenu();
        var first = game.Services.GameManager;
        var extra = game.Runtime.CreateObject("Another").AddComponent<GameManager>();
        // The second manager is given a frame to go; the service handle must still point to the
        // first one afterwards.
        game.Frames(1);
        Assert.Same(first, game.Services.GameManager);
        Assert.False(extra.Object.IsAlive);
    }
}
