/*
 * Checks the game's real content, read once through GameContent, by building it in headless worlds
 * and looking at the result. The scene tests create a TestWorld, load a scene, step a few frames
 * where scripts must have run, and then inspect the object tree. CanvasRules holds the checks that
 * the canvas tests share: CheckItem for the structure of one item and CheckItemsApart for
 * overlapping tap boxes. Other tests cover which textures scene loads share and whether the font
 * has a glyph for the texts shown.
 */
using Crayons.Colouring;
using Crayons.Content;
using Crayons.Platform;
using SkiaSharp;

namespace Crayons.Content.Tests;

/// <summary>Every scene, template, picture and text of the game's content.</summary>
public class ContentTests
{
    /// <summary>
    /// The cases come from the content itself, so a new scene or item picture is covered without a
    /// change here.
    /// </summary>
    public static TheoryData<string> SceneNames() => new(GameContent.Library.Scenes.Keys);
    public static TheoryData<string> ItemNames() => new(GameContent.Library.Art.ItemNames);

    [Fact]
    public void Every_scene_and_template_builds_without_a_problem()
    {
        // Validate goes first, so a fault in the files is reported as such before any scene is
        // built from them.
        GameContent.Library.Validate();
        foreach (var scene in GameContent.Library.Scenes.Keys)
        {
            // A new world for every scene keeps the problems and objects of one from showing up
            // under another's name.
            using var host = new TestWorld(1152, 768).WithContent();
            host.Engine.Scenes.LoadNow(scene);
            // Three frames are run so that problems raised after the build, during updates, are
            // caught too.
            host.Step(3);
            Assert.True(!host.Problems.Any(), scene + ": " + string.Join("\n", host.Problems.Select(p => p.Message)));
        }
        // a group of roots is built by the scenes that place it
        foreach (var template in GameContent.Library.Templates.Values.Where(t => !t.IsGroup))
        {
            using var host = new TestWorld(1152, 768).WithContent();
            host.Engine.Instantiate(template);
            host.Step(3);
            Assert.True(!host.Problems.Any(), template.Name + ": " + string.Join("\n", host.Problems.Select(p => p.Message)));
        }
    }

    [Theory]
    [MemberData(nameof(ItemNames))]
    public void Item_layers_keep_the_rules_the_brush_and_the_score_rely_on(string item) =>
        ItemRules.Check(GameContent.Library.Art, item, minSquare: 24);

    [Fact]
    public void Canvas_13_has_its_background_hut_items_and_animations()
    {
        using var host = new TestWorld(1152, 768).WithContent();
        host.Engine.Scenes.LoadNow("puzzleGame13");
        var root = host.Engine.Find("PanelDraw")!.Transform.Find("Canvas13Actions")!;
        Assert.NotNull(root.Find("bg")?.GameObject.GetComponent<SpriteRenderer>()?.Sprite);
        Assert.NotNull(root.Find("hutt"));
        // Both animations must be in the scene but switched off at the start; a missing one fails
        // at the lookup.
        foreach (var action in new[] { "butterfly", "sparkles" })
            Assert.False(root.Find(action)!.GameObject.ActiveSelf);

        var items = root.Children.Where(c => c.Name.StartsWith("item", StringComparison.Ordinal)).Select(c => c.Name).ToList();
        Assert.True(items.Count >= 3);
        // The names must run from item1 without a gap and in child order: three items have to be
        // item1, item2, item3.
        Assert.Equal(Enumerable.Range(1, items.Count).Select(k => "item" + k), items);
        foreach (var name in items) CanvasRules.CheckItem(root.Find(name)!);
        CanvasRules.CheckItemsApart(items.Select(n => root.Find(n)!).ToList());
    }

    /// <summary>
    /// Each row gives the canvas number, the least number of items, and whether a background and a
    /// hut must be set. A false only skips that check; it doesn't demand that the object is absent.
    /// </summary>
    [Theory]
    [InlineData(14, 6, true, true)]
    [InlineData(15, 3, false, false)]
    [InlineData(16, 3, true, true)]
    [InlineData(17, 2, false, false)]
    [InlineData(18, 3, false, false)]
    [InlineData(19, 5, true, false)]
    [InlineData(20, 3, true, false)]
    [InlineData(21, 10, true, false)]
    [InlineData(22, 2, true, false)]
    public void Layout_canvas_has_the_objects_its_script_moves_and_items_a_tap_tells_apart(int n, int minItems, bool hasBg, bool hasHut)
    {
        // The script lays the items out for the screen at its start, so each shape of screen gets its own look.
        foreach (var (w, h) in new[] { (1280, 720), (1152, 768), (1024, 768) })
        {
            using var host = new TestWorld(w, h).WithContent();
            host.Engine.Scenes.LoadNow("puzzleGame" + n);
            var root = host.Engine.Find("PanelDraw")!.Transform.Find($"Canvas{n}Actions")!;
            var script = root.GameObject.GetComponent<Crayons.Pictures.LayoutCanvas>()!;
            // The script's class name must end in the canvas number, so puzzleGame14 needs
            // CanvasActions14.
            Assert.Equal("CanvasActions" + n, script.GetType().Name);
            if (hasBg) Assert.NotNull(script.bg);
            // The cast also requires the script to be a HutLayoutCanvas; another type throws here.
            if (hasHut) Assert.NotNull(((Crayons.Pictures.HutLayoutCanvas)script).hutt);

            var items = root.Children.Where(c => c.Name.StartsWith("item", StringComparison.Ordinal)).ToList();
            Assert.True(items.Count >= minItems, $"canvas {n} has {items.Count} items");
            Assert.Equal(Enumerable.Range(1, items.Count).Select(k => "item" + k), items.Select(i => i.Name));
            // The script's array must list the same objects in the same order as the children.
            Assert.Equal(items.Select(i => i.GameObject), script.itemGO!);
            foreach (var item in items) CanvasRules.CheckItem(item);
            // The frames let the script lay out the items for this screen size; checking for
            // overlap before them would test the positions stored in the scene.
            host.Step(3);
            CanvasRules.CheckItemsApart(items, $"canvas {n} at {w}x{h}: ");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void Animated_canvas_items_a_tap_tells_apart_on_every_shape_of_screen(int n)
    {
        // The animated canvases move items by their layout too, so each shape of screen is checked after it.
        foreach (var (w, h) in new[] { (1280, 720), (1152, 768), (1024, 768) })
        {
            using var host = new TestWorld(w, h).WithContent();
            // This is static state that outlives the world, so it is set for each case before its
            // scene loads.
            Crayons.Frame.Exchange.CanvasName2 = "Canvas" + n;
            host.Engine.Scenes.LoadNow("puzzleGame" + n);
            host.Step(3);
            var root = host.Engine.Find("PanelDraw")!.Transform.Find($"Canvas{n}Actions")!;
            // Looks up item1 to item20 and stops at the first number not found: with item3
            // missing, only item1 and item2 would be compared. No minimum is asked for here.
            var items = Enumerable.Range(1, 20).Select(k => root.Find("item" + k)).TakeWhile(i => i is not null).ToList();
            CanvasRules.CheckItemsApart(items!, $"canvas {n} at {w}x{h}: ");
        }
    }

    [Fact]
    public void Every_scene_load_gets_fresh_paint_textures_and_shares_the_rest()
    {
        using var host = new TestWorld(1152, 768).WithContent();
        host.Engine.Scenes.LoadNow("puzzleGame13");
        var first = Layers(host.Engine);
        // Marks one white pixel of the paint layer with a colour to search for after the reload. A
        // layer without white gives index -1 and fails here.
        first.Draw.Pixels32[first.Draw.Pixels32.IndexOf(Color32.White)] = new Color32(1, 2, 3, 255);
        host.Engine.Scenes.LoadNow("puzzleGame13");
        var second = Layers(host.Engine);

        Assert.NotSame(first.Draw, second.Draw);
        // IndexOf gives -1 when the mark is absent, and adding 1 makes that 0. A mark at index 5
        // would give 6 and fail.
        Assert.Equal(0, second.Draw.ReadPixels32.IndexOf(new Color32(1, 2, 3, 255)) + 1);
        Assert.Same(first.Check, second.Check);

        // Across two engines the same split must hold: the writable "paint_bg" is separate in
        // each, while "c13_bg" is one texture used by both.
        using var other = new TestWorld(1152, 768).WithContent();
        Assert.NotSame(host.Engine.Assets.GetSprite("paint_bg")!.Texture, other.Engine.Assets.GetSprite("paint_bg")!.Texture);
        Assert.Same(host.Engine.Assets.GetSprite("c13_bg")!.Texture, other.Engine.Assets.GetSprite("c13_bg")!.Texture);

        // Fetches the textures of the first item's first line: "draw", which is painted on, and
        // "check", which stays shared.
        static (Texture2D Draw, Texture2D Check) Layers(Engine e)
        {
            var line = e.Find("PanelDraw/Canvas13Actions/item1/line1")!.Transform;
            return (line.Find("draw")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture,
                line.Find("check")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
        }
    }

    [Fact]
    public void Every_text_of_the_content_has_its_glyphs_in_the_font()
    {
        var lib = GameContent.Library;
        using var typeface = SKTypeface.FromFile(lib.FontPath);
        Assert.NotNull(typeface);
        using var font = new SKFont(typeface);
        var texts = new List<(string File, string Text)>();
        // Paths containing ".cache" are passed over, so cached files don't add texts.
        foreach (var file in Directory.EnumerateFiles(lib.Root, "*.json", SearchOption.AllDirectories).Where(f => !f.Contains(".cache")))
        {
            // The content files may hold comments and trailing commas, which the parser rejects by
            // default.
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Collect(doc.RootElement, file, texts);
        }
        // The list lies beside the content folder, not in it. Empty lines and those starting with
        // # are skipped, and the rest count whole.
        var listed = Path.Combine(lib.Root, "..", "tools", "fonts", "texts.txt");
        texts.AddRange(File.ReadAllLines(listed).Where(l => l.Length > 0 && l[0] != '#').Select(l => (listed, l)));
        // Texts the code shows itself (titles, messages) count too: every line of C# with a CJK character.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(lib.Root, "..", "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/")))
            texts.AddRange(File.ReadAllLines(file).Where(l => l.Any(IsCjk)).Select(l => (file, new string(l.Where(IsCjk).ToArray()))));
        // Guards against a wrong path or filter: with no texts collected, the loop below would
        // pass without testing anything.
        Assert.NotEmpty(texts);
        foreach (var (file, text) in texts)
        {
            // Whitespace needs no glyph. The missing characters are gathered, so one failure names
            // all that the font lacks for that text.
            var missing = text.Where(c => !char.IsWhiteSpace(c) && !font.ContainsGlyphs(c.ToString())).ToArray();
            Assert.True(missing.Length == 0, $"{Path.GetFileName(file)}: \"{text}\" needs {new string(missing)}");
        }

        // Tests code point ranges: U+3042 falls in the first and the full-width U+FF01 in the
        // last, while the letter A, U+0041, is in none.
        static bool IsCjk(char c) => c is (>= '\u2e80' and <= '\u9fff') or (>= '\u3000' and <= '\u303f') or (>= '\uff00' and <= '\uffef');

        // Walks objects and arrays down to their strings. Property names are not collected, only
        // values.
        static void Collect(System.Text.Json.JsonElement e, string file, List<(string, string)> texts)
        {
            switch (e.ValueKind)
            {
                case System.Text.Json.JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Collect(p.Value, file, texts); break;
                case System.Text.Json.JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Collect(x, file, texts); break;
                case System.Text.Json.JsonValueKind.String:
                    var s = e.GetString()!;
                    // A string is kept if it has a character beyond ASCII: "café" is, "menu" is
                    // not. A kept string is then tested whole, its ASCII letters included.
                    if (s.Any(c => c > 0x7F)) texts.Add((file, s));
                    break;
            }
        }
    }
}

/// <summary>What the painting screen and the canvas controller expect of an item in a scene.</summary>
internal static class CanvasRules
{
    /// <summary>A tap picks one item: no two items' tap boxes overlap.</summary>
    public static void CheckItemsApart(IReadOnlyList<Transform> items, string where = "")
    {
        // Turns each item into the world rectangle of its tap box. Single throws unless exactly
        // one direct child is tagged "item", so that is a condition of every item passed in.
        var boxes = items.Select(i =>
        {
            // the tap box sits on the line tagged "item" (line1 unless line1 turns about a pivot)
            var line = i.Children.Single(c => c.GameObject.Tag == "item");
            var box = line.GameObject.GetComponent<BoxCollider>()!;
            // The collider's size is in the line's own units, so the scale inherited from its
            // parents is applied; the centre goes through the whole matrix.
            var size = box.Size * line.LossyScale;
            var c = System.Numerics.Vector3.Transform(box.Center, line.LocalToWorldMatrix);
            // The edges lie half a size either side of the centre: a centre of 3 and a size of 2
            // give 2 to 4.
            return (i.Name, MinX: c.X - size.X / 2, MaxX: c.X + size.X / 2, MinY: c.Y - size.Y / 2, MaxY: c.Y + size.Y / 2);
        }).ToList();
        // Starting b after a compares each pair once. Two boxes overlap only if they do so on both
        // axes, and the strict signs let edges touch: 0 to 2 and 2 to 4 count as apart.
        for (var a = 0; a < boxes.Count; a++)
            for (var b = a + 1; b < boxes.Count; b++)
                Assert.False(boxes[a].MinX < boxes[b].MaxX && boxes[b].MinX < boxes[a].MaxX && boxes[a].MinY < boxes[b].MaxY && boxes[b].MinY < boxes[a].MaxY,
                    $"{where}{boxes[a].Name} and {boxes[b].Name} overlap");
    }

    /// <summary>
    /// Checks one item's tree before or after layout. Its children must all be lines, numbered from
    /// line1 in order, and line1 carries both the tag and the collider.
    /// </summary>
    public static void CheckItem(Transform item)
    {
        var children = item.Children.Select(c => c.Name).ToList();
        Assert.Equal(Enumerable.Range(1, children.Count).Select(j => "line" + j), children);
        Assert.Equal("item", item.Find("line1")!.GameObject.Tag);
        Assert.NotNull(item.Find("line1")!.GameObject.GetComponent<BoxCollider>());
        foreach (var line in item.Children)
        {
            var names = line.Children.Select(c => c.Name).ToHashSet();
            // The listed names are the least a line must have; further children are allowed.
            Assert.Superset(new HashSet<string> { "check", "draw", "normal", "lineScale", "p3" }, names);
            var draw = line.Find("draw")!.GameObject.GetComponent<SpriteRenderer>()!;
            var check = line.Find("check")!.GameObject.GetComponent<SpriteRenderer>()!;
            // Both layers need the same pixel size, so that one position means the same place in
            // each.
            Assert.Equal((check.Sprite!.Texture.Width, check.Sprite.Texture.Height), (draw.Sprite!.Texture.Width, draw.Sprite.Texture.Height));
            // Only "draw" may show at the start; the other three renderers exist but are switched
            // off.
            Assert.True(draw.Enabled && !check.Enabled && !line.Find("normal")!.GameObject.GetComponent<SpriteRenderer>()!.Enabled
                && !line.Find("lineScale")!.GameObject.GetComponent<SpriteRenderer>()!.Enabled);
            Assert.NotNull(line.GameObject.GetComponent<SpriteRenderer>());

            // p3 sits on the lower-left pixel corner of draw (and so of check).
            var lowerLeft = draw.Transform.Position + new System.Numerics.Vector3(draw.Sprite.LocalBounds.X, draw.Sprite.LocalBounds.Y, 0);
            Assert.True(System.Numerics.Vector3.Distance(lowerLeft, line.Find("p3")!.Position) < 1e-5f);

            // Each line needs at least one colour, and every colour must be fully opaque.
            var colors = line.GameObject.GetComponent<ItemColor>()!.colors;
            Assert.NotEmpty(colors);
            Assert.All(colors, c => Assert.Equal(1f, c.a));
        }
    }
}
