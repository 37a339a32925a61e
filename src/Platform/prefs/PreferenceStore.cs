using DrivingSchool.Platform.App;

namespace DrivingSchool.Platform.Prefs;

/// <summary>
/// The persistent key-value store: ints and floats by string key, kept in one small JSON file.
/// </summary>
/// <remarks>
/// <para>A write is visible to every later read at once and reaches the disk on the next <see cref="Flush"/>.
/// A key holds one kind: reading an int key as a float (or the other way round) gives the caller's default,
/// and writing the other kind replaces the entry.</para>
/// <para>Nothing here throws for a disk problem. A file that cannot be read is moved aside and the store starts
/// from defaults; a folder that cannot be written keeps the values in memory, warns once and tries again on
/// each later flush. Both are reported through the <see cref="Log"/>.</para>
/// <para>Safe to call from any thread, although the game only uses it from the main thread.</para>
/// </remarks>
public sealed class PreferenceStore
{
    private const int MaxAsideAttempts = 1000;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly object _flushGate = new();
    private readonly Log _log;

    // Every change bumps _version; a flush records the version it wrote, so "changed since the last flush"
    // is a comparison and a write that lands while a flush is under way is not lost.
    private long _version;
    private long _flushedVersion;
    private bool _writeFailureReported;
    private bool _keepOffDisk;

    /// <summary>Opens the store at <paramref name="path"/>, reading the file if there is one.</summary>
    /// <param name="path">The file; its folder is created on the first flush. A relative path is taken
    /// relative to the working folder at this moment.</param>
    /// <param name="log">Receives the warnings about unreadable files and unwritable folders.</param>
    public PreferenceStore(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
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
    /// The default file location for a game: <c>$XDG_DATA_HOME/&lt;appFolder&gt;/prefs.json</c> on Linux
    /// (<c>~/.local/share/&lt;appFolder&gt;/prefs.json</c> when it is unset), the local application data
    /// folder elsewhere.
    /// </summary>
    /// <param name="appFolder">A single folder name, without separators.</param>
    public static string DefaultPath(string appFolder) => PreferencePaths.Default(appFolder);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key was
    /// never written or holds a float.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key
    /// was never written or holds an int.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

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
    /// Writes the values to the file: a temporary file beside it is written and synced, then renamed over it.
    /// Does nothing when nothing has changed since the last successful flush, so callers may flush freely
    /// (the settings sliders flush on every change). A failure is logged, not thrown.
    /// </summary>
    public void Flush()
    {
        lock (_flushGate)
        {
            byte[] contents;
            long version;
            lock (_gate)
            {
                if (_version == _flushedVersion || _keepOffDisk) return;
                contents = PreferenceFile.Serialize(_values);
                version = _version;
            }

            try
            {
                AtomicFile.Write(Path, contents);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // Once per run of failures: the sliders flush on every change and would flood the log.
                if (_writeFailureReported) return;
                _writeFailureReported = true;
                _log.Warning($"Preferences: cannot write {Path} ({e.Message}); settings and progress are kept " +
                             "in memory only and will be written when the folder becomes writable.");
                return;
            }

            lock (_gate) _flushedVersion = version;
            if (_writeFailureReported)
            {
                _writeFailureReported = false;
                _log.Info($"Preferences: {Path} written again.");
            }
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value) && value.Kind == kind;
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
        // A folder where the file should be cannot be read; the first flush reports it as unwritable.
        if (Directory.Exists(Path)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // first run: every key reads as its default
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read: {e.Message}");
            return;
        }

        var problem = PreferenceFile.TryParse(bytes, _values);
        if (problem is null) return;
        _values.Clear();
        SetAside(bytes.Length == 0 ? "is empty" : problem);
    }

    /// <summary>Keeps an unreadable file under a new name so the player's progress can still be recovered by hand.</summary>
    private void SetAside(string problem)
    {
        for (var n = 1; n <= MaxAsideAttempts; n++)
        {
            var aside = $"{Path}.corrupt-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(Path, aside);
                _log.Warning($"Preferences: {Path} {problem}; moved it to {aside} and started from defaults.");
                return;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken in the meantime by another instance of the game; try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                KeepOffDisk(problem, e.Message);
                return;
            }
        }
        KeepOffDisk(problem, $"no free name after {MaxAsideAttempts} tries");
    }

    private void KeepOffDisk(string problem, string whyNotMoved)
    {
        // Writing now would destroy the only copy of the old file, so this run stays in memory.
        _keepOffDisk = true;
        _log.Warning($"Preferences: {Path} {problem} and could not be moved aside ({whyNotMoved}); started " +
                     "from defaults and will not write over it this run.");
    }
}
