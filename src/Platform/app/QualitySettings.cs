namespace DrivingSchool.Platform.App;

/// <summary>
/// The graphics quality level in force, 0 (lowest) to 5 (highest). What each level renders is the desktop's
/// business; it listens to <see cref="Changed"/>. Every run starts at <see cref="DefaultLevel"/> until the game
/// applies the level it keeps for the player.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The lowest level.</summary>
    public const int LowestLevel = 0;

    /// <summary>The highest level.</summary>
    public const int HighestLevel = 5;

    /// <summary>
    /// The highest level: a desktop machine can afford it, and the settings screen lists the highest quality
    /// first, so its untouched choice matches what is actually in force.
    /// </summary>
    public const int DefaultLevel = HighestLevel;

    private static readonly string[] LevelNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    /// <param name="initialLevel">Must be a valid level.</param>
    public QualitySettings(int initialLevel = DefaultLevel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(initialLevel, LowestLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(initialLevel, HighestLevel);
        Level = initialLevel;
    }

    /// <summary>The display names of the levels, indexed by level.</summary>
    public static IReadOnlyList<string> Names => LevelNames;

    /// <summary>The level in force.</summary>
    public int Level { get; private set; }

    /// <summary>The display name of <see cref="Level"/>.</summary>
    public string LevelName => LevelNames[Level];

    /// <summary>Raised with the new level after it changes (not when the same level is set again).</summary>
    public event Action<int>? Changed;

    /// <summary>
    /// Applies a level. An out-of-range level is refused rather than clamped: asking for level 7 is a
    /// mistake in the caller, and quietly showing level 5 instead would hide it.
    /// </summary>
    /// <returns>False, with nothing changed, when <paramref name="level"/> is outside 0..5.</returns>
    public bool SetLevel(int level)
    {
        if (level is < LowestLevel or > HighestLevel) return false;
        if (level == Level) return true;
        Level = level;
        Changed?.Invoke(level);
        return true;
    }
}
