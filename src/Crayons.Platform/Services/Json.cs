using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crayons.Platform;

/// <summary>JSON reading for host payloads and downloads. Text that is not JSON is a failure the caller sees.</summary>
public static class Json
{
    private static readonly JsonSerializerOptions FillOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    private static readonly JsonDocumentOptions TreeOptions = new() { AllowTrailingCommas = true };

    /// <summary>
    /// Parses a JSON tree; false for text that is not JSON, and for text that is not whole
    /// (half a surrogate pair, raw or escaped), so nothing read from the tree later throws. Of a
    /// key given twice in one object the last wins.
    /// </summary>
    public static bool TryParse(string? text, out JsonNode? node)
    {
        node = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text, TreeOptions);
            node = ToNode(doc.RootElement);
            return node is not null;
        }
        catch (JsonException) { return false; }
        // raw text with half a surrogate pair cannot become UTF-8
        catch (ArgumentException) { return false; }
        // an escaped one cannot become a string
        catch (InvalidOperationException) { return false; }
    }

    private static JsonNode? ToNode(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var p in e.EnumerateObject()) obj[p.Name] = ToNode(p.Value);
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in e.EnumerateArray()) array.Add(ToNode(item));
                return array;
            case JsonValueKind.String: return JsonValue.Create(e.GetString());
            case JsonValueKind.Null: return null;
            default: return JsonValue.Create(e.Clone());
        }
    }

    /// <summary>
    /// Fills a flat record by field name: missing keys keep the record's defaults, unknown keys
    /// are ignored; false when the text is not JSON or a value has the wrong type.
    /// </summary>
    public static bool TryFill<T>(string? text, out T record) where T : class, new()
    {
        record = new T();
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            var r = JsonSerializer.Deserialize<T>(text, FillOptions);
            if (r is null) return false;
            record = r;
            return true;
        }
        catch (JsonException) { return false; }
        catch (NotSupportedException) { return false; }
        catch (InvalidOperationException) { return false; }
        // raw text with half a surrogate pair cannot become UTF-8
        catch (ArgumentException) { return false; }
    }

    /// <summary>The text of an element: a string's value, or the raw JSON of anything else.</summary>
    public static string Text(this JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(),
    };
}
