/*
 * Opens card and panel templates on a headless StripWorld and checks what they answer, which
 * screen holds the keys and what is left afterwards. Each test follows one order: build the world,
 * set shared state such as Exchange.CanvasName, open the template, pass in the callback or canvas
 * list, then step the host before tapping. Answers are gathered as plain words in w.Heard or a
 * local list, so an exact list comparison also catches a second answer. Exchange, keyMonitor and
 * ADControl are reached statically, not through the world, so a value a test depends on is set or
 * checked inside that test.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

/// <summary>The new-canvas card, the mini-program card and the two-canvas suggestion, from their templates.</summary>
public class CanvasCardTests
{
    /// <summary>
    /// The platform is set before a template is opened, so a card that reads it while waking sees
    /// the value the test chose.
    /// </summary>
    private static StripWorld World(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var w = new StripWorld();
        w.WithContent();
        w.Engine.Device.Platform = platform;
        return w;
    }

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a template without a T comes back as
    /// null and the test fails at its first use.
    /// </summary>
    private static T Open<T>(StripWorld w, string template) where T : Component =>
        w.Engine.Instantiate(w.Engine.Assets.GetTemplate(template)!).GetComponent<T>()!;

    /// <summary>
    /// The next canvas is not simply current + 1. 4 gives 6 and 7 gives 9, so 5 and 8 are passed
    /// over; 11 wraps to 1, while 12 still goes on to 13.
    /// </summary>
    [Theory]
    [InlineData(4, 6)]
    [InlineData(7, 9)]
    [InlineData(11, 1)]
    [InlineData(12, 13)]
    [InlineData(1, 2)]
    [InlineData(0, 1)]
    public void The_new_canvas_card_names_the_next_canvas_with_an_assembly_screen(int current, int next) =>
        Assert.Equal(next, PanelXZ.NextCanvas(current));

    [Fact]
    public void The_card_flies_to_the_menu_button_and_then_answers_the_next_canvas()
    {
        using var w = World();
        // The flight target is found by name, so it has to exist before the button is pressed;
        // without it the card answers at once, as the next test shows.
        var target = w.Engine.CreateObject(PanelXZ.FlightTarget);
        target.Transform.Position = new Vector3(-4f, 3f, 0f);
        Exchange.CanvasName = "Canvas4";
        var card = Open<PanelXZ>(w, "PanelXZ");
        card.initDelegate(w.Heard.Add);
        w.Host.Step();
        Assert.True(w.Engine.Tweens.IsTweening(card.star!.Transform));

        card.onButton();
        // The second press comes while the star is under way and must not add a second answer; the
        // single "image6" below proves it.
        card.onButton();
        Assert.False(card.bg!.ActiveSelf);
        Assert.True(card.card!.ActiveSelf);
        // The keys go back to the screen at the press itself, well before the answer is heard.
        Assert.Same(w.Screen, keyMonitor.getInstance().CurrentReceiver);
        // Nothing is heard after 0.5 s and the answer is there after 1.1 s in all, so it waits for
        // the flight to end. Canvas4 leads to 6, hence "image6".
        w.Host.StepSeconds(0.5f);
        Assert.Empty(w.Heard);
        w.Host.StepSeconds(0.6f);

        Assert.Equal(["image6"], w.Heard);
        Assert.Equal(new Vector3(-4f, 3f, 0f), card.card.Transform.Position);
        Assert.Equal(0f, card.card.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void With_no_menu_button_to_fly_to_the_card_answers_at_once()
    {
        using var w = World();
        Exchange.CanvasName = "Canvas7";
        var card = Open<PanelXZ>(w, "PanelXZ");
        card.initDelegate(w.Heard.Add);
        w.Host.Step();
        // No step follows the press: the answer must come from within the call itself. Canvas7
        // leads to 9.
        card.onButton();
        Assert.Equal(["image9"], w.Heard);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void The_back_key_leaves_the_new_canvas_card_open()
    {
        using var w = World();
        var card = Open<PanelXZ>(w, "PanelXZ");
        card.initDelegate(w.Heard.Add);
        w.Host.Step();
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        Assert.Empty(w.Heard);
        // The card is still the key receiver, so Escape neither answered nor handed the keys back.
        Assert.Same(card.GameObject, keyMonitor.getInstance().CurrentReceiver);
    }

    /// <summary>
    /// With force "0" the close button answers "close" and sends the show statistic alone. With "1"
    /// the same button counts as a click and sends wxClick too, just as a tap on the card does with
    /// force "0".
    /// </summary>
    [Theory]
    [InlineData("0", "buttonClose", "close", "Statistics(wxShow, xcx_menu)")]
    [InlineData("1", "buttonClose", "click", "Statistics(wxShow, xcx_menu) Statistics(wxClick, xcx_menu)")]
    [InlineData("0", "card", "click", "Statistics(wxShow, xcx_menu) Statistics(wxClick, xcx_menu)")]
    public void The_mini_program_card_closes_or_is_followed_by_isForceOpen(string force, string tap, string word, string stats)
    {
        using var w = World(RuntimePlatform.Android);
        var card = Open<PanelWX>(w, "PanelWX");
        card.initDelegate(w.Heard.Add, "menu", force);
        w.Host.Step();
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        Assert.Empty(w.Heard);

        w.Host.TapWorld(card.Transform.Find(tap)!.Position);
        // The repeated tap must change neither the answer nor the statistics; both are compared as
        // whole lists.
        w.Host.TapWorld(card.Transform.Find(tap)!.Position);

        Assert.Equal([word], w.Heard);
        Assert.Equal(stats, string.Join(" ", w.Fake.Sent("Statistics")));
        Assert.Same(w.Screen, keyMonitor.getInstance().CurrentReceiver);
    }

    [Fact]
    public void The_two_canvas_suggestion_shows_its_two_canvases_and_opens_one_after_the_loading_pop_up()
    {
        using var w = World();
        // An empty scene is enough for the pop-up to have somewhere to go. The test further down
        // leaves its scene unregistered to get the failing path.
        w.Engine.Scenes.Register("colorGame14", _ => { });
        var panel = Open<PanelMenuPush>(w, "PanelMenuPush");
        panel.init(["Canvas13", "Canvas14"]);
        w.Host.Step();
        Assert.Equal("13", panel.button1!.Name);
        Assert.Equal("home_c14", panel.button2!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Same(panel.GameObject, keyMonitor.getInstance().CurrentReceiver);

        panel.onButton2();
        // The first choice wins: this second press neither opens another pop-up nor replaces
        // Canvas14.
        panel.onButton1();
        Assert.Single(w.Engine.FindObjectsOfType<PanelLoading>());
        Assert.Equal("Canvas14", Exchange.CanvasName);
        Assert.False(ADControl.getInstance().IsCanShowRest);
        w.Host.StepSeconds(PanelLoading.ShowSeconds + 0.2f);

        Assert.Equal("colorGame14", w.Scene);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_fewer_than_two_canvases_the_suggestion_sets_up_nothing(int count)
    {
        using var w = World();
        var panel = Open<PanelMenuPush>(w, "PanelMenuPush");
        panel.init(new[] { "Canvas13", "Canvas14" }.Take(count).ToArray());
        // A null list is tried on the same panel, after the short one, and must be tolerated as
        // well.
        panel.init(null);
        w.Host.Step();
        panel.onButton1();
        // A panel that was set up renames its button to the canvas number, as "13" above, so the
        // template's own name shows that init did nothing.
        Assert.Equal("button1", panel.button1!.Name);
        Assert.Empty(w.Engine.FindObjectsOfType<PanelLoading>());
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void The_back_key_closes_the_suggestion_and_it_takes_itself_away()
    {
        using var w = World();
        var panel = Open<PanelMenuPush>(w, "PanelMenuPush");
        panel.init(["Canvas13", "Canvas14"]);
        w.Host.Step();
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        w.Host.Step();
        Assert.True(panel.IsDestroyed);
        Assert.Same(w.Screen, keyMonitor.getInstance().CurrentReceiver);
    }

    [Fact]
    public void A_canvas_without_its_screen_closes_the_loading_pop_up_instead_of_stranding_the_child()
    {
        using var w = World();
        var panel = Open<PanelMenuPush>(w, "PanelMenuPush");
        panel.init(["Canvas13", "Canvas14"]);
        w.Host.Step();
        panel.onButton1();
        // No colorGame13 is registered, so when the waiting time is over the scene stays where it
        // was, the pop-up goes away and one problem is reported.
        w.Host.StepSeconds(PanelLoading.ShowSeconds + 0.2f);
        Assert.Empty(w.Engine.FindObjectsOfType<PanelLoading>());
        Assert.Equal("colorGame3", w.Scene);
        Assert.Single(w.Problems);
    }

    [Fact]
    public void The_strip_templates_open_and_their_close_buttons_answer()
    {
        using var w = World();
        foreach (var name in new[] { "PanelPush", "PanelPush2" })
        {
            var strip = Open<SuggestionStrip>(w, name);
            var heard = new List<string>();
            strip.initDelegate("buttonPush", heard.Add);
            w.Host.Step();
            w.Host.TapWorld(strip.Transform.Find("up/buttonClose")!.Position);
            Assert.Equal(["close"], heard);
            // The strip is removed before the next template opens, so the second round's tap
            // cannot land on the first strip.
            w.Engine.Destroy(strip.GameObject);
            w.Host.Step();
        }
        Assert.Empty(w.Problems);
    }
}
