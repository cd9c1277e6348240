/*
 * Checks the item score, which runs from 60 for nothing painted to 100, and the counters behind
 * it: Max for a line's paintable pixels and Current for those counted as painted. Item_score sets
 * the counters by hand and calls ItemScore.Of directly; the other tests draw strokes through
 * PaintFixture and watch the counters and currentPoint move. Current is a running count that
 * erasing does not lower, so it can pass Max.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Colouring.Tests.PaintFixture;

namespace Crayons.Colouring.Tests;

public class ScoreTests
{
    /// <summary>
    /// The values fit 60 plus 40 times the painted part: 5 of 10 gives 80, and 7 of 80 gives 63.5,
    /// which goes to the even 64. An item with nothing paintable at all stays at 60.
    /// </summary>
    [Theory]
    // (current, max) per line; expected score
    [InlineData(new long[] { 0, 10 }, 60)]
    [InlineData(new long[] { 5, 10 }, 80)]               // half of one line
    [InlineData(new long[] { 1, 16 }, 62)]               // q = 62.5: halves to even
    [InlineData(new long[] { 7, 80 }, 64)]               // q = 63.5
    [InlineData(new long[] { 30, 10 }, 100)]             // repainted erased pixels: capped
    [InlineData(new long[] { 10, 10, 0, 10 }, 80)]
    [InlineData(new long[] { 10, 10, 0, 0 }, 100)]       // a line with nothing paintable has no share
    [InlineData(new long[] { 0, 0 }, 60)]
    public void Item_score(long[] lines, int expected)
    {
        var list = new List<ItemData>();
        for (var i = 0; i < lines.Length; i += 2)
        {
            var max = (int)lines[i + 1];
            // A line with a max of 0 still needs one pixel for its texture. That pixel keeps its
            // default, transparent, so it adds nothing to Max.
            var check = new Color32[Math.Max(1, max)];
            for (var k = 0; k < max; k++) check[k] = A;
            // Current is set directly, which allows a state such as 30 of 10 without painting and
            // erasing first.
            list.Add(new ItemData(check, Vector2.Zero, 1f, check.Length, 1, new Texture2D(check.Length, 1)) { Current = lines[i] });
        }
        Assert.Equal(expected, ItemScore.Of(list));
    }

    [Fact]
    public void Counters_start_from_the_textures()
    {
        using var f = new PaintFixture();
        // Six of ten columns over ten rows make the 60 paintable pixels.
        var line = f.AddLine(10, 10, (x, _) => x < 6 ? A : Color32.Clear);
        Assert.Equal(60, line.Max);
        line.BaseDraw.SetPixel32(0, 0, new Color32(1, 2, 3, 255));
        line.BaseDraw.SetPixel32(9, 9, new Color32(1, 2, 3, 0)); // transparent: not paint
        // getCurrent counts from the texture itself: the 59 pixels still white and the transparent
        // ones are left out, so one remains.
        Assert.Equal(1, line.getCurrent());
    }

    [Fact]
    public void Erasing_restores_white_and_never_lowers_the_score_and_repainting_counts_again()
    {
        using var f = new PaintFixture();
        var line = f.AddLine(100, 40, (_, _) => A);
        f.Stroke(null, new(10, 20), new(90, 20));
        var painted = line.Current;
        var score = f.Draw.currentPoint;
        Assert.True(painted > 0);
        Assert.True(score > 60);

        f.Draw.isEraser = true;
        // Reset so that only the erasing stroke can set it again.
        f.Draw.isHaveColor = false;
        f.Stroke(null, new(10, 20), new(90, 20));
        Assert.Equal(Color32.White, line.BaseDraw.GetPixel32(50, 20));
        Assert.Equal(painted, line.Current);
        Assert.Equal(score, f.Draw.currentPoint);
        Assert.True(f.Draw.isHaveColor); // erasing counts as a change of the item

        f.Draw.isEraser = false;
        f.Stroke(null, new(10, 20), new(90, 20));
        Assert.True(line.Current > painted);
        // Not strictly greater, because the score is rounded and capped while Current goes on
        // rising.
        Assert.True(f.Draw.currentPoint >= score);
    }

    [Fact]
    public void Painting_with_white_counts_the_same_white_pixels_on_every_step()
    {
        using var f = new PaintFixture();
        var line = f.AddLine(100, 40, (_, _) => A);
        f.Draw.currentColor = Color.White;
        f.Stroke(null, new(10, 20), new(90, 20));
        var once = line.Current;
        f.Stroke(null, new(10, 20), new(90, 20));
        Assert.True(once > 0);
        // A pixel painted white still looks unpainted to the next stroke, so the same path counts
        // the same pixels again and the total exactly doubles.
        Assert.Equal(2 * once, line.Current);
    }

    [Fact]
    public void Touch_up_after_a_control_tap_recomputes_the_same_score()
    {
        using var f = new PaintFixture();
        f.AddLine(100, 40, (_, _) => A);
        f.Stroke(null, new(10, 20), new(90, 20));
        var score = f.Draw.currentPoint;
        // World (500, 500) lies far off the line, so the name of the hit object decides, and no
        // stroke begins.
        Assert.Equal(StrokeStart.Control, f.Draw.touchDownPaint(World(500, 500), "buttonEraser"));
        Assert.False(f.Draw.isHand);
        f.Draw.touchUpPaint();
        Assert.Equal(score, f.Draw.currentPoint);
    }
}
