using System.Globalization;
using System.Text.Json.Nodes;
using static Qinghe.Engine.SettingsFileFormat;

namespace Qinghe.Engine;

/// <summary>
/// Key-value settings kept in one JSON file. A key holds one int, float or string. Writes go to a
/// temporary file that is flushed to disk and renamed over the old one, so a crash leaves either the
/// previous or the new state, never half of one.
/// </summary>
/// <remarks>
/// Nothing the player earned is written over without a copy: a file that does not parse is kept aside
/// (and the last good copy, <see cref="BackupPath"/>, loaded in its place); a value that cannot be read
/// is written back exactly as found until the game sets that key; a file that cannot be read is never
/// written at all. A folder that refuses writes is retried at most once a second, with one error line.
/// </remarks>
public sealed partial class StoredSettings
{
    /// <summary>After a failed write, the next attempt waits at least this long.</summary>
    public const double RetrySeconds = 1;

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    // Values that could not be read: written back verbatim until the game sets the key itself.
    private readonly Dictionary<string, JsonNode?> _unreadable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKinds = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly Log _log;
    private readonly Func<double> _seconds;
    private bool _progressChanged;
    private bool _backupWarned;
    private string? _writeFailure;
    private double _lastFailedWrite = double.NegativeInfinity;
    // Writes: each state taken gets the next number; the file holds the newest one written.
    private readonly object _writeLock = new();
    private long _version;
    private long _versionOnDisk;
    private string? _jsonOnDisk;
    private Task _saving = Task.CompletedTask;
    private Snapshot? _queued;

    /// <param name="seconds">The clock the write retries are paced by (the engine's real time); a monotonic clock when null.</param>
    public StoredSettings(string? filePath, Log log, Func<double>? seconds = null)
    {
        FilePath = filePath;
        _log = log;
        _seconds = seconds ?? (static () => Environment.TickCount64 / 1000.0);
        Load();
    }

    /// <summary>Where the settings live; null keeps them in memory only.</summary>
    public string? FilePath { get; }
    /// <summary>The last good copy, written after a save that changed the player's progress.</summary>
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    /// <summary>True while there are changes not yet written.</summary>
    public bool IsDirty { get; private set; }
    /// <summary>Where the file as found was copied when it could not be read whole.</summary>
    public string? RecoveredFrom { get; private set; }
    /// <summary>Set when the file could not be read: it is never written over, so nothing is saved this run.</summary>
    public string? SavingBlocked { get; private set; }

    /// <summary>Why progress is not being saved right now, in words for the player; null while saving works.</summary>
    public string? SaveProblem { get { lock (_lock) return SavingBlocked ?? _writeFailure; } }

    /// <summary>Keys whose change makes the next successful save refresh the last good copy (coins, levels).</summary>
    public Func<string, bool>? IsProgressKey { get; set; }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when there is none of that kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == Kind.Int) return (int)v.Int;
            if (v.Kind == Kind.Float && v.Float == Math.Floor(v.Float) && v.Float >= int.MinValue && v.Float <= int.MaxValue) return (int)v.Float;
            return WrongKind(key, v, "a whole number", defaultValue);
        }
    }

    /// <summary>The stored number, or <paramref name="defaultValue"/> when there is none of that kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == Kind.Float) return (float)v.Float;
            if (v.Kind == Kind.Int) return v.Int;
            return WrongKind(key, v, "a number", defaultValue);
        }
    }

    /// <summary>The stored text, or <paramref name="defaultValue"/> when there is none of that kind.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            return v.Kind == Kind.String ? v.Text! : WrongKind(key, v, "a text", defaultValue);
        }
    }

    // A value of another kind reads as the default but stays stored as it is until the game sets the key.
    private T WrongKind<T>(string key, Value v, string wanted, T defaultValue)
    {
        if (!_warnedKinds.Add(key)) return defaultValue;
        _log.Warning($"Settings key \"{key}\" holds {v.Kind.ToString().ToLowerInvariant()} where {wanted} is read; using the default and keeping the stored value.");
        if (FilePath is not null && RecoveredFrom is null && File.Exists(FilePath) && KeepAside() is { } aside)
            _log.Warning($"Kept a copy of the settings as found at {aside}.");
        return defaultValue;
    }

    /// <summary>Stores an integer; written at the end of the frame.</summary>
    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));

    /// <summary>Stores a float; a non-finite value is refused (JSON cannot hold it) and the old value kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (!IsStorableFloat(value))
        {
            _log.Warning($"Settings key \"{key}\" was given {value.ToString(CultureInfo.InvariantCulture)}, which cannot be stored; keeping its old value.");
            return;
        }
        Set(key, new Value(Kind.Float, 0, value, null));
    }

    /// <summary>Stores a text; written at the end of the frame.</summary>
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    /// <summary>Whether a value is stored under the key.</summary>
    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key) || _unreadable.ContainsKey(key); }

    /// <summary>Forgets the value under the key.</summary>
    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            bool removed = _values.Remove(key) | _unreadable.Remove(key);
            if (removed) MarkChanged(key);
        }
    }

    /// <summary>Forgets every stored value.</summary>
    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            _unreadable.Clear();
            IsDirty = true;
            _progressChanged = true;
        }
    }

    /// <summary>Every stored key.</summary>
    public IReadOnlyCollection<string> Keys { get { lock (_lock) return _values.Keys.Concat(_unreadable.Keys).ToArray(); } }

    private void Set(string key, Value value)
    {
        lock (_lock)
        {
            bool wasUnreadable = _unreadable.Remove(key);
            if (!wasUnreadable && _values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _warnedKinds.Remove(key);
            MarkChanged(key);
        }
    }

    private void MarkChanged(string key)
    {
        IsDirty = true;
        if (IsProgressKey?.Invoke(key) == true) _progressChanged = true;
    }

    /// <summary>Writes the settings to disk now if anything changed (after a failed write, at most once a second),
    /// and waits for any write still running on a worker, so the newest state is on disk when it returns.</summary>
    public void Flush() => Flush(lastChance: false);

    /// <summary>As <see cref="Flush()"/>; the last write of a run (<paramref name="lastChance"/>) is tried even while backing off.</summary>
    public void Flush(bool lastChance)
    {
        if (TakeSnapshot(lastChance) is { } snapshot) Write(snapshot);
        Task pending;
        lock (_lock) pending = _saving;
        pending.Wait();
    }

    /// <summary>
    /// As <see cref="Flush()"/> without waiting: the state is taken now and written on a worker (the
    /// disk's flush takes 10-25 ms, too long for a frame). Writes go out in the order they were asked
    /// for; <see cref="Saved"/> completes once this one has ended.
    /// </summary>
    public Task FlushInBackground()
    {
        if (TakeSnapshot(lastChance: false) is not { } snapshot) return Saved;
        lock (_lock)
        {
            // A write not yet begun takes the newer state instead: a burst of changes on a slow disk
            // queues one write, not one a frame.
            if (_queued is { } older)
            {
                // The backup a replaced state owed is owed by its successor.
                _queued = snapshot with { RefreshBackup = snapshot.RefreshBackup || older.RefreshBackup };
                return _saving;
            }
            _queued = snapshot;
            return _saving = _saving.ContinueWith(_ => WriteOnWorker(), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Completes once every write asked for so far has ended, written or failed (see <see cref="SaveProblem"/>).</summary>
    public Task Saved { get { lock (_lock) return _saving; } }

    /// <summary>Waits for <see cref="Saved"/>; false when it did not complete in time.</summary>
    public bool WaitSaved(TimeSpan timeout) => Saved.Wait(timeout);

    private readonly record struct Snapshot(long Version, string Json, bool RefreshBackup, double Time);

    private Snapshot? TakeSnapshot(bool lastChance)
    {
        lock (_lock)
        {
            if (FilePath is null) { IsDirty = false; return null; }
            if (!IsDirty || SavingBlocked is not null) return null;
            double now = _seconds();
            if (!lastChance && _writeFailure is not null && now - _lastFailedWrite < RetrySeconds) return null;
            var snapshot = new Snapshot(++_version, Serialize(_values, _unreadable), _progressChanged, now);
            IsDirty = false;
            _progressChanged = false;
            return snapshot;
        }
    }

    private void WriteOnWorker()
    {
        Snapshot snapshot;
        lock (_lock)
        {
            snapshot = _queued!.Value;
            _queued = null;
        }
        try { Write(snapshot); }
        catch (Exception e) { _log.Exception(e, "writing the settings"); }
    }

    // One write at a time; a state older than the one already on disk is not written over it.
    private void Write(Snapshot snapshot)
    {
        lock (_writeLock)
        {
            if (snapshot.Version <= _versionOnDisk)
            {
                // A newer state is on disk already; the last good copy it would have refreshed takes that one.
                if (snapshot.RefreshBackup && _jsonOnDisk is not null) WriteBackup(_jsonOnDisk);
                return;
            }
            try { AtomicFile.WriteAllText(FilePath!, snapshot.Json); }
            catch (Exception e) when (IsFileError(e))
            {
                bool first;
                lock (_lock)
                {
                    IsDirty = true;
                    _progressChanged |= snapshot.RefreshBackup;
                    _lastFailedWrite = snapshot.Time;
                    first = _writeFailure is null;
                    _writeFailure ??= $"the settings file could not be written ({e.Message})";
                }
                if (first) _log.Error($"Settings could not be written to {FilePath}: {e.Message} Progress is not being saved; trying again at most once a second.");
                return;
            }
            _versionOnDisk = snapshot.Version;
            _jsonOnDisk = snapshot.Json;
            bool recovered;
            lock (_lock)
            {
                recovered = _writeFailure is not null;
                _writeFailure = null;
            }
            if (recovered) _log.Info($"Settings are being saved again to {FilePath}.");
            if (snapshot.RefreshBackup) WriteBackup(snapshot.Json);
        }
    }

    private void WriteBackup(string json)
    {
        try { AtomicFile.WriteAllText(BackupPath!, json); }
        catch (Exception e) when (IsFileError(e))
        {
            if (_backupWarned) return;
            _backupWarned = true;
            _log.Warning($"The last good copy of the settings could not be written to {BackupPath}: {e.Message}");
        }
    }

    internal static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
