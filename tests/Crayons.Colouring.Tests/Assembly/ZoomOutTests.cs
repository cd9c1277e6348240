/*
 * Checks the return from an opened item to the canvas when something else happens at the same
 * time: a second request, a landing piece or a drag. Each test starts the zoom-out or a landing,
 * interferes, then steps the host until currentItem is null or the piece is hidden. Afterwards it
 * compares places, sorting orders, stored hues and ambient messages with the values noted earlier.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>The zoom-out runs once per opening and leaves no piece half way.</summary>
public class ZoomOutTests
{
    [Fact]
    public void Back_twice_or_back_and_the_stamp_together_zoom_out_once()
    {
        using var w = new AssemblyWorld();
        w.Open(1);
        var rest = w.Tolm.currentItemPosSave;
        w.Tolm.onButtonBack();
        Assert.True(w.Locked, "touches are locked from the start of the zoom-out");
        // The second back and the stamp event come ten steps after the first back, which must
        // remain the only one to count.
        w.Host.Step(10);
        w.Tolm.onButtonBack();
        w.Engine.Events.Broadcast("onChuoCallBack");
        Assert.True(w.Host.StepUntil(() => w.Tolm.currentItem is null, 200));
        // The extra time lets a wrongly started second zoom-out show itself, for example as
        // another "resumeAll".
        w.Host.StepSeconds(1.2f);
        Assert.Equal(["init", "pauseAll", "resumeAll"], w.Ambient.Got);
        Assert.Equal(rest, w.Item(1).Transform.LocalPosition);
        Assert.False(w.Locked);
        Assert.False(w.Tolm.isScale);
    }

    [Fact]
    public void A_stamp_broadcast_with_no_item_open_changes_nothing()
    {
        using var w = new AssemblyWorld();
        w.Engine.Events.Broadcast("onChuoCallBack");
        w.Host.StepSeconds(1.2f);
        Assert.Equal(["init"], w.Ambient.Got);
        Assert.False(w.Locked);
    }

    [Fact]
    public void Each_landing_uses_its_own_pieces_saved_place_while_another_piece_is_pressed()
    {
        using var w = new AssemblyWorld(pieces: [2]);
        w.Open(1);
        var first = w.Piece(1, 1);
        var firstRest = first.Transform.Position;
        var firstOrder = first.GetComponent<SpriteRenderer>()!.SortingOrder;
        w.Drop(1, 1, new Vector2(0.3f, 0f));
        var second = w.Piece(1, 2);
        // Pressing the second piece makes it the current one while the first is still landing, so
        // the landing cannot rely on currentPiece for what it restores.
        w.Tolm.onTouchDownPiece(second);
        // The first piece is switched off when its landing ends; its place, scale and order are
        // restored by then.
        Assert.True(w.Host.StepUntil(() => !first.ActiveSelf, 100));
        Assert.Equal(firstRest, first.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), first.Transform.LocalScale);
        Assert.Equal(firstOrder, first.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(w.Tolm.isHold, "the pressed piece still grows");
        Assert.Same(second, w.Tolm.currentPiece);
    }

    [Fact]
    public void Escape_during_a_drag_puts_the_piece_back_and_counts_no_placement_after_the_close()
    {
        using var w = new AssemblyWorld(pieces: [2]);
        w.Open(1);
        var piece = w.Piece(1, 1);
        var rest = piece.Transform.LocalPosition;
        var order = piece.GetComponent<SpriteRenderer>()!.SortingOrder;
        var at = w.Host.ScreenOf(piece.Transform.Position);
        w.Host.PointerDown(at.X, at.Y);
        w.Host.Step();
        var slot = w.Host.ScreenOf(w.Slot(1, 1).Transform.Position);
        // The piece is held over its own slot, where a release would normally place it.
        w.Host.PointerMove(slot.X, slot.Y);
        w.Host.Step();
        // Escape comes before the finger lifts, so the later release must not save a hue, show the
        // slot or raise the count.
        w.Tolm.onKeyCode(Key.Escape);
        w.Host.Step();
        w.Host.PointerUp(slot.X, slot.Y);
        Assert.True(w.Host.StepUntil(() => w.Tolm.currentItem is null, 200));
        Assert.Equal(order, piece.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(rest, piece.Transform.LocalPosition);
        Assert.Equal(0, w.Tolm.isChangColorNum);
        Assert.False(w.Engine.Prefs.HasKey("Canvas5_item1_piece1"));
        Assert.False(w.Slot(1, 1).ActiveSelf);
        Assert.False(w.Tolm.isHold);
    }

    [Fact]
    public void A_piece_flying_into_its_slot_when_the_zoom_out_starts_is_placed_without_bringing_the_done_button()
    {
        using var w = new AssemblyWorld(pieces: [1]);
        w.Open(1);
        var piece = w.Piece(1, 1);
        var order = piece.GetComponent<SpriteRenderer>()!.SortingOrder;
        // Unlike a piece still held, a dropped one counts as placed even though the zoom-out
        // starts during its flight.
        w.Drop(1, 1, new Vector2(0.5f, 0f));
        w.Tolm.onButtonBack();
        Assert.True(w.Host.StepUntil(() => w.Tolm.currentItem is null, 200));
        // The default of -1 tells a stored hue of 0 from a missing key.
        Assert.Equal(0f, w.Engine.Prefs.GetFloat("Canvas5_item1_piece1", -1f));
        Assert.True(w.Slot(1, 1).ActiveSelf);
        Assert.Equal(order, piece.GetComponent<SpriteRenderer>()!.SortingOrder);
        // The done button stays parked 1.8 units to the right of its resting place, although the
        // only piece has been placed.
        Assert.Equal(w.Tolm.buttonDoneSave.X + 1.8f, w.Button("buttonDone").Transform.LocalPosition.X, 3);
        Assert.False(w.Engine.Tweens.IsTweening(w.Button("buttonDone")), "the done button does not pulse");
        Assert.Equal(0, w.Tolm.isChangColorNum);
    }
}
