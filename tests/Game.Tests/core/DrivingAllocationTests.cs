using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// Tests that count the bytes their thread allocates run by themselves. The count is the thread's share of the one
/// garbage-collected heap of the process: while other tests' threads allocate, their collections now and then move a
/// few kilobytes onto this thread's count (a pop-up's life that allocates nothing read 3 to 6 KB with threads only
/// allocating beside it, and 0 without them).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "Allocation counting";
}

/// <summary>
/// A frame of driving must not allocate: garbage made every frame shows in the window as a collection hitch every
/// few seconds. Things that happen now and then (a hint learned, an ad request, a ledger line) may allocate in
/// their own frame; the frames in between allocate nothing.
/// </summary>
[Collection(AllocationCounting.Name)]
public class DrivingAllocationTests
{
    [Theory]
    [InlineData("traffic-lights")] // signals cycling, their lamps lit and dimmed, traffic held at red
    [InlineData("giving-way")] // waiting at a give-way line for a gap in the main road's traffic
    [InlineData("pedestrians")] // people walking and crossing, and traffic stopping for them
    [InlineData("night")] // the beams, the oncoming cars the main beam would dazzle, and every car's lamps
    [InlineData("safe-gap-and-lanes")] // the lines, the pavement and the gap to the learner in front, measured every step
    [InlineData("town-drive")] // all of them in one town: lights, the learner in front, people at the zebra, the main road's traffic
    [InlineData("parking")] // the high street up to the bay, its parked cars' hits and the kerb measured at every wheel
    [InlineData("rain")] // the rain following the camera, the wet road, the wipers' rule and the longer gap
    [InlineData("roundabout")] // traffic going round and held at the entries, the ring's rules every step
    [InlineData("evening-in-the-rain")] // the roundabout at night in rain, then the parallel park: the beams, every car's lamps, the rain and the parked cars
    public void Driving_frames_allocate_nothing_in_the_new_lessons(string lesson) =>
        Driving_frames_allocate_nothing_between_the_lessons_events(LessonNumber.Of(lesson));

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
            Assert.Equal(AttemptStage.Driving, game.Services.MenuHandler!.gameplayHandler!.Attempt.Stage);
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frames(1);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var allocating = perFrame.Count(b => b > 0);
        Assert.True(allocating <= perFrame.Length / 20,
            $"{allocating} of {perFrame.Length} frames allocated, {perFrame.Sum()} B in all; the largest: {string.Join(", ", perFrame.OrderDescending().Take(5))} B");
    }

    [Fact]
    public void Backing_into_a_bay_allocates_nothing_between_its_events()
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("parking"), Autoplay = "careful" });
        game.Until(() => game.Runtime.Vehicles.ActivePlayer is { IsReversing: true, SpeedKmh: > 2f }, 90, "the car to back up");
        game.Frames(10);
        var manoeuvre = (ParkingManoeuvre)game.Runtime.Vehicles.Controls!.Autopilot!;
        var perFrame = new List<long>(1800);
        while (!manoeuvre.Finished && perFrame.Count < 1800)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frames(1);
            perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(manoeuvre.Finished, "the car backed into the bay and stopped");
        var allocating = perFrame.Count(b => b > 0);
        Assert.True(allocating <= Math.Max(perFrame.Count / 20, 2),
            $"{allocating} of {perFrame.Count} frames allocated, {perFrame.Sum()} B in all; the largest: {string.Join(", ", perFrame.OrderDescending().Take(5))} B");
    }

    [Fact]
    public void A_rule_s_pop_up_grows_holds_and_shrinks_away_without_garbage()
    {
        using var f = new LevelFixture();
        var slots = f.Session.XpPopups.Slots;
        bool Showing()
        {
            foreach (var slot in slots)
                if (slot.Entry != null) return true;
            return false;
        }
        long Life()
        {
            f.Ledger.Raise(Rule.ChangeLane);
            f.Game.Frames(1); // the entry is made and kept by the ledger: a record of the drive, not garbage
            Assert.True(Showing());
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60 * 5 && Showing(); i++) f.Game.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(Showing());
            return bytes;
        }

        f.Game.Seconds(3); // the lesson's own start settles (its first ad requests, its first hint)
        Life();
        Assert.Equal(new long[] { 0, 0 }, new[] { Life(), Life() });
    }
}
