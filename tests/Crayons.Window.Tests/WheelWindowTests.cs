using System.Numerics;
using Crayons.App;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>
/// Canvas 2's assembly screen with the mouse: from the painting screen's mode button, the ferris
/// wheel turns with its riders upright; a rider is tapped on the wheel, steps off and is put
/// together; when it closes it boards the wheel again, assembled, and the wheel turns on.
/// </summary>
public class WheelWindowTests
{
    private const string Rider = "item2";

    [SkippableFact]
    public void The_wheel_turns_and_a_rider_tapped_on_it_is_put_together_and_rides_on()
    {
        Skip.If(!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"), "xdotool is not installed");
        using var w = new Window();
        var e = w.Engine;
        new GameSetup().Configure(e);
        // the first-time hand guide is the other assembly test's
        e.Prefs.SetInt(PanelTolmControl.GuideKey, 1);
        Exchange.CanvasName2 = "Canvas2";
        e.Scenes.LoadNow("puzzleGame2");
        w.WaitUntilShown();
        void Frames(int n) { for (var i = 0; i < n; i++) w.Host.Frame(1f / 60f); }
        void Click(GameObject o, Func<bool> done) => w.ClickAt(o.Transform.Position, done);
        void DragTo(GameObject o, Vector3 to, Func<bool> done) => w.DragAlong(o.Transform.Position, to, done);

        Click(e.Find("PanelDraw/buttonMenu2")!, () => e.Scenes.ActiveSceneName == "colorGame2");
        Frames(10);
        var tolm = e.FindObjectOfType<PanelTolmControl>()!;
        var wheel = e.Find("PanelTolm/lunpan")!;
        var rider = e.Find("PanelTolm/lunpan/" + Rider) ?? throw new InvalidOperationException("the rider is not on the wheel");

        // the wheel turns, the rider goes round with it and hangs upright
        var (angle, at) = (wheel.Transform.LocalEulerRaw.Z, rider.Transform.Position);
        var before = w.Capture();
        Frames(45);
        var after = w.Capture();
        after.SaveForLooking("wheel_turning");
        Assert.NotEqual(angle, wheel.Transform.LocalEulerRaw.Z);
        Assert.True(Vector3.Distance(at, rider.Transform.Position) > 0.05f, "the rider did not go round");
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rider.Transform.EulerAngles.Z), 2);
        Assert.True(Changed(before, after, e, wheel.Transform.Position, 2.4f) > 500, "the wheel does not move on screen");

        // tap the rider late in a turn, where the wheel is slow (the last 14 degrees take 2.2 s); a
        // machine too busy to click in time may find the wheel gone on: then try the next turn, and
        // take whichever rider the click opened
        for (var turn = 0; turn < 3 && tolm.currentItem is null; turn++)
        {
            Assert.True(SpinUntil(w, () => wheel.Transform.LocalEulerRaw.Z < -345f), "the wheel did not come round");
            Click(rider, () => tolm.isScale && !LockScreen.getInstance().isLocking());
            if (tolm.currentItem is null) SpinUntil(w, () => wheel.Transform.LocalEulerRaw.Z > -300f);
        }
        Assert.True(tolm.isScale, "no rider opened");
        rider = tolm.currentItem!;
        Assert.StartsWith("item", rider.Name);
        Assert.NotEqual("item6", rider.Name);
        Assert.Same(tolm.Transform, rider.Transform.Parent);
        var held = wheel.Transform.LocalEulerRaw.Z;
        Frames(30);
        Assert.Equal(held, wheel.Transform.LocalEulerRaw.Z);
        w.Capture().SaveForLooking("wheel_rider_open");

        var pieces = Enumerable.Range(1, 9).Select(j => rider.Transform.Find("spread/piece" + j)?.GameObject).OfType<GameObject>().ToList();
        Assert.NotEmpty(pieces);
        foreach (var p in pieces) DragTo(p, rider.Transform.Find("pos/" + p.Name)!.Position, () => !p.ActiveSelf);
        Assert.All(pieces, p => Assert.True(e.Prefs.GetFloat("Canvas2_" + rider.Name + "_" + p.Name, -1f) >= 0f, p.Name + " was not placed"));

        var done = e.Find("PanelTolm/buttonDone")!;
        Frames(40);
        Click(done, () => tolm.currentItem is null && !LockScreen.getInstance().isLocking());
        Frames(30);
        w.Capture().SaveForLooking("wheel_rider_assembled");

        // back on the wheel, assembled, and round it goes again
        Assert.Same(wheel.Transform, rider.Transform.Parent);
        Assert.All(pieces, p => Assert.True(rider.Transform.Find("pos/" + p.Name)!.GameObject.ActiveSelf));
        var again = rider.Transform.Position;
        Frames(30);
        Assert.True(Vector3.Distance(again, rider.Transform.Position) > 0.01f, "the rider does not ride on");
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rider.Transform.EulerAngles.Z), 2);
        Assert.DoesNotContain(e.Log.Entries, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    private static bool SpinUntil(Window w, Func<bool> done)
    {
        for (var i = 0; i < 60 * 12 && !done(); i++) w.Host.Frame(1f / 60f);
        return done();
    }

    /// <summary>Pixels that differ between two shots inside a square about a world point.</summary>
    private static int Changed(Pixels a, Pixels b, Engine e, Vector3 centre, float half)
    {
        var cam = e.MainCamera!;
        var lo = cam.WorldToScreenPoint(centre - new Vector3(half, half, 0f));
        var hi = cam.WorldToScreenPoint(centre + new Vector3(half, half, 0f));
        var n = 0;
        for (var y = Math.Max(0, (int)lo.Y); y < Math.Min(a.Height, (int)hi.Y); y++)
        for (var x = Math.Max(0, (int)lo.X); x < Math.Min(a.Width, (int)hi.X); x++)
            if (!Pixels.Near(a.At(x, y), b.At(x, y), 10)) n++;
        return n;
    }
}
