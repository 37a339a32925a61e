/*
 * Checks how PreferenceStore copes with files it cannot read and places it cannot write. A bad
 * file is moved to a numbered name beside it and the store starts from defaults; a failed write
 * leaves the values in memory, still pending for a later flush. Most tests write the file first,
 * open a store on it, then open a second store on the same path to see what really reached the
 * disk. Both stores share one log, so the warning counts cover them together.
 */
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Tests.Prefs;

public sealed class PreferenceFileFailureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every case gets its own folder
    /// and an empty log.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    private string FilePath => _folder.File("prefs.json");

    private LogLine[] Warnings() => _log.Recent().Where(l => l.Level == LogLevel.Warning).ToArray();

    /// <summary>
    /// One bad entry rejects the whole file. The cases cover broken JSON, a wrong root or section
    /// type, values of the wrong type, 3000000000 (above the int limit of 2147483647), one key in
    /// both sections, format 99 and a lone surrogate in a key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"UnlockedLevel\": 1.5}}")]
    [InlineData("{\"ints\": {\"UnlockedLevel\": \"3\"}}")]
    [InlineData("{\"ints\": {\"UnlockedLevel\": 3000000000}}")]
    [InlineData("{\"ints\": [3]}")]
    [InlineData("{\"floats\": {\"SoundLevel\": true}}")]
    [InlineData("{\"floats\": {\"SoundLevel\": \"loud\"}}")]
    [InlineData("{\"ints\": {\"k\": 1}, \"floats\": {\"k\": 1.0}}")]
    [InlineData("{\"format\": 99, \"ints\": {\"k\": 1}}")]
    [InlineData("{\"ints\": {\"\\ud800\": 1}}")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsFromDefaults(string contents)
    {
        File.WriteAllText(FilePath, contents);

        var store = new PreferenceStore(FilePath, _log);

        Assert.Equal(1, store.GetInt("UnlockedLevel", 1));
        Assert.Equal(1f, store.GetFloat("SoundLevel", 1f));
        // Some of the files hold a valid "k", so this shows that nothing is kept from a rejected
        // file.
        Assert.False(store.HasKey("k"));
        var aside = FilePath + ".corrupt-1";
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        var warning = Assert.Single(Warnings());
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(aside, warning.Message);

        store.SetInt("UnlockedLevel", 2);
        store.Flush();
        Assert.Equal(2, new PreferenceStore(FilePath, _log).GetInt("UnlockedLevel", 1));
        Assert.Equal(contents, File.ReadAllText(aside));
        // Still the one warning from the first open: neither the flush nor the second store added
        // another.
        Assert.Single(Warnings());
    }

    /// <summary>
    /// Names are tried upwards until one is free: with 1 and 2 taken, the new file becomes 3.
    /// </summary>
    [Fact]
    public void AnEarlierSetAsideFileIsNotOverwritten()
    {
        File.WriteAllText(FilePath + ".corrupt-1", "first");
        File.WriteAllText(FilePath + ".corrupt-2", "second");
        File.WriteAllText(FilePath, "third");

        _ = new PreferenceStore(FilePath, _log);

        Assert.Equal("first", File.ReadAllText(FilePath + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".corrupt-2"));
        Assert.Equal("third", File.ReadAllText(FilePath + ".corrupt-3"));
        Assert.Contains(FilePath + ".corrupt-3", Assert.Single(Warnings()).Message);
    }

    /// <summary>
    /// Comments, trailing commas, unknown entries and quoted infinities are accepted, and missing
    /// keys fall back to the caller's default.
    /// </summary>
    [Theory]
    [InlineData("{}", 1, 1f)]
    [InlineData("{\"ints\": {\"UnlockedLevel\": 4}}", 4, 1f)]
    [InlineData("// edited by hand\n{\"ints\": {\"UnlockedLevel\": 4,},}", 4, 1f)]
    [InlineData("{\"format\": 1, \"floats\": {\"SoundLevel\": 2E-1}, \"note\": [1]}", 1, 0.2f)]
    [InlineData("{\"floats\": {\"SoundLevel\": \"-Infinity\"}}", 1, float.NegativeInfinity)]
    public void HandEditedButValidFilesLoad(string contents, int level, float sound)
    {
        File.WriteAllText(FilePath, contents);

        var store = new PreferenceStore(FilePath, _log);

        Assert.Equal(level, store.GetInt("UnlockedLevel", 1));
        Assert.Equal(sound, store.GetFloat("SoundLevel", 1f));
        Assert.Empty(Warnings());
        // Loading must not tidy the file, or the player's own comments and layout would be lost.
        Assert.Equal(contents, File.ReadAllText(FilePath));
    }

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
            path = Path.Combine(_folder.File("blocker"), "prefs.json");
        }
        else
        {
            path = _folder.File("prefs.json");
            Directory.CreateDirectory(path);
        }

        var store = new PreferenceStore(path, _log);
        // Each round changes the values and fails to save them, so a store that warned on every
        // failure would log four warnings.
        for (var i = 1; i <= 4; i++)
        {
            store.SetInt("UnlockedLevel", i);
            store.SetFloat("SoundLevel", i / 10f);
            store.Flush();
        }

        Assert.Equal(4, store.GetInt("UnlockedLevel", 1));
        Assert.Equal(0.4f, store.GetFloat("SoundLevel", 1f));
        Assert.True(store.HasUnflushedChanges);
        var warning = Assert.Single(Warnings());
        Assert.Contains(path, warning.Message);
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Flush has to create the missing folder itself once the blocking file is gone.
    /// </summary>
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

        File.Delete(blocker);
        // Nothing was set since the failed flushes, so this saves only if a failure leaves the
        // changes marked as unflushed.
        store.Flush();

        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(250, new PreferenceStore(path, _log).GetInt("TotalCoinsEarned", 0));
        Assert.Single(Warnings());
    }
}
