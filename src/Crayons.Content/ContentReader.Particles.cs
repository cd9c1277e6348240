using System.Text.Json;
using Crayons.Platform;

namespace Crayons.Content;

// Particle systems placed in scenes: their values over a particle's life.
internal sealed partial class ContentReader
{
    /// <summary>
    /// A LifeCurve as a number (the same all life) or keys <c>[[time, value], ...]</c>; a
    /// LifeGradient as a colour or keys <c>[[time, colour], ...]</c>, time from 0 (birth) to 1.
    /// </summary>
    private bool TryReadLifeValue(JsonElement v, Type type, string where, out object value)
    {
        value = null!;
        if (type == typeof(LifeCurve))
        {
            value = v.ValueKind == JsonValueKind.Number
                ? LifeCurve.Constant((float)v.GetDouble())
                : new LifeCurve(Keys(v, where, (x, w) => (float)ReadNumber(x, w)));
            return true;
        }
        if (type == typeof(LifeGradient))
        {
            value = v.ValueKind == JsonValueKind.String
                ? new LifeGradient((0f, ReadColor(v, where)))
                : new LifeGradient(Keys(v, where, ReadColor));
            return true;
        }
        return false;
    }

    private (float, T)[] Keys<T>(JsonElement v, string where, Func<JsonElement, string, T> read)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
            throw new ContentException(_file, where, "expected keys [[time, value], ...] with times from 0 to 1");
        var keys = new List<(float, T)>();
        var i = 0;
        foreach (var k in v.EnumerateArray())
        {
            var at = $"{where}[{i++}]";
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2)
                throw new ContentException(_file, at, "a key is [time, value]");
            var time = (float)ReadNumber(k[0], at);
            if (time is < 0f or > 1f) throw new ContentException(_file, at, $"a key's time runs from 0 to 1, found {time}");
            keys.Add((time, read(k[1], at)));
        }
        return keys.ToArray();
    }
}
