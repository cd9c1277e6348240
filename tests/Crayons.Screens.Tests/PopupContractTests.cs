/*
 * Holds the pop-ups to one shared contract: take the back key on starting, answer the opener once,
 * then return the key to whoever had it. Open hides the differences between the panels behind a
 * callback list and a function that tries a named way out, so one theory covers them. Further
 * tests cover a pop-up that answers before it starts, pop-ups opened on top of each other, and
 * their scale on the assembly screen.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

public class PopupContractTests
{
    // Opens a pop-up as an opener does and returns the words it hears and the ways out to try.
    private static (PopupPanel panel, Action<string> way) Open(PopupWorld w, string kind, List<string> heard)
    {
        // Words that a panel does not list fall through to its close button, and the loading
        // pop-up has only that one, so it ignores the word.
        switch (kind)
        {
            case "exit":
                var e = w.Exit();
                // The exit callback passes two values; only the first, the answer word, is
                // recorded.
                e.initDelegate("fanhui", "", (r, _) => heard.Add(r));
                return (e, way => { if (way == "quit") e.onButtonQuit(); else if (way == "key") w.Keys().receiverKeyCode(Key.Escape); else e.onButtonClose(); });
            case "parent":
                var p = w.Parent();
                p.initDelegate(heard.Add);
                return (p, way => { if (way == "key") w.Keys().receiverKeyCode(Key.Escape); else p.onButtonClose(); });
            case "video":
                // the visible form, waiting for its play button
                var v = w.Video();
                v.initDelegate(heard.Add);
                return (v, way => { if (way == "key") w.Keys().receiverKeyCode(Key.Escape); else v.onButtonClose(); });
            case "wx":
                var g = w.WxGames();
                g.initDelegate(heard.Add);
                return (g, way => { if (way == "key") w.Keys().receiverKeyCode(Key.Escape); else g.onClose(); });
            default:
                var l = w.Loading();
                l.initDelegate(heard.Add);
                return (l, _ => l.onButtonClose());
        }
    }

    /// <summary>
    /// The word depends on the panel: closing the exit and loading pop-ups says "close", while the
    /// parent, video and game panels say "quit" for the button and the key alike.
    /// </summary>
    [Theory]
    [InlineData("exit", "close,close", "close")]
    [InlineData("exit", "quit,close", "quit")]
    [InlineData("exit", "key,key", "close")]
    [InlineData("parent", "close,key", "quit")]
    [InlineData("wx", "key,close", "quit")]
    [InlineData("video", "close,key", "quit")]
    [InlineData("video", "key,close", "quit")]
    [InlineData("loading", "close,close", "close")]
    public void A_pop_up_answers_once_and_gives_the_back_key_back(string kind, string ways, string word)
    {
        using var w = new PopupWorld();
        var heard = new List<string>();
        var (panel, way) = Open(w, kind, heard);
        // The key is taken when the pop-up starts, not when it is created, so a step must pass
        // before the receiver is checked.
        w.Host.Step();
        Assert.Same(panel.GameObject, PopupWorld.Keys.CurrentReceiver);
        // The panel keeps the previous receiver in callback; that is what it hands the key back to
        // on closing.
        Assert.Same(w.Screen, panel.callback);

        // The second way out comes without a step in between, as a double press would, and must
        // add no second word.
        foreach (var x in ways.Split(',')) way(x);
        Assert.Equal([word], heard);
        Assert.Same(w.Screen, PopupWorld.Keys.CurrentReceiver);

        // the loading pop-up's own 3 s close comes later and says nothing more
        w.Host.StepSeconds(4f);
        Assert.Equal([word], heard);
    }

    [Fact]
    public void A_pop_up_that_answers_before_it_starts_never_takes_the_back_key()
    {
        using var w = new PopupWorld(RuntimePlatform.Desktop);
        var heard = new List<string>();
        var v = w.Video();
        // On desktop the automatic video answers "failed" inside this call, before any step has
        // let the panel start.
        v.initDelegateAuto(heard.Add);
        Assert.Equal(["failed"], heard);

        // left standing (an opener that forgot to destroy it): it still does not take the key
        w.Host.Step(3);
        Assert.Same(w.Screen, PopupWorld.Keys.CurrentReceiver);
        // A null callback shows that the panel never stored a previous receiver, so it has no key
        // to give back.
        Assert.Null(v.callback);
    }

    [Fact]
    public void Nested_pop_ups_hand_the_back_key_back_in_order()
    {
        using var w = new PopupWorld();
        var heard = new List<string>();
        var exit = w.Exit();
        exit.initDelegate("tuichu", "home", (r, _) => heard.Add("exit:" + r));
        // The exit dialog must start first: the gate remembers the receiver of the moment, which
        // has to be the dialog and not the screen.
        w.Host.Step();
        var gate = w.Parent();
        gate.initDelegate(r => heard.Add("gate:" + r));
        w.Host.Step();
        Assert.Same(gate.GameObject, PopupWorld.Keys.CurrentReceiver);

        // Each press reaches only the topmost pop-up. The first closes the gate and returns the
        // key to the dialog, the second closes the dialog and returns it to the screen.
        PopupWorld.Keys.receiverKeyCode(Key.Escape);
        Assert.Same(exit.GameObject, PopupWorld.Keys.CurrentReceiver);
        PopupWorld.Keys.receiverKeyCode(Key.Escape);
        Assert.Same(w.Screen, PopupWorld.Keys.CurrentReceiver);
        Assert.Equal(["gate:quit", "exit:close"], heard);
    }

    /// <summary>
    /// On colorGame3 both scales are divided by 1.1111112, so 1.1 becomes about 0.99 and 1 becomes
    /// about 0.9.
    /// </summary>
    [Theory]
    [InlineData("menu", 1.1f, 1f)]
    [InlineData("colorGame3", 1.1f / 1.1111112f, 1f / 1.1111112f)]
    public void Pop_ups_shrink_on_the_assembly_screen(string scene, float exitScale, float gateScale)
    {
        using var w = new PopupWorld(scene: scene);
        var e = w.Exit();
        e.initDelegate("tuichu", "home", (_, _) => { });
        var g = w.Parent();
        g.initDelegate(_ => { });
        Assert.Equal(new Vector3(exitScale, exitScale, 1f), e.Transform.LocalScale, new Vector3Comparer());
        Assert.Equal(new Vector3(gateScale, gateScale, 1f), g.Transform.LocalScale, new Vector3Comparer());
    }
}

internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The expected scales are float quotients, so vectors less than 0.0001 apart count as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
    /// <summary>
    /// Equal values must share a hash code, and nearly equal vectors would hash differently, so one
    /// constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

internal static class WorldKeys
{
    /// <summary>
    /// Allows w.Keys() on an instance, which the static property PopupWorld.Keys does not. The
    /// world is ignored: the monitor is a singleton.
    /// </summary>
    public static keyMonitor Keys(this PopupWorld _) => keyMonitor.getInstance();
}
