/*
 * Follows a piece from the first press to the stored assembly: hue steps, the reach of a drop, the
 * flight back, scaling while held, the done button, and what reopening or leaving early does. The
 * tests either call the press, click and release handlers in that order or send real pointer
 * input, then step the host. Hues are stored under canvas, item and piece name, as in
 * "Canvas5_item1_piece1", and the slots in canvas view are shown from those values. Most distances
 * rest on the layout given in AssemblyWorld.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

public class PieceTests
{
    /// <summary>
    /// Six taps make 6 × 60 = 360 and seven make 420, so a value past a full turn is kept, stored
    /// and drawn as it is.
    /// </summary>
    [Theory]
    [InlineData(6, 360f)]
    [InlineData(7, 420f)]
    public void Hue_steps_add_sixty_and_never_wrap_and_the_placed_piece_stores_its_hue(int taps, float hue)
    {
        using var w = new AssemblyWorld(pieceChildren: 1);
        w.Open(1);
        var piece = w.Piece(1, 1);
        for (var i = 0; i < taps; i++)
        {
            w.Tolm.onTouchDownPiece(piece);
            w.Tolm.onTouchClickPiece(piece);
            w.Tolm.onTouchUpPiece(piece);
            w.Host.StepSeconds(0.2f);
        }
        Assert.Equal(hue, piece.GetComponent<HEV>()!.getHue());
        Assert.Equal(hue, w.Hue(piece));
        // The children carry their own renderers, so the hue has to reach them too, on the piece
        // and later on the slot.
        Assert.Equal(hue, w.Hue(piece.Transform.GetChild(0).GameObject));

        w.Place(1, 1);
        Assert.Equal(hue, w.Engine.Prefs.GetFloat("Canvas5_item1_piece1", -1f));
        Assert.Equal(hue, w.Hue(w.Slot(1, 1)));
        Assert.Equal(hue, w.Hue(w.Slot(1, 1).Transform.GetChild(0).GameObject));
        Assert.True(w.Slot(1, 1).Transform.GetChild(0).GameObject.ActiveSelf);
    }

    /// <summary>
    /// The limit is inclusive: 0.03 still counts as a tap, 0.031 as a drag. The way is measured
    /// from the press, so the move has to come between press and click.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 60f)]
    [InlineData(0.031f, 0f)]
    public void A_tap_steps_the_hue_only_when_the_piece_hardly_moved(float moved, float hue)
    {
        using var w = new AssemblyWorld();
        w.Open(1);
        var piece = w.Piece(1, 2);
        w.Tolm.onTouchDownPiece(piece);
        piece.Transform.Position += new Vector3(moved, 0f, 0f);
        w.Tolm.onTouchClickPiece(piece);
        Assert.Equal(hue, piece.GetComponent<HEV>()!.getHue());
    }

    /// <summary>
    /// Both limits are inclusive: 0.6 normally and 1.0 while the guide runs. The item has one
    /// piece, so the guide's target is known.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false, true)]
    [InlineData(0.61f, false, false)]
    [InlineData(1.0f, true, true)]
    [InlineData(1.01f, true, false)]
    public void A_drop_is_accepted_within_reach_of_the_slot(float distance, bool guide, bool placed)
    {
        using var w = new AssemblyWorld(pieces: [1], guideSeen: !guide);
        w.Open(1);
        Assert.Equal(guide, w.Tolm.isGuide);
        var piece = w.Piece(1, 1);
        if (guide)
        {
            // two taps on the hand bring the piece in front of the hand
            w.Tolm.onHandClick();
            w.Tolm.onHandClick();
        }
        var from = piece.Transform.Position;
        w.Drop(1, 1, new Vector2(distance, 0f));
        // Long enough for the flight: from (0.61, 0.5) back to (-4, -1.5) is about 5 units, some
        // 0.63 seconds at 8 units a second.
        w.Host.StepSeconds(1.5f);
        Assert.Equal(placed, w.Slot(1, 1).ActiveSelf);
        Assert.Equal(placed, !piece.ActiveSelf);
        if (!placed)
        {
            // Only x and y are compared, since the guide changes the piece's z.
            Assert.Equal(from.X, piece.Transform.Position.X, 3);
            Assert.Equal(from.Y, piece.Transform.Position.Y, 3);
            Assert.True(piece.GetComponent<BoxCollider>()!.Enabled, "a piece that flew back can be taken again");
        }
    }

    [Fact]
    public void A_piece_flying_back_takes_its_distance_at_eight_units_a_second()
    {
        using var w = new AssemblyWorld(pieces: [1]);
        w.Open(1);
        var piece = w.Piece(1, 1);
        w.Tolm.onTouchDownPiece(piece);
        var from = piece.Transform.Position;
        // Four units at 8 a second take 0.5 seconds, so the piece is still on its way at 0.45 and
        // home at 0.55. The release point is 2 units below the slot, beyond the reach of 0.6, so
        // the drop is refused.
        piece.Transform.Position = from + new Vector3(4f, 0f, 0f);
        w.Tolm.onTouchUpPiece(piece);
        w.Host.StepSeconds(0.45f);
        Assert.NotEqual(from.X, piece.Transform.Position.X, 3);
        w.Host.StepSeconds(0.1f);
        Assert.Equal(from.X, piece.Transform.Position.X, 3);
    }

    /// <summary>
    /// Reach is the pick-up distance less one unit: 3 - 1 = 2. At distance 2 half of it is covered,
    /// (2 - 1) / 2 = 0.5, so the scale is halfway between 0.5 and 1, that is 0.75. Within one unit
    /// it stays 1, and beyond the pick-up distance it stays at the starting 0.5.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f)]
    [InlineData(2f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(5f, 0.5f)]
    public void A_held_piece_grows_to_full_size_as_it_nears_its_slot(float distance, float scale)
    {
        // picked up 3 units away at scale 0.5: reach 2
        Assert.Equal(new Vector3(scale, scale, 1f), PanelTolmControl.HeldScale(new Vector3(0.5f, 0.5f, 1f), distance, 2f));
    }

    [Fact]
    public void A_piece_dragged_by_the_finger_grows_on_the_way_to_its_slot()
    {
        using var w = new AssemblyWorld(pieces: [1]);
        w.Open(1);
        var piece = w.Piece(1, 1);
        var slot = w.Slot(1, 1).Transform.Position;
        // Put exactly 3 units away before the press, because the pick-up distance fixes the
        // growth: 0.75 at 2 units and 1 at the slot, as in the HeldScale cases.
        piece.Transform.Position = slot + new Vector3(-3f, 0f, 0f);
        var at = w.Host.ScreenOf(piece.Transform.Position);
        w.Host.PointerDown(at.X, at.Y);
        w.Host.Step();
        Assert.True(w.Tolm.isHold);
        var near = w.Host.ScreenOf(slot + new Vector3(-2f, 0f, 0f));
        w.Host.PointerMove(near.X, near.Y);
        w.Host.Step();
        Assert.Equal(0.75f, piece.Transform.LocalScale.X, 2);
        var close = w.Host.ScreenOf(slot);
        w.Host.PointerMove(close.X, close.Y);
        w.Host.Step();
        Assert.Equal(1f, piece.Transform.LocalScale.X, 3);
        w.Host.PointerUp(close.X, close.Y);
        Assert.True(w.Host.StepUntil(() => !piece.ActiveSelf, 120), "the piece was not placed");
        // Landing gives the piece its small scale back, so it is ready for the next opening.
        Assert.Equal(0.5f, piece.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 0.9f)]
    public void A_piece_of_full_scale_or_picked_up_within_one_unit_of_its_slot_keeps_its_scale(float scale, float distance)
    {
        using var w = new AssemblyWorld(pieces: [1]);
        w.Open(1);
        var piece = w.Piece(1, 1);
        piece.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var slot = w.Slot(1, 1).Transform.Position;
        piece.Transform.Position = slot - new Vector3(distance, 0f, 0f);
        w.Tolm.onTouchDownPiece(piece);
        // isHold stays false when there is nothing to grow or no way left to grow on; exactly one
        // unit already counts as near. The scale must then hold even on top of the slot.
        Assert.False(w.Tolm.isHold);
        piece.Transform.Position = slot;
        w.Host.Step();
        Assert.Equal(scale, piece.Transform.LocalScale.X);
    }

    [Fact]
    public void Every_piece_placed_brings_the_done_button_which_gives_the_stamp_the_whole_share()
    {
        using var w = new AssemblyWorld(pieces: [2]);
        w.Open(1);
        var done = w.Button("buttonDone");
        // Taken before the first piece lands, while the button is still off to the right; it
        // slides to buttonDoneSave only after the last piece.
        var offX = done.Transform.LocalPosition.X;
        w.Place(1, 1);
        Assert.Equal(1, w.Tolm.isChangColorNum);
        w.Place(1, 2);
        w.Host.StepSeconds(0.6f);
        Assert.Equal(w.Tolm.buttonDoneSave.X, done.Transform.LocalPosition.X, 3);
        Assert.True(offX > done.Transform.LocalPosition.X);
        Assert.True(w.Engine.Tweens.IsTweening(done.Transform), "the done button pulses");

        w.Tolm.onButtonDone();
        Assert.Equal([1f], RecordingStamp.Given);
        Assert.True(w.Locked);
        Assert.All(w.Tolm.lihua!.GetComponentsInChildren<ParticleSystem>(), p => Assert.True(p.IsEmitting));
        w.Host.Step();
        // Until the stamp ends, the lock stays on and the item stays open. The broadcast starts
        // the way back, after which the lock must be off.
        w.Engine.FindObjectOfType<RecordingStamp>()!.End();
        Assert.True(w.Host.StepUntil(() => w.Tolm.currentItem is null, 200));
        Assert.False(w.Locked);
        // Compares the full list, so a second pause or a missing resume would fail as well.
        Assert.Equal(["init", "pauseAll", "resumeAll"], w.Ambient.Got);
        Assert.True(w.Slot(1, 1).ActiveSelf && w.Slot(1, 2).ActiveSelf, "the assembly stays in canvas view");
        Assert.NotNull(w.Engine.Find("colorDone(Clone)"));
        Assert.Equal(w.Tolm.currentItemPosSave, w.Item(1).Transform.LocalPosition);
    }

    [Fact]
    public void The_stamp_gets_the_share_of_shown_slots_and_an_item_without_pieces_counts_as_whole()
    {
        // Two of three slots shown give 2/3. The second item has no slots, where a plain division
        // would be 0 / 0; it must count as 1.
        using var w = new AssemblyWorld(pieces: [3, 0]);
        w.Open(1);
        w.Place(1, 1);
        w.Place(1, 2);
        w.Tolm.onButtonDone();
        w.Engine.FindObjectOfType<RecordingStamp>()!.End();
        Assert.True(w.Host.StepUntil(() => w.Tolm.currentItem is null, 200));
        w.Open(2);
        w.Tolm.onButtonDone();
        Assert.Equal([2f / 3f, 1f], RecordingStamp.Given);
    }

    [Fact]
    public void An_item_showing_an_old_assembly_opens_empty_gets_it_back_on_an_early_back_and_gives_it_up_at_the_first_drop()
    {
        // Stored through the hook, because the screen reads the hues when it starts and shows the
        // slots from them.
        using var w = new AssemblyWorld(pieces: [2], before: w =>
        {
            w.Engine.Prefs.SetFloat("Canvas5_item1_piece1", 120f);
            w.Engine.Prefs.SetFloat("Canvas5_item1_piece2", 240f);
        });
        Assert.True(w.Slot(1, 1).ActiveSelf && w.Slot(1, 2).ActiveSelf);
        w.Open(1);
        Assert.False(w.Slot(1, 1).ActiveSelf || w.Slot(1, 2).ActiveSelf);
        w.CloseItem();
        Assert.True(w.Slot(1, 1).ActiveSelf && w.Slot(1, 2).ActiveSelf);
        Assert.Equal(120f, w.Engine.Prefs.GetFloat("Canvas5_item1_piece1"));

        w.Open(1);
        w.Place(1, 1);
        // Piece 1 was placed without a tap, so it stores hue 0; piece 2 gets -1, the mark for an
        // empty slot. Zero is thus a real hue, and only the negative value hides the slot on
        // closing.
        Assert.Equal(0f, w.Engine.Prefs.GetFloat("Canvas5_item1_piece1"));
        Assert.Equal(-1f, w.Engine.Prefs.GetFloat("Canvas5_item1_piece2"));
        w.CloseItem();
        Assert.True(w.Slot(1, 1).ActiveSelf);
        Assert.False(w.Slot(1, 2).ActiveSelf);
    }

    [Fact]
    public void Back_right_after_opening_shows_the_old_assembly_whole()
    {
        using var w = new AssemblyWorld(pieces: [2], pieceChildren: 1, before: w => w.Engine.Prefs.SetFloat("Canvas5_item1_piece1", 60f));
        // Does not use Open, which waits out the fade; here the back must come 0.2 seconds after
        // opening, with the fade still running. A fade that went on or stopped halfway would leave
        // the slot or its child with an alpha below 1.
        var at = w.Host.ScreenOf(w.Item(1).Transform.Position);
        w.Host.Tap(at.X, at.Y);
        Assert.True(w.Host.StepUntil(() => w.Tolm.isScale, 200));
        w.Host.StepSeconds(0.2f);
        w.CloseItem();
        w.Host.StepSeconds(1f);
        var slot = w.Slot(1, 1);
        Assert.True(slot.ActiveSelf);
        Assert.Equal(1f, slot.GetComponent<SpriteRenderer>()!.Alpha);
        Assert.Equal(1f, slot.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!.Alpha);
    }

    [Fact]
    public void A_second_opening_shows_every_piece_again_at_hue_zero_where_it_was_last_pressed()
    {
        using var w = new AssemblyWorld(pieces: [2]);
        w.Open(1);
        var piece = w.Piece(1, 1);
        // Moved by 0.5 before the press, so the remembered place differs from both the layout
        // position and the drop position, and the test can tell which one is used.
        var pressedAt = piece.Transform.Position + new Vector3(0.5f, 0f, 0f);
        piece.Transform.Position = pressedAt;
        w.Tolm.onTouchDownPiece(piece);
        w.Tolm.onTouchClickPiece(piece);
        var slot = w.Slot(1, 1).Transform.Position;
        piece.Transform.Position = new Vector3(slot.X, slot.Y, piece.Transform.Position.Z);
        w.Tolm.onTouchUpPiece(piece);
        Assert.True(w.Host.StepUntil(() => !piece.ActiveSelf, 100));
        Assert.Equal(60f, w.Engine.Prefs.GetFloat("Canvas5_item1_piece1"));
        w.CloseItem();
        w.Open(1);
        Assert.True(piece.ActiveSelf);
        // Reopening starts the loose piece afresh at 0, although 60 was stored for the one placed.
        Assert.Equal(0f, piece.GetComponent<HEV>()!.getHue());
        Assert.Equal(pressedAt.X, piece.Transform.Position.X, 3);
        Assert.Equal(pressedAt.Y, piece.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_eye_hint_shows_empty_slots_alone_and_a_slot_it_showed_keeps_its_piece()
    {
        using var w = new AssemblyWorld(pieces: [2], pieceChildren: 1);
        w.Open(1);
        w.Tolm.onButtonEye();
        Assert.True(w.Slot(1, 1).ActiveSelf && w.Slot(1, 2).ActiveSelf);
        // A hint shows the bare slot: its children are hidden and its hue reads 1, while a piece
        // placed without a tap would give 0.
        Assert.False(w.Slot(1, 1).Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(1f, w.Hue(w.Slot(1, 1)));
        w.Tolm.onButtonEye();
        Assert.False(w.Slot(1, 1).ActiveSelf);

        // Placing a piece ends the hint. The slot just filled must be left out of the hiding and
        // get its children back, while the still empty one disappears.
        w.Tolm.onEye(true);
        w.Place(1, 1);
        Assert.False(w.Tolm.isEye);
        Assert.True(w.Slot(1, 1).ActiveSelf, "the placed piece's slot stays");
        Assert.True(w.Slot(1, 1).Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(w.Slot(1, 2).ActiveSelf, "the hint's empty slot hides again");
    }
}
