/*
 * Checks what the item screen looks like once it has started, and what a first opening or a
 * pending jump then changes. Apart from the sprite-name check, each test builds its own
 * AssemblyWorld: the before callback seeds stored hues or the pending item number, and configure
 * alters the screen object. The assertions read the result through Tolm, Slot, Item and Button.
 * Exchange, ADControl and keyMonitor are reached statically, not through the world, so the pending
 * number must be set before the screen starts.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

public class StartTests
{
    [Fact]
    public void Slots_start_from_the_stored_hues_an_empty_one_hidden_at_hue_one()
    {
        // Three pieces give three cases: nothing is seeded for piece 1, piece 2 has hue 120, and
        // piece 3 has -1. Pieces 1 and 3 must end up alike.
        using var w = new AssemblyWorld(pieces: [3], pieceChildren: 1, before: w =>
        {
            w.Engine.Prefs.SetFloat("Canvas5_item1_piece2", 120f);
            w.Engine.Prefs.SetFloat("Canvas5_item1_piece3", -1f);
        });
        foreach (var j in new[] { 1, 3 })
        {
            var slot = w.Slot(1, j);
            Assert.False(slot.ActiveSelf);
            // The stored -1 must not reach the renderer: a hidden slot and its child both read hue
            // 1.
            Assert.Equal(1f, w.Hue(slot));
            Assert.False(slot.Transform.GetChild(0).GameObject.ActiveSelf);
            Assert.Equal(1f, w.Hue(slot.Transform.GetChild(0).GameObject));
        }
        var shown = w.Slot(1, 2);
        Assert.True(shown.ActiveSelf && shown.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(120f, w.Hue(shown));
        Assert.Equal(120f, w.Hue(shown.Transform.GetChild(0).GameObject));
        Assert.Equal(["init"], w.Ambient.Got);
        Assert.Same(w.ScreenObject, keyMonitor.getInstance().CurrentReceiver);
        Assert.False(w.Locked);
    }

    [Fact]
    public void The_delete_all_flag_clears_the_store_before_the_slots_are_read()
    {
        // Hue 60 is stored before the screen starts. If the slots were read before the clearing,
        // slot 1 would come up active.
        using var w = new AssemblyWorld(pieces: [1], guideSeen: true, before: w => w.Engine.Prefs.SetFloat("Canvas5_item1_piece1", 60f),
            configure: (_, screen) => screen.GetComponent<PanelTolmControl>()!.isDeleteAll = true);
        Assert.False(w.Slot(1, 1).ActiveSelf);
        Assert.False(w.Engine.Prefs.HasKey(PanelTolmControl.GuideKey));
    }

    /// <summary>
    /// The map keeps a height of 720 and takes its width from the aspect: 720 * 2340 / 1080 = 1560.
    /// The backdrop stretches by that width over 1280, so 1560 / 1280 = 1.21875, but it stays at 1
    /// when the screen is narrower, as with 960.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1560f, 1.21875f)]
    [InlineData(1024, 768, 960f, 1f)]
    [InlineData(1280, 720, 1280f, 1f)]
    public void The_item_view_background_spans_the_screen_and_the_backdrop_stretches_beyond_16_9(int width, int height, float mapWidth, float stretch)
    {
        using var w = new AssemblyWorld(width, height);
        var map = w.Tolm.mapbg!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(mapWidth, map.Dimensions.X, 2);
        Assert.Equal(720f, map.Dimensions.Y, 2);
        Assert.Equal(stretch, w.Tolm.tolmbg!.Transform.LocalScale.X, 5);
    }

    /// <summary>
    /// A 4:3 screen is 0.75 of 16:9, so the rate of 2 becomes 1.5 and the depth 0.75. A wider
    /// screen does not enlarge the item past 2.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 2f, 1f)]
    [InlineData(1024, 768, 1.5f, 0.75f)]
    public void An_item_zooms_to_its_own_rate_on_wide_screens_and_shrinks_with_narrow_ones(int width, int height, float scale, float depth)
    {
        using var w = new AssemblyWorld(width, height);
        w.Open(1);
        Assert.Equal(new Vector3(scale, scale, depth), w.Item(1).Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 0.5f, -2f), w.Item(1).Transform.LocalPosition);
    }

    /// <summary>
    /// The rule works on the last letter and not on plurals: "glass" loses one s only, and "tree"
    /// has none to lose.
    /// </summary>
    [Theory]
    [InlineData("car1s", "car1")]
    [InlineData("houses", "house")]
    [InlineData("glass", "glas")]
    [InlineData("tree", "tree")]
    public void The_item_view_sprite_drops_only_the_trailing_s(string canvasView, string itemView) =>
        Assert.Equal(itemView, PanelTolmControl.ItemViewSprite(canvasView));

    [Fact]
    public void An_item_named_houses_shows_house_zoomed_in_and_houses_again_after_the_zoom_out()
    {
        using var w = new AssemblyWorld(pieces: [1], itemSprites: ["houses"]);
        var sprite = w.Item(1).GetComponent<SpriteRenderer>()!;
        // A scale other than one is set before the opening, so that both the change to one and the
        // later restoring can be seen.
        sprite.SpriteScale = new Vector2(0.5f, 0.5f);
        w.Open(1);
        Assert.Equal("house", sprite.SpriteName);
        Assert.Equal(Vector2.One, sprite.SpriteScale);
        Assert.Equal("UI", sprite.SortingLayerName);
        Assert.StartsWith("bg00", w.Tolm.mapbg!.GetComponent<SpriteRenderer>()!.SpriteName);
        w.CloseItem();
        Assert.Equal("houses", sprite.SpriteName);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.SpriteScale);
        Assert.Equal("Canvas", sprite.SortingLayerName);
    }

    /// <summary>Hangs items under the holders as the ambient scripts of canvases 2 (the wheel) and 7 do while they run.</summary>
    private static Action<Engine, GameObject> Holders(string canvas) => (e, screen) =>
    {
        var (holder, items) = canvas switch
        {
            "Canvas2" => ("lunpan", new[] { 1, 2, 3, 4, 5 }),
            "Canvas7" => ("content", new[] { 3 }),
            _ => ("", Array.Empty<int>()),
        };
        // For other canvases no holder is made, and the items stay directly under the screen.
        if (items.Length == 0) return;
        var h = e.CreateObject(holder, screen.Transform);
        // Items are looked up by name directly under the screen, so they must already exist there
        // when this runs.
        foreach (var k in items) screen.Transform.Find("item" + k)!.SetParent(h.Transform);
    };

    /// <summary>
    /// Item 6 of Canvas2 is not among the five hung under the holder, so the same canvas covers
    /// both a nested and a direct path.
    /// </summary>
    [Theory]
    [InlineData("Canvas2", "2", "PanelTolm/lunpan/item2")]
    [InlineData("Canvas2", "6", "PanelTolm/item6")]
    [InlineData("Canvas7", "3", "PanelTolm/content/item3")]
    [InlineData("Canvas5", "4", "PanelTolm/item4")]
    public void The_jump_opens_the_named_item_where_the_canvas_keeps_it(string canvas, string i, string path)
    {
        using var w = new AssemblyWorld(canvas: canvas, pieces: [1, 1, 1, 1, 1, 1], before: w => Exchange.nextItemNum = i,
            configure: Holders(canvas));
        // The start itself uses up the pending number, before the item opens, so a later load
        // finds nothing to jump to.
        Assert.Equal("", Exchange.nextItemNum);
        Assert.True(w.Locked, "no tap opens another item before the jump");
        Assert.Null(w.Tolm.currentItem);
        // The jump is delayed: no item is current right after the start, and one is 0.35 seconds
        // later.
        w.Host.StepSeconds(0.35f);
        Assert.Same(w.Engine.Find(path), w.Tolm.currentItem);
        Assert.Single(w.Ambient.Got, "pauseAll");
        Assert.True(ADControl.getInstance().IsCanShowRest);
        Assert.NotNull(ADControl.getInstance().PanelRestShowCallBack);
    }

    [Fact]
    public void A_jump_to_an_item_the_canvas_lacks_leaves_canvas_view_usable()
    {
        // A jump that finds no item must still release the lock and set the rest callback; the
        // normal opening at the end depends on it.
        using var w = new AssemblyWorld(before: w => Exchange.nextItemNum = "9");
        w.Host.StepSeconds(0.35f);
        Assert.Null(w.Tolm.currentItem);
        Assert.False(w.Locked);
        Assert.NotNull(ADControl.getInstance().PanelRestShowCallBack);
        w.Open(1);
    }

    [Fact]
    public void Without_an_item_to_jump_to_the_screen_is_ready_at_once_and_a_later_load_opens_nothing()
    {
        using var w = new AssemblyWorld();
        Assert.False(w.Locked);
        Assert.True(ADControl.getInstance().IsCanShowRest);
        // This waits longer than the 0.35 seconds in which a jump opens its item, so a stray jump
        // would show up here.
        w.Host.StepSeconds(0.5f);
        Assert.Null(w.Tolm.currentItem);
    }

    [Fact]
    public void The_buttons_wait_off_screen_until_their_view_needs_them()
    {
        using var w = new AssemblyWorld();
        var t = w.Tolm;
        Assert.Equal(t.buttonLeft, w.Button("buttonBack").Transform.LocalPosition);
        // Waiting places are offsets from the saved resting places: 2.5 units to the left for this
        // button, 3 to the right for the done and sticker buttons.
        Assert.Equal(t.buttonLeft.X - 2.5f, w.Button("buttonNormal").Transform.LocalPosition.X, 4);
        Assert.Equal(t.buttonDoneSave.X + 3f, w.Button("buttonDone").Transform.LocalPosition.X, 4);
        Assert.Equal(t.buttonTinySave.X + 3f, w.Button("buttonTiny").Transform.LocalPosition.X, 4);
        Assert.False(w.Button("buttonPush").ActiveSelf);
        Assert.Equal(new Vector2(0.6f, 0.6f), w.Button("buttonBack").GetComponent<SpriteRenderer>()!.SpriteScale);

        w.Open(1);
        Assert.Equal(t.buttonLeft2.X, w.Button("buttonNormal").Transform.LocalPosition.X, 4);
        Assert.Equal(t.buttonLeft.X, w.Button("buttonBack").Transform.LocalPosition.X, 4);
        w.CloseItem();
        w.Host.StepSeconds(0.4f);
        Assert.Equal(t.buttonLeft.X, w.Button("buttonBack").Transform.LocalPosition.X, 4);
        // After a zoom-out the button parks 3.5 units to the left, one unit further than at the
        // start.
        Assert.Equal(t.buttonLeft.X - 3.5f, w.Button("buttonNormal").Transform.LocalPosition.X, 4);
    }
}
