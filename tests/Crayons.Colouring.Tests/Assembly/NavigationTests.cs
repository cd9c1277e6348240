/*
 * Covers the ways out of the assembly screen: back button and key, exit dialog, mode switch, more
 * button, the strip and the rest reminder. The tests call the screen's handlers, then read three
 * kinds of shared state: the names in Exchange, the flags and callback of the ADControl singleton,
 * and the active scene. A scene change takes effect only on a later host step, while Exchange and
 * the callback change at once, so the order of asserts and steps matters.
 */
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Colouring.Tests;

public class NavigationTests
{
    private static ADControl Ads => ADControl.getInstance();

    [Fact]
    public void Back_in_canvas_view_offers_the_video_once_per_visit_then_the_exit_dialog()
    {
        // The settings go in through the hook so that they hold when the screen starts. A share of
        // 100 makes the video offer certain, and isAutoShowVideo then records that this visit has
        // had its offer, so the second press reaches the exit dialog.
        using var w = new AssemblyWorld(before: _ =>
        {
            Ads.IsShowVideo = true;
            Ads.VideoPercent = 100;
        });
        w.Tolm.onButtonBack();
        Assert.True(w.Tolm.isAutoShowVideo);
        Assert.NotNull(w.Engine.FindObjectOfType<PanelVideo>());
        w.Host.Step(5);
        w.Tolm.onButtonBack();
        Assert.NotNull(w.Engine.FindObjectOfType<PanelExit>());
        Assert.Equal("fanhui", w.Engine.FindObjectOfType<PanelExit>()!.type);
    }

    [Fact]
    public void With_a_video_share_of_zero_the_back_button_goes_straight_to_the_exit_dialog()
    {
        using var w = new AssemblyWorld(before: _ =>
        {
            Ads.IsShowVideo = true;
            Ads.VideoPercent = 0;
        });
        // Twenty rounds, because a single one could pass by luck if a share of zero still let a
        // video through now and then. Each round closes its dialog and steps once, so the next
        // lookup cannot find the old one.
        for (var i = 0; i < 20; i++)
        {
            w.Tolm.onButtonBack();
            Assert.NotNull(w.Engine.FindObjectOfType<PanelExit>());
            w.Engine.FindObjectOfType<PanelExit>()!.onButtonClose();
            w.Host.Step();
        }
        Assert.False(w.Tolm.isAutoShowVideo);
    }

    [Fact]
    public void The_exit_dialog_closes_back_to_the_canvas_or_quits_to_the_home_strip()
    {
        using var w = new AssemblyWorld();
        w.Tolm.onButtonBack();
        var exit = w.Engine.FindObjectOfType<PanelExit>()!;
        // The rest reminder is held off while the dialog is open. Closing allows it again and
        // keeps the callback; quitting drops the callback at once, before the next step changes
        // the scene.
        Assert.False(Ads.IsCanShowRest);
        exit.onButtonClose();
        w.Host.Step();
        Assert.Null(w.Engine.FindObjectOfType<PanelExit>());
        Assert.True(Ads.IsCanShowRest);
        Assert.False(Ads.IsShow);
        Assert.NotNull(Ads.PanelRestShowCallBack);

        w.Tolm.onButtonBack();
        w.Engine.FindObjectOfType<PanelExit>()!.onButtonQuit();
        Assert.Null(Ads.PanelRestShowCallBack);
        w.Host.Step();
        Assert.Equal(PanelTolmControl.HomeScene, w.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_assembly_screen_that_goes_without_its_buttons_no_longer_answers_the_rest_reminder()
    {
        using var w = new AssemblyWorld();
        Assert.NotNull(Ads.PanelRestShowCallBack);
        // The callback sits on the singleton, which outlives the screen, so destroying the screen
        // by any route has to clear it; otherwise a later reminder would call into a destroyed
        // object.
        w.Engine.Destroy(w.Tolm.GameObject);
        w.Host.Step();
        Assert.Null(Ads.PanelRestShowCallBack);
    }

    [Fact]
    public void The_back_key_leaves_an_open_item_at_once_but_is_ignored_while_the_hand_guide_runs()
    {
        using var w = new AssemblyWorld(guideSeen: false);
        w.Open(1);
        Assert.True(w.Tolm.isGuide);
        w.Tolm.onKeyCode(Key.Escape);
        // Gives a close that had wrongly begun time to show in isScale.
        w.Host.StepSeconds(1.2f);
        Assert.True(w.Tolm.isScale);
        Assert.Null(w.Engine.FindObjectOfType<PanelExit>());

        using var seen = new AssemblyWorld();
        seen.Open(1);
        seen.Tolm.onKeyCode(Key.Escape);
        Assert.True(seen.Host.StepUntil(() => seen.Tolm.currentItem is null, 200));
        Assert.Null(seen.Engine.FindObjectOfType<PanelExit>());
    }

    [Fact]
    public void The_mode_switch_opens_the_same_canvas_on_the_painting_screen()
    {
        // Runs as Android so that calls to the host are recorded and Fake.Sent can list them.
        // Canvas3 leads to colorGame3s, and its name goes into CanvasName2, not into the
        // CanvasName used by assembly screens.
        using var w = new AssemblyWorld(canvas: "Canvas3", platform: RuntimePlatform.Android);
        w.Tolm.onMenu2();
        Assert.Contains("Statistics(open_scene2, sceneCanvas3)", w.Fake.Sent());
        Assert.Equal("Canvas3", Exchange.CanvasName2);
        Assert.Null(Ads.PanelRestShowCallBack);
        w.Host.Step();
        Assert.Equal("colorGame3s", w.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_more_button_does_what_the_build_variant_offers()
    {
        // The version is set before the screen starts, since it decides whether the button is
        // shown. The first two worlds are disposed at the end of their blocks, before the next one
        // sets the same static version.
        using (var none = new AssemblyWorld(before: _ => Exchange.Version = VERSION.V560))
        {
            Assert.False(none.Button("buttonMore").ActiveSelf);
            none.Tolm.onButtonMore();
            Assert.Null(none.Engine.FindObjectOfType<PanelWxGames>());
        }
        using (var games = new AssemblyWorld(before: _ => Exchange.Version = VERSION.V550_ORIGIN))
        {
            // off the device the host's answer falls back to yes
            Assert.True(games.Button("buttonMore").ActiveSelf);
            games.Tolm.onButtonMore();
            var panel = games.Engine.FindObjectOfType<PanelWxGames>();
            Assert.NotNull(panel);
            // Plays the part of a user leaving the panel; the screen is expected to destroy it and
            // allow the rest reminder again.
            panel!.PanelCloseCallBack!("quit");
            games.Host.Step();
            Assert.Null(games.Engine.FindObjectOfType<PanelWxGames>());
            Assert.True(Ads.IsCanShowRest);
        }
        using var ad = new AssemblyWorld(platform: RuntimePlatform.Android, before: _ => Exchange.Version = VERSION.V550_AD);
        ad.Tolm.onButtonMore();
        Assert.Contains("ClickIconAD()", ad.Fake.Sent());
        Assert.Null(ad.Engine.FindObjectOfType<PanelWxGames>());
    }

    [Theory]
    [InlineData("image12_3", "colorGame12", "Canvas12", "3")]
    [InlineData("image4_1", "colorGame4", "Canvas4", "1")]
    public void The_strip_opens_an_item_of_another_canvas(string word, string scene, string canvas, string item)
    {
        using var w = new AssemblyWorld();
        // The word holds canvas and item: "image12_3" gives Canvas12, item "3" and scene
        // colorGame12. The popup may be null, as no dialog is open here.
        w.Tolm.onPushResult(null, word);
        Assert.Equal(canvas, Exchange.CanvasName);
        Assert.Equal(item, Exchange.nextItemNum);
        Assert.Null(Ads.PanelRestShowCallBack);
        w.Host.Step();
        Assert.Equal(scene, w.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("strip", "image99_1")]
    [InlineData("rest", "image99")]
    public void A_jump_to_a_canvas_without_an_assembly_screen_keeps_this_one_usable(string from, string word)
    {
        // The world registers no colorGame99, so the load fails. The popup must still go and the
        // callback must stay, or the player would be left on a screen that no longer works. The
        // strip's word names an item after the underscore; the rest dialog's word names only a
        // canvas.
        using var w = new AssemblyWorld();
        var popup = w.Engine.CreateObject("popup");
        if (from == "strip") w.Tolm.onPushResult(popup, word);
        else w.Tolm.onRestResult(popup, word);
        w.Host.Step();
        Assert.Equal(AssemblyWorld.SceneName, w.Engine.Scenes.ActiveSceneName);
        Assert.True(popup.IsDestroyed);
        Assert.True(Ads.IsCanShowRest);
        Assert.NotNull(Ads.PanelRestShowCallBack);
        Assert.Contains(w.Host.Problems, e => e.Message.Contains("colorGame99"));
    }

    [Fact]
    public void The_rest_reminder_shows_the_break_dialog_whose_cover_opens_another_canvas()
    {
        using var w = new AssemblyWorld();
        Ads.PanelRestShowCallBack!("xiuxi", "");
        var exit = w.Engine.FindObjectOfType<PanelExit>()!;
        Assert.Equal("xiuxi", exit.type);
        Assert.Equal("game", exit.type2);
        Assert.False(Ads.IsCanShowRest);
        Assert.True(Ads.IsShow);

        // The answer "video" only ends the showing state and leaves the dialog in place; a cover's
        // word is what leaves the screen.
        w.Tolm.onRestResult(exit.GameObject, "video");
        Assert.False(Ads.IsShow);
        Assert.False(exit.IsDestroyed);

        // Filled beforehand so the test can see it emptied: a cover names no item, and a leftover
        // "2" would open an item on the next canvas.
        Exchange.nextItemNum = "2";
        w.Tolm.onRestResult(exit.GameObject, "image12");
        Assert.Equal("Canvas12", Exchange.CanvasName);
        Assert.Equal("", Exchange.nextItemNum);
        Assert.Null(Ads.PanelRestShowCallBack);
        w.Host.Step();
        Assert.Equal("colorGame12", w.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_strip_button_sounds_and_changes_nothing_while_no_strip_is_given()
    {
        using var w = new AssemblyWorld();
        // The world hands the screen no strip, so the handler must return without holding off the
        // rest reminder or marking anything as shown.
        w.Tolm.onButtonPush();
        w.Host.Step();
        Assert.Equal(AssemblyWorld.SceneName, w.Engine.Scenes.ActiveSceneName);
        Assert.True(Ads.IsCanShowRest);
        Assert.False(Ads.IsShow);
    }
}
