/*
 * Turns the SVG text of one canvas item into a flat list of shapes in item pixels, with a palette
 * for each line. Parse reads the size, builds the starting matrix from the viewBox and hands its
 * collections to the recursive Walk, which fills them element by element. Line numbers and
 * palettes are checked only after the walk, because groups may stand in any order. LinePivots
 * calls SvgSize, ViewBoxMatrix and ParseTransform too, so a change to these moves the pivots as
 * well as the shapes.
 */
using System.Globalization;
using System.Xml.Linq;
using Crayons.Platform;
using SkiaSharp;

namespace Crayons.Content;

/// <summary>
/// The shapes of a canvas item's SVG, flattened in document order with their transforms applied.
/// Inside a group "lineN" every shape is a paintable sub-region whose reference colour is its
/// fill, unless it is marked data-role="detail" (drawn with the outline, never painted).
/// </summary>
internal sealed class ItemShape
{
    public required SKPath Path { get; init; }
    /// <summary>
    /// 1 or more inside a line group, 0 for a shape outside them all.
    /// </summary>
    public int Line { get; init; }
    /// <summary>
    /// Also true for every shape outside the line groups, whatever its data-role says.
    /// </summary>
    public bool Detail { get; init; }
    public Color32 Fill { get; init; }
    /// <summary>
    /// Tells a missing fill from a real colour, since Fill holds the default value in both "none"
    /// and no attribute.
    /// </summary>
    public bool HasFill { get; init; }
    public Color32 Stroke { get; init; }
    /// <summary>
    /// 0 without a stroke, 1 when a stroke colour is given without a width.
    /// </summary>
    public float StrokeWidth { get; init; }
}

/// <summary>
/// What Parse guarantees to users of the result: lines run from 1 to LineCount without gaps, and
/// the fill of each shape that is not a detail is in its line's palette.
/// </summary>
internal sealed class ItemSvg
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required float OutlineWidth { get; init; }
    public required List<ItemShape> Shapes { get; init; }

    /// <summary>Per line (index j-1): the crayons offered, from data-colors or the fills in order.</summary>
    public required List<Color32[]> Palettes { get; init; }

    public int LineCount => Palettes.Count;

    /// <summary>Lines that turn about a pivot of their own: each lies over the others, neither cutting nor cut by them.</summary>
    public required HashSet<int> Floating { get; init; }

    /// <summary>The line that takes the details drawn outside every line group: the first that stays put.</summary>
    public int DetailLine => Enumerable.Range(1, LineCount).FirstOrDefault(j => !Floating.Contains(j), 1);

    /// <summary>Whether two shapes' lines compete for pixels: a floating line only with itself.</summary>
    public bool Compete(int line, int other) =>
        line == other || (!Floating.Contains(line) && !Floating.Contains(other));

    public static readonly Color32 OutlineColor = new(0x3b, 0x2a, 0x20, 255);

    public static ItemSvg Parse(string file, string text)
    {
        XElement svg;
        try { svg = XElement.Parse(text); }
        catch (System.Xml.XmlException ex) { throw new ContentException(file, "", $"not valid SVG: {ex.Message}"); }
        var (w, h) = SvgSize(file, svg);
        var shapes = new List<ItemShape>();
        var palettes = new SortedDictionary<int, List<Color32>>();
        var explicitPalettes = new Dictionary<int, Color32[]>();
        var floating = new HashSet<int>();
        // The viewBox scale goes in before any element's transform, so the paths come out in item
        // pixels and not in the units of the drawing.
        var baseMatrix = ViewBoxMatrix(svg, w, h);
        Walk(file, svg, baseMatrix, 0, shapes, palettes, explicitPalettes, floating);

        var lines = palettes.Keys.ToList();
        // The keys come sorted, so index i must hold line i + 1; line1 and line3 alone fail at i =
        // 1, where 3 is not 2. This also refuses line0, and it is what lets Palettes be indexed by
        // j - 1.
        for (var i = 0; i < lines.Count; i++)
            if (lines[i] != i + 1) throw new ContentException(file, "", $"lines must be numbered line1, line2, ... without gaps (found line{lines[i]})");
        if (lines.Count == 0) throw new ContentException(file, "", "an item needs at least the group \"line1\"");
        var result = new List<Color32[]>();
        foreach (var j in lines)
        {
            if (explicitPalettes.TryGetValue(j, out var given))
            {
                // With data-colors the palette keeps the order written there, and each fill must
                // be one of its entries. Without it, the fills serve in drawing order, repeats
                // dropped: red, blue, red gives red, blue.
                foreach (var c in palettes[j])
                    if (!given.Contains(c)) throw new ContentException(file, "line" + j, $"fill {c} is not among the line's data-colors");
                result.Add(given);
            }
            else result.Add(palettes[j].Distinct().ToArray());
            if (result[^1].Length == 0) throw new ContentException(file, "line" + j, "the line has no paintable shape");
        }
        var outline = svg.Attribute("data-outline") is { } o ? ParseFloat(o.Value) : 7f;
        return new ItemSvg { Width = w, Height = h, OutlineWidth = outline, Shapes = shapes, Palettes = result, Floating = floating };
    }

    internal static (int W, int H) SvgSize(string file, XElement svg)
    {
        var w = svg.Attribute("width")?.Value;
        var h = svg.Attribute("height")?.Value;
        if (w is null || h is null) throw new ContentException(file, "", "the svg element needs width and height in pixels");
        // Fractions round up, so a width of "100.2px" gives 101 whole pixels.
        return ((int)MathF.Ceiling(ParseFloat(w.Replace("px", ""))), (int)MathF.Ceiling(ParseFloat(h.Replace("px", ""))));
    }

    /// <summary>
    /// Maps viewBox units to item pixels, each axis scaled on its own. With viewBox "10 20 100 50"
    /// on a 200 x 100 item, the point (60, 45) first moves to (50, 25) and then doubles to (100,
    /// 50). A missing or unusable viewBox leaves coordinates as they are.
    /// </summary>
    internal static SKMatrix ViewBoxMatrix(XElement svg, int w, int h)
    {
        var vb = svg.Attribute("viewBox")?.Value;
        if (vb is null) return SKMatrix.Identity;
        var n = Numbers(vb);
        if (n.Count != 4 || n[2] <= 0 || n[3] <= 0) return SKMatrix.Identity;
        return SKMatrix.CreateScale(w / n[2], h / n[3]).PreConcat(SKMatrix.CreateTranslation(-n[0], -n[1]));
    }

    /// <summary>
    /// The line argument is the number of the enclosing line group, or 0 outside; the collections
    /// are shared by the whole recursion and filled in document order.
    /// </summary>
    private static void Walk(string file, XElement e, SKMatrix m, int line, List<ItemShape> shapes,
        SortedDictionary<int, List<Color32>> palettes, Dictionary<int, Color32[]> explicitPalettes, HashSet<int> floating)
    {
        foreach (var child in e.Elements())
        {
            var name = child.Name.LocalName;
            if (name is "defs" or "title" or "desc" or "metadata") continue;
            // PreConcat applies the child's own transform first and those of its ancestors after
            // it, as nesting in SVG requires.
            var cm = m.PreConcat(ParseTransform(child.Attribute("transform")?.Value));
            if (name == "g")
            {
                // A plain group keeps the line it sits in, so groups may be nested freely within a
                // line.
                var l = line;
                var id = child.Attribute("id")?.Value;
                if (id is not null && id.StartsWith("line", StringComparison.Ordinal) && int.TryParse(id.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var j))
                {
                    if (line != 0) throw new ContentException(file, id, "a line group cannot sit inside another line");
                    if (palettes.ContainsKey(j)) throw new ContentException(file, id, "a second group with this id");
                    l = j;
                    // Registered on entry, even before a shape is found, so that an empty group
                    // still counts in the numbering and a repeated id is caught.
                    palettes[j] = new List<Color32>();
                    if (child.Attribute("data-pivot") is not null) floating.Add(j);
                    if (child.Attribute("data-colors") is { } dc)
                        explicitPalettes[j] = dc.Value.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries).Select(s => Hex(file, id, s)).ToArray();
                }
                Walk(file, child, cm, l, shapes, palettes, explicitPalettes, floating);
                continue;
            }
            // Elements that ShapeData does not know give null and are passed over, with anything
            // inside them.
            var path = ShapePath(child);
            if (path is null) continue;
            path.Transform(cm);
            var detail = line == 0 || child.Attribute("data-role")?.Value == "detail";
            var where = line == 0 ? name : "line" + line;
            var fillText = child.Attribute("fill")?.Value;
            // Only the shape's own attribute counts: a fill set on a parent group or in a style is
            // not seen, and a missing one means no fill, not SVG's black.
            var hasFill = fillText is not null && fillText != "none";
            var fill = hasFill ? Hex(file, where, fillText!) : default;
            if (!detail)
            {
                if (!hasFill) throw new ContentException(file, where, $"a sub-region ({name}) needs its reference colour as fill");
                palettes[line].Add(fill);
            }
            var strokeText = child.Attribute("stroke")?.Value;
            shapes.Add(new ItemShape
            {
                Path = path,
                Line = line,
                Detail = detail,
                Fill = fill,
                HasFill = hasFill,
                Stroke = strokeText is not null && strokeText != "none" ? Hex(file, where, strokeText) : default,
                StrokeWidth = strokeText is not null && strokeText != "none"
                    ? (child.Attribute("stroke-width") is { } sw ? ParseFloat(sw.Value) : 1f) : 0f,
            });
        }
    }

    private static SKPath? ShapePath(XElement e)
    {
        var d = ShapeData(e);
        return d is null ? null : SKPath.ParseSvgPathData(d);
    }

    // Every basic shape as path data, so one parser covers them all.
    private static string? ShapeData(XElement e)
    {
        float A(string n, float d = 0f) => e.Attribute(n) is { } a ? ParseFloat(a.Value) : d;
        // Invariant culture keeps the decimal sign a point; a decimal comma would read as a
        // separator in path data. "R" keeps the float's full precision.
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        switch (e.Name.LocalName)
        {
            case "path":
                return e.Attribute("d")?.Value;
            case "rect":
            {
                float x = A("x"), y = A("y"), w = A("width"), h = A("height");
                // A missing radius copies the other, then each is capped at half its side: a 100 x
                // 20 rect with only rx="30" gets rx 30 and ry 10. If either ends at 0, the corners
                // are square.
                var rx = Math.Min(A("rx", A("ry")), w / 2);
                var ry = Math.Min(A("ry", A("rx")), h / 2);
                if (rx <= 0 || ry <= 0) return $"M{F(x)},{F(y)} h{F(w)} v{F(h)} h{F(-w)} Z";
                return $"M{F(x + rx)},{F(y)} H{F(x + w - rx)} A{F(rx)},{F(ry)} 0 0 1 {F(x + w)},{F(y + ry)} V{F(y + h - ry)} " +
                       $"A{F(rx)},{F(ry)} 0 0 1 {F(x + w - rx)},{F(y + h)} H{F(x + rx)} A{F(rx)},{F(ry)} 0 0 1 {F(x)},{F(y + h - ry)} " +
                       $"V{F(y + ry)} A{F(rx)},{F(ry)} 0 0 1 {F(x + rx)},{F(y)} Z";
            }
            case "circle":
                return Ellipse(A("cx"), A("cy"), A("r"), A("r"));
            case "ellipse":
                return Ellipse(A("cx"), A("cy"), A("rx"), A("ry"));
            case "polygon":
            {
                var n = Numbers(e.Attribute("points")?.Value ?? "");
                // Fewer than three points enclose no area, so there is no shape; this also covers
                // a missing points attribute. The loop below drops an odd number left at the end.
                if (n.Count < 6) return null;
                var sb = new System.Text.StringBuilder($"M{F(n[0])},{F(n[1])}");
                for (var i = 2; i + 1 < n.Count; i += 2) sb.Append($" L{F(n[i])},{F(n[i + 1])}");
                return sb.Append(" Z").ToString();
            }
            default:
                return null;
        }

        // Two half arcs, left to right and back, because an SVG arc whose ends coincide draws
        // nothing.
        static string Ellipse(float cx, float cy, float rx, float ry) =>
            $"M{F(cx - rx)},{F(cy)} A{F(rx)},{F(ry)} 0 1 0 {F(cx + rx)},{F(cy)} A{F(rx)},{F(ry)} 0 1 0 {F(cx - rx)},{F(cy)} Z";
    }

    /// <summary>
    /// Multiplies the listed transforms from left to right, so the rightmost acts on a point first:
    /// "translate(10,0) scale(2)" takes (1, 1) to (2, 2) and then to (12, 2). Null or blank text
    /// gives the identity.
    /// </summary>
    internal static SKMatrix ParseTransform(string? text)
    {
        var m = SKMatrix.Identity;
        if (string.IsNullOrWhiteSpace(text)) return m;
        var rest = text.AsSpan();
        while (true)
        {
            var open = rest.IndexOf('(');
            if (open < 0) break;
            var close = rest.IndexOf(')');
            // Transforms in a list may be parted by commas, which would otherwise stick to the
            // next name and make it unknown.
            var kind = rest[..open].Trim().TrimStart(',').Trim().ToString();
            var n = Numbers(rest[(open + 1)..close].ToString());
            // SVG lists a matrix column by column while SKMatrix takes it by rows, hence the order
            // 0, 2, 4, 1, 3, 5. A single number scales both axes but translates only x; an unknown
            // name changes nothing.
            SKMatrix t = kind switch
            {
                "translate" => SKMatrix.CreateTranslation(n[0], n.Count > 1 ? n[1] : 0f),
                "scale" => SKMatrix.CreateScale(n[0], n.Count > 1 ? n[1] : n[0]),
                "rotate" => n.Count >= 3 ? SKMatrix.CreateRotationDegrees(n[0], n[1], n[2]) : SKMatrix.CreateRotationDegrees(n[0]),
                "matrix" => new SKMatrix(n[0], n[2], n[4], n[1], n[3], n[5], 0, 0, 1),
                "skewX" => SKMatrix.CreateSkew(MathF.Tan(n[0] * MathF.PI / 180f), 0),
                "skewY" => SKMatrix.CreateSkew(0, MathF.Tan(n[0] * MathF.PI / 180f)),
                _ => SKMatrix.Identity,
            };
            m = m.PreConcat(t);
            rest = rest[(close + 1)..];
        }
        return m;
    }

    private static List<float> Numbers(string s) =>
        s.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).Select(ParseFloat).ToList();

    /// <summary>
    /// Accepts a bare number only and throws on a unit, which is why SvgSize strips "px"
    /// beforehand.
    /// </summary>
    private static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reports a bad colour with the place the caller names, the line's id or, outside the lines,
    /// the element's name.
    /// </summary>
    private static Color32 Hex(string file, string where, string text) =>
        Color32.TryParseHex(text.Trim(), out var c) ? c : throw new ContentException(file, where, $"not a colour: \"{text}\" (write #RRGGBB)");
}
