/*
 * Builds a small engine world with suggestion strips in it and checks what the strips offer, how
 * they lay out, move and answer, and who holds the back key. StripWorld puts the strip parts
 * together by hand; a test then adjusts fields such as maxArray and Exchange.CanvasName, and calls
 * Open, which connects the strip's answers to Heard and runs one frame. Settings must be in place
 * before Open, since the layout and pictures are checked right after it. The engine's time moves
 * only when the host is stepped, so positions and waits can be worked out in advance.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

/// <summary>A scene with a camera, a screen holding the back key, and strips built as their template lays them out.</summary>
internal sealed class StripWorld : TestWorld
{
    /// <summary>
    /// The camera shows 2 * 3.84 units over 720 pixels, so one unit is 93.75 pixels here. Screen is
    /// made the key monitor's receiver before a strip exists, which lets a test tell whether a
    /// closing strip hands the back key back to its earlier holder.
    /// </summary>
    public StripWorld(int seed = 12345) : base(1280, 720, seed: seed)
    {
        Engine.Scenes.Register("colorGame3", e => { });
        Engine.Scenes.LoadNow("colorGame3");
        var cam = Engine.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 3.84f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Screen = Engine.CreateObject("screen");
        keyMonitor.getInstance().CurrentReceiver = Screen;
    }

    public GameObject Screen { get; }
    /// <summary>
    /// Collects the words the strips answer, in order and with repeats, so an answer given twice
    /// shows up as a second entry.
    /// </summary>
    public List<string> Heard { get; } = new();

    /// <summary>A strip whose slots hold pictures of the given sizes (null: an empty slot).</summary>
    public T Strip<T>(params (float W, float H)?[] slots) where T : SuggestionStrip, new()
    {
        // The root's wide box covers the whole strip. The thumbnails hang under content at z -1.5,
        // nearer to the camera at z -10 than the box at -1.2.
        var root = Engine.CreateObject(typeof(T).Name + "(Clone)");
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, -1.2f);
        box.Size = new Vector3(30f, 3.6f, 0f);
        var content = Engine.CreateObject("content", root.Transform);
        content.Transform.LocalPosition = new Vector3(0f, 0f, -1.5f);
        var area = root.AddComponent<ScrollArea>();
        area.Content = content.Transform;
        // The view is 8.5 units long around x = 0, so its left edge is at -4.25; the expected
        // positions in the tests count from there.
        area.VisibleLength = 8.5f;
        // These strings name the strip's own onDown and onScroll, so renaming either method means
        // changing them too.
        area.PressedMethod = "onDown";
        area.ScrolledMethod = "onScroll";
        var images = new List<GameObject>();
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = Engine.CreateObject("image" + (i + 1), content.Transform);
            var view = slot.AddComponent<SpriteRenderer>();
            // The picture starts hidden, so a visible thumbnail proves that the strip turned it
            // on.
            view.Enabled = false;
            // A null slot does not match the pattern and gets no sprite. The others are named by
            // position, \"editor1\" for the first, and the tests recognise an untouched slot by
            // that name.
            if (slots[i] is (float w, float h)) view.Sprite = Picture("editor" + (i + 1), w, h);
            slot.AddComponent<BoxCollider>().Size = new Vector3(2.8f, 2.8f, 0f);
            slot.AddComponent<TouchItem>();
            images.Add(slot);
        }
        var strip = root.AddComponent<T>();
        strip.images = images.ToArray();
        strip.content = content;
        // One canvas with no items: nothing is offered, so the slots keep their own pictures
        // unless a test sets another table before Open.
        strip.maxArray = [0];
        return strip;
    }

    /// <summary>A plain picture of the size in world units, at 100 pixels a unit.</summary>
    public static Sprite Picture(string name, float w, float h)
    {
        // The size is rounded to whole pixels: 2.8 units become 280 pixels, and dividing by 100
        // pixels a unit gives 2.8 again. The pivot is the centre, so a thumbnail's position is its
        // middle.
        var t = new Texture2D((int)MathF.Round(w * 100f), (int)MathF.Round(h * 100f), name);
        t.Pixels32.Fill(new Color32(120, 200, 90, 255));
        return Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, name);
    }

    public void Open(SuggestionStrip strip, string type = "buttonPush")
    {
        strip.initDelegate(type, Heard.Add);
        Host.Step();
    }
}

public class SuggestionStripTests
{
    /// <summary>
    /// Entry i of maxArray is the item count of canvas i + 1. With {3, 0, 2} and canvas 1 open,
    /// canvas 1 is left out as the current one and canvas 2 for having no items, which leaves 3_1,
    /// 3_2 and s3. A current canvas of 0 matches none, so nothing is skipped.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 0, 2 }, 1, "3_1 3_2", "s3")]
    [InlineData(new[] { 1, 2 }, 2, "1_1", "s1")]
    [InlineData(new[] { 1, 2 }, 0, "1_1 2_1 2_2", "s1 s2")]
    [InlineData(new int[0], 1, "", "")]
    public void The_strips_offer_the_other_canvases(int[] maxArray, int current, string items, string canvases)
    {
        Assert.Equal(items, string.Join(" ", PanelPush.ItemEntries(maxArray, current)));
        Assert.Equal(canvases, string.Join(" ", PanelPush2.CanvasEntries(maxArray, current)));
    }

    /// <summary>
    /// Each thumbnail takes a gap of 1.2 and then its width. The first, 2 wide, is centred at -4.25
    /// + 1.2 + 1 = -2.05, and the second, 2.8 wide, at -1.05 + 1.2 + 1.4 = 1.55. The content is the
    /// widths 5.8 plus four gaps, one of them after the last thumbnail: 10.6. The strip's length is
    /// the part beyond the view, 10.6 - 8.5 = 2.1.
    /// </summary>
    [Fact]
    public void Thumbnails_stand_in_a_row_after_their_gaps_and_the_content_ends_after_the_last()
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush>((2f, 1f), (2.8f, 1f), (1f, 1f), null);
        w.Open(strip);

        var x = strip.images.Select(i => MathF.Round(i.Transform.LocalPosition.X, 3)).ToArray();
        Assert.Equal([-2.05f, 1.55f, 4.65f, 0f], x);
        var area = strip.GetComponent<ScrollArea>()!;
        Assert.Equal(10.6f, area.ContentLength, 3);
        Assert.Equal(10.6f - 8.5f, strip.length, 3);
        Assert.True(strip.images[0].GetComponent<SpriteRenderer>()!.Enabled);
        // an empty slot stays hidden, takes no room and answers nothing
        Assert.False(strip.images[3].GetComponent<SpriteRenderer>()!.Enabled);
    }

    /// <summary>
    /// The longer side is held to 2.8 units, whichever side it is: 2.8 / 4 = 0.7. Smaller pictures
    /// are not enlarged, and exactly 2.8 still keeps scale 1.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 0.7f)]
    [InlineData(1f, 4f, 0.7f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(2.8f, 1f, 1f)]
    public void A_thumbnail_over_the_fit_is_scaled_down_to_it(float width, float height, float scale)
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush>((width, height));
        w.Open(strip);
        Assert.Equal(scale, strip.images[0].Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The 6 wide picture shrinks by 4.2 / 6 = 0.7 to 4.2, so its centre lies 2.1 after the first
    /// gap. The second centre follows after that width, two gaps of 1 and half of its own width of
    /// 2.
    /// </summary>
    [Fact]
    public void The_twin_fits_to_4_2_and_leaves_gaps_of_1()
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush2>((6f, 3f), (2f, 1f));
        w.Open(strip);
        Assert.Equal(0.7f, strip.images[0].Transform.LocalScale.X, 3);
        Assert.Equal(-4.25f + 1f + 2.1f, strip.images[0].Transform.LocalPosition.X, 3);
        Assert.Equal(-4.25f + 4.2f + 1f + 1f + 1f, strip.images[1].Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Canvas 3 is the open one, so its 3_1 must not appear although a thumbnail for it exists.
    /// That leaves two items for four slots. The first two names are sorted before comparing, so
    /// the test does not fix the order in which the items are offered.
    /// </summary>
    [Fact]
    public void Offered_items_fill_the_slots_from_their_thumbnails_and_the_rest_keep_theirs()
    {
        using var w = new StripWorld();
        foreach (var n in new[] { "1_1", "1_2", "3_1" }) w.Engine.Assets.AddSprite(StripWorld.Picture(n, 1.5f, 1.5f));
        var strip = w.Strip<PanelPush>((1f, 1f), (1f, 1f), (1f, 1f), (1f, 1f));
        strip.maxArray = [2, 0, 1];
        Exchange.CanvasName = "Canvas3";
        w.Open(strip);

        var names = strip.images.Select(i => i.GetComponent<SpriteRenderer>()!.Sprite!.Name).ToList();
        Assert.Equal(["1_1", "1_2"], names.Take(2).Order());
        Assert.Equal(["editor3", "editor4"], names.Skip(2));
    }

    /// <summary>
    /// The last name has digits only after \"Canvas\", but they exceed the range of an int, so it
    /// must be handled like a name without a number. In each case canvas 1 is still offered and no
    /// problem is logged.
    /// </summary>
    [Theory]
    [InlineData("CanvasX")]
    [InlineData("")]
    [InlineData("Canvas99999999999")]
    public void A_canvas_name_that_is_no_number_skips_no_canvas(string canvasName)
    {
        using var w = new StripWorld();
        w.Engine.Assets.AddSprite(StripWorld.Picture("1_1", 1.5f, 1.5f));
        var strip = w.Strip<PanelPush>((1f, 1f));
        strip.maxArray = [1];
        Exchange.CanvasName = canvasName;
        w.Open(strip);
        Assert.Equal("1_1", strip.images[0].GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Empty(w.Problems);
    }

    /// <summary>
    /// Five thumbnails give a length of 5 * 3.2 + 1.2 - 8.5 = 8.7, so one glide takes 5.8 s. The
    /// checks fall at about 1.9 s (still resting), 3.0 s (one second into the glide, at -1.5), 7.9
    /// s (just past the end at 7.8), 9.7 s (still resting there) and 15.7 s (back at the start
    /// since 15.6). A direction of 2 is seen at the far end and 1 at the start.
    /// </summary>
    [Fact]
    public void The_strip_rests_2_s_glides_to_its_end_at_1_5_units_a_second_rests_and_glides_back()
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush>((2f, 1f), (2f, 1f), (2f, 1f), (2f, 1f), (2f, 1f));
        w.Open(strip);
        var content = strip.content!.Transform;
        var length = strip.length;
        Assert.Equal(5 * 3.2f + 1.2f - 8.5f, length, 3);

        var glide = length / 1.5f;
        w.Host.StepSeconds(1.9f);
        Assert.Equal(0f, content.LocalPosition.X, 3);
        w.Host.StepSeconds(1.1f);
        Assert.InRange(content.LocalPosition.X, -1.5f - 0.1f, -1.5f + 0.1f);
        w.Host.StepSeconds(glide - 1f + 0.1f);
        Assert.Equal(-length, content.LocalPosition.X, 2);
        Assert.Equal(2, strip.direction);
        w.Host.StepSeconds(1.8f);
        Assert.Equal(-length, content.LocalPosition.X, 2);
        w.Host.StepSeconds(0.2f + glide);
        Assert.Equal(0f, content.LocalPosition.X, 2);
        Assert.Equal(1, strip.direction);
    }

    /// <summary>
    /// One thumbnail of width 1 gives 1 + 2 * 1.2 - 8.5 = -5.1. A length below zero means there is
    /// nothing to glide to, however long the wait.
    /// </summary>
    [Fact]
    public void A_strip_no_longer_than_its_view_stays_where_it_is()
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush>((1f, 1f));
        w.Open(strip);
        Assert.True(strip.length < 0f);
        w.Host.StepSeconds(10f);
        Assert.Equal(0f, strip.content!.Transform.LocalPosition.X);
        Assert.Equal(1, strip.direction);
    }

    private static Vector2 ScreenOf(StripWorld w, GameObject o) => w.Host.ScreenOf(o.Transform.Position);

    /// <summary>
    /// The press comes 3 s in, while the strip glides, so an unchanged position over 30 frames
    /// shows that the finger stopped it. The touch point is read after the glide began, because the
    /// thumbnails move with the content.
    /// </summary>
    [Fact]
    public void A_finger_stops_the_glide_drags_the_strip_and_lifting_it_starts_the_glide_again()
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush>((2f, 1f), (2f, 1f), (2f, 1f), (2f, 1f), (2f, 1f));
        w.Open(strip);
        w.Host.StepSeconds(3f);
        var content = strip.content!.Transform;
        var at = ScreenOf(w, strip.images[1]);

        w.Host.PointerDown(at.X, at.Y);
        w.Host.Step();
        var held = content.LocalPosition.X;
        w.Host.Step(30);
        Assert.Equal(held, content.LocalPosition.X);
        Assert.False(strip.isScroll);
        // Ten moves of 20 pixels carry the finger 200 pixels, a little over 2 units, to the left.
        for (var i = 1; i <= 10; i++)
        {
            w.Host.PointerMove(at.X - i * 20f, at.Y);
            w.Host.Step();
        }
        Assert.True(strip.isScroll);
        var dragged = content.LocalPosition.X;
        Assert.True(dragged < held);
        w.Host.PointerUp(at.X - 200f, at.Y);
        w.Host.Step();

        // the drag ended over a thumbnail: no answer
        Assert.Empty(w.Heard);
        // Three seconds are longer than the 2 s rest, so the strip has moved on even if the rest
        // is counted anew.
        w.Host.StepSeconds(3f);
        Assert.True(content.LocalPosition.X < dragged);
    }

    /// <summary>
    /// The answer is \"image\" followed by the sprite's name. The second tap adds nothing: a strip
    /// answers once. Choosing a thumbnail, unlike closing, leaves the key monitor's receiver as it
    /// is.
    /// </summary>
    [Fact]
    public void A_tap_on_a_thumbnail_answers_its_name_and_keeps_the_back_key()
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush>((2f, 1f), (2f, 1f));
        w.Open(strip);
        var at = ScreenOf(w, strip.images[1]);

        w.Host.Tap(at.X, at.Y);
        w.Host.Tap(at.X, at.Y);

        Assert.Equal(["imageeditor2"], w.Heard);
        Assert.Equal("editor2", strip.canvasNum);
        Assert.Same(strip.GameObject, keyMonitor.getInstance().CurrentReceiver);
    }

    /// <summary>
    /// Calls the handlers directly, in the order the touches would bring them. onScroll marks the
    /// touch as a drag and blocks the answer; the next onDown clears that mark, so the same
    /// thumbnail then answers.
    /// </summary>
    [Fact]
    public void A_tap_while_the_child_was_dragging_is_no_tap()
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush>((2f, 1f));
        w.Open(strip);
        var item = strip.images[0].GetComponent<TouchItem>()!;
        strip.onDown();
        strip.onScroll();
        strip.onButtonImage(item);
        Assert.Empty(w.Heard);
        strip.onDown();
        strip.onButtonImage(item);
        Assert.Equal(["imageeditor1"], w.Heard);
    }

    /// <summary>
    /// Only the twelfth canvas has items, so the one slot gets the picture s12. The answer holds
    /// the bare number, without the s of the sprite's name.
    /// </summary>
    [Fact]
    public void The_twin_answers_the_canvas_number()
    {
        using var w = new StripWorld();
        w.Engine.Assets.AddSprite(StripWorld.Picture("s12", 3f, 2f));
        var strip = w.Strip<PanelPush2>((1f, 1f));
        strip.maxArray = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 4];
        w.Open(strip);
        var at = ScreenOf(w, strip.images[0]);
        w.Host.Tap(at.X, at.Y);
        Assert.Equal(["image12"], w.Heard);
    }

    /// <summary>
    /// Escape is sent twice to show that closing is answered once, and that the earlier receiver
    /// holds the key afterwards.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_strip_and_goes_back_to_the_screen()
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush>((2f, 1f));
        w.Open(strip);
        Assert.Same(strip.GameObject, keyMonitor.getInstance().CurrentReceiver);

        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);

        Assert.Equal(["close"], w.Heard);
        Assert.Same(w.Screen, keyMonitor.getInstance().CurrentReceiver);
    }

    /// <summary>
    /// With \"buttonPush\" the upper part moves to height 0 and ignores the advert's state. With
    /// \"buttonBack\" it keeps its own height of 1, rises to 1.4 when an advert of height 0.8
    /// shows, and returns to 1 when it closes.
    /// </summary>
    [Theory]
    [InlineData("buttonPush", true, false)]
    [InlineData("buttonBack", false, true)]
    public void The_opening_type_chooses_the_layout(string type, bool close2, bool downShown)
    {
        using var w = new StripWorld();
        var strip = w.Strip<PanelPush>((2f, 1f));
        strip.up = w.Engine.CreateObject("up", strip.Transform);
        strip.up.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        strip.down = w.Engine.CreateObject("down", strip.Transform);
        strip.buttonClose2 = w.Engine.CreateObject("buttonClose2", strip.Transform);
        w.Open(strip, type);
        Assert.Equal(close2, strip.buttonClose2.ActiveSelf);
        Assert.Equal(downShown, strip.down.ActiveSelf);
        Assert.Equal(type == "buttonPush" ? 0f : 1f, strip.up.Transform.LocalPosition.Y);

        strip.onCallBack(ADSTATE.SHOW, 0.8f);
        Assert.Equal(type == "buttonPush" ? 0f : 1.4f, strip.up.Transform.LocalPosition.Y, 3);
        strip.onCallBack(ADSTATE.CLOSE, 0f);
        Assert.Equal(type == "buttonPush" ? 0f : 1f, strip.up.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The offers depend on which scenes are registered at the time of the call, so they are read
    /// again after colorGame15 is added. The table then reaches to canvas 15, at index 14, while
    /// canvas 13, which has no such scene, holds 0.
    /// </summary>
    [Fact]
    public void Every_canvas_with_an_assembly_screen_offers_its_items_with_thumbnails()
    {
        using var w = new StripWorld();
        w.WithContent();
        // the canvases with an assembly scene (the shipped ones and the world's stand-in colorGame3), and those only, offer their items
        var shipped = SuggestionStrip.OffersFromContent(w.Engine);
        Assert.All(Enumerable.Range(1, shipped.Length), j => Assert.Equal(w.Engine.Scenes.Contains("colorGame" + j), shipped[j - 1] > 0));
        w.Engine.Scenes.Register("colorGame15", _ => { });
        var offers = SuggestionStrip.OffersFromContent(w.Engine);
        Assert.Equal(15, offers.Length);
        Assert.Equal(5, offers[14]);
        Assert.Equal(0, offers[12]);
    }
}
