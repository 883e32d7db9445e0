using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using Cobble.Logging;

namespace Cobble.Storage;

/// <summary>
/// Small persistent store of named ints, floats and strings (player settings, progress), kept in memory and
/// written to one file by <see cref="Save"/>, or by itself: an engine that holds the store calls
/// <see cref="SaveBehind"/> at the end of every frame, so a change reaches the disk a frame or two after it is
/// made, without blocking the frame and without anyone calling <see cref="Save"/>. Use it from one thread.
/// <para>
/// Reading a key as another type: an int read with <see cref="GetFloat"/> gives its value; every other
/// mismatch (a float read as int, a string read as a number, a number read as a string) gives the default.
/// </para>
/// <para>
/// Saving writes <c>file.tmp</c> next to the file, flushes it to the disk and renames it over the file, so a
/// crash or kill at any moment leaves either the old or the new file, never a mix. A leftover temp file found
/// at open is deleted. A main file that cannot be read is moved aside as <c>file.corrupt-N</c> (never
/// replacing an earlier one), a warning is logged, and the store starts empty. A readable file with an entry the
/// store cannot read (an unknown type, a number its type cannot hold, a value of the wrong kind) loses that entry
/// alone, with a warning naming its key; the others load.
/// </para>
/// </summary>
public sealed class KeyValueStore
{
    public const string DefaultFileName = "settings.kv";

    // The file holds settings; anything bigger than this is not ours and would stall the start-up.
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly Dictionary<string, StoreValue> _entries = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly string _tempPath;
    // One file write at a time, in the background or in Save; a snapshot older than the one on disk is never written.
    private readonly Lock _fileLock = new();
    private Utf8JsonWriter? _json;
    private long _changeVersion;
    private long _writtenVersion;
    private long _failedVersion = -1;
    // Version of the snapshot a background write is taking to disk; 0 while none is.
    private long _inFlightVersion;
    private byte[]? _behindBytes;
    private long _behindVersion;

    /// <summary>Opens the store kept at <paramref name="filePath"/>; a missing file is an empty store. Never throws for file problems.</summary>
    public KeyValueStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _tempPath = FilePath + ".tmp";
        DiscardUnfinishedSave();
        Load();
    }

    /// <summary>The app's store: <see cref="DefaultFileName"/> in <see cref="UserFolders.DataHome"/>.</summary>
    public static KeyValueStore OpenDefault(string appName) =>
        new(Path.Combine(UserFolders.DataHome(appName), DefaultFileName));

    public string FilePath { get; }

    /// <summary>True when values changed since the last load or successful save.</summary>
    public bool IsDirty => _changeVersion != Volatile.Read(ref _writtenVersion);

    public int Count => _entries.Count;

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    public bool HasKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _entries.TryGetValue(key, out var value) && value.Kind == StoreValueKind.Int ? value.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!_entries.TryGetValue(key, out var value)) return defaultValue;
        return value.Kind switch
        {
            StoreValueKind.Float => value.Float,
            StoreValueKind.Int => value.Int,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _entries.TryGetValue(key, out var value) && value.Kind == StoreValueKind.String ? value.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, StoreValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, StoreValue.FromFloat(value));

    /// <summary>Stores any valid Unicode text; a string with an unpaired surrogate is rejected because it cannot be written as UTF-8.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfNotUnicode(value, nameof(value));
        Set(key, StoreValue.FromString(value));
    }

    public bool DeleteKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!_entries.Remove(key)) return false;
        _changeVersion++;
        return true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        _changeVersion++;
    }

    /// <summary>
    /// Writes the values to <see cref="FilePath"/> if anything changed. Failures (full disk, read-only folder)
    /// are logged and return false; the values stay in memory and the store stays dirty, so a later save can retry.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        var version = _changeVersion;
        return WriteSnapshot(Serialize(), version, retryFailed: true);
    }

    /// <summary>
    /// Starts writing the values in the background when they changed since the last write (main thread, once a frame;
    /// nothing happens and nothing is allocated while nothing changed). A write still running is left to finish first,
    /// and a write that failed is not tried again until the values change once more (or <see cref="Save"/> is called).
    /// </summary>
    public void SaveBehind()
    {
        if (!IsDirty || _changeVersion == Volatile.Read(ref _failedVersion)) return;
        if (Volatile.Read(ref _inFlightVersion) != 0) return;
        StartWriteBehind(_changeVersion);
    }

    // Apart from SaveBehind: the lambda's captured locals would otherwise be allocated on every call, changed or not.
    private void StartWriteBehind(long version)
    {
        var bytes = Serialize().ToArray();
        (_behindBytes, _behindVersion) = (bytes, version);
        Volatile.Write(ref _inFlightVersion, version);
        _ = Task.Run(() => WriteBehind(bytes, version));
    }

    /// <summary>
    /// Returns once the background write still on its way is on disk (before the process or the folder goes): writes
    /// that snapshot here if it has not started yet, else waits for it; the background then finds it written.
    /// </summary>
    public void WaitForPendingWrite()
    {
        var version = Volatile.Read(ref _inFlightVersion);
        if (version == 0 || _behindBytes == null || version != _behindVersion) return;
        WriteBehind(_behindBytes, version);
    }

    private void WriteBehind(byte[] bytes, long version)
    {
        WriteSnapshot(bytes, version, retryFailed: false);
        // The next snapshot may start now; a late run of this one finds it written and does nothing.
        Interlocked.CompareExchange(ref _inFlightVersion, 0, version);
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_json is null) _json = new Utf8JsonWriter(_buffer, KeyValueStoreFormat.WriterOptions);
        else _json.Reset(_buffer);
        KeyValueStoreFormat.Write(_json, _entries);
        return _buffer.WrittenSpan;
    }

    /// <summary>
    /// Writes one snapshot atomically unless a newer one is on disk already (or, without <paramref name="retryFailed"/>,
    /// this one failed before); any thread.
    /// </summary>
    private bool WriteSnapshot(ReadOnlySpan<byte> bytes, long version, bool retryFailed)
    {
        lock (_fileLock)
        {
            if (version <= Volatile.Read(ref _writtenVersion)) return true;
            if (!retryFailed && version <= Volatile.Read(ref _failedVersion)) return false;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(_tempPath, FilePath, overwrite: true);
                Volatile.Write(ref _writtenVersion, version);
                return true;
            }
            catch (Exception ex)
            {
                TryDelete(_tempPath);
                Volatile.Write(ref _failedVersion, version);
                Log.Error(LogChannel.Engine, $"could not save settings to '{FilePath}'", ex);
                return false;
            }
        }
    }

    private void Set(string key, StoreValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ThrowIfNotUnicode(key, nameof(key));
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool existed);
        if (existed && slot.Equals(value)) return;
        slot = value;
        _changeVersion++;
    }

    private void DiscardUnfinishedSave()
    {
        // A temp file only survives a save that was cut off before its rename; the main file is still whole.
        if (!File.Exists(_tempPath)) return;
        if (TryDelete(_tempPath)) Log.Info(LogChannel.Engine, $"discarded an unfinished save of '{FilePath}'");
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;

        string problem;
        try
        {
            long length = new FileInfo(FilePath).Length;
            if (length > MaxFileBytes)
            {
                problem = $"it is {length} bytes long";
            }
            else
            {
                byte[] bytes = File.ReadAllBytes(FilePath);
                var dropped = new List<(string Key, string Reason)>();
                if (KeyValueStoreFormat.TryRead(bytes, _entries, out problem, dropped))
                {
                    ReportDropped(dropped);
                    return;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }

        _entries.Clear();
        string? keptAs = SetAsideDamagedFile();
        Log.Warning(LogChannel.Engine, keptAs is null
            ? $"settings file '{FilePath}' is unreadable ({problem}) and could not be moved aside; starting empty"
            : $"settings file '{FilePath}' is unreadable ({problem}); kept it as '{keptAs}' and started empty");
    }

    private void ReportDropped(List<(string Key, string Reason)> dropped)
    {
        const int Shown = 20;
        for (int i = 0; i < dropped.Count && i < Shown; i++)
            Log.Warning(LogChannel.Engine, $"settings file '{FilePath}': entry '{ForLog(dropped[i].Key)}' cannot be read ({dropped[i].Reason}); dropped, the other entries are kept");
        if (dropped.Count > Shown)
            Log.Warning(LogChannel.Engine, $"settings file '{FilePath}': {dropped.Count - Shown} more unreadable entries dropped");
    }

    /// <summary>A key from the file, fit for a log line: control characters escaped, at most 80 characters.</summary>
    private static string ForLog(string key)
    {
        if (key.Length == 0) return "(empty)";
        var builder = new System.Text.StringBuilder(Math.Min(key.Length, 80) + 8);
        foreach (char c in key)
        {
            if (builder.Length >= 80)
            {
                builder.Append('…');
                break;
            }
            if (char.IsControl(c)) builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else builder.Append(c);
        }
        return builder.ToString();
    }

    /// <summary>Moves the damaged file to the first free <c>.corrupt-N</c> name (copies it if it cannot be moved).</summary>
    private string? SetAsideDamagedFile()
    {
        for (int n = 1; n <= 10_000; n++)
        {
            string candidate = $"{FilePath}.corrupt-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                // Moving, not copying, so the same damaged file is not archived again at every start.
                File.Move(FilePath, candidate, overwrite: false);
                return candidate;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(candidate)) continue;
            }

            try
            {
                File.Copy(FilePath, candidate, overwrite: false);
                return candidate;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void ThrowIfNotUnicode(string text, string paramName)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            throw new ArgumentException($"Unpaired surrogate at index {i}: the text is not valid Unicode.", paramName);
        }
    }
}
