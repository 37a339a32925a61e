/*
 * Checks how GameSettings maps a JSON preference file to typed settings and back. Tests write a
 * file by hand, open a settings record over it and compare the properties, or set properties, save
 * and parse the resulting JSON. All of them share one path inside a temporary directory, so a file
 * has to be written before Open is called. Between them they cover stored values, defaults for
 * absent keys, limits on odd values, and the bits of the Learned flags.
 */
using System.Text.Json;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// The preference file through the game's settings record: a file an earlier version wrote reads as it did, a new
/// profile reads the defaults, and what the record writes lands under the same keys, as the same kind of number,
/// so the previous version reads it back too.
/// </summary>
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// The lesson count handed to GameSettings limits the unlocked level: a stored 99 reads as 11,
    /// one past this count.
    /// </summary>
    private const int Lessons = 10;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own directory
    /// and no preference file carries over to the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Builds a new store and record on each call, so a second Open shows what reached the file and
    /// not what the first record holds in memory.
    /// </summary>
    private GameSettings Open() => new(new PreferenceStore(PrefsPath, new Log()), Lessons);

    /// <summary>A profile as an earlier version of the game left it: three lessons open, a car bought, keys changed.</summary>
    private const string EarlierFile = """
        {
          "format": 1,
          "ints": {
            "UnlockedLevel": 3,
            "TotalCoinsEarned": 275,
            "FirstTimeEntry": 1,
            "UnlockedCharacter0": 1,
            "UnlockedCharacter2": 1,
            "SelectedCharacter": 2,
            "GraphicsQuality": 1,
            "PostProcessing": 1,
            "FullScreen": 1,
            "TouchControls": 2,
            "LearnedControls": 5,
            "KeyBindingThrottle0": 84,
            "PadBindingHazard": -1
          },
          "floats": { "SoundLevel": 0.25, "MusicLevel": 0.5 }
        }
        """;

    [Fact]
    public void A_file_an_earlier_version_wrote_reads_as_it_did()
    {
        File.WriteAllText(PrefsPath, EarlierFile);
        var s = Open();

        Assert.Equal(3, s.UnlockedLevels);
        Assert.Equal(275, s.CoinBalance);
        Assert.True(s.WelcomeGranted);
        Assert.True(s.IsCarUnlocked(2));
        // Car 1 has no UnlockedCharacter1 entry in the file, and a missing entry reads as locked.
        Assert.False(s.IsCarUnlocked(1));
        Assert.Equal(2, s.SelectedCar(vehicleCount: 5, prices: [0, 300, 600, 900, 1200]));
        Assert.Equal(1, s.Quality);
        Assert.True(s.PostProcessingOn);
        Assert.True(s.FullScreenOn);
        Assert.Equal(TouchControlsMode.Never, s.TouchMode);
        // The stored 5 is 1 + 4, the bits of ControlsCard and SeatBelt.
        Assert.Equal(Learned.ControlsCard | Learned.SeatBelt, s.Learned);
        Assert.Equal(0.25f, s.SoundVolume);
        Assert.Equal(0.5f, s.MusicVolume);
        var keys = s.Bindings(new Log());
        // Bindings are stored as numbers: 84 reads as Key.T, and -1 on the pad's hazard means no
        // button. Brake has no entry, so it keeps its default key.
        Assert.Equal(Key.T, keys.KeyOf(DrivingAction.Throttle, 0));
        Assert.Null(keys.PadOf(DrivingAction.Hazard));
        Assert.Equal(DrivingBindings.Defaults().KeyOf(DrivingAction.Brake, 0), keys.KeyOf(DrivingAction.Brake, 0));
    }

    [Fact]
    public void A_new_profile_reads_the_defaults_and_writes_nothing_until_something_is_set()
    {
        var s = Open();

        Assert.Equal(1, s.UnlockedLevels);
        Assert.Equal(0, s.CoinBalance);
        Assert.False(s.WelcomeGranted);
        Assert.Equal(1f, s.SoundVolume);
        Assert.Equal(1f, s.MusicVolume);
        // Quality is nullable, so a profile that never chose one can be told from one that stored
        // a level.
        Assert.Null(s.Quality);
        Assert.False(s.PostProcessingOn);
        Assert.False(s.FullScreenOn);
        Assert.Equal(TouchControlsMode.Auto, s.TouchMode);
        Assert.Equal(Learned.None, s.Learned);
        Assert.Equal(0, s.SelectedCar(vehicleCount: 5, prices: [0, 300, 600, 900, 1200]));
        // Saving after nothing but reads must not create the file, so the defaults handed out
        // above are not stored as if the player had chosen them.
        s.Save();
        Assert.False(File.Exists(PrefsPath));
    }

    /// <summary>Values a hand-edited file may hold, and what the game reads for them; the file keeps what it holds.</summary>
    public static TheoryData<string, string, string> HandEdited => new()
    {
        { "ints", """ "UnlockedLevel": 99 """, "lessons 11" },
        { "ints", """ "UnlockedLevel": -3 """, "lessons 1" },
        { "ints", """ "TotalCoinsEarned": -40 """, "coins 0" },
        { "floats", """ "SoundLevel": 1.7 """, "sound 1" },
        { "floats", """ "SoundLevel": "NaN" """, "sound 1" },
        { "floats", """ "MusicLevel": -0.5 """, "music 0" },
        { "ints", """ "GraphicsQuality": 9 """, "quality 5" },
        { "ints", """ "TouchControls": -2 """, "touch Auto" },
        // A volume stored as a whole number is no volume: the default holds.
        { "ints", """ "MusicLevel": 0 """, "music 1" },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void A_hand_edited_value_reads_within_its_range(string kind, string entry, string expected)
    {
        // With two dollar signs, only doubled braces are filled in and single ones stay as JSON.
        // The first row gives { "format": 1, "ints": { "UnlockedLevel": 99 } }.
        File.WriteAllText(PrefsPath, $$"""{ "format": 1, "{{kind}}": { {{entry}} } }""");
        var before = File.ReadAllText(PrefsPath);
        var s = Open();

        // The first word of the expected text picks the property to read, and the last arm serves
        // the touch rows. A new kind of row needs its own arm, or it would be compared with
        // TouchMode.
        var read = expected.Split(' ')[0] switch
        {
            "lessons" => $"lessons {s.UnlockedLevels}",
            "coins" => $"coins {s.CoinBalance}",
            "sound" => $"sound {s.SoundVolume}",
            "music" => $"music {s.MusicVolume}",
            "quality" => $"quality {s.Quality}",
            _ => $"touch {s.TouchMode}",
        };
        Assert.Equal(expected, read);
        s.Save();
        // The limits apply on reading alone: a level of 99 reads as 11, yet after Save the file
        // still holds 99.
        Assert.Equal(before, File.ReadAllText(PrefsPath));
    }

    /// <summary>The seven controls an earlier version knew.</summary>
    private const Learned Controls = Learned.ControlsCard | Learned.Engine | Learned.SeatBelt | Learned.Drive |
                                     Learned.IndicatorLeft | Learned.IndicatorRight | Learned.Stop;

    [Fact]
    public void Every_thing_learned_is_a_bit_of_its_own_past_the_seven_an_earlier_version_stored()
    {
        var values = Enum.GetValues<Learned>().Where(v => v != Learned.None).Select(v => (long)v).ToArray();
        // v & (v - 1) clears the lowest set bit, so it is zero just for a single bit: 8 & 7 is 0,
        // but 6 & 5 is 4. The upper bound keeps each flag within what the stored int can hold.
        Assert.All(values, v => Assert.True(v > 0 && (v & (v - 1)) == 0 && v <= GameSettings.LearnedControls.Max, $"{(Learned)v} is not one bit of the stored int"));
        // Two names sharing one bit would both pass the check above, and learning one would then
        // mark the other as learned.
        Assert.Equal(values.Length, values.Distinct().Count());
        // Seven bits from 1 to 64 add up to 127, so the older controls fill the lowest bits
        // without a gap.
        Assert.Equal(127, (int)Controls);
        Assert.True(values.Length > 7, "the road's rules have no bits of their own");
    }

    [Fact]
    public void A_file_with_the_seven_controls_learned_reads_the_same_and_keeps_them_beside_a_rule_learned_later()
    {
        File.WriteAllText(PrefsPath, """{ "format": 1, "ints": { "LearnedControls": 127 } }""");
        var s = Open();
        Assert.Equal(Controls, s.Learned);
        Assert.False(ControlsGuide.HasDone(s, Learned.RedLight));

        // No Save follows in this test, so Learn itself has to get the new bit into the file for
        // the second Open to find it.
        ControlsGuide.Learn(s, Learned.RedLight);
        ControlsGuide.Learn(s, Learned.Pavement);
        var again = Open();
        Assert.Equal(Controls | Learned.RedLight | Learned.Pavement, again.Learned);
        using var file = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        // The two rules add 128 and 8192 to the earlier 127, which makes 8319; the old bits stay
        // as they were.
        Assert.Equal(127 | 128 | 8192, file.RootElement.GetProperty("ints").GetProperty("LearnedControls").GetInt32());
    }

    [Fact]
    public void A_learned_value_past_the_stored_range_is_cut_to_it_and_told_in_the_log()
    {
        File.WriteAllText(PrefsPath, """{ "format": 1, "ints": { "LearnedControls": 1e12 } }""");
        // The log is made here, not through Open, because Open creates one that the test could not
        // read afterwards.
        var log = new Log();
        var s = new GameSettings(new PreferenceStore(PrefsPath, log), Lessons);
        Assert.Equal(GameSettings.LearnedControls.Max, (int)s.Learned);
        Assert.Contains(log.Recent(), l => l.Message.Contains("has 1 odd value: int \"LearnedControls\" 1e12 read as 2147483647", StringComparison.Ordinal));
    }

    [Fact]
    public void What_the_record_writes_lands_under_the_keys_and_kinds_an_earlier_version_reads()
    {
        var s = Open();
        s.UnlockedLevels = 4;
        s.CoinBalance = 120;
        s.WelcomeGranted = true;
        s.UnlockCar(3);
        s.SelectedCarIndex = 3;
        s.Quality = 2;
        s.PostProcessingOn = true;
        // False is also what an unset FullScreen reads as, but a value set explicitly must still
        // be written, as the 0 checked below.
        s.FullScreenOn = false;
        s.TouchMode = TouchControlsMode.Always;
        s.Learned = Learned.SeatBelt;
        // Both volumes are exact binary fractions, so they can be compared for equality after the
        // trip through JSON text.
        s.SoundVolume = 0.75f;
        s.MusicVolume = 0.125f;
        var keys = DrivingBindings.Defaults();
        // Null removes the pad button for the hazard lights, which the file records as -1.
        keys.SetUnchecked(DrivingAction.Hazard, null);
        s.SetBindings(keys);
        s.Save();

        using var file = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(1, file.RootElement.GetProperty("format").GetInt32());
        var ints = file.RootElement.GetProperty("ints");
        var floats = file.RootElement.GetProperty("floats");
        Assert.Equal(4, ints.GetProperty("UnlockedLevel").GetInt32());
        Assert.Equal(120, ints.GetProperty("TotalCoinsEarned").GetInt32());
        Assert.Equal(1, ints.GetProperty("FirstTimeEntry").GetInt32());
        Assert.Equal(1, ints.GetProperty("UnlockedCharacter3").GetInt32());
        Assert.Equal(3, ints.GetProperty("SelectedCharacter").GetInt32());
        Assert.Equal(2, ints.GetProperty("GraphicsQuality").GetInt32());
        Assert.Equal(1, ints.GetProperty("PostProcessing").GetInt32());
        Assert.Equal(0, ints.GetProperty("FullScreen").GetInt32());
        Assert.Equal(1, ints.GetProperty("TouchControls").GetInt32());
        Assert.Equal((int)Learned.SeatBelt, ints.GetProperty("LearnedControls").GetInt32());
        Assert.Equal(-1, ints.GetProperty("PadBindingHazard").GetInt32());
        // Throttle was not changed, yet its key is in the file: SetBindings stores default
        // bindings as well as altered ones.
        Assert.Equal((int)keys.KeyOf(DrivingAction.Throttle, 0), ints.GetProperty("KeyBindingThrottle0").GetInt32());
        Assert.Equal(0.75f, floats.GetProperty("SoundLevel").GetSingle());
        Assert.Equal(0.125f, floats.GetProperty("MusicLevel").GetSingle());
        // The level must not appear among the floats too, since a value is looked up by its kind
        // as well as its key.
        Assert.False(floats.TryGetProperty("UnlockedLevel", out _));
    }
}
