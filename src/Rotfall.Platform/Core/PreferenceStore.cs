using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rotfall.Platform.Core;

/// <summary>
/// Persistent int, float and string values by key, kept in prefs.json in the preferences folder. Saving writes
/// a temporary file and renames it over the old one. A file that cannot be read is kept aside as prefs.json.bad
/// and the game goes on with empty preferences.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private bool _dirty;

    public PreferenceStore(string? directory, Logger log)
    {
        _log = log;
        Directory = directory;
        if (directory != null) Load();
    }

    /// <summary>The folder of prefs.json; null keeps preferences in memory only.</summary>
    public string? Directory { get; }

    public string? FilePath => Directory == null ? null : Path.Combine(Directory, FileName);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) value = 0f;
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key != null && _values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed. Failures are logged, never thrown.</summary>
    public bool Save()
    {
        if (FilePath == null || !_dirty) return true;
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v)
            {
                case int i: ints[k] = i; break;
                case float f: floats[k] = f; break;
                case string s: strings[k] = s; break;
            }
        }
        var doc = new JsonObject { ["version"] = 1, ["int"] = ints, ["float"] = floats, ["string"] = strings };
        var temp = FilePath + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
            File.WriteAllText(temp, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save preferences to {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            // A key given twice is as unreadable as a syntax error: refuse it while parsing, not on first use.
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: ReadOptions);
            if (node is not JsonObject root) throw new JsonException("the top level is not an object");
            ReadSection(root, "int", v => v.TryGetValue(out int i) ? i : null);
            // A number beyond float range would turn into infinity here and could never be written back.
            ReadSection(root, "float", v => v.TryGetValue(out double d) && float.IsFinite((float)d) ? (float)d : null);
            ReadSection(root, "string", v => v.TryGetValue(out string? s) ? s : null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException
                                      or FormatException or ArgumentException)
        {
            _values.Clear();
            var bad = path + ".bad";
            try
            {
                File.Move(path, bad, overwrite: true);
                _log.Warning($"Preferences file {path} could not be read ({e.Message}); kept as {bad}, starting fresh.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Preferences file {path} could not be read ({e.Message}) nor moved aside; starting fresh.");
            }
        }
    }

    private void ReadSection(JsonObject root, string name, Func<JsonValue, object?> read)
    {
        if (root[name] is not JsonObject section) return;
        foreach (var (k, v) in section)
            if (v is JsonValue value && read(value) is { } parsed) _values[k] = parsed;
    }
}
