/*
 * Opens the pop-ups from their shipped templates and works them by touch, so that a wrong name,
 * position or wiring in a template fails a test. PopupContent reads the templates and their art
 * into a library on first use and installs it into the engine of each PopupWorld before making a
 * panel. A test then calls the panel's initDelegate, steps a frame where touches follow, and taps
 * the parts by their path in the template.
 */
using System.Numerics;
using Crayons.Content;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

/// <summary>The pop-ups' own templates and art, read apart from the rest of the game's content.</summary>
internal static class PopupContent
{
    /// <summary>
    /// The template files copied for these tests. A pop-up that is to be opened here has to be
    /// listed, or its template is missing from the library.
    /// </summary>
    public static readonly string[] Templates = ["PanelExit", "PanelLoading", "PanelVideo", "PanelWxGames", "PanelParent"];

    /// <summary>
    /// Read on first use and then shared by the tests, since copying and baking for each test would
    /// be slow.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Lib = new(Read);

    /// <summary>
    /// Copies the listed templates and the pop-up art into a temporary root laid out like the real
    /// one, so that a template or drawing elsewhere in the content cannot make these tests fail.
    /// </summary>
    private static ContentLibrary Read()
    {
        var real = ContentLibrary.FindRoot();
        var root = Path.Combine(Path.GetTempPath(), "crayons-popups-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        foreach (var t in Templates)
            File.Copy(Path.Combine(real, "templates", t + ".json"), Path.Combine(root, "templates", t + ".json"));
        var art = Path.Combine(real, "art", "popups");
        foreach (var f in Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories))
        {
            // The path is taken relative to the art folder, not to popups, so a drawing keeps its
            // \"popups/\" part in the copy.
            var to = Path.Combine(root, "art", Path.GetRelativePath(Path.Combine(real, "art"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // Both sets of components are registered before reading, because the templates use
        // platform parts, such as buttons, as well as the screens' own panels.
        var r = new ComponentRegistry();
        PlatformComponents.Register(r);
        ScreensComponents.Register(r);
        // The bake cache is chosen by the real root rather than by the copy. The copy is deleted
        // as soon as reading ends, even after a failure, so the library must not need its files
        // later.
        try { return ContentLibrary.Read(root, r, ArtLibrary.Bake(root, ArtLibrary.DefaultCacheDir(real))); }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Needs a template whose root carries a T. The library is installed at each call, because each
    /// world has its own engine.
    /// </summary>
    public static T Open<T>(PopupWorld w, string template) where T : Component
    {
        Lib.Value.Install(w.Engine);
        return w.Engine.Instantiate(w.Engine.Assets.GetTemplate(template)!).GetComponent<T>()!;
    }
}

public class TemplateTests
{
    /// <summary>
    /// Path is the child's place below the panel, with slashes between levels; a path the template
    /// lacks fails the test here.
    /// </summary>
    private static void Tap(PopupWorld w, Component panel, string path) =>
        w.Host.TapWorld(panel.Transform.Find(path)!.Position);

    /// <summary>
    /// The type decides which buttons the dialog has and what they answer: under \"fanhui\" a tap
    /// on the cover answers \"image13\", while the other two types offer a quit button.
    /// </summary>
    [Theory]
    [InlineData("tuichu", "buttonClose", "close")]
    [InlineData("tuichu", "buttonQuit", "quit")]
    [InlineData("fanhui", "cover", "image13")]
    [InlineData("xiuxi", "buttonQuit", "quit")]
    public void The_exit_dialog_template_answers_a_tap_on_each_way_out(string type, string button, string word)
    {
        using var w = new PopupWorld();
        var heard = new List<string>();
        var e = PopupContent.Open<PanelExit>(w, "PanelExit");
        e.initDelegate(type, "", (r, _) => heard.Add(r));
        w.Host.Step();
        Tap(w, e, button);
        Assert.Equal([word], heard);
        Assert.Empty(w.Host.Problems);
    }

    /// <summary>
    /// The button below is 20 units square, so it lies under both tapped points. Without the veil
    /// each tap would press it.
    /// </summary>
    [Fact]
    public void The_veil_keeps_taps_from_the_screen_below()
    {
        using var w = new PopupWorld();
        var below = w.Engine.CreateObject("menuButton");
        below.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0f);
        var pressed = 0;
        below.AddComponent<Button>().Pressed += _ => pressed++;
        var gate = PopupContent.Open<PanelParent>(w, "PanelParent");
        gate.initDelegate(_ => { });
        w.Host.Step();
        w.Host.TapWorld(new Vector3(-5.5f, -3f, 0f));
        w.Host.TapWorld(new Vector3(0f, -2.8f, 0f));
        Assert.Equal(0, pressed);
    }

    /// <summary>
    /// Shown counts from 0 and the lines from 1, so Shown[1] belongs to lines/bg2. The test picks a
    /// line that does not begin with the head, because its flag can be set without passing the
    /// gate. Refreshing must clear that flag.
    /// </summary>
    [Fact]
    public void The_gate_template_ticks_refreshes_and_closes_by_touch()
    {
        using var w = new PopupWorld();
        var heard = new List<string>();
        var gate = PopupContent.Open<PanelParent>(w, "PanelParent");
        gate.initDelegate(heard.Add);
        w.Host.Step();
        var wrong = Enumerable.Range(1, 6).First(i => !gate.Shown[i - 1].StartsWith(gate.Head, StringComparison.Ordinal));
        Tap(w, gate, "lines/bg" + wrong);
        Assert.True(gate.Transform.Find($"lines/bg{wrong}/flag")!.GameObject.ActiveSelf);
        Tap(w, gate, "buttonReflesh");
        Assert.False(gate.Transform.Find($"lines/bg{wrong}/flag")!.GameObject.ActiveSelf);
        Tap(w, gate, "buttonClose");
        Assert.Equal(["quit"], heard);
    }

    /// <summary>
    /// Both panels answer into the same list, so its final content also proves the order: \"quit\"
    /// from the games, then \"reward\" from the video. The video's close button adds no word in
    /// between.
    /// </summary>
    [Fact]
    public void The_mini_game_and_video_templates_answer_their_buttons()
    {
        using var w = new PopupWorld();
        var heard = new List<string>();
        var g = PopupContent.Open<PanelWxGames>(w, "PanelWxGames");
        g.initDelegate(heard.Add);
        w.Host.Step();
        // the shipped table is empty: the maker's games are not ours to ship
        Tap(w, g, "content/button2");
        Assert.Equal(["openWxGames(ghid, page)"], w.Fake.Sent("openWxGames"));
        Tap(w, g, "buttonClose");
        Assert.Equal(["quit"], heard);
        w.Engine.Destroy(g.GameObject);

        PopupWorld.Ad.IsShowVideo = true;
        w.Fake.BoolAnswers["IsVideoReady"] = true;
        var v = PopupContent.Open<PanelVideo>(w, "PanelVideo");
        v.initDelegate(heard.Add);
        w.Host.Step();
        Tap(w, v, "buttonPlay");
        Assert.Single(w.Fake.Sent("ShowV"));
        // the spinner is up: the close button explains with the hint instead of closing
        Tap(w, v, "buttonClose");
        Assert.True(v.hint!.ActiveSelf);
        PopupWorld.Ad.setVideoState(ADSTATE.SHOW);
        Assert.Equal(["quit", "reward"], heard);
    }

    /// <summary>
    /// The 300 pixels carry the finger well off the button. That the dialog still holds the back
    /// key shows it was not closed.
    /// </summary>
    [Fact]
    public void A_held_button_looks_pressed_until_the_finger_lifts()
    {
        using var w = new PopupWorld();
        var e = PopupContent.Open<PanelExit>(w, "PanelExit");
        e.initDelegate("tuichu", "home", (_, _) => { });
        w.Host.Step();
        var close = e.buttonClose!.Transform;
        var at = w.Host.ScreenOf(close.Position);
        w.Host.PointerDown(at.X, at.Y);
        w.Host.Step(2);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), close.LocalScale);
        // the finger slides off and lifts elsewhere: the button comes back, nothing is answered
        w.Host.PointerMove(at.X + 300, at.Y);
        w.Host.PointerUp(at.X + 300, at.Y);
        w.Host.Step(2);
        Assert.Equal(Vector3.One, close.LocalScale);
        Assert.Same(e.GameObject, PopupWorld.Keys.CurrentReceiver);
    }

    /// <summary>
    /// The extra 0.1 s leaves room for whole frames around the 3 s mark.
    /// </summary>
    [Fact]
    public void The_loading_template_closes_after_three_seconds()
    {
        using var w = new PopupWorld();
        var heard = new List<string>();
        var l = PopupContent.Open<PanelLoading>(w, "PanelLoading");
        l.initDelegate(heard.Add);
        w.Host.StepSeconds(3.1f);
        Assert.Equal(["close"], heard);
        Assert.Empty(w.Host.Problems);
    }
}
