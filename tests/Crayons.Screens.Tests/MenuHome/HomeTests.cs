using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

public class HomeTests
{
    private static float X(GameObject o) => o.Transform.Position.X;

    [Fact]
    public void Buttons_fill_columns_of_two_at_the_exact_float_places_in_both_copies()
    {
        using var w = new GameWorld("home2");
        var h = w.Home;
        // single-precision sums: at seven digits these read 1.4, 4.1, 6.8, 9.499999, 12.2
        float[] xs = [1.4f, 1.4f, 4.1f, 4.1f, 6.7999997f, 6.7999997f, 9.499999f, 9.499999f, 12.199999f, 12.199999f];
        Assert.Equal(10, h.buttons.Length);
        for (var i = 0; i < h.buttons.Length; i++)
        {
            var at = new Vector3(xs[i], i % 2 == 0 ? 0.9f : -1.53f, 0f);
            Assert.Equal(at, h.buttons[i].Transform.LocalPosition);
            Assert.Equal(at, h.buttons2[i].Transform.LocalPosition);
            // six characters, then the canvas number
            Assert.Equal("canvas" + (13 + i), h.buttons[i].Name);
            Assert.Equal(h.buttons[i].Name, h.buttons2[i].Name);
        }
        Assert.Equal(13.499999f, h.contentL);
        Assert.NotEqual(13.5f, h.contentL);
        Assert.Equal(12.8f, h.screenW);
        Assert.Equal(-50000f, h.Content!.LocalPosition.X);
        Assert.Equal(49993.55f, h.content1!.Transform.LocalPosition.X);
        Assert.Equal(49993.55f + 13.499999f, h.content2!.Transform.LocalPosition.X);
        Assert.Equal("Canvas0", Exchange.CanvasDone);
    }

    /// <summary>After every frame of a drag: the copies lie end to end and cover the whole screen.</summary>
    private static void DragChecked(GameWorld w, float fromX, float toX, int steps = 30)
    {
        var h = w.Home;
        var y = 360f;
        w.Host.PointerDown(fromX, y);
        w.Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            w.Host.PointerMove(fromX + (toX - fromX) * i / steps, y);
            w.Host.Step();
            var a = X(h.content1!);
            var b = X(h.content2!);
            var left = MathF.Min(a, b);
            Assert.Equal(h.contentL, MathF.Abs(a - b), 0.01f);
            Assert.True(left <= -6.4f && left + 2 * h.contentL >= 6.4f, $"copies at {a} and {b} leave a gap on screen");
        }
        w.Host.PointerUp(toX, y);
        w.Host.Step();
    }

    [Fact]
    public void Dragging_further_than_a_strip_either_way_never_runs_out_of_buttons()
    {
        using var w = new GameWorld("home2");
        var h = w.Home;
        var start = h.Content!.LocalPosition.X;
        // three drags of 1100 px to the left: 33 units, well past two strip widths
        for (var k = 0; k < 3; k++) DragChecked(w, 1200f, 100f);
        Assert.Equal(start - 33f, h.Content.LocalPosition.X, 0.05f);
        // the leading copy jumped to the right of the other
        var l1 = h.content1!.Transform.LocalPosition.X;
        var l2 = h.content2!.Transform.LocalPosition.X;
        Assert.True(l1 == l2 + h.contentL || l2 == l1 + h.contentL, $"{l1} and {l2} are not one strip apart");

        for (var k = 0; k < 6; k++) DragChecked(w, 100f, 1200f);
        Assert.Equal(start + 33f, h.Content.LocalPosition.X, 0.05f);
        Assert.Empty(w.Host.Problems);
    }

    [Theory]
    [InlineData("home", true)]
    [InlineData("home2", false)]
    public void Only_the_scene_with_isMenu1_brings_the_strip_back_where_the_child_tapped(string scene, bool restores)
    {
        using var w = new GameWorld("menu");
        Exchange.selectMapContentX = -50007.25f;
        w.Engine.Scenes.LoadNow(scene);
        w.Host.Step();
        Assert.Equal(restores, w.Home.isMenu1);
        Assert.Equal(restores ? -50007.25f : -50000f, w.Home.Content!.LocalPosition.X);
    }

    [Fact]
    public void A_canvas_tap_locks_reports_names_the_canvas_and_opens_it_after_the_loading_pop_up()
    {
        using var w = new GameWorld("home2", RuntimePlatform.Android);
        var h = w.Home;
        DragChecked(w, 900f, 600f);
        var at = h.Content!.LocalPosition.X;
        var button = h.buttons2[0];
        w.Host.TapWorld(button.Transform.Position);

        Assert.True(GameWorld.Locked);
        Assert.Equal("13", h.canvasNum);
        Assert.Equal("Canvas13", Exchange.CanvasName2);
        Assert.Equal(at, Exchange.selectMapContentX);
        Assert.Contains("Statistics(open_scene2, scene13)", w.Fake.Sent("Statistics"));
        Assert.False(GameWorld.Ad.IsCanShowRest);
        Assert.Single(w.Engine.FindObjectsOfType<PanelLoading>());

        // while it loads, taps and the back key do nothing
        w.Host.TapWorld(h.buttons[3].Transform.Position);
        w.Back();
        Assert.Equal("13", h.canvasNum);
        Assert.Single(w.Engine.FindObjectsOfType<PanelLoading>());
        Assert.Equal("home2", w.Scene);

        w.Host.StepSeconds(PanelLoading.ShowSeconds);
        Assert.Equal("puzzleGame13", w.Scene);
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void A_canvas_without_its_scene_gives_the_strip_back_instead_of_a_stuck_lock()
    {
        using var w = new GameWorld("home2");
        var h = w.Home;
        h.buttons[0].Name = "canvas99";
        w.Host.TapWorld(h.buttons[0].Transform.Position);
        Assert.True(GameWorld.Locked);
        w.Host.StepSeconds(PanelLoading.ShowSeconds + 0.1f);
        Assert.Equal("home2", w.Scene);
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
        Assert.Equal(at, w.Engine.Prefs.GetFloat("ck_scroll"));
        // the back arrow on screen does the same
        w.Engine.Scenes.LoadNow("home");
        w.Host.Step();
        w.TapOn("buttonBack");
        w.Host.Step();
        Assert.Equal("menu", w.Scene);
    }
}
