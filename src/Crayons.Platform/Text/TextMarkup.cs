namespace Crayons.Platform;

/// <summary>One character of a text with the colour markup already applied.</summary>
public readonly record struct StyledChar(int Codepoint, Color Color);

/// <summary>
/// Reads the inline colour markup <c>&lt;color=#RRGGBB&gt;...&lt;/color&gt;</c> (also #RRGGBBAA);
/// spans nest. Anything else that looks like a tag, and a tag that does not parse, stays as text.
/// </summary>
public static class TextMarkup
{
    public static List<StyledChar> Parse(string text, Color baseColor, bool markup = true)
    {
        var result = new List<StyledChar>(text.Length);
        var stack = new Stack<Color>();
        var current = baseColor;
        var i = 0;
        while (i < text.Length)
        {
            if (markup && text[i] == '<')
            {
                if (TryOpen(text, i, out var c, out var len))
                {
                    stack.Push(current);
                    // the span's colour replaces the text colour; the text's alpha still fades it
                    current = new Color(c.r, c.g, c.b, c.a * baseColor.a);
                    i += len;
                    continue;
                }
                if (stack.Count > 0 && string.CompareOrdinal(text, i, "</color>", 0, 8) == 0)
                {
                    current = stack.Pop();
                    i += 8;
                    continue;
                }
            }
            var cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            result.Add(new StyledChar(cp, current));
            i += cp > 0xFFFF ? 2 : 1;
        }
        return result;
    }

    private static bool TryOpen(string text, int at, out Color color, out int length)
    {
        color = default;
        length = 0;
        const string open = "<color=";
        if (string.CompareOrdinal(text, at, open, 0, open.Length) != 0) return false;
        var close = text.IndexOf('>', at + open.Length);
        if (close < 0) return false;
        var value = text.Substring(at + open.Length, close - at - open.Length).Trim('"');
        if (!value.StartsWith('#') || !Color.TryParseHex(value, out color)) return false;
        length = close - at + 1;
        return true;
    }
}
