/*
 * Exercises PreferenceStore against unusual file system objects, stored values outside their
 * limits and repeated write failures. Each test sets up its own folder, runs a store on it, then
 * inspects the folder, the warnings in the log and the Notice meant for the player. Values are
 * often read back through a second store, since the first could answer from memory. The tests need
 * a Unix-like system, as they use libc's mkfifo and paths under /dev.
 */
using System.Runtime.InteropServices;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Tests.Prefs;

/// <summary>
/// What the store does when the file system holds something other than what it expects: links and leftovers at
/// the temporary name, devices, FIFOs and folders at the path, values out of range, writes that keep failing.
/// </summary>
public sealed class PreferenceFileSafetyTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    private string FilePath => _folder.File("prefs.json");
    private string Temporary => FilePath + ".tmp";
    /// <summary>
    /// Stands for a file that the store has no business touching; its text is compared after the
    /// flush.
    /// </summary>
    private string Victim => _folder.File("victim.txt");

    private LogLine[] Warnings() => _log.Recent().Where(l => l.Level == LogLevel.Warning).ToArray();

#pragma warning disable CA2101 // the path is marshalled as UTF-8 explicitly
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore CA2101

    /// <summary>
    /// mkfifo returns 0 on success, so a failed setup stops the test here. 0x1A4 is octal 644,
    /// written in hex because C# has no octal literals.
    /// </summary>
    private static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, 0x1A4));

    public static TheoryData<string> TemporaryNameOccupants =>
        ["leftover file", "link to another file", "link to nothing", "fifo", "empty folder"];

    /// <summary>
    /// Opening the temporary name as it stands would go wrong in a different way for each occupant:
    /// a link would send the write into another file or create the missing one, a FIFO would block
    /// until a reader came, and a folder could not be opened for writing.
    /// </summary>
    [Theory]
    [MemberData(nameof(TemporaryNameOccupants))]
    public void WhateverHasTheTemporaryNameIsReplacedNeverFollowedOrReused(string occupant)
    {
        File.WriteAllText(Victim, "not the game's");
        switch (occupant)
        {
            case "leftover file": File.WriteAllText(Temporary, "{\"ints\": {\"half\": 1"); break;
            case "link to another file": File.CreateSymbolicLink(Temporary, Victim); break;
            case "link to nothing": File.CreateSymbolicLink(Temporary, _folder.File("nowhere")); break;
            case "fifo": MakeFifo(Temporary); break;
            case "empty folder": Directory.CreateDirectory(Temporary); break;
        }
        var store = new PreferenceStore(FilePath, _log);
        store.SetInt("TotalCoinsEarned", 340);

        store.Flush();

        Assert.Equal("not the game's", File.ReadAllText(Victim));
        Assert.Equal(340, new PreferenceStore(FilePath, _log).GetInt("TotalCoinsEarned"));
        // Had a link at the temporary name been renamed into place, the preference file would now
        // be that link.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.False(AtomicFile.Occupied(Temporary));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The write has to go to the link's target. Renaming a new file over the link itself would cut
    /// the connection and leave the real file at level 3.
    /// </summary>
    [Fact]
    public void ALinkAtThePathLeadsTheWritesToTheFileItNames()
    {
        var real = _folder.File("kept-elsewhere.json");
        File.WriteAllText(real, "{\"ints\": {\"UnlockedLevel\": 3}}");
        File.CreateSymbolicLink(FilePath, real);

        var store = new PreferenceStore(FilePath, _log);
        Assert.Equal(3, store.GetInt("UnlockedLevel", 1));
        store.SetInt("UnlockedLevel", 4);
        store.Flush();

        // The link must survive the flush, and the next check reads the new value from the target
        // directly.
        Assert.Equal(real, new FileInfo(FilePath).LinkTarget);
        Assert.Equal(4, new PreferenceStore(real, _log).GetInt("UnlockedLevel", 1));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The flag says whether the player is warned. Only the null device is silent, because choosing
    /// it is a way of asking for no saving.
    /// </summary>
    public static TheoryData<string, bool> NotFiles => new()
    {
        { "fifo", true },
        { "link to a device of zeros", true },
        { "folder", true },
        { "link to nothing", true },
        { "loop of links", true },
        { "link to the null device", false },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task OnlyARegularFileIsReadAndAnythingElseIsLeftAloneWithoutSaving(string what, bool reported)
    {
        switch (what)
        {
            case "fifo": MakeFifo(FilePath); break;
            case "link to a device of zeros": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            case "link to nothing": File.CreateSymbolicLink(FilePath, _folder.File("nowhere")); break;
            // The two links name each other, so following them never arrives at a file.
            case "loop of links":
                File.CreateSymbolicLink(FilePath, _folder.File("b"));
                File.CreateSymbolicLink(_folder.File("b"), FilePath);
                break;
            case "link to the null device": File.CreateSymbolicLink(FilePath, "/dev/null"); break;
        }
        // Compared again at the end: equal names mean that nothing was moved aside and no
        // temporary file was left behind.
        var before = _folder.Names();

        // A FIFO would hang a plain open until some writer came along; give the check a writer of last resort.
        var opening = Task.Run(() => new PreferenceStore(FilePath, _log));
        // Reached only when the constructor hangs. Opening the FIFO for writing releases the
        // blocked reader, so the background task can end before the test fails.
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(60))) != opening)
        {
            using (File.OpenWrite(FilePath)) { }
            Assert.Fail("opening the store blocked on what is at its path");
        }
        var store = await opening;
        store.SetInt("TotalCoinsEarned", 120);
        store.Flush();
        // Both kinds of flush are tried, as neither may write or add a second warning when saving
        // is off.
        store.FlushAtExit();

        Assert.False(store.SavesToDisk);
        // With saving off, the values still work for the rest of the session.
        Assert.Equal(120, store.GetInt("TotalCoinsEarned"));
        Assert.Equal(before, _folder.Names());
        Assert.Equal(reported ? 1 : 0, Warnings().Length);
        if (reported)
        {
            Assert.Contains(FilePath, Warnings()[0].Message);
            Assert.Contains(FilePath, store.Notice);
        }
        else
        {
            Assert.Null(store.Notice);
        }
    }

    [Fact]
    public void TheNullDeviceItselfMeansDoNotSave()
    {
        try
        {
            var store = new PreferenceStore("/dev/null", _log);
            store.SetInt("TotalCoinsEarned", 5);
            store.Flush();

            Assert.False(store.SavesToDisk);
            Assert.Null(store.Notice);
            Assert.Empty(Warnings());
            // Side files next to the device would show that the store had treated it as an
            // ordinary file.
            Assert.False(AtomicFile.Occupied("/dev/null.tmp"));
            Assert.False(AtomicFile.Occupied("/dev/null.lock"));
            Assert.False(AtomicFile.Occupied("/dev/null.corrupt-1"));
        }
        finally
        {
            // Were the store ever to move the device aside, put it back for the rest of the machine.
            if (!AtomicFile.Occupied("/dev/null") && AtomicFile.Occupied("/dev/null.corrupt-1"))
                File.Move("/dev/null.corrupt-1", "/dev/null");
        }
    }

    [Fact]
    public void AFileFarBiggerThanAnyPreferenceFileIsKeptAsideUnread()
    {
        // One byte over the limit is the smallest size to be refused. SetLength gives the file its
        // length without the test having to write the contents.
        using (var big = File.Create(FilePath)) big.SetLength(PreferenceStore.MaxFileBytes + 1L);

        var store = new PreferenceStore(FilePath, _log);

        Assert.True(store.SavesToDisk);
        // The same length under the new name shows that the file was moved whole, not cut short.
        Assert.Equal(PreferenceStore.MaxFileBytes + 1L, new FileInfo(FilePath + ".corrupt-1").Length);
        Assert.Contains(FilePath + ".corrupt-1", store.Notice);
        Assert.Single(Warnings());
    }

    [Fact]
    public void ASetAsideFileIsNamedInTheNoticeForThePlayer()
    {
        File.WriteAllText(FilePath, "{ \"ints\": ");

        var store = new PreferenceStore(FilePath, _log);

        Assert.Contains(FilePath + ".corrupt-1", store.Notice);
        Assert.True(store.SavesToDisk);
    }

    [Fact]
    public void AWriteFailureShowsANoticeUntilTheFileIsWrittenAgain()
    {
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var store = new PreferenceStore(Path.Combine(blocker, "prefs.json"), _log);
        // Opening the store reports nothing even though the path cannot be written; the problem
        // shows at the first flush that has something to save.
        Assert.Null(store.Notice);

        store.SetInt("TotalCoinsEarned", 10);
        store.Flush();
        Assert.Contains(Path.Combine(blocker, "prefs.json"), store.Notice);

        File.Delete(blocker);
        store.SetInt("TotalCoinsEarned", 20);
        store.Flush();
        // The notice describes the present state, so a successful write clears it, unlike the
        // warning that stays in the log.
        Assert.Null(store.Notice);
    }

    [Fact]
    public void AFailureAtExitIsReportedAgainEvenAfterAnEarlierReport()
    {
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var store = new PreferenceStore(Path.Combine(blocker, "prefs.json"), _log);
        store.SetInt("TotalCoinsEarned", 10);
        store.Flush();
        store.SetInt("TotalCoinsEarned", 20);
        store.Flush();
        // The second failed flush is silent, which sets up the contrast with the exit flush below.
        Assert.Single(Warnings());

        // This is the last chance to save, so the failure is logged although the same problem was
        // reported before. The earlier flushes left the value pending, so there is still something
        // to write.
        store.FlushAtExit();

        Assert.Equal(2, Warnings().Length);
        Assert.Contains("exit", Warnings()[1].Message);
    }

    [Fact]
    public void ASuccessfulFlushAtExitSaysNothing()
    {
        var store = new PreferenceStore(FilePath, _log);
        store.SetInt("TotalCoinsEarned", 10);

        store.FlushAtExit();

        Assert.Equal(10, new PreferenceStore(FilePath, _log).GetInt("TotalCoinsEarned"));
        Assert.Empty(Warnings());
    }

    public static TheoryData<string, int> StoredInts => new()
    {
        { "0", 1 }, { "-3", 1 }, { "1", 1 }, { "7", 7 }, { "11", 11 }, { "12", 11 }, { "2147483647", 11 },
    };

    /// <summary>
    /// Limits are applied when a value is read: 12 reads as 11 and -3 as 1, while the file keeps
    /// what it had. The adjustment must not count as a change, or the flushes would rewrite the
    /// file.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredInts))]
    public void IntsReadWithinTheirLimitsAndTheFileIsNotRewrittenForThat(string stored, int read)
    {
        var text = $"{{\"ints\": {{\"UnlockedLevel\": {stored}}}}}";
        File.WriteAllText(FilePath, text);
        var store = new PreferenceStore(FilePath, _log);
        store.KeepIntWithin("UnlockedLevel", 1, 11);

        Assert.Equal(read, store.GetInt("UnlockedLevel", 1));
        store.Flush();
        store.FlushAtExit();
        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    public static TheoryData<string, float> StoredFloats => new()
    {
        { "\"NaN\"", 0.8f }, { "\"Infinity\"", 1f }, { "\"-Infinity\"", 0f }, { "-0.5", 0f }, { "3.5", 1f },
        { "0.25", 0.25f }, { "3.4028235E+38", 1f },
    };

    /// <summary>
    /// NaN has no nearest limit, so the caller's default of 0.8 is used. The infinities and other
    /// values outside the range go to the nearer end, so 3.5 reads as 1 and -0.5 as 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredFloats))]
    public void FloatsReadFiniteAndWithinTheirLimits(string stored, float read)
    {
        var text = $"{{\"floats\": {{\"SoundLevel\": {stored}}}}}";
        File.WriteAllText(FilePath, text);
        var store = new PreferenceStore(FilePath, _log);
        store.KeepFloatWithin("SoundLevel", 0f, 1f);

        Assert.Equal(read, store.GetFloat("SoundLevel", 0.8f));
        store.Flush();
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void LimitsApplyToWhatTheGameWritesToo()
    {
        var store = new PreferenceStore(FilePath, _log);
        store.KeepIntWithin("TotalCoinsEarned", 0, int.MaxValue);
        store.SetInt("TotalCoinsEarned", -40);
        // A key without limits keeps its value, so the limits belong to the key and not to the
        // whole store.
        store.SetInt("Other", -40);

        Assert.Equal(0, store.GetInt("TotalCoinsEarned"));
        Assert.Equal(-40, store.GetInt("Other"));
    }

    [Fact]
    public void EveryFlushThatReachesTheDiskIsAnnouncedOnce()
    {
        var store = new PreferenceStore(FilePath, _log);
        var seen = new List<int>();
        // The handler reads the file through a separate store, so it sees the new value only if
        // the event is raised after the write is complete. Its own log keeps it apart from the
        // test's.
        store.Flushed += () => seen.Add(new PreferenceStore(FilePath, new Log()).GetInt("n", -1));

        store.SetInt("n", 1);
        store.Flush();
        // Nothing changed since the last flush, so nothing is written or announced. The later
        // values 2 and 3 share one flush, which leaves 1 and 3 as the values seen.
        store.Flush();
        store.SetInt("n", 2);
        store.SetInt("n", 3);
        store.Flush();

        Assert.Equal([1, 3], seen);
    }
}
