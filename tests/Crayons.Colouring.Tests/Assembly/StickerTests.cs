/*
 * Follows stickers from the button that hands them out to their removal. Assembled brings the
 * screen to the point where the button can be used, and the tests then send pointer input through
 * the host, stepping it so that the input is handled. Tolm.tinyList holds the stickers now on the
 * item: a pull adds one, while a release near the button or the zoom-out removes and destroys
 * them.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

public class StickerTests
{
    /// <summary>Item 1 open with its one piece placed: the sticker button is in.</summary>
    private static AssemblyWorld Assembled()
    {
        // With a single piece, one placement completes the item. The 0.6 seconds let the button
        // arrive before a test asks for its position. The caller must dispose the returned world.
        var w = new AssemblyWorld(pieces: [1]);
        w.Open(1);
        w.Place(1, 1);
        w.Host.StepSeconds(0.6f);
        return w;
    }

    [Fact]
    public void The_smallest_movement_on_the_sticker_button_pulls_a_sticker_off_under_the_finger()
    {
        using var w = Assembled();
        var button = w.Button("buttonTiny");
        // The picture is read before the press because a tap can change what the button offers.
        var picture = button.GetComponent<SpriteRenderer>()!.SpriteName;
        var at = w.Host.ScreenOf(button.Transform.Position);
        w.Host.PointerDown(at.X, at.Y);
        w.Host.Step();
        Assert.True(w.Tolm.isTouchDownTiny);
        // One pixel of movement is enough to turn the press into a pull.
        w.Host.PointerMove(at.X + 1f, at.Y);
        w.Host.Step();
        var sticker = Assert.Single(w.Tolm.tinyList);
        Assert.Equal(picture, sticker.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal(-2f, sticker.Transform.Position.Z);
        var away = w.Host.ScreenOf(new Vector3(0f, 0f, 0f));
        w.Host.PointerMove(away.X, away.Y);
        w.Host.Step();
        Assert.Equal(0f, sticker.Transform.Position.X, 2);
        w.Host.PointerUp(away.X, away.Y);
        w.Host.Step();
        Assert.False(w.Tolm.isHoldTiny);
        Assert.False(sticker.IsDestroyed);
    }

    [Fact]
    public void A_tap_on_the_sticker_button_without_movement_only_offers_another_sticker()
    {
        using var w = Assembled();
        var button = w.Button("buttonTiny");
        var at = w.Host.ScreenOf(button.Transform.Position);
        // Repeats are allowed: five taps need to show only two different pictures.
        var offered = new HashSet<string?>();
        for (var i = 0; i < 5; i++)
        {
            w.Host.Tap(at.X, at.Y);
            w.Host.Step();
            offered.Add(button.GetComponent<SpriteRenderer>()!.SpriteName);
        }
        Assert.Empty(w.Tolm.tinyList);
        Assert.True(offered.Count > 1);
    }

    /// <summary>
    /// The limit is inclusive: at exactly 1.0 the sticker is taken back, at 1.01 it stays.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.01f, false)]
    public void A_sticker_let_go_within_one_unit_of_the_button_is_taken_back(float distance, bool taken)
    {
        using var w = Assembled();
        var button = w.Button("buttonTiny");
        var at = w.Host.ScreenOf(button.Transform.Position);
        w.Host.PointerDown(at.X, at.Y);
        w.Host.Step();
        // The first release is 300 pixels away, so the sticker survives it and can be pressed
        // again.
        w.Host.PointerMove(at.X - 300f, at.Y);
        w.Host.Step();
        var sticker = Assert.Single(w.Tolm.tinyList);
        w.Host.PointerUp(at.X - 300f, at.Y);
        w.Host.Step();
        // a placed sticker is pressed again and let go at the distance
        w.Tolm.onTouchDownTinyMove(sticker);
        var b = button.Transform.Position;
        // The position is set between direct calls to the two handlers, which keeps the distance
        // free of rounding to screen pixels.
        sticker.Transform.Position = new Vector3(b.X - distance, b.Y, sticker.Transform.Position.Z);
        w.Tolm.onTouchUpTinyMove(sticker);
        w.Host.Step();
        Assert.Equal(taken, sticker.IsDestroyed);
        Assert.Equal(taken ? 0 : 1, w.Tolm.tinyList.Count);
    }

    [Fact]
    public void The_zoom_out_takes_every_sticker_away()
    {
        using var w = Assembled();
        var at = w.Host.ScreenOf(w.Button("buttonTiny").Transform.Position);
        w.Host.Drag(at, at - new Vector2(200f, 0f), 4);
        w.Host.Drag(at, at - new Vector2(300f, 100f), 4);
        Assert.Equal(2, w.Tolm.tinyList.Count);
        // The list is copied because the zoom-out empties it, and the stickers themselves are
        // still to be checked.
        var stickers = w.Tolm.tinyList.ToList();
        w.CloseItem();
        Assert.Empty(w.Tolm.tinyList);
        Assert.All(stickers, s => Assert.True(s.IsDestroyed));
    }
}
