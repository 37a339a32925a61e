/*
 * Checks how PreferenceStore copes with a preference file that is damaged, odd, hand-edited or
 * unreadable, or that cannot be written at all. A test puts contents or an obstacle at a path in
 * its temporary folder, opens a store on that path, and then compares the values read, the files
 * left behind and the warnings logged. Where saving matters, it sets a value, flushes and opens a
 * second store on the same path. Both stores write to the same log, so a count of one warning at
 * the end also proves that the reopening was silent.
 */
using System.Text;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Tests.Prefs;

public sealed class PreferenceFileFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the log start
    /// fresh for each row of a theory and warning counts do not carry over.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    private string FilePath => _folder.File("prefs.json");

    /// <summary>
    /// Filters on the exact level, so a problem reported at another level would not be counted by
    /// the assertions that use this.
    /// </summary>
    private LogLine[] Warnings() => _log.Recent().Where(l => l.Level == LogLevel.Warning).ToArray();

    // Files that are not this store's: not JSON, another shape, another format number. An odd value inside a file of
    // the store's own shape is no reason to lose the file (see OneOddValueCostsOnlyItselfAndTheRestIsRead).
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("\0\0\0\0")]
    [InlineData("\uFEFF\uFEFF{}")]
    [InlineData("\uFEFFnot json after the mark")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": [3]}")]
    [InlineData("{\"ints\": {\"k\": 1}, \"floats\": 0.5}")]
    [InlineData("{\"format\": 99, \"ints\": {\"k\": 1}}")]
    [InlineData("{\"format\": \"1\", \"ints\": {\"k\": 1}}")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsFromDefaults(string contents)
    {
        // WriteAllText encodes as UTF-8 without adding a byte order mark, so the file holds
        // exactly the bytes of contents, and a mark is there only when the row itself has one.
        File.WriteAllText(FilePath, contents);

        var store = new PreferenceStore(FilePath, _log);

        Assert.Equal(1, store.GetInt("UnlockedLevel", 1));
        Assert.Equal(1f, store.GetFloat("SoundLevel", 1f));
        // Some rejected rows do hold a readable "k". It must be missing all the same: a file that
        // is turned down is turned down whole, not half loaded.
        Assert.False(store.HasKey("k"));
        var aside = FilePath + ".corrupt-1";
        // Compared as bytes because ReadAllText would swallow a leading byte order mark and hide a
        // change to it.
        Assert.Equal(Encoding.UTF8.GetBytes(contents), File.ReadAllBytes(aside));
        // The file was moved, not copied, and opening the store puts nothing new in its place
        // before a flush.
        Assert.False(File.Exists(FilePath));
        var warning = Assert.Single(Warnings());
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(aside, warning.Message);

        // Setting the bad file aside must not stop saving: the new value goes to the normal path,
        // and the copy set aside stays as it was.
        store.SetInt("UnlockedLevel", 2);
        store.Flush();
        Assert.Equal(2, new PreferenceStore(FilePath, _log).GetInt("UnlockedLevel", 1));
        Assert.Equal(Encoding.UTF8.GetBytes(contents), File.ReadAllBytes(aside));
        Assert.Single(Warnings());
    }

    [Fact]
    public void AnEarlierSetAsideFileIsNotOverwritten()
    {
        // Suffixes 1 and 2 are taken, so the store has to go on to 3. Reusing a taken suffix would
        // destroy an earlier copy, which may be the player's only one.
        File.WriteAllText(FilePath + ".corrupt-1", "first");
        File.WriteAllText(FilePath + ".corrupt-2", "second");
        File.WriteAllText(FilePath, "third");

        _ = new PreferenceStore(FilePath, _log);

        Assert.Equal("first", File.ReadAllText(FilePath + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".corrupt-2"));
        Assert.Equal("third", File.ReadAllText(FilePath + ".corrupt-3"));
        Assert.Contains(FilePath + ".corrupt-3", Assert.Single(Warnings()).Message);
    }

    [Theory]
    [InlineData("{}", 1, 1f)]
    [InlineData("{\"ints\": {\"UnlockedLevel\": 4}}", 4, 1f)]
    [InlineData("// edited by hand\n{\"ints\": {\"UnlockedLevel\": 4,},}", 4, 1f)]
    [InlineData("{\"format\": 1, \"floats\": {\"SoundLevel\": 2E-1}, \"note\": [1]}", 1, 0.2f)]
    [InlineData("{\"floats\": {\"SoundLevel\": \"-Infinity\"}}", 1, float.NegativeInfinity)]
    // Saved by an editor that puts a byte order mark first.
    [InlineData("\uFEFF{\"format\": 1, \"ints\": {\"UnlockedLevel\": 4}, \"floats\": {\"SoundLevel\": 0.5}}", 4, 0.5f)]
    public void HandEditedButValidFilesLoad(string contents, int level, float sound)
    {
        File.WriteAllText(FilePath, contents);

        var store = new PreferenceStore(FilePath, _log);

        Assert.Equal(level, store.GetInt("UnlockedLevel", 1));
        Assert.Equal(sound, store.GetFloat("SoundLevel", 1f));
        // A missing format, a comment, trailing commas, an unknown "note" and a leading byte order
        // mark are all accepted without a warning.
        Assert.Empty(Warnings());
        // Loading alone must not rewrite the file, or the hand-made comment and layout would be
        // lost.
        Assert.Equal(Encoding.UTF8.GetBytes(contents), File.ReadAllBytes(FilePath));
    }

    /// <summary>
    /// Halves round away from zero: 2.5 gives 3 and -2.5 gives -3, where the .NET default of
    /// rounding to even would give 2 and -2. A row with null in both places also expects HasKey to
    /// be false.
    /// </summary>
    public static TheoryData<string, string, string, int?, float?> OddValues => new()
    {
        // An entry under "ints", one under "floats", the key to look at, and what it reads as an int and as a float
        // (null: it is not there in that kind). Numbers are clamped to what the kind holds and fractions rounded.
        { "\"TotalCoinsEarned\": 3000000000", "", "TotalCoinsEarned", int.MaxValue, null },
        { "\"TotalCoinsEarned\": -3000000000", "", "TotalCoinsEarned", int.MinValue, null },
        { "\"TotalCoinsEarned\": 1e309", "", "TotalCoinsEarned", int.MaxValue, null },
        { "\"TotalCoinsEarned\": -1e309", "", "TotalCoinsEarned", int.MinValue, null },
        { "\"TotalCoinsEarned\": 2.5", "", "TotalCoinsEarned", 3, null },
        { "\"TotalCoinsEarned\": -2.5", "", "TotalCoinsEarned", -3, null },
        { "\"TotalCoinsEarned\": 7.2e2", "", "TotalCoinsEarned", 720, null },
        { "", "\"MusicLevel\": 1e309", "MusicLevel", null, float.MaxValue },
        { "", "\"MusicLevel\": -1e39", "MusicLevel", null, float.MinValue },
        // An int listed under floats too keeps the int: every piece of progress is an int.
        { "\"TotalCoinsEarned\": 900", "\"TotalCoinsEarned\": 900.5", "TotalCoinsEarned", 900, null },
        // What is no number at all is left out, and the key reads as the caller's default.
        { "\"TotalCoinsEarned\": \"900\"", "", "TotalCoinsEarned", null, null },
        { "\"TotalCoinsEarned\": true", "", "TotalCoinsEarned", null, null },
        { "\"TotalCoinsEarned\": [900]", "", "TotalCoinsEarned", null, null },
        { "", "\"MusicLevel\": \"loud\"", "MusicLevel", null, null },
        { "", "\"MusicLevel\": \"\\ud800\"", "MusicLevel", null, null },
        { "", "\"MusicLevel\": null", "MusicLevel", null, null },
        // And so is an entry whose name no string can hold.
        { "\"\\ud800\": 1", "", "TotalCoinsEarned", null, null },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void OneOddValueCostsOnlyItselfAndTheRestIsRead(string intEntry, string floatEntry, string key, int? asInt, float? asFloat)
    {
        // Doubled braces come out as single ones. The odd entry follows a good one in the same
        // section, so the test can tell losing one entry from losing the section.
        var contents = $"{{\"format\": 1, \"ints\": {{\"UnlockedLevel\": 4, {intEntry}}}, \"floats\": {{\"SoundLevel\": 0.25, {floatEntry}}}}}";
        File.WriteAllText(FilePath, contents);

        var store = new PreferenceStore(FilePath, _log);

        // No row expects -1, so reading -1 can only mean that the key is absent in that kind.
        Assert.Equal(asInt ?? -1, store.GetInt(key, -1));
        Assert.Equal(asFloat ?? -1f, store.GetFloat(key, -1f));
        Assert.Equal(asInt != null || asFloat != null, store.HasKey(key));
        Assert.Equal(4, store.GetInt("UnlockedLevel", 1));
        Assert.Equal(0.25f, store.GetFloat("SoundLevel", 1f));
        // Told in the log, not set aside, not rewritten for that alone, and no reason to stop saving.
        Assert.Contains(FilePath, Assert.Single(Warnings()).Message);
        // The lock file is already there although nothing has been flushed, and there is no
        // ".corrupt-1" beside it.
        Assert.Equal(["prefs.json", "prefs.json.lock"], _folder.Names());
        Assert.Equal(contents, File.ReadAllText(FilePath));
        Assert.True(store.SavesToDisk);
        Assert.Null(store.Notice);

        // The next write puts down what was read, so the next start reads the file without a word.
        store.SetInt("UnlockedLevel", 5);
        store.Flush();
        var reopened = new PreferenceStore(FilePath, _log);
        Assert.Equal(asInt ?? -1, reopened.GetInt(key, -1));
        // Compared without a tolerance, so a clamped float.MaxValue has to survive being written
        // as text and read back exactly.
        Assert.Equal(asFloat ?? -1f, reopened.GetFloat(key, -1f));
        Assert.Equal(5, reopened.GetInt("UnlockedLevel", 1));
        Assert.Single(Warnings());
    }

    [Fact]
    public void TheLogNamesTheFirstOddValuesAndCountsTheRest()
    {
        // The values run from 1e300 to 1e339, all far beyond an int; from Odd9 (1e309) on they are
        // beyond a double too. UnlockedLevel comes last to show that reading goes on after forty
        // odd entries.
        var entries = string.Join(", ", Enumerable.Range(0, 40).Select(i => $"\"Odd{i}\": 1e{300 + i}"));
        File.WriteAllText(FilePath, $"{{\"ints\": {{{entries}, \"UnlockedLevel\": 4}}}}");

        var store = new PreferenceStore(FilePath, _log);

        Assert.Equal(4, store.GetInt("UnlockedLevel", 1));
        Assert.Equal(int.MaxValue, store.GetInt("Odd39", 0));
        var warning = Assert.Single(Warnings()).Message;
        Assert.Contains("40 odd values", warning);
        Assert.Contains("\"Odd0\"", warning);
        Assert.DoesNotContain("\"Odd39\"", warning);
        // 40 odd values less the 35 only counted leaves five named, so Odd0 appears and Odd39 does
        // not.
        Assert.Contains("35 more", warning);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void AFileThisUserMayNotReadIsReportedAndLeftExactlyAsItIs()
    {
        const string contents = "{\"format\": 1, \"ints\": {\"FirstTimeEntry\": 1, \"TotalCoinsEarned\": 900, \"UnlockedLevel\": 6}}";
        File.WriteAllText(FilePath, contents);
        WithoutFileRights.TakeAllPermissions(FilePath);

        // The store must be opened and flushed inside this delegate, since only its thread has
        // given up root's right to read anything. A failed assertion in it is caught there and
        // thrown again on the test's thread.
        WithoutFileRights.Run(() =>
        {
            var store = new PreferenceStore(FilePath, _log);
            // The file says 6, but it could not be read, so the caller's default comes back.
            Assert.Equal(1, store.GetInt("UnlockedLevel", 1));
            store.SetInt("TotalCoinsEarned", 100);
            store.Flush();
            // Neither kind of flush may write here: the store holds only the 100 set above, and
            // saving that would wipe out progress it never saw.
            store.FlushAtExit();

            Assert.False(store.SavesToDisk);
            Assert.Contains(FilePath, store.Notice);
            Assert.Contains("permission denied", store.Notice);
            Assert.Equal(100, store.GetInt("TotalCoinsEarned", 0));
        });

        // Not moved aside, not written over, no lock or temporary file beside it, its permissions as they were.
        Assert.Equal(["prefs.json"], _folder.Names());
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(FilePath));
        Assert.Equal(contents, File.ReadAllText(FilePath));
        var warning = Assert.Single(Warnings()).Message;
        Assert.Contains(FilePath, warning);
        Assert.Contains("permission denied", warning);
    }

    /// <summary>
    /// The names also choose the branch in the test below: anything but the first is set up as a
    /// folder at the path.
    /// </summary>
    public static TheoryData<string> UnwritableLayouts => ["parent is a file", "path is a folder"];

    [Theory]
    [MemberData(nameof(UnwritableLayouts))]
    public void AnUnwritablePlaceKeepsValuesInMemoryAndWarnsOnce(string layout)
    {
        // Made from the file system's shape, not permissions: the tests may run as root, which writes anywhere.
        string path;
        if (layout == "parent is a file")
        {
            File.WriteAllText(_folder.File("blocker"), "a file, not a folder");
            // The parent of this path is a regular file, so no folder can be made there and
            // nothing can be created under it.
            path = Path.Combine(_folder.File("blocker"), "prefs.json");
        }
        else
        {
            path = _folder.File("prefs.json");
            Directory.CreateDirectory(path);
        }

        var store = new PreferenceStore(path, _log);
        // Values change in each round, so all four flushes have something to write and fail, yet
        // only one warning may come of it.
        for (var i = 1; i <= 4; i++)
        {
            store.SetInt("UnlockedLevel", i);
            store.SetFloat("SoundLevel", i / 10f);
            store.Flush();
        }

        Assert.Equal(4, store.GetInt("UnlockedLevel", 1));
        Assert.Equal(0.4f, store.GetFloat("SoundLevel", 1f));
        // The changes stay marked as unsaved after a failed flush, which is what lets a later
        // flush try again.
        Assert.True(store.HasUnflushedChanges);
        var warning = Assert.Single(Warnings());
        Assert.Contains(path, warning.Message);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AFolderThatBecomesWritableGetsTheValuesOnTheNextFlush()
    {
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "prefs.json");
        var store = new PreferenceStore(path, _log);
        store.SetInt("TotalCoinsEarned", 250);
        store.Flush();
        store.Flush();

        // Frees the name only; no folder exists there yet, so the next flush has to create it.
        // Nothing is set again either, so the 250 must still be pending from the two failed
        // flushes.
        File.Delete(blocker);
        store.Flush();

        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(250, new PreferenceStore(path, _log).GetInt("TotalCoinsEarned", 0));
        Assert.Single(Warnings());
    }
}
