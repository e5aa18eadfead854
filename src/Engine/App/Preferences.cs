using System.Text.Json;

namespace Engine.App;

/// <summary>
/// The app's own small typed key/value preferences, in "preferences.json" of the data directory.
/// Saved on request and when the host stops; a save never leaves a torn file.
/// </summary>
public static class Preferences
{
    const string FileName = "preferences.json";
    static PreferenceFile _values = new();
    static string? _loadedFrom;
    static bool _dirty;

    public static string FilePath => Path.Combine(AppInfo.DataPath, FileName);

    public static int GetInt(string key, int defaultValue = 0) => Loaded.Ints.GetValueOrDefault(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Loaded.Floats.GetValueOrDefault(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Loaded.Strings.GetValueOrDefault(key, defaultValue);

    public static bool HasKey(string key) => Loaded.Ints.ContainsKey(key) || _values.Floats.ContainsKey(key) || _values.Strings.ContainsKey(key);

    public static void SetInt(string key, int value) => Set(key, value, v => v.Ints);
    public static void SetFloat(string key, float value) => Set(key, value, v => v.Floats);
    public static void SetString(string key, string value) => Set(key, value ?? "", v => v.Strings);

    public static void DeleteKey(string key)
    {
        var v = Loaded;
        _dirty |= v.Ints.Remove(key) | v.Floats.Remove(key) | v.Strings.Remove(key);
    }

    public static void DeleteAll()
    {
        _ = Loaded;
        _values = new PreferenceFile();
        _dirty = true;
    }

    /// <summary>Writes the preferences: to a temporary file first, flushed, then renamed over the old one.</summary>
    public static void Save()
    {
        _ = Loaded;
        if (!_dirty) return;
        AtomicFile.Write(FilePath, stream => JsonSerializer.Serialize(stream, _values, PreferenceFile.JsonOptions));
        _dirty = false;
    }

    /// <summary>
    /// Saves at the end of a run, where nothing is left to report a failure to: a full or read-only
    /// disk is logged and the run ends normally, keeping the preferences of the last good save.
    /// </summary>
    public static bool TrySave()
    {
        try
        {
            Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences: not saved: " + e.Message);
            return false;
        }
    }

    /// <summary>Forgets what is in memory and reads the file of the current data directory again.</summary>
    public static void Reload()
    {
        var path = FilePath;
        _loadedFrom = path;
        _dirty = false;
        _values = new PreferenceFile();
        // A temporary file is what a save cut short left behind; the real file still holds the last good save.
        TryDelete(path + AtomicFile.TemporaryEnding);
        if (!File.Exists(path)) return;
        try
        {
            _values = JsonSerializer.Deserialize<PreferenceFile>(File.ReadAllText(path), PreferenceFile.JsonOptions) ?? new PreferenceFile();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"Preferences: {path} is unreadable ({e.Message}); starting empty");
        }
    }

    static PreferenceFile Loaded
    {
        get
        {
            if (_loadedFrom != FilePath) Reload();
            return _values;
        }
    }

    static void Set<T>(string key, T value, Func<PreferenceFile, Dictionary<string, T>> table)
    {
        var v = Loaded;
        // A key holds one kind of value at a time.
        v.Ints.Remove(key);
        v.Floats.Remove(key);
        v.Strings.Remove(key);
        table(v)[key] = value;
        _dirty = true;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    sealed class PreferenceFile
    {
        public static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
        public Dictionary<string, int> Ints { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, string> Strings { get; set; } = new(StringComparer.Ordinal);
    }
}
