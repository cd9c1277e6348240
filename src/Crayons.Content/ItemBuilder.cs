using System.Numerics;
using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// Builds a canvas item from its baked art: children "line1".. each with "check", "draw",
/// "normal", "lineScale" and "p3", the line's palette on its ItemColor, and a collider tagged
/// "item" on the first line without a pivot (usually "line1") over the item's drawn pixels. The
/// layers keep the item's full size; a pivoted line lies two sorting orders above the others.
/// </summary>
internal static class ItemBuilder
{
    public static readonly string[] LineChildren = ["check", "draw", "normal", "lineScale", "p3"];

    /// <summary>The component that carries a line's palette, and its field.</summary>
    public const string PaletteType = "ItemColor", PaletteField = "colors";

    /// <summary>The palette component, when the registry offers it with a field that takes colours.</summary>
    public static bool TryPalette(ComponentRegistry registry, out ComponentType type, out ComponentMember colors)
    {
        colors = null!;
        return registry.TryGet(PaletteType, out type) && type.TryGetMember(PaletteField, out colors)
            && (colors.Type == typeof(Color[]) || colors.Type == typeof(List<Color>));
    }

    public static IEnumerable<string> ChildPaths(int lines)
    {
        for (var j = 1; j <= lines; j++)
        {
            yield return "line" + j;
            foreach (var c in LineChildren) yield return $"line{j}/{c}";
        }
    }

    public static void Build(GameObject obj, ObjectDef def, BuildScope scope, string path)
    {
        var art = scope.Library.Art.GetItem(def.Item!)!;
        var sprites = scope.Library.Art.ItemSprites(art);
        var registry = scope.Library.Registry;
        var layer = def.ItemSortingLayer;
        var baseOrder = def.ItemSortingOrder;
        var engine = scope.Engine;
        // The tap box goes on the first line that stays put, so it does not turn with a propeller.
        var tapLine = Enumerable.Range(1, art.Lines.Length).FirstOrDefault(j => !art.Pivots.ContainsKey(j), 1);
        for (var j = 1; j <= art.Lines.Length; j++)
        {
            var s = sprites[j - 1];
            var line = engine.CreateObject("line" + j, obj.Transform);
            var linePath = path + "/line" + j;
            scope.Add(linePath, line);
            // A line with a pivot of its own stands there, its layers drawn about it, so it turns in place.
            var at = Vector3.Zero;
            var order = baseOrder;
            if (art.Pivots.TryGetValue(j, out var pivot))
            {
                // It lies over the item's other lines, which stay whole beneath it as it turns.
                order += 2;
                at = LinePivots.Offset(pivot, art.Width, art.Height);
                line.Transform.LocalPosition = at;
                s = new LineSprites(
                    LinePivots.About(s.Check, pivot, art.Width, art.Height),
                    LinePivots.About(s.Draw, pivot, art.Width, art.Height),
                    LinePivots.About(s.Normal, pivot, art.Width, art.Height),
                    LinePivots.About(s.Outline, pivot, art.Width, art.Height));
            }
            var outline = line.AddComponent<SpriteRenderer>();
            outline.Sprite = s.Outline;
            outline.SortingLayerName = layer;
            outline.SortingOrder = order + 1;
            if (j == tapLine)
            {
                line.Tag = "item";
                // The tap box covers what is drawn, not the canvas's empty margins, so a
                // neighbour's visible part next to this item is the neighbour's to take.
                var d = art.Drawn;
                var box = line.AddComponent<BoxCollider>();
                box.Size = new Vector3((d.MaxX - d.MinX) / 100f, (d.MaxY - d.MinY) / 100f, 0.2f);
                box.Center = new Vector3((d.MinX + d.MaxX - art.Width) / 200f, (d.MinY + d.MaxY - art.Height) / 200f, 0f) - at;
            }
            // the reader has refused an item whose palette component the registry lacks
            if (!TryPalette(registry, out var itemColor, out var colors))
                throw new ContentException(def.File, linePath, $"a canvas item needs the component type '{PaletteType}' with a colour list '{PaletteField}'");
            var c = itemColor.Create();
            line.AddComponent(c);
            var palette = art.Lines[j - 1].Colors.Select(x => (Color)x).ToArray();
            colors.Set(c, colors.Type.IsArray ? palette : palette.ToList());

            Child("check", s.Check, enabled: false, order);
            Child("draw", ArtLibrary.Copy(s.Draw), enabled: true, order);
            Child("normal", s.Normal, enabled: false, order);
            Child("lineScale", s.Outline, enabled: false, order + 1);
            var p3 = engine.CreateObject("p3", line.Transform);
            p3.Transform.LocalPosition = new Vector3(-art.Width / 200f, -art.Height / 200f, 0f) - at;
            scope.Add(linePath + "/p3", p3);

            void Child(string name, Sprite sprite, bool enabled, int sortingOrder)
            {
                var o = engine.CreateObject(name, line.Transform);
                scope.Add(linePath + "/" + name, o);
                var r = o.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingLayerName = layer;
                r.SortingOrder = sortingOrder;
                r.Enabled = enabled;
            }
        }
    }
}

/// <summary>The shared sprites of one line; "draw" is copied for every build.</summary>
internal sealed record LineSprites(Sprite Check, Sprite Draw, Sprite Normal, Sprite Outline);
