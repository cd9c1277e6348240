/*
 * Follows an item view from the tap to the return. moveToScale locks touches and starts a timed
 * zoom, at whose end the line data, palette and layers are ready for painting. onBackInItem leaves
 * again: a changed item shows its score stamp if there is one, then its images are saved, and a
 * timed zoom-out restores the scene and reports haveColor or noHaveColor to the root. Since the
 * steps run on the host's clock, the tests look at the state both before and after stepping it.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

public class ZoomTests
{
    /// <summary>
    /// Row 1 is 7.68 / 3 * 0.8 * 0.95 * 0.84375 = 1.6416. At 10 units wide, the width limit takes
    /// over: 11.52 / 10 * 0.9 * 0.95 = 0.98496. Item k reads entry k - 1 of the table, and an entry
    /// of 2 gives 2 * 0.95 = 1.9, unless the width limit is lower.
    /// </summary>
    [Theory]
    // item scale table, k, sprite size, expected zoom factor on a 1920 x 1080 screen (getOnly 0.84375, getXY (1, 0.84375))
    [InlineData(new float[0], 1, 4f, 3f, 1.6416f)]
    [InlineData(new float[0], 1, 10f, 3f, 0.98496f)]   // too wide: 90 % of the width, then 95 %
    [InlineData(new[] { 0f, 0f }, 2, 4f, 3f, 1.6416f)] // an entry of 0 is ignored
    [InlineData(new[] { 2f }, 2, 4f, 3f, 1.6416f)]     // no entry for item 2
    [InlineData(new[] { 0f, 2f }, 2, 4f, 3f, 1.9f)]
    [InlineData(new[] { 0f, 2f }, 2, 10f, 3f, 0.98496f)]
    public void Zoom_factor(float[] scales, int k, float w, float h, float expected) =>
        Assert.Equal(expected, ItemZoom.Factor(scales, k, new Vector2(w, h), 0.84375f, new Vector2(1f, 0.84375f)), 4);

    [Fact]
    public void Zoom_in_locks_then_builds_the_lines_and_hands_over_the_palette()
    {
        using var f = new ZoomFixture();
        f.Host.Step();
        f.Draw.moveToScale(f.Hit);
        // These hold at once, before any time passes: the lock must be on from the tap so that no
        // second touch gets in during the zoom.
        Assert.True(f.Draw.isScale);
        Assert.True(f.Lock.Enabled);
        Assert.Equal(["pauseAll item2"], f.Root.Messages);
        // The number comes from the item's name, "item2".
        Assert.Equal(2, f.Draw.currentItemNum);
        f.Host.StepSeconds(0.5f);
        // Part way through, the sheet is half faded in. The range is wide because the exact alpha
        // depends on the frame steps.
        Assert.InRange(f.BgRenderer.Color.a, 0.3f, 0.7f);

        // Now 1.1 seconds after the tap, the zoom must be over: painting is on, the lock is off
        // and the sheet takes touches.
        f.Host.StepSeconds(0.6f);
        Assert.True(f.Draw.isPaint);
        Assert.False(f.Draw.isScale);
        Assert.False(f.Lock.Enabled);
        Assert.True(f.Draw.bgPaint!.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(new Vector3(0f, -0.1f, 0f), f.Item.Transform.Position);
        // 1152 x 768: getOnly 1, so z = 7.68 / 3 * 0.8 * 0.95
        var z = 7.68f / 3f * 0.8f * 0.95f;
        Assert.Equal(z, f.Item.Transform.LocalScale.X, 4);
        Assert.Equal(2, f.Draw.itemDataList.Count);
        Assert.Equal(z, f.Draw.itemDataList[0].SCALE);
        Assert.Equal(64 * 64, f.Draw.itemDataList[0].Max);
        Assert.Equal(32 * 64, f.Draw.itemDataList[1].Max);
        // The line paints straight into the texture that the sprite shows, so no copying back is
        // needed.
        Assert.Same(f.DrawOf(1), f.Draw.itemDataList[0].BaseDraw);

        // first-seen order, exact duplicates dropped, alpha made opaque when the line started
        Assert.Equal([new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 1f), new Color(0f, 0f, 1f, 1f)], Assert.Single(f.Palettes));
        var line = f.Item.Transform.Find("line1")!;
        // One remembered layer name per line, needed because the draw renderer is moved to "UI"
        // while the item is zoomed.
        Assert.Equal(["Canvas", "Canvas"], f.Draw.sortingLayerNameList);
        Assert.Equal("UI", line.Find("draw")!.GameObject.GetComponent<Renderer>()!.SortingLayerName);
        Assert.True(line.Find("lineScale")!.GameObject.GetComponent<Renderer>()!.Enabled);
        Assert.False(line.GameObject.GetComponent<Renderer>()!.Enabled);
    }

    /// <summary>
    /// What is done between zoom-in and zoom-out. Only Paint and EraserOnly touch a line, so only
    /// they lead to saved images and a stored score.
    /// </summary>
    public enum Visit { Nothing, Paint, EraserOnly, BackgroundOnly }

    [Theory]
    [InlineData(Visit.Nothing, false)]
    [InlineData(Visit.BackgroundOnly, false)]
    [InlineData(Visit.Paint, true)]
    [InlineData(Visit.EraserOnly, true)]
    public void Zoom_out_keeps_what_was_changed(Visit visit, bool kept)
    {
        using var f = new ZoomFixture();
        f.UseStampRecorder();
        f.ZoomIn();
        // Erasing a line that was never painted still counts as a change, so this visit is kept
        // too.
        if (visit == Visit.EraserOnly) f.Draw.isEraser = true;
        if (visit is Visit.Paint or Visit.EraserOnly) f.PaintLine1();
        if (visit == Visit.BackgroundOnly)
        {
            // The zoomed lines reach only about 0.62 units from (0, -0.1), so (4, 3) is on the
            // sheet alone.
            Assert.Equal(StrokeStart.Background, f.Draw.touchDownPaint(new Vector2(4f, 3f), "bgPaint"));
            f.Draw.paintFrame(new Vector2(4f, 3f));
            f.Draw.paintFrame(new Vector2(5f, 3f));
            f.Draw.touchUpPaint();
            // The paint shows in the live texture, while the copy the eraser uses stays as it was.
            Assert.NotEqual(f.SheetStart, f.Draw.bgT2d!.ReadPixels32.ToArray());
            Assert.Equal(f.SheetStart, f.Draw.pixelsBG);
        }
        // Taken before leaving, to compare with the saved file at the end.
        var painted = f.DrawOf(1).ReadPixels32.ToArray();

        f.Draw.onBackInItem();
        if (kept)
        {
            // the stamp shows the score first; the zoom-out waits for it
            Assert.Equal([f.Draw.currentPoint.ToString(System.Globalization.CultureInfo.InvariantCulture)], StampRecorder.Inits);
            Assert.True(f.Lock.Enabled);
            // Longer than a whole zoom, which shows that the screen waits for the callback and not
            // for a timer.
            f.Host.StepSeconds(2f);
            Assert.True(f.Draw.isPaint);
            Assert.False(File.Exists(f.ImagePath(1)));
            // The callback comes twice, by event and by direct call. The single ToNormal below
            // proves that only one of them starts a zoom-out.
            f.Host.Engine.Events.Broadcast("onChuoCallBack");
            f.Draw.onChuoCallBack();
        }
        Assert.True(f.Draw.isScale);
        Assert.Equal(1, f.ToNormal);
        Assert.Equal(kept, File.Exists(f.ImagePath(1)) && File.Exists(f.ImagePath(2)));
        f.Host.StepSeconds(PanelDraw.ZoomTime + 0.1f);

        Assert.False(f.Draw.isPaint);
        Assert.False(f.Draw.isScale);
        Assert.False(f.Lock.Enabled);
        // The line data is dropped, so strokes need a new zoom-in.
        Assert.Empty(f.Draw.itemDataList);
        Assert.Equal(f.ItemStart, f.Item.Transform.Position);
        Assert.Equal(Vector3.One, f.Item.Transform.LocalScale);
        Assert.Equal(f.SheetStart, f.Draw.bgT2d!.ReadPixels32.ToArray());
        // the copy for the eraser is let go, and the sheet is wholly clear again
        Assert.Empty(f.Draw.pixelsBG);
        Assert.Equal(0f, f.BgRenderer.Color.a);
        // An unchanged item leaves no key behind, so a missing key differs from a stored score.
        Assert.Equal(kept, f.Host.Engine.Prefs.HasKey("ck_Canvas5_item2"));
        Assert.Equal(kept ? "haveColor item2" : "noHaveColor item2", f.Root.Messages[^1]);
        Assert.Equal("Canvas", f.Item.Transform.Find("line2/normal")!.GameObject.GetComponent<Renderer>()!.SortingLayerName);
        if (kept)
        {
            // currentPoint keeps its value after the zoom-out and must equal what was stored.
            Assert.Equal(f.Draw.currentPoint, f.Host.Engine.Prefs.GetInt("ck_Canvas5_item2"));
            Assert.True(Png.TryDecode(File.ReadAllBytes(f.ImagePath(1)), 4096, out _, out _, out var saved, out _));
            Assert.Equal(painted, saved);
        }
    }

    [Fact]
    public void A_sheet_from_the_art_goes_back_to_it_at_the_zoom_out_and_holds_nothing_while_the_canvas_shows()
    {
        using var f = new ZoomFixture();
        var start = new Color32(250, 240, 220, 255);
        // This sheet gets its pixels from a function, so they can be let go and made again when
        // needed.
        var sheet = new Texture2D(PanelDraw.BgWidth, PanelDraw.BgHeight, () =>
        {
            var p = new Color32[PanelDraw.BgWidth * PanelDraw.BgHeight];
            Array.Fill(p, start);
            return p;
        });
        // Set before the zoom-in, so that the sheet shown and the eraser's copy both come from
        // this texture.
        f.Draw.bgT2d = sheet;
        f.ZoomIn();
        f.Draw.touchDownPaint(new Vector2(4f, 3f), "bgPaint");
        f.Draw.paintFrame(new Vector2(4f, 3f));
        f.Draw.paintFrame(new Vector2(5f, 3f));
        f.Draw.touchUpPaint();
        // Proves that the stroke left a mark; otherwise the final comparison would pass without
        // any restoring.
        Assert.Contains(sheet.ReadPixels32.ToArray(), p => p != start);
        // the eraser's copy of the sheet as it started
        Assert.All(f.Draw.pixelsBG, p => Assert.Equal(start, p));

        f.Draw.onBackInItem();
        f.Host.StepSeconds(PanelDraw.ZoomTime + 0.1f);
        Assert.False(f.Draw.isScale);
        // Must be asked before the pixels are read below, because that read needs them back in
        // memory.
        Assert.False(sheet.IsHeld);
        Assert.Empty(f.Draw.pixelsBG);
        Assert.All(sheet.ReadPixels32.ToArray(), p => Assert.Equal(start, p));
    }

    [Fact]
    public void A_stroke_under_way_ends_when_the_item_view_is_left()
    {
        using var f = new ZoomFixture();
        f.ZoomIn();
        var line = f.Draw.itemDataList[0];
        var a = line.P3 + new Vector2(0.1f, 0.3f) * line.SCALE;
        f.Draw.touchDownPaint(a, null);
        f.Draw.paintFrame(a);
        // Leaves without a touch-up, so the screen itself has to end the stroke.
        f.Draw.onBackInItem();
        Assert.False(f.Draw.isHand);
        f.Host.StepSeconds(PanelDraw.ZoomTime + 0.1f);
        // the finger moves on after the line data is gone: nothing is painted, nothing breaks
        Assert.False(f.Draw.paintFrame(a + new Vector2(0.3f, 0f)));
        // A single frame at the touch-down point changed nothing on the item, so it is reported as
        // not coloured.
        Assert.Equal("noHaveColor item2", f.Root.Messages[^1]);
        Assert.Empty(f.Host.Problems);
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_zoom_out_still_completes()
    {
        using var f = new ZoomFixture();
        f.ZoomIn();
        f.PaintLine1();
        // Filled only after painting, so that the save during the zoom-out is what fails.
        FullDisk.Fill(f.Host.Engine.Files);
        f.Draw.onBackInItem(); // no stamp template: straight out
        f.Host.StepSeconds(PanelDraw.ZoomTime + 0.1f);
        Assert.False(f.Draw.isPaint);
        Assert.False(f.Lock.Enabled);
        Assert.False(File.Exists(f.ImagePath(1)));
        Assert.Contains(f.Host.Problems, e => e.Message.Contains("1.png", StringComparison.Ordinal));
        // The report follows the change made to the item, not the success of the write.
        Assert.Equal("haveColor item2", f.Root.Messages[^1]);
    }

    [Fact]
    public void A_second_visit_overwrites_the_images_and_the_score()
    {
        using var f = new ZoomFixture();
        f.ZoomIn();
        f.PaintLine1();
        f.Draw.onBackInItem();
        f.Host.StepSeconds(PanelDraw.ZoomTime + 0.1f);
        // Read after the first zoom-out, since the second visit writes to the same path.
        var first = File.ReadAllBytes(f.ImagePath(1));
        var score = f.Host.Engine.Prefs.GetInt("ck_Canvas5_item2");

        f.ZoomIn();
        // The score is back right after the zoom-in, before any new stroke.
        Assert.Equal(score, f.Draw.currentPoint);
        Assert.True(f.Draw.itemDataList[0].Current > 0); // earlier paint counts from the start
        f.Draw.currentColor = new Color(0f, 0f, 1f, 1f);
        var line = f.Draw.itemDataList[0];
        // Row 55 instead of row 30, so the blue stroke meets fresh pixels and must raise the score
        // as well as change the image.
        var a = line.P3 + new Vector2(0.1f, 0.55f) * line.SCALE;
        f.Draw.touchDownPaint(a, null);
        f.Draw.paintFrame(a);
        f.Draw.paintFrame(a + new Vector2(0.4f, 0f) * line.SCALE);
        f.Draw.touchUpPaint();
        f.Draw.onBackInItem();
        f.Host.StepSeconds(PanelDraw.ZoomTime + 0.1f);
        Assert.NotEqual(first, File.ReadAllBytes(f.ImagePath(1)));
        Assert.True(f.Host.Engine.Prefs.GetInt("ck_Canvas5_item2") > score);
    }
}
