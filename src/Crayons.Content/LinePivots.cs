using System.Globalization;
using System.Numerics;
using System.Xml.Linq;
using Crayons.Platform;
using SkiaSharp;

namespace Crayons.Content;

/// <summary>
/// Lines that turn about a point of their own: <c>data-pivot="x y"</c> on a line group, in the
/// group's own coordinates (its transform applies), marks where a propeller's hub or a wing's
/// shoulder is. The built line object then stands at that point, with its layers drawn around
/// it, so turning the line turns its paint with it. A line without a pivot stands at the item's
/// centre as before.
/// </summary>
internal static class LinePivots
{
    /// <summary>Each pivoted line's point in item pixels (x to the right, y down from the top), by line number.</summary>
    public static IReadOnlyDictionary<int, Vector2> Read(string file, XElement svg)
    {
        var (w, h) = ItemSvg.SvgSize(file, svg);
        var found = new Dictionary<int, Vector2>();
        Walk(svg, ItemSvg.ViewBoxMatrix(svg, w, h));
        return found;

        void Walk(XElement e, SKMatrix m)
        {
            foreach (var g in e.Elements())
            {
                if (g.Name.LocalName != "g") continue;
                var gm = m.PreConcat(ItemSvg.ParseTransform(g.Attribute("transform")?.Value));
                if (g.Attribute("data-pivot") is { } a)
                {
                    var id = g.Attribute("id")?.Value ?? "";
                    if (!id.StartsWith("line", StringComparison.Ordinal) || !int.TryParse(id.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var j))
                        throw new ContentException(file, id.Length > 0 ? id : "g", "data-pivot belongs on a line group (<g id=\"lineN\">)");
                    var p = Pair(file, id, a.Value);
                    var mapped = gm.MapPoint(p.X, p.Y);
                    found[j] = new Vector2(mapped.X, mapped.Y);
                }
                Walk(g, gm);
            }
        }
    }

    /// <summary>Where the line object stands in its item, in world units from the item's centre.</summary>
    public static Vector3 Offset(Vector2 pivot, int width, int height) =>
        new((pivot.X - width / 2f) / 100f, (height / 2f - pivot.Y) / 100f, 0f);

    /// <summary>The same picture drawn about the pivot instead of its centre.</summary>
    public static Sprite About(Sprite s, Vector2 pivot, int width, int height) =>
        new(s.Name, s.Texture, s.Rect, new Vector2(pivot.X / width, 1f - pivot.Y / height), s.PixelsPerUnit, s.Border)
        {
            // a layer kept as the box of what it draws stays placed in the whole picture
            UntrimmedPixelSize = s.UntrimmedPixelSize,
            TrimOffset = s.TrimOffset,
        };

    private static Vector2 Pair(string file, string where, string text)
    {
        var n = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (n.Length != 2
            || !float.TryParse(n[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(n[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw new ContentException(file, where, $"data-pivot wants two numbers, found \"{text}\"");
        return new Vector2(x, y);
    }
}
