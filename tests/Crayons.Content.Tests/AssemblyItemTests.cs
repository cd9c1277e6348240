/*
 * Tests how an "assembly" entry in a scene turns into a playable item: a root sprite with a
 * "spread" child holding loose pieces and a "pos" child holding the slots they belong in. Most
 * tests write a small SVG and scene to a temporary content folder, bake and install it through
 * Build, then inspect the built objects and their texture pixels. Others cover sharing pictures
 * between visits, giving them back when the scene changes, the scattering done by AssemblyLayout,
 * and the errors Validate raises for wrong entries. SVG points have y downward with 100 units to a
 * world unit, while the scene's y goes upward.
 */
using System.Numerics;
using Crayons.Colouring;
using Crayons.Content;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Content.Tests;

public class AssemblyItemTests
{
    private const string Scene = """
        { "objects": [ { "name": "PanelTolm", "children": [
            { "name": "item1", "assembly": "house", "position": [1, -1], "sortingOrder": 10 } ] } ] }
        """;

    /// <summary>
    /// Bakes the folder's art before reading the content, because the library needs the baked art
    /// to build assembly items from.
    /// </summary>
    private static (TestWorld World, GameObject Item) Build(ContentFolder folder) =>
        Build(ContentLibrary.Read(folder.Root, GameContent.Registry, ArtLibrary.Bake(folder.Root, folder.CacheDir)));

    /// <summary>
    /// Takes a library that has already been read, so a test can open the same one in two worlds.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static (TestWorld World, GameObject Item) Build(ContentLibrary lib)
    {
        var w = new TestWorld();
        lib.Install(w.Engine);
        w.Engine.Scenes.LoadNow("colorGame1");
        return (w, w.Engine.Find("PanelTolm/item1")!);
    }

    [Fact]
    public void Each_line_of_the_item_becomes_a_piece_with_a_slot_of_its_name_where_the_line_is()
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House).With("scenes/colorGame1.json", Scene);
        var (w, item) = Build(folder);
        using var world = w;
        Assert.Empty(w.Problems);

        Assert.Equal("houses", item.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.NotNull(w.Engine.Assets.GetSprite("house"));
        var touch = item.GetComponent<TouchItem>()!;
        Assert.Equal(("onTouchClickItem", "PanelTolm"), (touch.ClickMethod, touch.MessageTarget?.Name));
        Assert.True(item.GetComponent<ScaleRate>()!.r > 0f);

        var spread = item.Transform.Find("spread")!.GameObject;
        var pos = item.Transform.Find("pos")!.GameObject;
        // The loose pieces start hidden; Find still reaches them, since it goes by the hierarchy.
        Assert.False(spread.ActiveSelf);
        Assert.Equal(["piece1", "piece2"], spread.Transform.Children.Select(c => c.Name));
        Assert.Equal(["piece1", "piece2"], pos.Transform.Children.Select(c => c.Name));
        for (var j = 1; j <= 2; j++)
        {
            var piece = spread.Transform.Find("piece" + j)!.GameObject;
            var slot = pos.Transform.Find("piece" + j)!.GameObject;
            Assert.Equal(piece.Transform.ChildCount, slot.Transform.ChildCount);
            Assert.NotNull(piece.GetComponent<HEV>());
            Assert.NotNull(slot.GetComponent<HEV>());
            Assert.False(piece.GetComponent<DragItem>()!.FollowsTouchItem);
            Assert.NotNull(piece.GetComponent<TouchItem>());
            var sprite = piece.GetComponent<SpriteRenderer>()!;
            Assert.Equal("house_piece" + j, sprite.SpriteName);
            // Piece and slot share one sprite object, so the picture that lands is exactly the one
            // the slot shows.
            Assert.Same(sprite.Sprite, slot.GetComponent<SpriteRenderer>()!.Sprite);
            var bounds = sprite.UntrimmedBounds;
            // The collider is sized by the untrimmed bounds, so transparent margins cut from the
            // texture do not shrink the area to touch. Near allows for small rounding differences.
            Assert.Equal(new Vector3(bounds.Width, bounds.Height, 0.2f), piece.GetComponent<BoxCollider>()!.Size, new Near(0.011f));
            Assert.True(piece.Transform.LocalScale.X < 1f, "a scattered piece grows on the way to its slot");
        }

        // the door (svg x 80..120, y 70..140 of 200 x 160) sits below the wall's middle
        var door = pos.Transform.Find("piece2")!.LocalPosition;
        // The door's centre is svg (100, 105) and the picture's is (100, 80), so x is 0 and y is
        // (80 - 105) / 100 = -0.25, below the middle because y turns upward in the scene.
        Assert.Equal(0f, door.X, 2);
        Assert.Equal((160f - 105f - 80f) / 100f, door.Y, 1);
        Assert.Equal(0f, pos.Transform.Find("piece1")!.LocalPosition.X, 1);
    }

    [Fact]
    public void A_second_visit_shares_the_first_ones_pictures()
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House).With("scenes/colorGame1.json", Scene);
        // One library serves both worlds: the sharing tested here is held by the library's art, so
        // baking twice would give separate sprites.
        var lib = ContentLibrary.Read(folder.Root, GameContent.Registry, ArtLibrary.Bake(folder.Root, folder.CacheDir));
        var (w1, first) = Build(lib);
        var (w2, second) = Build(lib);
        using var a = w1;
        using var b = w2;
        Sprite Of(GameObject item, string path) => item.Transform.Find(path)!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Same(first.GetComponent<SpriteRenderer>()!.Sprite, second.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(Of(first, "spread/piece2"), Of(second, "spread/piece2"));
    }

    [Fact]
    public void Pieces_are_bold_with_a_neutral_outline_so_their_hue_shows_when_it_turns()
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House).With("scenes/colorGame1.json", Scene);
        var (w, item) = Build(folder);
        using var world = w;
        var door = item.Transform.Find("spread/piece2")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        var middle = door.GetPixel32(door.Width / 2, door.Height / 2);
        var (s, v) = SatVal(middle);
        Assert.True(s >= AssemblyArt.MinSaturation - 0.01f && v >= AssemblyArt.MinValue - 0.01f, $"the door's fill {middle} is bold");
        // Scanning the middle row from the left, the first fully opaque pixel belongs to the
        // outline; half-transparent antialiased pixels before it are skipped, as their colour is a
        // blend.
        var edge = Enumerable.Range(0, door.Width).Select(x => door.GetPixel32(x, door.Height / 2)).First(c => c.a == 255);
        Assert.True(edge.r == edge.g && edge.g == edge.b, $"the outline {edge} is grey");
        Assert.True(edge.r < 80);

        // the wall's piece is the wall only: where the door goes it is see-through
        var wall = item.Transform.Find("spread/piece1")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        // Texture rows count from the bottom, so this point is a quarter of the way up the wall,
        // in the middle of its width, where the door stands.
        Assert.Equal(0, wall.GetPixel32(wall.Width / 2, wall.Height / 4).a);
    }

    [Fact]
    public void An_assembly_scene_that_goes_gives_its_pictures_back_and_they_come_back_the_same()
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House).With("scenes/colorGame1.json", Scene)
            .With("scenes/home.json", """{ "objects": [ { "name": "nothing" } ] }""");
        var lib = folder.Read();
        using var w = new TestWorld();
        lib.Install(w.Engine);
        // Hooked up before the first scene load, so that leaving colorGame1 later gives its
        // pictures back.
        ArtHolding.GiveBackAtSceneLoads(w.Engine, lib.Art);
        // Looks the objects up afresh on each call, because loading the scene again builds new
        // ones; textures from the first visit would say nothing about the second.
        Texture2D[] Pictures()
        {
            var item = w.Engine.Find("PanelTolm/item1")!;
            Texture2D Of(string path) => item.Transform.Find(path)!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
            return [item.GetComponent<SpriteRenderer>()!.Sprite!.Texture, w.Engine.Assets.GetSprite("house")!.Texture, Of("spread/piece1"), Of("pos/piece2")];
        }

        w.Engine.Scenes.LoadNow("colorGame1");
        var shown = Pictures();
        // The pixels are copied now, since the textures give theirs up when the scene goes.
        var pixels = shown.Select(t => t.ReadPixels32.ToArray()).ToArray();
        // Gives each texture some renderer data, so that the release is tested on textures that
        // look as if they had been drawn.
        foreach (var t in shown) t.RendererData = "gpu copy";
        w.Engine.Scenes.LoadNow("home");
        Assert.All(shown, t => Assert.False(t.IsHeld, $"{t.Name} is still held"));

        w.Engine.Scenes.LoadNow("colorGame1");
        Assert.Equal(pixels, Pictures().Select(t => t.ReadPixels32.ToArray()).ToArray());
    }

    // a door with a knob drawn outside the line groups: the bake gives the knob to the wall's line
    private const string KnobHouse = """
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="160" data-item="true">
          <g id="line1"><rect x="20" y="20" width="160" height="120" fill="#f2994a"/></g>
          <g id="line2"><rect x="80" y="70" width="40" height="70" fill="#eb5757"/></g>
          <circle cx="110" cy="105" r="5" fill="#3b2a20"/>
          <circle cx="50" cy="50" r="5" fill="#3b2a20"/>
        </svg>
        """;

    [Fact]
    public void A_detail_goes_with_the_piece_it_is_drawn_on()
    {
        using var folder = new ContentFolder().With("art/house.svg", KnobHouse).With("scenes/colorGame1.json", Scene);
        var (w, item) = Build(folder);
        using var world = w;
        // the colour of piece j's picture at a point of the svg (y downward, 200 x 160)
        Color32 At(int j, float sx, float sy)
        {
            var piece = item.Transform.Find("spread/piece" + j)!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
            var slot = item.Transform.Find("pos/piece" + j)!.LocalPosition;
            var x = piece.Width / 2f + ((sx - 100f) / 100f - slot.X) * 200f;
            var y = piece.Height / 2f + ((80f - sy) / 100f - slot.Y) * 200f;
            return piece.GetPixel32((int)x, (int)y);
        }
        var knob = At(2, 110f, 105f);
        Assert.True(knob.a == 255 && knob.r < 80, $"the knob {knob} is on the door's piece");
        // The same point must be empty on the wall, or the knob would show twice: on the door and
        // in the hole left for it.
        Assert.Equal(0, At(1, 110f, 105f).a);
        var onTheWall = At(1, 50f, 50f);
        Assert.True(onTheWall.a == 255 && onTheWall.r < 80, $"the wall's own detail {onTheWall} stays with the wall");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    public void Scattered_pieces_lie_beside_the_opened_item_clear_of_the_corners(int count)
    {
        // Sizes run from 1 x 2.2 for the first piece to 3.1 x 0.8 for the eighth, so tall and wide
        // pieces are both placed.
        var sizes = Enumerable.Range(0, count).Select(i => new Vector2(1f + i * 0.3f, 2.2f - i * 0.2f)).ToArray();
        var rate = AssemblyLayout.Rate(new Vector2(3f, 2.5f));
        var places = AssemblyLayout.Spread(sizes, rate);
        for (var i = 0; i < count; i++)
        {
            var (local, scale) = places[i];
            // Places are given in the item's own space, so they are multiplied by the rate at
            // which the opened item is enlarged and raised by Lift to get world positions.
            var world = new Vector2(local.X * rate, local.Y * rate + AssemblyLayout.Lift);
            var half = sizes[i] * rate * scale / 2f;
            Assert.True(scale < 1f);
            // The absolute value lets one check serve the columns on both sides: the piece's inner
            // edge must not come closer to the middle than ColumnInner, and its outer edge must
            // not pass ColumnOuter.
            Assert.InRange(MathF.Abs(world.X) - half.X, AssemblyLayout.ColumnInner - 0.01f, AssemblyLayout.ColumnOuter);
            Assert.InRange(MathF.Abs(world.X) + half.X, AssemblyLayout.ColumnInner, AssemblyLayout.ColumnOuter + 0.01f);
            // Height is measured from the world's middle, not the item's, so the limit holds alike
            // at the top and the bottom.
            Assert.InRange(MathF.Abs(world.Y) + half.Y, 0f, AssemblyLayout.ColumnTop + 0.01f);
        }
    }

    [Theory]
    [InlineData("""{ "name": "item1", "assembly": "nothing" }""", "no canvas item art 'nothing'")]
    [InlineData("""{ "name": "item1", "assembly": "house", "item": "house" }""", "one of a template, an item or an assembly item")]
    public void A_wrong_assembly_entry_is_a_content_error_naming_file_and_place(string entry, string problem)
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House)
            .With("scenes/colorGame1.json", "{ \"objects\": [ { \"name\": \"PanelTolm\", \"children\": [ " + entry + " ] } ] }");
        var lib = ContentLibrary.Read(folder.Root, GameContent.Registry, ArtLibrary.Bake(folder.Root, folder.CacheDir));
        // Reading the library does not throw for these entries; the problem comes out in Validate,
        // whose message must name the file, the parent object and the cause.
        var e = Assert.Throws<ContentException>(lib.Validate);
        Assert.Contains("scenes/colorGame1.json", e.Message);
        Assert.Contains("PanelTolm", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Saturation and value as in HSV, both from 0 to 1. For (242, 153, 74), value is 242 / 255 =
    /// 0.95 and saturation is (242 - 74) / 242 = 0.69; black gets saturation 0 to avoid dividing by
    /// zero.
    /// </summary>
    private static (float S, float V) SatVal(Color32 c)
    {
        var max = Math.Max(c.r, Math.Max(c.g, c.b)) / 255f;
        var min = Math.Min(c.r, Math.Min(c.g, c.b)) / 255f;
        return (max > 0 ? (max - min) / max : 0f, max);
    }
}
