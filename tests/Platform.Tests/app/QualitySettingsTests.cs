/*
 * Checks the rules of QualitySettings: levels run from 0 to 5, a new instance starts at 5, and
 * Changed is raised only for a real change.
 */
using DrivingSchool.Platform.App;

namespace DrivingSchool.Tests.App;

public sealed class QualitySettingsTests
{
    [Fact]
    public void ARunStartsAtTheHighestLevelWithANameForEveryLevel()
    {
        var quality = new QualitySettings();

        Assert.Equal(5, quality.Level);
        Assert.Equal(6, QualitySettings.Names.Count);
        Assert.Equal(QualitySettings.Names.Count, QualitySettings.Names.Distinct().Count());
        Assert.Equal(QualitySettings.Names[5], quality.LevelName);
    }

    [Fact]
    public void ChangingTheLevelRaisesChangedOncePerChange()
    {
        var quality = new QualitySettings();
        var changes = new List<int>();
        quality.Changed += changes.Add;

        Assert.True(quality.SetLevel(3));
        // Setting the level already in force succeeds but raises nothing, so three calls leave two
        // entries.
        Assert.True(quality.SetLevel(3));
        Assert.True(quality.SetLevel(0));

        Assert.Equal([3, 0], changes);
        Assert.Equal(0, quality.Level);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void AnOutOfRangeLevelIsRefusedAndChangesNothing(int level)
    {
        // Starts at 2, away from both ends and the default, so a value clamped to 0 or 5 would be
        // noticed.
        var quality = new QualitySettings(2);
        var raised = false;
        quality.Changed += _ => raised = true;

        Assert.False(quality.SetLevel(level));

        Assert.Equal(2, quality.Level);
        Assert.False(raised);
    }
}
