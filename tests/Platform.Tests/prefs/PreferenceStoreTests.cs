/*
 * Exercises PreferenceStore against a real file in a temporary folder. Open builds a store on the
 * same path each time, and Reopen flushes first, so what the new store returns has gone through
 * the file and not just through memory. Writes stay in memory until Flush, which several tests use
 * to compare the live store with the older file. xUnit creates a new instance of the class for
 * each test case, so folder and log are not shared between cases, and Dispose removes the folder.
 */
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    private string FilePath => _folder.File("prefs.json");

    private PreferenceStore Open() => new(FilePath, _log);

    /// <summary>
    /// The old store is only flushed, not closed, so both stores then stand on the same path.
    /// Callers should go on with the returned one, since the old one keeps its own values in
    /// memory.
    /// </summary>
    private PreferenceStore Reopen(PreferenceStore store)
    {
        store.Flush();
        return Open();
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(4, 1f)]
    [InlineData(-7, -2.5f)]
    public void UnwrittenKeysReadAsTheCallersDefault(int intDefault, float floatDefault)
    {
        var store = Open();

        Assert.Equal(intDefault, store.GetInt("UnlockedLevel", intDefault));
        Assert.Equal(floatDefault, store.GetFloat("SoundLevel", floatDefault));
        Assert.False(store.HasKey("UnlockedLevel"));
        // Reading with a default must neither record the key nor create the file.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void IntsAndFloatsAreSeparateKinds()
    {
        var store = Open();
        store.SetInt("a", 3);
        store.SetFloat("b", 0.5f);

        // A key read as the other kind gives the caller's default and is not converted: "a" holds
        // the int 3, yet GetFloat returns 9.
        Assert.Equal(9f, store.GetFloat("a", 9f));
        Assert.Equal(9, store.GetInt("b", 9));

        // Writing the other kind replaces the old entry, so a key has one kind at a time. The
        // reopened store repeats the check, because an int left behind in the file would come back
        // there.
        store.SetFloat("a", 1.25f);
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.Equal(1.25f, store.GetFloat("a", 0f));

        var reopened = Reopen(store);
        Assert.Equal(-1, reopened.GetInt("a", -1));
        Assert.Equal(1.25f, reopened.GetFloat("a", 0f));
        Assert.Equal(9, reopened.GetInt("b", 9));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntsSurviveAReopen(int value)
    {
        var store = Open();
        store.SetInt("TotalCoinsEarned", value);

        // The default 12345 is none of the tested values, so a lost key cannot pass as a stored
        // one.
        Assert.Equal(value, store.GetInt("TotalCoinsEarned", 12345));
        Assert.Equal(value, Reopen(store).GetInt("TotalCoinsEarned", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(1.17549435E-38f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(16777217f)]
    public void FloatsSurviveAReopenBitForBit(float value)
    {
        var store = Open();
        store.SetFloat("MusicLevel", value);

        var read = Reopen(store).GetFloat("MusicLevel", 42f);

        // Bits are compared because -0f equals 0f as a number, so a lost sign would slip through
        // an ordinary float comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void NaNSurvivesAReopen()
    {
        var store = Open();
        store.SetFloat("odd", float.NaN);

        Assert.True(float.IsNaN(Reopen(store).GetFloat("odd", 0f)));
    }

    [Fact]
    public void RandomFloatBitPatternsSurviveAReopen()
    {
        // The fixed seed gives the same patterns on each run, so a failure can be repeated.
        var random = new Random(1234);
        var store = Open();
        var written = new Dictionary<string, int>();
        for (var i = 0; i < 2000; i++)
        {
            // Next() returns only non-negative values and so never sets the top bit. Next(2)
            // shifted left by 31 is either 0 or the sign bit alone, and the XOR brings in negative
            // floats too.
            var bits = random.Next() ^ (random.Next(2) << 31);
            written["f" + i] = bits;
            store.SetFloat("f" + i, BitConverter.Int32BitsToSingle(bits));
        }

        var reopened = Reopen(store);

        foreach (var (key, bits) in written)
        {
            var read = reopened.GetFloat(key, 0f);
            // NaN payloads carry no meaning for the game; a NaN only has to stay a NaN.
            if (float.IsNaN(BitConverter.Int32BitsToSingle(bits))) Assert.True(float.IsNaN(read));
            else Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("UnlockedCharacter10")]
    [InlineData("quote\" inside")]
    [InlineData("back\\slash")]
    [InlineData("line\nbreak\r\ttab")]
    [InlineData("\u0000nul and \u001f")]
    [InlineData("<script>&'+")]
    [InlineData("ünïcødé 日本 \U0001F697")]
    [InlineData("{\"ints\":{}}")]
    [InlineData("format")]
    public void AnyKeySurvivesAReopen(string key)
    {
        var store = Open();
        store.SetInt(key, 7);
        // The suffix keeps the float under a key of its own; under the same key it would replace
        // the int just written.
        store.SetFloat(key + "#f", 0.7f);

        var reopened = Reopen(store);

        Assert.Equal(7, reopened.GetInt(key, 0));
        Assert.Equal(0.7f, reopened.GetFloat(key + "#f", 0f));
        // An empty log shows that loading the file raised no complaint, even where the values came
        // back right.
        Assert.Empty(_log.Recent());
    }

    [Fact]
    public void KeysThatNoFileCanHoldAreRefused()
    {
        // Built in code: an attribute argument would turn a lone surrogate into U+FFFD before the test ran.
        string[] keys = ["lone " + '\ud800' + " high", "lone " + '\udc00' + " low", "ends high " + '\ud83d'];
        var store = Open();

        foreach (var key in keys)
        {
            Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
            Assert.Throws<ArgumentException>(() => store.SetFloat(key, 1f));
            // A refused write must leave nothing behind in memory, or a later flush would meet a
            // key it cannot store.
            Assert.False(store.HasKey(key));
        }
    }

    [Fact]
    public void AWriteIsVisibleAtOnceButReachesTheDiskOnlyOnFlush()
    {
        var store = Open();
        store.SetInt("FirstTimeEntry", 1);

        Assert.Equal(1, store.GetInt("FirstTimeEntry", 0));
        Assert.True(store.HasUnflushedChanges);
        Assert.False(File.Exists(FilePath));

        store.Flush();
        // This second write is not flushed, so the live store reads 2 while a new store on the
        // same file still reads 1.
        store.SetInt("FirstTimeEntry", 2);

        Assert.Equal(2, store.GetInt("FirstTimeEntry", 0));
        Assert.Equal(1, Open().GetInt("FirstTimeEntry", 0));

        store.Flush();
        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(2, Open().GetInt("FirstTimeEntry", 0));
    }

    [Fact]
    public void DeletionsReachTheFile()
    {
        var store = Open();
        store.SetInt("keep", 1);
        store.SetInt("drop", 2);
        store.SetFloat("also", 3f);
        // Reopening first means the deletions below act on keys loaded from disk, not on ones
        // still waiting to be written.
        store = Reopen(store);

        store.DeleteKey("drop");
        Assert.False(store.HasKey("drop"));
        var afterDelete = Reopen(store);
        Assert.Equal(1, afterDelete.GetInt("keep", 0));
        Assert.Equal(-1, afterDelete.GetInt("drop", -1));
        Assert.Equal(3f, afterDelete.GetFloat("also", 0f));

        afterDelete.DeleteAll();
        var afterDeleteAll = Reopen(afterDelete);
        Assert.False(afterDeleteAll.HasKey("keep"));
        Assert.False(afterDeleteAll.HasKey("also"));
    }

    [Fact]
    public void FlushLeavesOnlyTheFileBehindAndCreatesMissingFolders()
    {
        var path = _folder.File(Path.Combine("deep", "er", "prefs.json"));
        var store = new PreferenceStore(path, _log);
        // Repeating the flush covers both creating the file and replacing an existing one. The
        // last value written is 4.
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("n", i);
            store.Flush();
        }

        // The lock that keeps a second copy of the game off the file stays; no temporary file does.
        Assert.Equal(["prefs.json", "prefs.json.lock"],
            Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
        Assert.Equal(4, new PreferenceStore(path, _log).GetInt("n", -1));
        Assert.Empty(_log.Recent());
    }

    [Fact]
    public void FlushWritesOnlyWhenSomethingChanged()
    {
        var store = Open();
        store.SetInt("UnlockedLevel", 3);
        store.Flush();
        // A marker the store would never write shows whether a later flush touched the file.
        File.WriteAllText(FilePath, "{\"ints\":{\"marker\":1}}");

        store.Flush();
        // Setting 3 over 3 is no change, so neither of these flushes may overwrite the marker.
        store.SetInt("UnlockedLevel", 3);
        store.Flush();
        Assert.Equal(1, Open().GetInt("marker", 0));

        // A real change writes the store's whole content. The marker disappears because this store
        // never loaded it.
        store.SetInt("UnlockedLevel", 4);
        store.Flush();
        var reopened = Open();
        Assert.False(reopened.HasKey("marker"));
        Assert.Equal(4, reopened.GetInt("UnlockedLevel", 0));
    }

    [Fact]
    public void TheFileIsReadableText()
    {
        var store = Open();
        store.SetInt("UnlockedLevel", 3);
        store.SetFloat("SoundLevel", 0.5f);
        store.Flush();

        var text = File.ReadAllText(FilePath);

        Assert.Contains("\"UnlockedLevel\": 3", text);
        Assert.Contains("\"SoundLevel\": 0.5", text);
    }
}
