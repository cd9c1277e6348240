/*
 * Drives the painting screen through a ScreenWorld with touches, key presses and direct calls,
 * then checks pixels, tray state, saved scores and the active scene. Each test builds and disposes
 * its own world, and those that paint call ZoomIn first to open an item. Paint is judged by
 * copying a line's texture, making a stroke and letting ScreenWorld.Changed list the pixels that
 * differ from the copy. Animations and saving need time, so steps of the host are run between an
 * action and the checks that depend on them.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>The painting screen of canvas 13 driven by touches, from opening to leaving.</summary>
public class PaintingScreenTests
{
    [Fact]
    public void A_tapped_item_zooms_and_the_tray_rises_with_its_own_colours_one_of_them_picked()
    {
        using var w = new ScreenWorld();
        Assert.True(w.Tray.isLow);
        Assert.Same(w.Screen.Transform.Find("Canvas13Actions")!.GameObject, w.Draw.panel_action);
        w.ZoomIn(1);

        // Colours are gathered in child order with duplicates dropped, because the tray is
        // compared with them index by index: the first new colour found belongs to the first pen.
        var palette = new List<Color>();
        foreach (var line in w.Item(1).Transform.Children)
            if (line.GameObject.GetComponent<ItemColor>() is { } c)
                foreach (var colour in c.getColor()) if (!palette.Contains(colour)) palette.Add(colour);
        Assert.False(w.Tray.isLow);
        for (var i = 0; i < palette.Count; i++) Assert.Equal(palette[i], PanelColorDown.PenColor(w.Tray.buttons[i]));
        // IndexOf gives -1 when no pen is picked, which the range check rejects, along with a pick
        // among pens that lie past the item's own colours.
        var picked = Array.IndexOf(w.Tray.buttons, w.Tray.currentButton);
        Assert.InRange(picked, 0, palette.Count - 1);
        Assert.Equal(palette[picked], w.Colors[^1]);
        Assert.Equal(palette[picked], w.Draw.currentColor);
    }

    /// <summary>
    /// Each row gives a palette and the colours the random pick may come from; the pick is repeated
    /// to see the whole set.
    /// </summary>
    [Theory]
    // white and cream seem to paint nothing on the sheet: the pick is among the colours that show
    [InlineData("#ffffff,#fffaf0,#eb5757,#fdfbf5", "#eb5757")]
    [InlineData("#fffaf0,#2f80ed,#ffffff,#6fcf97", "#2f80ed,#6fcf97")]
    // nothing shows: any crayon still comes up
    [InlineData("#ffffff,#fffaf0", "#ffffff,#fffaf0")]
    public void The_crayon_picked_at_zoom_in_is_one_that_shows_on_the_sheet(string palette, string picks)
    {
        using var w = new ScreenWorld();
        var colours = palette.Split(',').Select(Hex).ToList();
        var allowed = picks.Split(',').Select(Hex).ToList();
        var seen = new HashSet<Color>();
        // With two allowed colours picked equally often, 40 rounds miss one of them with a chance
        // of 2 x 0.5^40, about 2e-12, so the count below is not left to luck.
        for (var i = 0; i < 40; i++)
        {
            w.Tray.onUp(colours);
            w.Host.Step();
            Assert.Contains(w.Draw.currentColor, allowed);
            seen.Add(w.Draw.currentColor);
        }
        // Each pick was already found in the allowed list, so equal counts mean that each allowed
        // colour came up at least once.
        Assert.Equal(allowed.Count, seen.Count);

        static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : throw new ArgumentException(s);
    }

    [Fact]
    public void A_stroke_paints_only_its_sub_region_and_the_eraser_brings_white_back()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        var line = w.Draw.itemDataList[0];
        var (from, to, region) = w.RunOnLine();
        // The copy has to be taken before the first stroke, since it stands for the unpainted line
        // in the comparison.
        var white = line.BaseDraw.ReadPixels32.ToArray();

        w.Stroke(from, to);
        var painted = ScreenWorld.Changed(white, line.BaseDraw);
        Assert.True(painted.Count > 200, $"{painted.Count} pixels painted");
        // Check and BaseDraw share pixel indices, so a painted index can look up its region
        // directly; one pixel with another value means paint crossed a border.
        Assert.All(painted, i => Assert.Equal(region, line.Check[i]));
        Assert.True(w.Draw.isHaveColor);
        Assert.True(w.Draw.currentPoint > 60);

        // the brush's solid core took the crayon's colour outright; erasing the same way makes it white again
        Color32 crayon = w.Draw.currentColor;
        // Only pixels that match the crayon exactly are kept for the eraser check.
        var core = painted.Where(i => line.BaseDraw.ReadPixels32[i] == crayon).ToList();
        // Assert.All passes on an empty list, so this also keeps the eraser check at the end from
        // passing without testing a pixel.
        Assert.True(core.Count > painted.Count / 2);
        w.Draw.onEraser();
        Assert.True(w.Draw.isEraser);
        // The same two end points send the eraser over the path of the crayon, so the core pixels
        // are covered again.
        w.Stroke(from, to);
        Assert.All(core, i => Assert.Equal(Color32.White, line.BaseDraw.ReadPixels32[i]));
    }

    /// <summary>
    /// The same stroke is made twice against one snapshot: in normal mode it must change nothing,
    /// and after the tap on a pen it must paint.
    /// </summary>
    [Fact]
    public void Normal_mode_shows_the_reference_colouring_blocks_strokes_and_a_pen_ends_it()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        var line = w.Draw.itemDataList[0];
        var line1 = w.Item(1).Transform.Find("line1")!;
        var (from, to, _) = w.RunOnLine();
        var before = line.BaseDraw.ReadPixels32.ToArray();

        w.Draw.onNormalAll();
        Assert.True(w.Draw.isNormal);
        Assert.False(line1.Find("draw")!.GameObject.GetComponent<Renderer>()!.Enabled);
        Assert.True(line1.Find("normal")!.GameObject.GetComponent<Renderer>()!.Enabled);
        Assert.Equal(PanelDraw.NormalOnSprite, w.Draw.buttonNormalAll!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        w.Stroke(from, to);
        Assert.Empty(ScreenWorld.Changed(before, line.BaseDraw));
        Assert.False(w.Draw.isHaveColor);

        // a pen of the tray is tapped: the screen leaves normal mode and paints again
        var pen = w.Tray.buttons[w.Tray.isNormalColor.Length - 1];
        // Pens take time to reach their normal-mode heights, and the tap point is worked out from
        // the pen's current position, so the movement has to run first.
        w.Host.StepSeconds(0.3f);
        var tap = w.Host.ScreenOf(pen.Transform.Position + new Vector3(0f, 0.3f, 0f));
        w.Host.Tap(tap.X, tap.Y);
        Assert.Same(pen, w.Tray.currentButton);
        Assert.False(w.Draw.isNormal);
        Assert.True(line1.Find("draw")!.GameObject.GetComponent<Renderer>()!.Enabled);
        w.Stroke(from, to);
        // The blocked stroke left the texture equal to the snapshot, so a difference here can only
        // come from the stroke made after the tap.
        Assert.NotEmpty(ScreenWorld.Changed(before, line.BaseDraw));
    }

    /// <summary>
    /// Follows the parked crayon: onEraser moves the picked pen from currentButton to saveButton,
    /// and onNormal ends the eraser without moving it back.
    /// </summary>
    [Fact]
    public void Normal_mode_turns_the_eraser_off_without_telling_the_tray()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        var pen = w.Tray.currentButton;
        w.Draw.onEraser();
        Assert.Same(pen, w.Tray.saveButton);
        w.Draw.onNormal();
        Assert.False(w.Draw.isEraser);
        Assert.True(w.Draw.isNormal);
        // the tray still holds the crayon the eraser parked
        Assert.Same(pen, w.Tray.saveButton);
        Assert.Null(w.Tray.currentButton);
    }

    [Fact]
    public void A_sticker_dropped_on_the_pen_tray_is_drawn_above_everything_of_the_screen_but_the_pop_ups()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        w.Host.StepSeconds(0.6f);
        var tray = w.Engine.Find("PanelDraw/panel_down/panel_downPen")!;
        w.Stroke(w.ScreenOf(w.Draw.buttonDone!), w.ScreenOf(tray) + new Vector2(40f, 0f));
        var sticker = Assert.Single(w.Draw.tinyList).GetComponent<SpriteRenderer>()!;

        // The list is filled in drawing order, so a renderer at a higher index is drawn over those
        // before it. The sticker's index splits it into what lies below and what lies above.
        var drawn = new List<Renderer>();
        DrawOrder.Collect(w.Engine, drawn);
        var popups = SortingLayers.IndexOf("Popup");
        // If the sticker were not collected this would be -1, and Skip(0) below would then hold
        // the whole list to the pop-up rule, so the ordinary renderers would fail it.
        var at = drawn.IndexOf(sticker);
        Assert.True(SortingLayers.IndexOf(sticker.SortingLayerName) < popups);
        Assert.All(drawn.Take(at), r => Assert.True(SortingLayers.IndexOf(r.SortingLayerName) < popups));
        Assert.All(drawn.Skip(at + 1), r => Assert.True(SortingLayers.IndexOf(r.SortingLayerName) >= popups, r.GameObject.Path + " is drawn over the sticker"));
    }

    /// <summary>
    /// Takes one sticker through creation, a move and removal on the button, then makes a second
    /// one to show that a zoom-out clears those still out.
    /// </summary>
    [Fact]
    public void A_sticker_is_dragged_out_of_the_button_moved_put_back_and_all_go_at_zoom_out()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        w.Host.StepSeconds(0.6f);
        var button = w.Draw.buttonDone!;
        // The name is read before the drag, because the sticker must carry the picture the button
        // showed when it was pulled out.
        var buttonSprite = button.GetComponent<SpriteRenderer>()!.Sprite!.Name;
        var centre = w.ScreenOf(w.Item(1));

        w.Stroke(w.ScreenOf(button), centre);
        var sticker = Assert.Single(w.Draw.tinyList);
        Assert.Equal(PanelDraw.StickerName, sticker.Name);
        Assert.Equal(buttonSprite, sticker.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.StartsWith("tiny", button.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // it follows the finger from where the drag took hold, one step after the press
        var item = w.Item(1).Transform.Position.XY();
        // The sticker need not sit exactly on the item: being less than a quarter of the button's
        // distance from it is enough, which leaves room for the offset at which the drag took
        // hold.
        Assert.True(Vector2.Distance(sticker.Transform.Position.XY(), item) < Vector2.Distance(button.Transform.Position.XY(), item) / 4f);

        // dragged on the item, it moves and no paint is laid under it
        var line = w.Draw.itemDataList[0];
        var before = line.BaseDraw.ReadPixels32.ToArray();
        var was = sticker.Transform.Position;
        var grab = w.ScreenOf(sticker);
        w.Stroke(grab, grab + new Vector2(90f, 0f));
        Assert.Empty(ScreenWorld.Changed(before, line.BaseDraw));
        Assert.True(sticker.Transform.Position.X > was.X + 0.3f);

        // dropped on the button it is gone
        w.Stroke(w.ScreenOf(sticker), w.ScreenOf(button), steps: 30);
        w.Host.Step();
        Assert.Empty(w.Draw.tinyList);
        Assert.False(sticker.IsAlive());

        w.Stroke(w.ScreenOf(button), centre);
        var kept = Assert.Single(w.Draw.tinyList);
        w.ZoomOut();
        Assert.False(kept.IsAlive());
        Assert.Empty(w.Draw.tinyList);
    }

    [Fact]
    public void A_tap_on_the_sticker_button_changes_its_picture_and_makes_no_sticker()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        w.Host.StepSeconds(0.6f);
        var sprites = new HashSet<string>();
        // The picture is noted before each tap, so six rounds compare the starting picture with
        // the results of the first five taps.
        for (var i = 0; i < 6; i++)
        {
            sprites.Add(w.Draw.buttonDone!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            // The button's screen point is worked out afresh in each round, so the tap follows the
            // button if it has moved.
            var p = w.ScreenOf(w.Draw.buttonDone!);
            w.Host.Tap(p.X, p.Y);
        }
        Assert.True(sprites.Count > 1);
        Assert.Empty(w.Draw.tinyList);
    }

    [Fact]
    public void Back_with_paint_shows_the_stamp_then_saves_and_scores_and_back_again_leaves_for_home()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        var (from, to, _) = w.RunOnLine();
        w.Stroke(from, to);
        // The score is read before leaving, to be compared with the one stored once the zoom-out
        // has ended.
        var score = w.Draw.currentPoint;

        w.Draw.onKeyCode(Key.Escape);
        w.Host.Step();
        Assert.NotNull(w.Engine.Find("PanelChuo2(Clone)"));
        Assert.True(w.Draw.isPaint);
        // The save is checked only when the item is closed and the scaling has ended as well; if
        // that takes more than 600 steps, the test fails here.
        Assert.True(w.Host.StepUntil(() => !w.Draw.isPaint && !w.Draw.isScale, 600));
        Assert.True(File.Exists(LineImages.ImagePath(w.Host.DataPath, "Canvas13", "item1", 1)));
        Assert.Equal(score, w.Engine.Prefs.GetInt(PanelDraw.ScoreKey("Canvas13", 1), 0));

        // With no item open any more, the same key now leaves the canvas instead of closing an
        // item.
        w.Draw.onKeyCode(Key.Escape);
        w.Host.Step(2);
        Assert.Equal(PanelDraw.HomeScene, w.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_touch_while_the_score_stamp_shows_paints_nothing_so_the_saved_score_is_the_shown_one()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        var line = w.Draw.itemDataList[0];
        var (from, to, _) = w.RunOnLine();
        w.Stroke(from, to);
        var shown = w.Draw.currentPoint;
        var atStamp = line.BaseDraw.ReadPixels32.ToArray();

        w.Draw.onKeyCode(Key.Escape);
        w.Host.Step();
        Assert.True(w.Lock.Enabled);
        // This stroke runs backwards and 20 pixels higher, so it would reach pixels the first one
        // left alone. Repeating the first path in the same colour could change nothing even with
        // painting allowed.
        w.Stroke(to, from + new Vector2(0f, 20f));
        Assert.Empty(ScreenWorld.Changed(atStamp, line.BaseDraw));

        Assert.True(w.Host.StepUntil(() => !w.Draw.isPaint && !w.Draw.isScale, 600));
        Assert.Equal(shown, w.Engine.Prefs.GetInt(PanelDraw.ScoreKey("Canvas13", 1), 0));
    }

    /// <summary>
    /// The limit is strict: a finger lifted one pixel to the side of where it went down already
    /// leaves the canvas view as it is.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Only_a_tap_that_does_not_move_zooms_in(int moved, bool zooms)
    {
        using var w = new ScreenWorld();
        var p = w.ScreenOf(w.Item(2).Transform.Find("line1")!.GameObject);
        w.Down(p);
        w.Up(p + new Vector2(moved, 0f));
        w.Host.StepSeconds(1.2f);
        Assert.Equal(zooms, w.Draw.isPaint);
    }

    [Fact]
    public void Once_the_canvas_is_complete_an_item_with_bounds_is_dragged_and_kept_inside_them()
    {
        using var w = new ScreenWorld();
        var item = w.Item(4);
        var mover = item.AddComponent<ItemMove>();
        var start = item.Transform.Position;
        // In width X is the left limit and Y the right one; in height X is the upper limit and Y
        // the lower one.
        mover.width = new Vector2(start.X - 1f, start.X + 0.5f);
        mover.height = new Vector2(start.Y + 0.5f, start.Y - 0.5f);
        w.Host.Step();
        // The limits are read back after the step instead of reusing the numbers set above, so the
        // checks hold even if the step adapts them to the window.
        var bounds = (mover.width, mover.height);
        var grab = w.ScreenOf(item.Transform.Find("line1")!.GameObject);

        // not yet complete: nothing moves
        w.Stroke(grab, grab + new Vector2(-300f, 0f));
        Assert.Equal(start, item.Transform.Position);

        w.Screen.SendMessage("allColor");
        // The drag goes far up and to the left, past both limits, so the item must stop at its
        // smallest x and its highest y.
        w.Stroke(grab, grab + new Vector2(-400f, 300f));
        Assert.Equal(bounds.width.X, item.Transform.Position.X, 4);
        Assert.Equal(bounds.height.X, item.Transform.Position.Y, 4);
        Assert.False(w.Draw.isPaint);
    }

    /// <summary>
    /// The percentages 100 and 0 take chance out of the offer: one makes it certain, the other
    /// rules it out. After an offer the scene is unchanged, and a second back goes home.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void The_first_back_on_the_canvas_may_offer_the_video_once_and_the_next_leaves(int percent, bool offers)
    {
        using var w = new ScreenWorld();
        var ads = ADControl.getInstance();
        ads.IsShowVideo = true;
        ads.VideoPercent = percent;
        w.Draw.onKeyCode(Key.Escape);
        w.Host.Step(2);
        Assert.Equal(offers, w.Draw.isAutoShowVideo);
        Assert.Equal(offers ? "puzzleGame13" : PanelDraw.HomeScene, w.Engine.Scenes.ActiveSceneName);
        if (!offers) return;

        w.Draw.onKeyCode(Key.Escape);
        w.Host.Step(2);
        Assert.Equal(PanelDraw.HomeScene, w.Engine.Scenes.ActiveSceneName);
    }
}
