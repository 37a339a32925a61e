using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The game's well-known handles (the game manager, the menu switcher, the stores, the sound manager, the ad manager,
/// the showroom's table, the engine, belt and lever buttons) for the one game that is running. The game's boot opens
/// a context for its runtime and the runtime's disposal closes it, so a handle never outlives its game: each static
/// handle reads and writes the open context, and reads null when no game runs. The counters of
/// <see cref="GameConstants"/> and the rewarded-video subscribers start afresh with each context too.
/// </summary>
internal sealed class GameContext
{
    private GameContext(Runtime runtime) => Runtime = runtime;

    /// <summary>The context of the running game, or null when none runs.</summary>
    public static GameContext? Current { get; private set; }

    public Runtime Runtime { get; }

    public GameManager? GameManager;
    public MenuHandler? MenuHandler;
    public StoreManager? StoreManager;
    public SoundManager? SoundManager;
    public AdsManager? AdsManager;
    public SelectedCharacterTraits? CharacterTraits;
    public SeatBelt? SeatBelt;
    public StartEngine? StartEngine;
    public DashboardGearButton? GearButton;

    /// <summary>Opens the context of a game booting on <paramref name="runtime"/>; it closes when the runtime is disposed.</summary>
    public static GameContext Open(Runtime runtime)
    {
        var context = new GameContext(runtime);
        Current = context;
        runtime.Disposed += context.Close;
        return context;
    }

    private void Close()
    {
        if (Current != this) return;
        Current = null;
        GameConstants.Clear();
        AdsManager.ClearRewardedAdShown();
    }

    /// <summary>Stores a handle in the running game's context, if the component belongs to that game.</summary>
    public static void Set<T>(T? component, Action<GameContext, T?> store) where T : Component
    {
        if (Current is { } c && (component == null || component.Runtime == c.Runtime)) store(c, component);
    }
}
