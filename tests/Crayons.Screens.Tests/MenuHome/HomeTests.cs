/*
 * Checks the home screen's endless strip of canvas buttons and the ways out of it. The strip is
 * two identical copies laid end to end under Content; dragging moves Content, and a copy that is
 * left behind jumps to the other side, so the window stays covered. HomeOf builds a strip of
 * chosen length, DragChecked and AssertCovered look for gaps frame by frame, and the later tests
 * follow a tap or the back key into the next scene. Exchange, ADControl and the screen lock are
 * shared between scenes, which is why tests check what a screen leaves in them.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

public class HomeTests
{
    /// <summary>
    /// The world position includes how far Content has been dragged, which LocalPosition of a copy
    /// would not show.
    /// </summary>
    private static float X(GameObject o) => o.Transform.Position.X;

    /// <summary>
    /// The home screen "home2" with the strip's list replaced before anything wakes: canvases
    /// 1 to <paramref name="count"/>, each with the picture of canvas 13.
    /// </summary>
    private static GameWorld HomeOf(int count, int width = 1280, int height = 720)
    {
        var w = new GameWorld("menu", width: width, height: height);
        // The list is replaced inside the scene's builder because PanelHome makes its buttons from
        // it on waking; a change after the load would come too late.
        w.Engine.Scenes.Register("homeLong", e =>
        {
            GameContent.Library.Scenes["home2"].Build(e);
            var h = e.Find("PanelHome")!.GetComponent<PanelHome>()!;
            h.canvases = Enumerable.Range(1, count).ToArray();
            // Pictures are matched to canvases by position, so both arrays need the same length.
            h.pictures = Enumerable.Repeat(e.Assets.GetSprite("home_c13")!, count).ToArray();
        });
        w.Load("homeLong");
        return w;
    }

    // single-precision sums: at seven digits the ten read 1.4, 4.1, 6.8, 9.499999, 12.2
    private static readonly float[] Columns =
        [1.4f, 4.0999999f, 6.7999997f, 9.499999f, 12.199999f, 14.899999f, 17.599998f, 20.299997f, 22.999998f, 25.699999f, 28.399998f];

    [Theory]
    [InlineData(10, 13.499999f)]
    [InlineData(22, 29.699997f)]
    public void Buttons_fill_columns_of_two_at_the_exact_float_places_in_both_copies(int count, float length)
    {
        using var w = HomeOf(count);
        var h = w.Home;
        Assert.Equal(count, h.buttons.Length);
        Assert.Equal(count, h.buttons2.Length);
        for (var i = 0; i < count; i++)
        {
            // Even buttons go in the upper row and odd ones in the lower. Button 3 is in column 3
            // / 2 = 1, lower row: x about 4.1, y -1.53.
            var at = new Vector3(Columns[i / 2], i % 2 == 0 ? 0.9f : -1.53f, 0f);
            Assert.Equal(at, h.buttons[i].Transform.LocalPosition);
            Assert.Equal(at, h.buttons2[i].Transform.LocalPosition);
            // six characters, then the canvas number
            Assert.Equal("canvas" + h.canvases[i], h.buttons[i].Name);
            Assert.Equal(h.buttons[i].Name, h.buttons2[i].Name);
            Assert.Same(h.content1!.Transform, h.buttons[i].Transform.Parent);
            Assert.Same(h.content2!.Transform, h.buttons2[i].Transform.Parent);
            Assert.Same(h.pictures[i], h.buttons[i].GetComponent<SpriteRenderer>()!.Sprite);
        }
        // columns x 2.6999998 in single precision: for ten buttons one step below 13.5
        Assert.Equal(length, h.contentL);
        Assert.NotEqual(13.5f, h.contentL);
        Assert.Equal(12.8f, h.screenW);
        Assert.Equal(-50000f, h.Content!.LocalPosition.X);
        // Together with Content at -50000 this puts the first copy at -6.45, just left of the
        // window's edge at -6.4. The second copy starts one strip length further right.
        Assert.Equal(49993.55f, h.content1!.Transform.LocalPosition.X);
        Assert.Equal(49993.55f + length, h.content2!.Transform.LocalPosition.X);
        Assert.Equal("Canvas0", Exchange.CanvasDone);
    }

    [Fact]
    public void The_shipped_strip_lists_canvases_in_number_order_each_with_its_scene_and_picture()
    {
        foreach (var scene in new[] { "home", "home2" })
        {
            using var w = new GameWorld(scene);
            var h = w.Home;
            Assert.Equal(h.canvases.Order(), h.canvases);
            // Sorted order alone would let a duplicate through; with this check the numbers rise
            // strictly.
            Assert.Equal(h.canvases.Distinct().Count(), h.canvases.Length);
            Assert.Equal(h.canvases.Length, h.pictures.Length);
            foreach (var n in h.canvases) Assert.True(w.Engine.Scenes.Contains("puzzleGame" + n), $"no scene for canvas {n}");
            Assert.All(h.pictures, p => Assert.NotNull(p));
        }
    }

    /// <summary>The copies lie end to end and cover the whole width the window shows.</summary>
    private static void AssertCovered(GameWorld w)
    {
        var h = w.Home;
        var a = X(h.content1!);
        var b = X(h.content2!);
        var left = MathF.Min(a, b);
        var half = h.screenW / 2f;
        // The copies change sides as they jump, so the distance is taken without its sign.
        Assert.Equal(h.contentL, MathF.Abs(a - b), 0.01f);
        // The leftmost copy must start at or before the window's left edge, and two lengths on
        // must reach the right edge. At the start with ten buttons: -6.45 <= -6.4, and -6.45 + 27
        // = 20.55 >= 6.4.
        Assert.True(left <= -half && left + 2 * h.contentL >= half, $"copies at {a} and {b} leave a gap on a screen {h.screenW} wide");
    }

    /// <summary>A drag checked after every frame; the finger rests before it lifts, so the strip stays where it was left.</summary>
    private static void DragChecked(GameWorld w, float fromX, float toX, int steps = 30)
    {
        var y = w.Engine.Screen.Height / 2f;
        w.Host.PointerDown(fromX, y);
        w.Host.Step();
        // Counting from 1 to steps makes the last move land exactly on toX, so the distance
        // dragged is known.
        for (var i = 1; i <= steps; i++)
        {
            w.Host.PointerMove(fromX + (toX - fromX) * i / steps, y);
            w.Host.Step();
            AssertCovered(w);
        }
        // Ten frames without movement take away the release speed. Without them the strip would
        // coast on and the callers' exact positions would fail.
        w.Host.Step(10);
        w.Host.PointerUp(toX, y);
        w.Host.Step();
    }

    [Theory]
    [InlineData(10, 1280, 720)]
    [InlineData(22, 1280, 720)]
    [InlineData(10, 2340, 1080)] // 19.5:9, wider than one copy of ten
    [InlineData(10, 1728, 720)]  // 2.4:1
    [InlineData(22, 1728, 720)]
    public void Dragging_further_than_a_strip_either_way_never_runs_out_of_buttons(int count, int width, int height)
    {
        using var w = HomeOf(count, width, height);
        var h = w.Home;
        var start = h.Content!.LocalPosition.X;
        // drags of 1100 px to the left, well past two strip widths
        var unitsPerDrag = 1100f * h.screenW / width;
        // Enough drags to pass 2.2 strip lengths. For ten buttons at 1280 wide a drag is 1100 x
        // 12.8 / 1280 = 11 units, and 29.7 / 11 = 2.7 rounds up to 3.
        var drags = (int)MathF.Ceiling(2.2f * h.contentL / unitsPerDrag);
        for (var k = 0; k < drags; k++) DragChecked(w, 1200f, 100f);
        Assert.Equal(start - unitsPerDrag * drags, h.Content.LocalPosition.X, 0.05f);
        // the leading copy jumped to the right of the other
        var l1 = h.content1!.Transform.LocalPosition.X;
        var l2 = h.content2!.Transform.LocalPosition.X;
        // Which copy leads depends on how many jumps were made, so either order is accepted. The
        // comparison is exact, so repeated jumps must not add up rounding errors.
        Assert.True(l1 == l2 + h.contentL || l2 == l1 + h.contentL, $"{l1} and {l2} are not one strip apart");

        // Twice as many drags back: the first half returns to the start and the second half goes
        // equally far the other way.
        for (var k = 0; k < 2 * drags; k++) DragChecked(w, 100f, 1200f);
        Assert.Equal(start + unitsPerDrag * drags, h.Content.LocalPosition.X, 0.05f);
        Assert.Empty(w.Host.Problems);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    public void A_flick_carries_the_strip_on_and_it_stays_covered_until_it_stops(int width, int height)
    {
        using var w = HomeOf(10, width, height);
        var h = w.Home;
        var y = height / 2f;
        // Unlike DragChecked there is no rest before the lift, so the strip keeps its speed and
        // coasts.
        w.Host.Drag(new Vector2(width * 0.8f, y), new Vector2(width * 0.2f, y), steps: 6);
        var released = h.Content!.LocalPosition.X;
        var area = h.GetComponent<ScrollArea>()!;
        Assert.True(area.IsCoasting);
        // The limit of 300 frames keeps a strip that never stops from hanging the test; the check
        // after the loop then fails instead.
        for (var i = 0; i < 300 && area.IsCoasting; i++)
        {
            w.Host.Step();
            AssertCovered(w);
        }
        Assert.False(area.IsCoasting);
        Assert.True(h.Content.LocalPosition.X < released - 1f, "the strip stopped dead");
        // The flick began and ended over buttons and must not count as a tap on one.
        Assert.Null(h.Loading);
    }

    [Fact]
    public void A_copy_repeats_its_list_only_where_one_copy_is_narrower_than_the_window()
    {
        // Ten buttons make a copy about 13.5 wide, enough for windows of 12.8 and 9.6 but not
        // 15.6, where two rounds give 27. Twenty-two buttons make 29.7 and cover 17.28 without
        // repeating.
        Assert.Equal(1, PanelHome.RepeatsToCover(10, 12.8f, 1f));
        Assert.Equal(1, PanelHome.RepeatsToCover(10, 9.6f, 1f));
        Assert.Equal(2, PanelHome.RepeatsToCover(10, 15.6f, 1f));
        Assert.Equal(2, PanelHome.RepeatsToCover(10, 17.28f, 1f));
        Assert.Equal(1, PanelHome.RepeatsToCover(22, 17.28f, 1f));
        using var w = HomeOf(10, 2340, 1080);
        Assert.Equal(20, w.Home.buttons.Length);
        // The second round begins again with the first canvas, so button 10 carries the name of
        // button 0.
        Assert.Equal(w.Home.buttons[0].Name, w.Home.buttons[10].Name);
        Assert.True(w.Home.contentL >= w.Home.screenW);
    }

    [Theory]
    [InlineData("home", true)]
    [InlineData("home2", false)]
    public void Only_the_scene_with_isMenu1_brings_the_strip_back_where_the_child_tapped(string scene, bool restores)
    {
        using var w = new GameWorld("menu");
        // The value is stored before the scene loads because the home screen places its strip on
        // starting; changing it afterwards would not move anything.
        Exchange.selectMapContentX = -50007.25f;
        w.Engine.Scenes.LoadNow(scene);
        w.Host.Step();
        Assert.Equal(restores, w.Home.isMenu1);
        Assert.Equal(restores ? -50007.25f : -50000f, w.Home.Content!.LocalPosition.X);
    }

    /// <summary>
    /// The facade outlives the scenes, so a callback left in it would call into a screen that is
    /// gone. Loading directly, without the back key or a tap, shows that a screen clears its own
    /// callback however it is left.
    /// </summary>
    [Fact]
    public void The_menu_and_home_screens_gone_by_a_scene_loaded_from_outside_them_no_longer_answer_the_host()
    {
        using var w = new GameWorld("menu");
        Assert.NotNull(GameWorld.Ad.HomeButtonCallBack);
        w.Engine.Scenes.LoadNow("home2");
        w.Step(1);
        Assert.Null(GameWorld.Ad.HomeButtonCallBack);
        Assert.NotNull(GameWorld.Ad.PanelRestShowCallBack);
        w.Engine.Scenes.LoadNow("puzzleGame13");
        Assert.Null(GameWorld.Ad.PanelRestShowCallBack);
    }

    [Fact]
    public void A_canvas_tap_locks_reports_names_the_canvas_and_opens_it_after_the_loading_pop_up()
    {
        using var w = new GameWorld("home2", RuntimePlatform.Android);
        var h = w.Home;
        // Moving the strip first makes the stored position differ from the starting one, so the
        // check on selectMapContentX means something.
        DragChecked(w, 900f, 600f);
        var at = h.Content!.LocalPosition.X;
        // The tap goes to the second copy, which must open the same canvas as its twin in the
        // first.
        var button = h.buttons2[0];
        var n = h.canvases[0].ToString(System.Globalization.CultureInfo.InvariantCulture); // the strip's first canvas
        w.Host.TapWorld(button.Transform.Position);

        Assert.True(GameWorld.Locked);
        Assert.Equal(n, h.canvasNum);
        Assert.Equal("Canvas" + n, Exchange.CanvasName2);
        Assert.Equal(at, Exchange.selectMapContentX);
        Assert.Contains($"Statistics(open_scene2, scene{n})", w.Fake.Sent("Statistics"));
        Assert.False(GameWorld.Ad.IsCanShowRest);
        Assert.Single(w.Engine.FindObjectsOfType<PanelLoading>());

        // while it loads, taps and the back key do nothing
        w.Host.TapWorld(h.buttons[3].Transform.Position);
        w.Back();
        Assert.Equal(n, h.canvasNum);
        Assert.Single(w.Engine.FindObjectsOfType<PanelLoading>());
        Assert.Equal("home2", w.Scene);

        w.Host.StepSeconds(PanelLoading.ShowSeconds);
        Assert.Equal("puzzleGame" + n, w.Scene);
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void A_canvas_without_its_scene_gives_the_strip_back_instead_of_a_stuck_lock()
    {
        using var w = new GameWorld("home2");
        var h = w.Home;
        // The canvas number is read from the button's name after "canvas", so renaming is enough
        // to ask for puzzleGame99, a scene that does not exist.
        h.buttons[0].Name = "canvas99";
        w.Host.TapWorld(h.buttons[0].Transform.Position);
        Assert.True(GameWorld.Locked);
        w.Host.StepSeconds(PanelLoading.ShowSeconds + 0.1f);
        Assert.Equal("home2", w.Scene);
        // The failed load must undo what the tap did: the lock, the pop-up and the ban on the rest
        // dialog. The back key at the end works just because the lock is gone.
        Assert.False(GameWorld.Locked);
        Assert.Empty(w.Engine.FindObjectsOfType<PanelLoading>());
        Assert.True(GameWorld.Ad.IsCanShowRest);
        w.Back();
        Assert.Equal("menu", w.Scene);
    }

    [Fact]
    public void The_back_key_stores_the_strip_and_returns_to_the_menu()
    {
        using var w = new GameWorld("home");
        DragChecked(w, 900f, 400f);
        var at = w.Home.Content!.LocalPosition.X;
        w.Back();
        Assert.Equal("menu", w.Scene);
        // The position is compared exactly, so it has to be stored as it stands, without rounding.
        Assert.Equal(at, w.Engine.Prefs.GetFloat("ck_scroll"));
        // the back arrow on screen does the same
        w.Engine.Scenes.LoadNow("home");
        w.Host.Step();
        w.TapOn("buttonBack");
        w.Host.Step();
        Assert.Equal("menu", w.Scene);
    }
}
