using System.Reflection;
using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>Flat records the host and its lists send as JSON, filled by field name.</summary>
internal static class HostRecord
{
    /// <summary>
    /// The record filled from <paramref name="json"/>; none when the text is not a JSON object
    /// whose values have the fields' types. Keys that are missing, and explicit nulls, keep the
    /// record's defaults.
    /// </summary>
    public static T? Fill<T>(string? json) where T : class, new()
    {
        if (!Json.TryFill(json, out T record)) return null;
        var defaults = new T();
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.FieldType == typeof(string) && field.GetValue(record) is null)
                field.SetValue(record, field.GetValue(defaults));
        return record;
    }
}
