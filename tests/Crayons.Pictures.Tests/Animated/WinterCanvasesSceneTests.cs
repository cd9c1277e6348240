using System.Numerics;
using Crayons.Colouring;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>Canvases 1 to 4 as they ship: their scenes, their reports, and taps on their buttons.</summary>
public class WinterCanvasesSceneTests
{
    private static readonly Dictionary<int, int> ItemCount = new() { [1] = 7, [2] = 6, [3] = 9, [4] = 7 };

    private static int[] All(int canvas) => Enumerable.Range(1, ItemCount[canvas]).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_complete_canvas_runs_its_finale_through_a_zoom_and_reports_its_finish_and_the_next_canvas(int canvas)
    {
        using var s = new AnimatedScene(canvas, All(canvas));
        var c = s.Controller;
        Assert.Equal(ItemCount[canvas], c.itemGO!.Length);
        Assert.True(c.isAllDone);
        s.Seconds(3f);
        s.Send("pauseAll", "item1");
        s.Seconds(1f);
        s.Send("haveColor", "item1");
        s.Seconds(6f);
        // every object the script names is in the scene: no warning of a missing one, no error
        Assert.DoesNotContain(s.Engine.Log.Entries, e => e.Level >= LogLevel.Warning);

        var before = s.Sent.Count;
        s.Send("Dispose");
        Assert.Equal([$"count(score_scene2, Canvas{canvas}, 60)", $"Statistics(finish_scene2, scene{canvas})"], s.Sent.Skip(before));
        Assert.Equal(1, s.Engine.Prefs.GetInt("map1Canvas" + (canvas + 1), 0));
    }

    [Fact]
    public void The_scenes_keep_what_the_scripts_rely_on()
    {
        // The owl's order is negated at every leg: 0 would leave it on one side of the cottage.
        using (var s = new AnimatedScene(1))
            Assert.NotEqual(0, s.Ultra(0).GetComponent<SpriteRenderer>()!.SortingOrder);
        // Every rider is tilted exactly like its cabin.
        using (var s = new AnimatedScene(2))
        {
            var c = (CanvasActions2s)s.Controller;
            Assert.Equal(5, c.chexiang.Length);
            for (var k = 1; k <= 5; k++)
                Assert.Equal(c.chexiang[k - 1].Transform.EulerAngles.Z, s.Item(k).Transform.EulerAngles.Z, 4);
            Assert.Equal(0f, s.Item(6).Transform.EulerAngles.Z);
        }
        // The fish's wiggles play once, or a tapped fish would never get its button back.
        using (var s = new AnimatedScene(3))
        {
            Assert.Equal(0f, s.Item(3).Transform.EulerAngles.Z);
            foreach (var (i, clip) in new[] { (10, "fish1Touch"), (11, "fish2Touch") })
                Assert.False(AnimationClip.AnimatorOf(s.Ultra(i))!.FindClip(clip)!.Loop);
        }
        // The falling snow is drawn in front of every item.
        using (var s = new AnimatedScene(4))
        {
            var orders = s.Controller.itemGO!.SelectMany(i => i.GetComponentsInChildren<SpriteRenderer>()).Select(r => r.SortingOrder);
            Assert.True(orders.Max() < CanvasActions4s.SnowOrder);
        }
    }

    // A button of the canvas stands behind the painting sheet, so a tap in item view never reaches
    // it, while in canvas view the same tap does.
    [Theory]
    [InlineData(1, "snow3")]
    [InlineData(3, "fishHolder1/fish1")]
    [InlineData(4, "snow4")]
    public void A_tap_in_item_view_does_not_reach_a_canvas_button(int canvas, string button)
    {
        using var s = new AnimatedScene(canvas, All(canvas));
        s.Seconds(0.5f);
        var target = s.Controller.Transform.Find(button)!.GameObject;
        var draw = s.Screen.GetComponent<PanelDraw>()!;

        draw.moveToScale(s.Item(2).Transform.Find("line1")!.GameObject);
        s.Seconds(1.2f);
        Assert.True(draw.isPaint);
        var state = Reacted(target);
        s.Host.TapWorld(target.Transform.Position);
        s.Seconds(0.1f);
        Assert.Equal(state, Reacted(target));

        draw.moveToNormal();
        s.Seconds(1.5f);
        Assert.False(draw.isPaint);
        s.Host.TapWorld(target.Transform.Position);
        s.Seconds(0.1f);
        Assert.NotEqual(state, Reacted(target));

        string Reacted(GameObject o)
        {
            var animator = AnimationClip.AnimatorOf(o);
            if (animator?.FindClip("fish1Touch") is not null) return animator.CurrentClipName;
            var spin = s.Engine.Tweens.TweensOf(o).SingleOrDefault();
            return spin is null ? "still" : $"{spin.Duration}";
        }
    }
}
