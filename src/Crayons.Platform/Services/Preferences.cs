using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crayons.Platform;

/// <summary>
/// The preference store: integer, float and string values by key. A value read as another
/// type than it was written gives the default. Kept in one JSON file in the data folder,
/// written atomically on every change; a missing, truncated or corrupt file reads as empty
/// and is replaced at the next write.
/// </summary>
public sealed class Preferences
{
    private enum Kind { Int, Float, String }
    private readonly record struct Value(Kind Kind, long I, float F, string? S);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Logger _log;

    /// <summary>A store backed by <paramref name="path"/>, or in memory when it is null.</summary>
    public Preferences(string? path, Logger log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public const string FileName = "prefs.json";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, Value value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(_path));
            if (node is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (key, item) in obj)
            {
                if (item is not JsonObject entry) continue;
                var type = entry["t"]?.GetValue<string>();
                var val = entry["v"];
                if (val is null) continue;
                switch (type)
                {
                    case "i": _values[key] = new Value(Kind.Int, val.GetValue<long>(), 0f, null); break;
                    case "f": _values[key] = new Value(Kind.Float, 0, float.Parse(val.GetValue<string>(), CultureInfo.InvariantCulture), null); break;
                    case "s": _values[key] = new Value(Kind.String, 0, 0f, val.GetValue<string>()); break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            _log.Warning($"preference store unreadable, starting empty: {ex.Message}");
        }
    }

    private void Save()
    {
        if (_path is null) return;
        var obj = new JsonObject();
        foreach (var (key, v) in _values)
        {
            obj[key] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["t"] = "i", ["v"] = v.I },
                // floats are kept as round-trip text so the stored value reads back bit for bit
                Kind.Float => new JsonObject { ["t"] = "f", ["v"] = v.F.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["t"] = "s", ["v"] = v.S },
            };
        }
        var bytes = JsonSerializer.SerializeToUtf8Bytes(obj);
        if (!AtomicFile.TryWrite(_path, bytes, false, out var error))
            _log.Error($"preference store not written: {error}");
    }
}
