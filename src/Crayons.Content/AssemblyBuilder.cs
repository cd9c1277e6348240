using System.Numerics;
using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// Builds a canvas item as the assembly screen shows it, from the item's baked art: the item's
/// sprite (canvas view NAME + "s", item view NAME) with a tap box, its click sent as
/// "onTouchClickItem" to the object it is built under (the screen), its zoom; under "spread" one
/// piece per line (sprite, hue, a box fitted to it, touch and drag), scattered beside the opened
/// item; under "pos" the slots of the same names where the pieces go, hidden or shown by the screen.
/// </summary>
internal static class AssemblyBuilder
{
    public const string ClickMethod = "onTouchClickItem";

    public static IEnumerable<string> ChildPaths(int pieces)
    {
        yield return "spread";
        yield return "pos";
        for (var j = 1; j <= pieces; j++)
        {
            yield return "spread/piece" + j;
            yield return "pos/piece" + j;
        }
    }

    /// <summary>The pictures of every assembly item in these entries, made side by side before the build needs them one by one.</summary>
    public static void Prepare(IEnumerable<ObjectDef> defs, ArtLibrary art)
    {
        var items = new List<ItemArt>();
        void Walk(IEnumerable<ObjectDef> ds)
        {
            foreach (var d in ds)
            {
                if (d.Assembly is not null && art.GetItem(d.Assembly) is { } item) items.Add(item);
                Walk(d.Children);
            }
        }
        Walk(defs);
        if (items.Count > 1) AssemblyArt.Prepare(items);
    }

    public static void Build(GameObject obj, ObjectDef def, BuildScope scope, string path)
    {
        var art = scope.Library.Art.GetItem(def.Assembly!)!;
        var pictures = AssemblyArt.Of(art);
        var (itemView, canvasView, pieces) = pictures.Sprites(art.Name, scope.Library.Art);
        var engine = scope.Engine;
        engine.Assets.AddSprite(itemView);
        engine.Assets.AddSprite(canvasView);
        foreach (var p in pieces) engine.Assets.AddSprite(p);

        var layer = def.ItemSortingLayer;
        var order = def.ItemSortingOrder;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = canvasView;
        sprite.SortingLayerName = layer;
        sprite.SortingOrder = order;
        var d = art.Drawn;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3((d.MaxX - d.MinX) / 100f, (d.MaxY - d.MinY) / 100f, 0.2f);
        box.Center = new Vector3(Centre(d.MinX, d.MaxX, art.Width), Centre(d.MinY, d.MaxY, art.Height), 0f);
        var touch = obj.AddComponent<TouchItem>();
        touch.ClickMethod = ClickMethod;
        touch.MessageTarget = obj.Transform.Parent?.GameObject;

        var rate = AssemblyLayout.Rate(new Vector2(d.MaxX - d.MinX, d.MaxY - d.MinY) / 100f);
        AddFields(obj, scope, "ScaleRate", ("r", rate), ("p", AssemblyLayout.Lift));

        var spread = engine.CreateObject("spread", obj.Transform);
        scope.Add(path + "/spread", spread);
        var pos = engine.CreateObject("pos", obj.Transform);
        scope.Add(path + "/pos", pos);
        var sizes = pictures.Pieces.Select(p => new Vector2(p.Image.Width, p.Image.Height) / (100f * AssemblyArt.Scale)).ToArray();
        var places = AssemblyLayout.Spread(sizes, rate);
        for (var j = 1; j <= pieces.Length; j++)
        {
            var name = "piece" + j;
            var b = pictures.Pieces[j - 1].Box;
            var piece = Part(engine, spread, name, pieces[j - 1], SortingLayers.Default, order + 2, scope);
            scope.Add(path + "/spread/" + name, piece);
            piece.Transform.LocalPosition = places[j - 1].Local;
            piece.Transform.LocalScale = new Vector3(places[j - 1].Scale, places[j - 1].Scale, 1f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(sizes[j - 1], 0.2f);
            piece.AddComponent<TouchItem>();
            piece.AddComponent<DragItem>().FollowsTouchItem = false;

            var slot = Part(engine, pos, name, pieces[j - 1], layer, order + 1, scope);
            scope.Add(path + "/pos/" + name, slot);
            slot.Transform.LocalPosition = new Vector3(Centre(b.MinX, b.MaxX, art.Width), Centre(b.MinY, b.MaxY, art.Height), 0f);
        }
        spread.SetActive(false);
    }

    private static GameObject Part(Engine engine, GameObject parent, string name, Sprite picture, string layer, int order, BuildScope scope)
    {
        var o = engine.CreateObject(name, parent.Transform);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = picture;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        AddFields(o, scope, "HEV");
        return o;
    }

    /// <summary>A component of the game's by its registered name, with fields set; skipped when the registry lacks it.</summary>
    private static void AddFields(GameObject o, BuildScope scope, string type, params (string Field, object Value)[] fields)
    {
        if (!scope.Library.Registry.TryGet(type, out var t)) return;
        var c = t.Create();
        o.AddComponent(c);
        foreach (var (field, value) in fields)
            if (t.TryGetMember(field, out var m)) m.Set(c, value);
    }

    /// <summary>The middle of a pixel span, in world units from the item's centre.</summary>
    private static float Centre(int min, int max, int size) => (min + max - size) / 200f;
}
