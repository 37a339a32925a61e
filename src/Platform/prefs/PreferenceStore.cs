using DrivingSchool.Platform.App;

namespace DrivingSchool.Platform.Prefs;

/// <summary>
/// The persistent key-value store: ints and floats by string key, kept in one small JSON file.
/// </summary>
/// <remarks>
/// <para>A write is visible to every later read at once and reaches the disk on the next <see cref="Flush"/>.
/// A key holds one kind: reading an int key as a float (or the other way round) gives the caller's default,
/// and writing the other kind replaces the entry.</para>
/// <para>Nothing here throws for a disk problem. A file that is not one of ours is moved aside and the store
/// starts from defaults; an odd value inside one of ours is brought into range or left out, and the rest is read
/// (see <see cref="PreferenceFile.TryParse"/>). A file the system will not let this user read is left exactly as
/// it is and never written over this run. A folder that cannot be written keeps the values in memory, warns once
/// and tries again on each later flush. Both are reported through the <see cref="Log"/> and, in words for the player, through
/// <see cref="Notice"/>.</para>
/// <para>Only a regular file (or a symbolic link to one) is ever read, and only up to <see cref="MaxFileBytes"/>.
/// Anything else at the path (a FIFO, a device, a folder) is reported once and the store runs in memory
/// without touching it; the null device is the quiet way of saying "do not save".</para>
/// <para>The file is locked for the life of the process (see <see cref="StoreLock"/>). A store that finds it
/// locked by another process reads it but never writes, moves or deletes anything of the other's.</para>
/// <para>Safe to call from any thread, although the game only uses it from the main thread.</para>
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>Far above any real preference file (a few hundred bytes); a bigger file is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Min, int Max)> _intLimits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float Min, float Max)> _floatLimits = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly object _ownFlushGate = new();
    private readonly Log _log;

    // Every change bumps _version; a flush records the version it wrote, so "changed since the last flush"
    // is a comparison and a write that lands while a flush is under way is not lost.
    private long _version;
    private long _flushedVersion;
    private bool _writeFailureReported;
    private string? _lastWriteFailure;

    // Where writes go: the path itself, or the regular file a symbolic link at the path leads to.
    private string _target;
    private StoreLock? _lock;

    // Set for the whole run when writing would harm something: another copy of the game holds the file, the
    // path is not a regular file, or an unreadable file could not be moved out of the way.
    private string? _notSaving;

    /// <summary>Opens the store at <paramref name="path"/>, reading the file if there is one.</summary>
    /// <param name="path">The file; its folder is created at once (for the lock) or on the first flush. A
    /// relative path is taken relative to the working folder at this moment.</param>
    /// <param name="log">Receives the warnings about unreadable files and unwritable folders.</param>
    public PreferenceStore(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        _target = Path;
        _log = log;
        Load();
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>True when there are writes the file does not hold yet (also after a flush that failed).</summary>
    public bool HasUnflushedChanges
    {
        get { lock (_gate) return _version != _flushedVersion; }
    }

    /// <summary>
    /// False when this run will never write the file: it is the null device, not a regular file, in use by
    /// another process, a file this user may not read, or an unreadable file that could not be moved aside. A folder that cannot be written
    /// at the moment does not count: the store keeps trying.
    /// </summary>
    public bool SavesToDisk => _notSaving == null;

    /// <summary>
    /// A sentence for the player about the last problem with the file (set aside as unreadable, cannot be
    /// written, in use elsewhere, not a file), or null when there is nothing to tell.
    /// </summary>
    public string? Notice { get; private set; }

    /// <summary>Raised after each flush that put the values on the disk.</summary>
    public event Action? Flushed;

    /// <summary>
    /// The default file location for a game: <c>$XDG_DATA_HOME/&lt;appFolder&gt;/prefs.json</c> on Linux
    /// (<c>~/.local/share/&lt;appFolder&gt;/prefs.json</c> when it is unset), the local application data
    /// folder elsewhere.
    /// </summary>
    /// <param name="appFolder">A single folder name, without separators.</param>
    public static string DefaultPath(string appFolder) => PreferencePaths.Default(appFolder);

    /// <summary>
    /// Reads of <paramref name="key"/> as an int are brought into <paramref name="min"/>..<paramref name="max"/>;
    /// the stored value (and so the file) stays as it is.
    /// </summary>
    public void KeepIntWithin(string key, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        lock (_gate) _intLimits[key] = (min, max);
    }

    /// <summary>
    /// Reads of <paramref name="key"/> as a float are brought into <paramref name="min"/>..<paramref name="max"/>,
    /// and a stored NaN reads as the caller's default; the stored value stays as it is.
    /// </summary>
    public void KeepFloatWithin(string key, float min, float max)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(min) || !float.IsFinite(max) || min > max)
            throw new ArgumentOutOfRangeException(nameof(max), "The limits must be finite and in order.");
        lock (_gate) _floatLimits[key] = (min, max);
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key was
    /// never written or holds a float.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var value) || value.Kind != PreferenceKind.Int) return defaultValue;
            return _intLimits.TryGetValue(key, out var limit) ? Math.Clamp(value.Int, limit.Min, limit.Max) : value.Int;
        }
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key
    /// was never written or holds an int.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var value) || value.Kind != PreferenceKind.Float) return defaultValue;
            if (!_floatLimits.TryGetValue(key, out var limit)) return value.Float;
            return float.IsNaN(value.Float) ? defaultValue : Math.Clamp(value.Float, limit.Min, limit.Max);
        }
    }

    /// <summary>Stores an int, replacing whatever the key held.</summary>
    /// <exception cref="ArgumentException">The key contains a broken UTF-16 surrogate, which no file could
    /// hold faithfully.</exception>
    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    /// <summary>Stores a float, replacing whatever the key held. It reads back bit for bit, infinities and
    /// negative zero included; a NaN reads back as NaN, without its payload.</summary>
    /// <exception cref="ArgumentException">The key contains a broken UTF-16 surrogate.</exception>
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    /// <summary>True when the key holds a value of either kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Removes one key; the file loses it on the next flush.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) _version++;
        }
    }

    /// <summary>Removes every key; the file is emptied on the next flush.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _version++;
        }
    }

    /// <summary>
    /// Writes the values to the file: a temporary file beside it is written and synced, renamed over it, and the
    /// folder synced. Does nothing when nothing has changed since the last successful flush, so callers may
    /// flush freely (the settings sliders flush on every change). A failure is logged once, not thrown.
    /// </summary>
    public void Flush() => TryFlush();

    /// <summary>
    /// The last flush of a run. Like <see cref="Flush"/>, except that a failure is reported even when one was
    /// reported before: the player should know that what the run changed since then is lost.
    /// </summary>
    public void FlushAtExit()
    {
        var failedBefore = _writeFailureReported;
        if (TryFlush() || !failedBefore) return;
        _log.Warning($"Preferences: still cannot write {Path} at exit ({_lastWriteFailure}); the changes since " +
                     "the first failure are lost.");
    }

    /// <returns>False when there were changes and they could not be written.</returns>
    private bool TryFlush()
    {
        if (_notSaving != null) return !HasUnflushedChanges;
        bool written;
        lock (_lock?.Gate ?? _ownFlushGate)
        {
            byte[] contents;
            long version;
            lock (_gate)
            {
                if (_version == _flushedVersion) return true;
                contents = PreferenceFile.Serialize(_values);
                version = _version;
            }

            written = Write(contents);
            if (written) lock (_gate) _flushedVersion = version;
        }
        if (written) Flushed?.Invoke();
        return written;
    }

    private bool Write(byte[] contents)
    {
        if (_lock == null && !TakeLock(out var lockProblem))
        {
            if (_notSaving != null) return false;
            ReportWriteFailure(lockProblem ?? "the lock file cannot be made");
            return false;
        }
        try
        {
            AtomicFile.Write(_target, contents);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ReportWriteFailure(e.Message);
            return false;
        }
        if (_writeFailureReported)
        {
            _writeFailureReported = false;
            if (Notice == CannotWriteNotice) Notice = null;
            _log.Info($"Preferences: {Path} written again.");
        }
        return true;
    }

    private string CannotWriteNotice => $"Progress cannot be saved to {Path} right now. It is kept while the game runs.";

    private void ReportWriteFailure(string why)
    {
        _lastWriteFailure = why;
        // Once per run of failures: the sliders flush on every change and would flood the log.
        if (_writeFailureReported) return;
        _writeFailureReported = true;
        Notice = CannotWriteNotice;
        _log.Warning($"Preferences: cannot write {Path} ({why}); settings and progress are kept " +
                     "in memory only and will be written when the folder becomes writable.");
    }

    /// <summary>Takes the process's lock on the file; false when it cannot be had now (or, elsewhere held, ever).</summary>
    private bool TakeLock(out string? problem)
    {
        switch (StoreLock.TryTake(_target, out var taken, out problem))
        {
            case StoreLock.State.Held:
                _lock = taken;
                return true;
            case StoreLock.State.HeldElsewhere:
                StopSaving($"{Path} is in use by another running copy of the game",
                    $"Your progress ({Path}) is open in another copy of the game. This copy will not save.");
                return false;
            default:
                return false;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (HasLoneSurrogate(key))
            throw new ArgumentException("The key contains a broken UTF-16 surrogate.", nameof(key));
        lock (_gate)
        {
            // Writing what is already there is not a change, so a repeated write costs no disk traffic.
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            _version++;
        }
    }

    // A lone surrogate would be written as U+FFFD and read back as a different key.
    private static bool HasLoneSurrogate(string key)
    {
        for (var i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) i++;
            else if (char.IsSurrogate(key[i])) return true;
        }
        return false;
    }

    private void Load()
    {
        if (PreferenceSource.IsNullDevice(Path))
        {
            _notSaving = "the null device";
            _log.Info($"Preferences: {Path} is the null device; nothing is saved this run.");
            return;
        }
        if (PreferenceSource.Resolve(Path, out var target) is { } unresolved)
        {
            StopSaving($"{Path} {unresolved}", NotAFileNotice);
            return;
        }
        _target = target;
        if (PreferenceSource.IsNullDevice(_target))
        {
            _notSaving = "the null device";
            _log.Info($"Preferences: {Path} leads to the null device; nothing is saved this run.");
            return;
        }

        // Reading harms nothing, so it comes first: what is not a file gets no lock file beside it. The lock comes
        // before anything is moved or written, so that nothing below touches another copy's file. A folder that
        // cannot be made yet is no reason to stop: the first flush tries again and reports it.
        var read = PreferenceSource.Read(_target);
        if (read.Outcome == PreferenceSource.ReadOutcome.NotAFile)
        {
            StopSaving($"{Path} {read.Problem}", NotAFileNotice);
            return;
        }
        if (read.Outcome == PreferenceSource.ReadOutcome.Denied)
        {
            // The file is most likely whole and only its permissions are wrong: moving it aside or writing over it
            // would lose progress that a chmod gives back. This run plays from defaults and leaves it exactly so.
            StopSaving($"{Path} {read.Problem}",
                $"Your saved progress in {Path} cannot be read (permission denied). The game started afresh and will " +
                "not save over it: give the file back its read permission and start the game again.");
            return;
        }
        TakeLock(out _);
        switch (read.Outcome)
        {
            case PreferenceSource.ReadOutcome.Missing:
                return; // first run: every key reads as its default
            case PreferenceSource.ReadOutcome.Unreadable:
                SetAside(read.Problem!);
                return;
        }

        var bytes = read.Bytes!;
        var odd = new List<string>();
        var problem = PreferenceFile.TryParse(bytes, _values, odd);
        if (problem is null)
        {
            ReportOddValues(odd);
            return;
        }
        _values.Clear();
        SetAside(bytes.Length == 0 ? "is empty" : problem);
    }

    /// <summary>How many of a file's odd values the log names; a hostile file can hold thousands.</summary>
    private const int OddValuesNamed = 5;

    /// <summary>One line for every value read otherwise than the file has it; the file stays as it is until the next write.</summary>
    private void ReportOddValues(List<string> odd)
    {
        if (odd.Count == 0) return;
        var named = string.Join("; ", odd.Take(OddValuesNamed));
        var more = odd.Count > OddValuesNamed ? $"; and {odd.Count - OddValuesNamed} more" : "";
        _log.Warning($"Preferences: {Path} has {odd.Count} odd value{(odd.Count == 1 ? "" : "s")}: {named}{more}. " +
                     "Everything else was read as it is.");
    }

    private string NotAFileNotice => $"{Path} is not a regular file, so progress will not be saved this time.";

    /// <summary>Keeps an unreadable file under a new name so the player's progress can still be recovered by hand.</summary>
    private void SetAside(string problem)
    {
        if (_notSaving != null)
        {
            // In use by another copy: its file is not ours to move.
            _log.Warning($"Preferences: {Path} {problem}; started from defaults and left it as it is.");
            return;
        }
        if (StoredFile.MoveAside(Path, "corrupt", out var whyNotMoved) is not { } aside)
        {
            KeepOffDisk(problem, whyNotMoved!);
            return;
        }
        _log.Warning($"Preferences: {Path} {problem}; moved it to {aside} and started from defaults.");
        Notice = $"Your saved progress could not be read, so the game started afresh. The old file was kept as {aside}.";
        // A link at the path was moved, not the file it led to: writes now go to the path itself, under
        // that path's own lock.
        if (_target != Path) _lock = null;
        _target = Path;
    }

    private void KeepOffDisk(string problem, string whyNotMoved)
    {
        // Writing now would destroy the only copy of the old file, so this run stays in memory.
        _notSaving = "the unreadable file could not be moved aside";
        Notice = $"Your saved progress in {Path} could not be read or moved aside. The game started afresh and will not save over it.";
        _log.Warning($"Preferences: {Path} {problem} and could not be moved aside ({whyNotMoved}); started " +
                     "from defaults and will not write over it this run.");
    }

    private void StopSaving(string why, string notice)
    {
        if (_notSaving != null) return;
        _notSaving = why;
        Notice = notice;
        _log.Warning($"Preferences: {why}; settings and progress are kept in memory only and nothing is written this run.");
    }
}
