using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crayons.Platform;

/// <summary>
/// The preference store: integer, float and string values by key. A value read as another
/// type than it was written gives the default. Kept in one JSON file in the data folder,
/// written atomically on every change. Reading keeps every entry that reads: one of the wrong
/// shape is skipped (and logged), and of a key written twice the last wins. A file that cannot
/// be read at all (not JSON, cut off, too large to be ours, a folder, unreadable) reads as
/// empty and is kept aside under another name, so the next write neither fails on it nor
/// destroys it.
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

    /// <summary>The store holds a few hundred short entries; a file this large is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const int LoggedSkips = 10;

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
        if (_path is null) return;
        var status = LocalFile.TryRead(_path, MaxFileBytes, out var bytes, out var problem);
        if (status is FileReadStatus.Missing or FileReadStatus.Empty) return;
        if (status != FileReadStatus.Read) { StartEmpty(problem ?? "cannot be read"); return; }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException ex) { StartEmpty("is not JSON: " + ex.Message); return; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { StartEmpty("is not a JSON object"); return; }
            var skipped = 0;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                string key;
                try { key = entry.Name; }
                catch (InvalidOperationException) { Skip("(a key that is not text)", "", ref skipped); continue; }
                // a key written twice: the later entry replaces the earlier one
                if (TryReadEntry(entry.Value, out var value, out var why)) _values[key] = value;
                else Skip(key, why, ref skipped);
            }
            if (skipped > LoggedSkips) _log.Warning($"preference store: {skipped} entries skipped in all");
        }
    }

    private void Skip(string key, string why, ref int skipped)
    {
        if (++skipped <= LoggedSkips) _log.Warning($"preference '{key}' skipped: {why}");
    }

    private void StartEmpty(string why)
    {
        _log.Warning($"preference store {why}; starting empty");
        var aside = LocalFile.KeepAside(_path!, out var error);
        if (aside is null) _log.Error($"preference store {_path} could not be kept aside: {error}");
        else _log.Warning($"preference store kept aside as {Path.GetFileName(aside)}");
    }

    /// <summary>One entry, {"t": "i" | "f" | "s", "v": value}, as <see cref="Save"/> writes it.</summary>
    private static bool TryReadEntry(JsonElement entry, out Value value, out string why)
    {
        value = default;
        why = "";
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("v", out var v))
        {
            why = "not a tagged value";
            return false;
        }
        try
        {
            switch (t.GetString())
            {
                case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                    value = new Value(Kind.Int, i, 0f, null);
                    return true;
                case "f" when v.ValueKind is JsonValueKind.String or JsonValueKind.Number
                              && float.TryParse(v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText(),
                                  NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    value = new Value(Kind.Float, 0, f, null);
                    return true;
                case "s" when v.ValueKind == JsonValueKind.String:
                    value = new Value(Kind.String, 0, 0f, v.GetString()!);
                    return true;
                case "i" or "f" or "s":
                    why = $"a {v.ValueKind} value that is not its type's";
                    return false;
                default:
                    why = "an unknown type";
                    return false;
            }
        }
        catch (InvalidOperationException)
        {
            // text with half a surrogate pair
            why = "text that is not whole";
            return false;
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
        if (!AtomicFile.TryWrite(_path, bytes, out var error))
            _log.Error($"preference store not written: {error}");
    }
}
