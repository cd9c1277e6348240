using System.Numerics;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

/// <summary>Inputs that arrive together in one frame never leave the touch lock on for a screen that cannot release it.</summary>
public class TouchLockTests
{
    /// <summary>The screen point of the middle of item k's tappable child on the painting screen.</summary>
    private static Vector2 ItemPoint(GameWorld w, int k)
    {
        var item = w.Obj($"PanelDraw/{Crayons.Frame.Exchange.CanvasName2}Actions/item{k}");
        var tappable = item.Transform.Children.Select(c => c.GameObject).First(c => c.Tag == "item" && c.GetComponent<BoxCollider>() is not null);
        var c = tappable.GetComponent<BoxCollider>()!;
        return w.Host.ScreenOf(tappable.Transform.TransformPoint(c.Center));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_and_a_lift_on_an_item_in_one_frame_leave_the_home_screen_unlocked(bool keyFirst)
    {
        using var w = new GameWorld("menu");
        Crayons.Frame.Exchange.CanvasName2 = "Canvas13";
        w.Engine.Scenes.LoadNow("puzzleGame13");
        w.Host.Step(2);
        Assert.False(GameWorld.Locked);
        var p = ItemPoint(w, 1);
        w.Host.PointerDown(p.X, p.Y);
        w.Host.Step();

        // the lift would start the zoom, which takes the lock; the back key leaves the screen in the same frame
        if (keyFirst) w.Host.KeyDown(Key.Escape);
        w.Host.PointerUp(p.X, p.Y);
        if (!keyFirst) w.Host.KeyDown(Key.Escape);
        w.Host.Step(3);

        Assert.Equal("home", w.Scene);
        Assert.False(GameWorld.Locked);
        // the home screen answers: a canvas tap opens the loading pop-up, the back key leads to the menu
        w.Host.TapWorld(w.Home.buttons[0].Transform.Position);
        Assert.Single(w.Engine.FindObjectsOfType<PanelLoading>());
        w.Host.StepSeconds(PanelLoading.ShowSeconds + 0.5f);
        Assert.StartsWith("puzzleGame", w.Scene);
        Assert.False(GameWorld.Locked);
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void A_lock_taken_while_the_next_scene_wakes_is_kept()
    {
        using var w = new GameWorld("menu");
        Crayons.Frame.LockScreen.getInstance().lockAll();
        w.Engine.Scenes.Register("locks-on-wake", e => e.CreateObject("waker").AddComponent<LocksOnWake>());
        w.Engine.Scenes.LoadScene("locks-on-wake");
        w.Host.Step();
        Assert.True(GameWorld.Locked);
        w.Engine.Scenes.LoadScene("menu");
        w.Host.Step();
        Assert.False(GameWorld.Locked);
    }

    private sealed class LocksOnWake : Component
    {
        protected override void Awake() => Crayons.Frame.LockScreen.getInstance().lockAll();
    }
}
