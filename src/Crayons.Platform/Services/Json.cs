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

    /// <summary>Parses a JSON tree; false for text that is not JSON.</summary>
    public static bool TryParse(string? text, out JsonNode? node)
    {
        node = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true });
            return node is not null;
        }
        catch (JsonException) { return false; }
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
    }

    /// <summary>The text of an element: a string's value, or the raw JSON of anything else.</summary>
    public static string Text(this JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(),
    };
}
