using System.Text.Json;
using System.Text.Json.Serialization;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Storage;

/// <summary>
/// Small integer values by key, kept in one file in the data folder. Changes live in memory until
/// <see cref="Flush"/>, which writes the file atomically. A bad file (not JSON of names and whole numbers,
/// not a regular file, or far too large) is logged and read as empty.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly RepeatedFailureLog _writeFailures = new();
    private readonly TimeProvider _time;
    private bool _loaded;
    private bool _dirty;

    /// <param name="time">The clock that names a damaged file kept aside; none is the system's.</param>
    public KeyValueStore(string filePath, TimeProvider? time = null)
    {
        FilePath = filePath;
        _time = time ?? TimeProvider.System;
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>
    /// Writes pending changes to the file. A failed write is tried again at the next flush; a failure that
    /// repeats is logged when it starts and when it ends, not at every flush.
    /// </summary>
    public void Flush()
    {
        if (!_dirty)
        {
            return;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_values, PrefsJson.Default.DictionaryStringInt32));
            _dirty = false;
            if (_writeFailures.IsFailing)
            {
                _writeFailures.Succeeded($"The settings file '{FilePath}' is written again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailures.Failed(e.Message, $"Could not write the settings file '{FilePath}': {e.Message}");
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath))
        {
            return;
        }

        if (!AtomicFile.TryReadAllText(FilePath, AtomicFile.DefaultReadLimit, out var text, out var error))
        {
            Log.Error($"The settings file '{FilePath}' could not be read and is ignored: {error}.");
            return;
        }

        try
        {
            var values = JsonSerializer.Deserialize(text, PrefsJson.Default.DictionaryStringInt32);
            if (values is null)
            {
                return;
            }

            foreach (var (key, value) in values)
            {
                _values[key] = value;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // The next flush writes a fresh file over it; what it held is kept aside for anyone who wants it.
            _values.Clear();
            var kept = AtomicFile.TryKeepAside(FilePath, _time.GetLocalNow().DateTime, move: true, out _);
            var where = kept is null ? string.Empty : $" (kept as '{Path.GetFileName(kept)}')";
            Log.Error($"The settings file '{FilePath}' could not be read and is ignored{where}: {e.Message}");
        }
    }
}

/// <summary>The prefs file's shape, known at build time so that reading it compiles no serializer at start-up.</summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PrefsJson : JsonSerializerContext;
