/*
 * Posts a start message to the host inbox, runs frames until the mini-game's scene is active, then
 * checks two pixels of a capture and drags a fish by feeding pointer events straight into the
 * engine's input. The checks rest on one world-to-pixel scale, so the same world points serve each
 * window size.
 */
using System.Numerics;
using Crayons.App;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>The mini-game that ships with the game, started as the host starts one, on screen.</summary>
public class MiniGameWindowTests
{
    private static readonly Color32 Orange = new(0xf2, 0x99, 0x4a);
    private static readonly Color32 Sand = new(0xf2, 0xd6, 0x8a);

    [SkippableTheory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    public void The_built_in_bundle_loads_and_its_fish_show_and_can_be_dragged(int width, int height)
    {
        using var w = new Window(width, height, assetsPath: ContentFolder.AssetsFolder());
        // These three hold static state that outlives a window, so an earlier case could leak into
        // this one.
        Exchange.Reset();
        ADControl.ResetForTests();
        HostInbox.ResetForTests();
        new GameSetup().Configure(w.Engine);
        w.Engine.Scenes.Register("start", e =>
        {
            // The object's name must match the first argument of the post below.
            var receiver = e.CreateObject("ADControl");
            receiver.AddComponent<ADControlInterface>();
        });
        w.Engine.Scenes.LoadNow("start");
        w.WaitUntilShown();

        HostInbox.Post("ADControl", "startMiniGame", "fishbowl|buildin");
        // Real time bounds the wait, so a bundle that never loads fails the assert instead of
        // hanging.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (w.Engine.Scenes.ActiveSceneName != "fishbowl" && DateTime.UtcNow < deadline) w.Host.Frame(1f / 60f);
        Assert.Equal("fishbowl", w.Engine.Scenes.ActiveSceneName);
        var shot = w.Capture();
        shot.SaveForLooking($"minigame_{width}x{height}");

        // Pixels per world unit, with the world's origin mid-window: at 1024 x 768 it is 100, so
        // (-1.5, 0.8) lands on pixel (362, 464).
        var scale = height / 7.68f;
        (int x, int y) Px(float wx, float wy) => ((int)(width / 2f + wx * scale), (int)(height / 2f + wy * scale));
        // the orange fish's body, left of its centre; the bowl's sand below the pink one
        var (fx, fy) = Px(-1.3f - 0.2f, 0.8f);
        Assert.True(Pixels.Near(shot.At(fx, fy), Orange, 12), $"fish body at ({fx}, {fy}) is {shot.At(fx, fy)}");
        var (sx, sy) = Px(-1.8f, 0.3f - 1.95f);
        Assert.True(Pixels.Near(shot.At(sx, sy), Sand, 12), $"sand at ({sx}, {sy}) is {shot.At(sx, sy)}");

        // a child drags the orange fish to the right: it follows the finger
        var fish = w.Engine.Find("fishOrange")!;
        var start = fish.Transform.Position;
        var from = new Vector2(fx, fy);
        w.Engine.Input.PointerDown(from);
        w.Host.Frame(1f / 60f);
        for (var i = 1; i <= 10; i++)
        {
            // Each step is measured from the press point, a tenth of a unit further, so the tenth
            // ends one whole unit away.
            w.Engine.Input.PointerMove(from + new Vector2(i * scale * 0.1f, 0f));
            w.Host.Frame(1f / 60f);
        }
        w.Engine.Input.PointerUp(from + new Vector2(scale, 0f));
        w.Host.Frame(1f / 60f);
        Assert.InRange(fish.Transform.Position.X - start.X, 0.9f, 1.1f);
    }
}
