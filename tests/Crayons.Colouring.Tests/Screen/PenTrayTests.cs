/*
 * Checks how the pen tray picks, parks, raises and lowers its crayons, by tapping pens on a
 * ScreenWorld or calling the tray and the drawing screen directly. A pen's state shows in its
 * local height: posY1 at rest, posY2 raised, posY3 pushed down. Pens move over time, so the host
 * is stepped before heights are compared. The length of w.Colors tells whether a new colour was
 * announced, which a look at the current colour alone would not show.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>The pen tray on the painting screen of canvas 13.</summary>
public class PenTrayTests
{
    /// <summary>
    /// The point lies 0.3 world units above the pen's origin and is taken from where the pen stands
    /// now, so it must be worked out again after the tray or the pen has moved.
    /// </summary>
    private static Vector2 PenPoint(ScreenWorld w, GameObject pen) => w.Host.ScreenOf(pen.Transform.Position + new Vector3(0f, 0.3f, 0f));

    /// <summary>
    /// The limit includes ten: a slide of 10 pixels still picks, one of 11 leaves both the old pen
    /// and the number of announced colours unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]
    [InlineData(11f, false)]
    public void A_tap_picks_a_crayon_and_a_finger_that_slid_more_than_ten_pixels_picks_nothing(float slide, bool picks)
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        w.Host.StepSeconds(0.6f);
        var old = w.Tray.currentButton!;
        // The pen must differ from the picked one, since a tap on the picked crayon does nothing
        // and the test would prove nothing.
        var pen = w.Tray.buttons.Last(p => p != old);
        var at = PenPoint(w, pen);
        var heard = w.Colors.Count;
        w.Down(at);
        w.Up(at + new Vector2(0f, slide));
        Assert.Equal(picks ? pen : old, w.Tray.currentButton);
        Assert.Equal(picks ? heard + 1 : heard, w.Colors.Count);
        if (!picks) return;
        Assert.Equal(PanelColorDown.PenColor(pen), w.Draw.currentColor);
        Assert.Same(pen.Transform.Find("face"), w.Tray.star!.Transform.Parent);
        Assert.Same(pen.Transform, w.Tray.hand!.Transform.Parent);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(w.Tray.posY2, pen.Transform.LocalPosition.Y, 3);
        Assert.Equal(w.Tray.posY1, old.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Taps_on_the_lowered_tray_and_on_the_picked_crayon_do_nothing()
    {
        using var w = new ScreenWorld();
        var pen = w.Tray.buttons[3];
        var at = PenPoint(w, pen);
        // No item is open yet, so the tray is still low and has to ignore this tap.
        w.Host.Tap(at.X, at.Y);
        Assert.NotSame(pen, w.Tray.currentButton);

        w.ZoomIn(1);
        w.Host.StepSeconds(0.6f);
        var picked = w.Tray.currentButton!;
        var heard = w.Colors.Count;
        // Zooming in raised the tray, so the earlier point no longer fits and is replaced by that
        // of the picked pen.
        at = PenPoint(w, picked);
        w.Host.Tap(at.X, at.Y);
        Assert.Same(picked, w.Tray.currentButton);
        Assert.Equal(heard, w.Colors.Count);
    }

    /// <summary>
    /// onEraser works as a switch: the first call parks the pen in saveButton and lowers it, the
    /// second puts it back in currentButton and raises it.
    /// </summary>
    [Fact]
    public void The_eraser_parks_the_picked_crayon_and_its_end_brings_it_back_without_a_new_colour()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        var pen = w.Tray.currentButton!;
        var colour = w.Draw.currentColor;
        var heard = w.Colors.Count;

        w.Draw.onEraser();
        w.Host.StepSeconds(0.3f);
        Assert.Null(w.Tray.currentButton);
        Assert.Same(pen, w.Tray.saveButton);
        Assert.False(w.Tray.hand!.ActiveSelf);
        Assert.Equal(w.Tray.posY1, pen.Transform.LocalPosition.Y, 3);

        w.Draw.onEraser();
        w.Host.StepSeconds(0.3f);
        Assert.Same(pen, w.Tray.currentButton);
        Assert.Null(w.Tray.saveButton);
        Assert.True(w.Tray.hand.ActiveSelf);
        Assert.Equal(w.Tray.posY2, pen.Transform.LocalPosition.Y, 3);
        // The count staying the same shows that the pen came back without announcing its colour
        // again.
        Assert.Equal(heard, w.Colors.Count);
        Assert.Equal(colour, w.Draw.currentColor);
    }

    [Fact]
    public void In_normal_mode_the_item_s_crayons_stand_up_and_the_others_are_pushed_down()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        w.Draw.onNormal();
        w.Host.StepSeconds(0.3f);
        for (var i = 0; i < w.Tray.buttons.Length; i++)
        {
            var pen = w.Tray.buttons[i];
            // isNormalColor runs parallel to buttons: entry i tells whether pen i holds one of the
            // item's colours and so which height it takes.
            Assert.Equal(w.Tray.isNormalColor[i] ? w.Tray.posY2 : w.Tray.posY3, pen.Transform.LocalPosition.Y, 3);
            if (w.Tray.isNormalColor[i]) Assert.Equal("tj", pen.Transform.Find("face")!.GameObject.GetComponent<SpriteAnimator>()!.CurrentClipName);
        }
        Assert.False(w.Tray.star!.ActiveSelf);
    }

    [Fact]
    public void A_palette_larger_than_the_tray_fills_every_crayon_and_leaves_the_rest_out()
    {
        using var w = new ScreenWorld();
        var n = w.Tray.buttons.Length;
        // Twice as many colours as pens, made distinct by a red value that rises by 1/(2n): with
        // 10 pens it runs 0, 0.05, 0.1 up to 0.95. A colour on the wrong pen therefore shows.
        var palette = Enumerable.Range(0, 2 * n).Select(i => new Color(i / (2f * n), 0.5f, 0.5f, 1f)).ToList();
        // the pick is random: often enough that it would land beyond the tray
        for (var i = 0; i < 20; i++) w.Tray.onUp(palette);
        Assert.All(w.Tray.isNormalColor, Assert.True);
        for (var i = 0; i < n; i++) Assert.Equal(palette[i], PanelColorDown.PenColor(w.Tray.buttons[i]));
        Assert.Contains(w.Tray.currentButton!, w.Tray.buttons);
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void Zoom_out_lowers_the_tray_and_keeps_the_picked_crayon_raised()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(2);
        var pen = w.Tray.currentButton!;
        w.ZoomOut();
        Assert.True(w.Tray.isLow);
        // The low position is two units under savePosY, while the pens keep their own local
        // heights within the tray.
        Assert.Equal(w.Tray.savePosY - 2f, w.Tray.Transform.LocalPosition.Y, 3);
        Assert.Same(pen, w.Tray.currentButton);
        Assert.Equal(w.Tray.posY2, pen.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Every_painting_scene_has_crayons_enough_for_each_item_s_palette()
    {
        var scenes = GameContent.Library.Scenes.Keys.Where(s => s.StartsWith("puzzleGame", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(scenes);
        foreach (var scene in scenes)
        {
            // The canvas number is what follows the prefix, so "puzzleGame13" opens canvas 13; a
            // scene name with another ending makes the parse throw and the test fail.
            using var w = new ScreenWorld(int.Parse(scene["puzzleGame".Length..], System.Globalization.CultureInfo.InvariantCulture));
            var root = w.Draw.panel_action!.Transform;
            foreach (var item in root.Children.Where(c => c.Name.StartsWith("item", StringComparison.Ordinal)))
            {
                // Children without an ItemColor give null, which OfType drops, and a colour shared
                // by several lines counts once because it needs only one crayon.
                var palette = item.Children.Select(l => l.GameObject.GetComponent<ItemColor>()).OfType<ItemColor>()
                    .SelectMany(c => c.getColor()).Distinct().Count();
                Assert.True(palette <= w.Tray.buttons.Length, $"{scene}/{item.Name}: {palette} colours for {w.Tray.buttons.Length} crayons");
            }
            // Both animated parts of each pen must have all the named clips at full length; a
            // missing clip fails as well, through the null it returns.
            foreach (var pen in w.Tray.buttons)
                foreach (var part in new[] { "face", "mouse" })
                    Assert.All(FaceClips.ClipNames, clip => Assert.Equal(FaceClips.FrameCount,
                        pen.Transform.Find(part)!.GameObject.GetComponent<SpriteAnimator>()!.FindClip(clip)!.FrameCount));
        }
    }
}
