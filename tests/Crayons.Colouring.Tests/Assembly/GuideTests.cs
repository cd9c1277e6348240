/*
 * Checks the hand guide that runs when no item has been opened before, which is why these worlds
 * pass guideSeen: false. The screen picks the piece the hand points at, so the tests read
 * handTarget and derive the other piece, the slot and the stored key from its name. The first test
 * covers how the guide starts and what is drawn above what; the second follows it through two hue
 * steps to the drop that ends it.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

public class GuideTests
{
    [Fact]
    public void The_first_opening_ever_shows_the_hand_on_a_piece_drawn_above_the_others()
    {
        using var w = new AssemblyWorld(pieces: [3], guideSeen: false);
        w.Open(1);
        Assert.True(w.Tolm.isGuide);
        // The guide counts as seen as soon as it starts, not when it is finished.
        Assert.Equal(1, w.Engine.Prefs.GetInt(PanelTolmControl.GuideKey));
        Assert.False(ADControl.getInstance().IsCanShowRest);
        var target = w.Tolm.handTarget!;
        var hand = w.Tolm.handGuide!;
        Assert.Equal(target.Transform.Position.X + 0.4f, hand.Transform.Position.X, 2);
        Assert.Equal(target.Transform.Position.Y - 0.4f, hand.Transform.Position.Y, 2);
        Assert.Equal(-7f, hand.Transform.Position.Z, 4);
        Assert.True(DrawnOver(target, w.Piece(1, target.Name == "piece1" ? 2 : 1)), "above the other pieces");
        Assert.True(DrawnOver(target, w.Tolm.paper!), "above the paper");
        Assert.True(DrawnOver(hand, target), "under the hand");
    }

    [Fact]
    public void Two_taps_on_the_hand_step_the_hue_and_bring_the_piece_forward_and_a_drop_ends_the_guide()
    {
        using var w = new AssemblyWorld(pieces: [2], guideSeen: false);
        w.Open(1);
        var target = w.Tolm.handTarget!;
        var other = w.Piece(1, target.Name == "piece1" ? 2 : 1);
        var hev = target.GetComponent<HEV>()!;

        // the hand's mask takes a tap anywhere, the other piece included
        var otherAt = w.Host.ScreenOf(other.Transform.Position);
        w.Host.Tap(otherAt.X, otherAt.Y);
        w.Host.Step();
        Assert.Equal(60f, hev.getHue());
        Assert.Same(target, w.Tolm.handTarget);
        // Called directly this time; the second step also raises the piece to z = -9.5, in front
        // of the hand at -7, and a third click must change nothing.
        w.Tolm.onHandClick();
        Assert.Equal(120f, hev.getHue());
        Assert.Equal(PanelTolmControl.HandPointSprite, w.Tolm.handGuide!.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal(-9.5f, target.Transform.Position.Z, 3);
        w.Tolm.onHandClick();
        Assert.Equal(120f, hev.getHue());

        // now the raised piece takes the finger in front of the mask
        var from = w.Host.ScreenOf(target.Transform.Position);
        // The name from its sixth character on is the piece number: "piece2" gives 2.
        var slot = w.Slot(1, int.Parse(target.Name[5..])).Transform.Position;
        // The drop is 0.9 beside the slot: too far for the normal reach of 0.6, but within the
        // guide's reach of 1.0. Landing therefore shows that the wider reach applied to this drop.
        var to = w.Host.ScreenOf(slot + new Vector3(0.9f, 0f, 0f));
        w.Host.Drag(from, to);
        Assert.False(w.Tolm.isGuide);
        Assert.Null(w.Engine.Find("hand(Clone)"));
        Assert.True(ADControl.getInstance().IsCanShowRest);
        Assert.True(w.Host.StepUntil(() => !target.ActiveSelf, 120), "the guided drop lands");
        Assert.Equal(120f, w.Engine.Prefs.GetFloat("Canvas5_item1_" + target.Name));
        Assert.Equal(-2f, target.Transform.Position.Z, 3);
    }

    /// <summary>Whether <paramref name="a"/> draws over <paramref name="b"/>: a later sorting layer, or the same with a higher order.</summary>
    private static bool DrawnOver(GameObject a, GameObject b)
    {
        var ra = a.GetComponent<SpriteRenderer>()!;
        var rb = b.GetComponent<SpriteRenderer>()!;
        var la = SortingLayers.IndexOf(ra.SortingLayerName);
        var lb = SortingLayers.IndexOf(rb.SortingLayerName);
        // Only sorting counts here, not z. With equal layer and equal order the answer is false
        // both ways, so a tie fails the test.
        return la > lb || (la == lb && ra.SortingOrder > rb.SortingOrder);
    }
}
