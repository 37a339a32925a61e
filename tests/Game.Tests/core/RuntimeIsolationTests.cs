using DrivingSchool.Game;
using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Game;

/// <summary>Nothing of a game that has run reaches a runtime that comes after it.</summary>
public class RuntimeIsolationTests
{
    [Fact]
    public void After_a_game_has_run_a_fresh_runtime_sees_none_of_its_handles_hooks_or_counters()
    {
        using (var game = new GameHarness(options: new GameOptions { Level = 1 }))
        {
            game.Until(() => game.Button("OkBtn") != null, 20, "the lesson");
            game.Services.Progress.CurrentLevel = 4;
            Assert.NotNull(game.Services.GameManager);
            Assert.NotNull(game.Runtime.Vehicles.ShiftUpGate);
        }

        // The next game starts from its own services: none of the first's handles, its counters at their start.
        using (var next = new GameHarness())
        {
            var s = next.Services;
            next.AtMainMenu();
            Assert.Equal(0, s.Progress.CurrentLevel);
            Component?[] handles = [s.GameManager, s.MenuHandler, s.StoreManager, s.SoundManager, s.AdsManager, s.Toast, s.CharacterTraits];
            Assert.All(handles, c => Assert.Same(next.Runtime, c!.Runtime));
        }

        // The game's lever rule refused a shift-up with the lever at rest; a plain runtime's car shifts freely.
        using var rt = new Runtime { RethrowExceptions = true };
        rt.CreateObject("ground", localPosition: new System.Numerics.Vector3(0, -0.5f, 0))
            .AddComponent<DrivingSchool.Platform.Physics.BoxCollider>(c => c.Size = new System.Numerics.Vector3(100, 1, 100));
        var car = rt.CreateObject("car", localPosition: new System.Numerics.Vector3(0, 0.6f, 0)).AddComponent<VehicleController>(v => v.Automatic = false);
        rt.RunSeconds(0.5, 0.02f);
        Assert.Null(rt.ServicesOrNull);
        Assert.Null(rt.Vehicles.ShiftUpGate);
        Assert.Null(rt.Vehicles.Collided);
        Assert.True(car.ShiftUp());
    }
}
