using DrivingSchool.Game;
using DrivingSchool.Game.Core;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// A frame of driving must not allocate: garbage made every frame shows in the window as a collection hitch every
/// few seconds. Things that happen now and then (a hint learned, an ad request, a ledger line) may allocate in
/// their own frame; the frames in between allocate nothing.
/// </summary>
[Collection("Game")]
public class DrivingAllocationTests
{
    [Theory]
    [InlineData(3)] // the XP pop-ups of a busy start
    [InlineData(4)] // the busiest town
    public void Driving_frames_allocate_nothing_between_the_lessons_events(int level)
    {
        using var game = new GameHarness(options: new GameOptions { Level = level, Autoplay = "careful" });
        game.Until(() => game.Runtime.Vehicles.ActivePlayer is { SpeedKmh: > 10f }, 60, "the drive to start");
        game.Seconds(3); // past the first hints and the first use of every path

        var perFrame = new long[600];
        for (var i = 0; i < perFrame.Length; i++)
        {
            Assert.Equal(AttemptStage.Driving, MenuHandler.menuHandler!.gameplayHandler!.Attempt.Stage);
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frames(1);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var allocating = perFrame.Count(b => b > 0);
        Assert.True(allocating <= perFrame.Length / 20,
            $"{allocating} of {perFrame.Length} frames allocated, {perFrame.Sum()} B in all; the largest: {string.Join(", ", perFrame.OrderDescending().Take(5))} B");
    }
}
