/*
 * Drives the home menu in a running GameWorld and checks what a player's taps and the back key
 * lead to. A test builds a world, optionally with preset prefs, a platform or a data folder, then
 * acts through TapOn, Back or direct calls on w.Menu. Steps of w.Host let time pass, so pulses,
 * scene loads and closing dialogs are checked after stepping. Results are read from the scene, the
 * prefs, the static Exchange and ADControl state, and the messages that w.Fake recorded for the
 * host.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

public class MenuTests
{
    /// <summary>
    /// Asks the audio source itself rather than the pref, so a test notices when the saved switch
    /// and the music really heard disagree.
    /// </summary>
    private static bool MusicOn(GameWorld w) => w.Obj("audio/bg").GetComponent<AudioSource>()!.IsPlaying;
    /// <summary>
    /// The tests expect "tolms2" while music plays and "tolms1" while it is silent; the sprite
    /// follows the music and not the effects.
    /// </summary>
    private static string? SwitchSprite(GameWorld w) => w.Obj("PanelMenu/buttonSoundAll").GetComponent<SpriteRenderer>()!.SpriteName;

    /// <summary>
    /// Only a stored music value of 0 turns sound off: a missing key and -1 both end as 1. The old
    /// effects value has no say, so (1, 0) becomes 1 and 1, and (0, 1) becomes 0 and 0.
    /// </summary>
    [Theory]
    // "bgSound" before the menu (null: missing), "effectSound" before, what both become
    [InlineData(null, null, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(-1, 0, 1)]
    public void The_menu_sets_both_switches_from_the_music_key(int? bg, int? effect, int expected)
    {
        using var w = new GameWorld(prefs: p =>
        {
            if (bg is int b) p.SetInt("bgSound", b);
            if (effect is int e) p.SetInt("effectSound", e);
        });
        Assert.Equal("menu", w.Scene);
        // The fallback 9 is neither switch value, so a key that the menu failed to write shows up
        // as 9 instead of passing as 0 or 1.
        Assert.Equal(expected, w.Engine.Prefs.GetInt("bgSound", 9));
        Assert.Equal(expected, w.Engine.Prefs.GetInt("effectSound", 9));
        Assert.Equal(expected, Exchange.bgSound);
        Assert.Equal(expected, Exchange.effectSound);
        Assert.Equal(expected == 1, MusicOn(w));
        Assert.Equal(expected == 1 ? "tolms2" : "tolms1", SwitchSprite(w));
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void The_sound_switch_toggles_music_and_effects_each_on_its_own()
    {
        using var w = new GameWorld();
        // effects turned off elsewhere while the music plays: the two now stay opposite
        Exchange.effectSound = 0;
        // Each value is flipped from its own state: music 1 becomes 0 while effects 0 becomes 1.
        // Copying one to the other would give an equal pair and fail here.
        w.TapOn("PanelMenu/buttonSoundAll");
        Assert.Equal((0, 1), (Exchange.bgSound, Exchange.effectSound));
        Assert.Equal((0, 1), (w.Engine.Prefs.GetInt("bgSound"), w.Engine.Prefs.GetInt("effectSound")));
        Assert.False(MusicOn(w));
        Assert.Equal("tolms1", SwitchSprite(w));
        w.TapOn("PanelMenu/buttonSoundAll");
        // The second tap returns to the pair from before the first one, music 1 and effects 0,
        // which shows that two taps cancel out.
        Assert.Equal((1, 0), (Exchange.bgSound, Exchange.effectSound));
        Assert.True(MusicOn(w));
        Assert.Equal("tolms2", SwitchSprite(w));
    }

    [Fact]
    public void Start_with_the_sex_known_pulses_once_and_loads_home2()
    {
        // With "new_sex" already stored, start goes straight to the next scene and the boy or girl
        // question is skipped.
        using var w = new GameWorld(prefs: p => p.SetString("new_sex", "girl"));
        var start = w.Obj("PanelMenu/start").Transform;
        w.TapOn("PanelMenu/start");
        w.Host.Step();
        // The collider goes off as soon as the pulse runs, so a second tap cannot press start
        // again before the scene changes.
        Assert.False(w.Obj("PanelMenu/start").GetComponent<BoxCollider>()!.Enabled);
        Assert.True(start.LocalScale.X > 1f);
        // The two waits bracket the load: about 0.1 s after the tap the menu must still be there,
        // and about 0.25 s after it home2 must be loaded.
        w.Host.StepSeconds(0.1f);
        Assert.Equal("menu", w.Scene);
        w.Host.StepSeconds(0.15f);
        Assert.Equal("home2", w.Scene);
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void The_first_start_asks_boy_or_girl_and_the_back_key_waits_for_the_choice()
    {
        using var w = new GameWorld(platform: RuntimePlatform.Android);
        w.Menu.onStart();
        // 0.3 s is longer than the wait after which a start with a known answer has left the menu,
        // so still being here means the question holds the load back.
        w.Host.StepSeconds(0.3f);
        Assert.Equal("menu", w.Scene);
        Assert.True(w.Menu.IsSexUp);
        // The rest prompt is barred while the question is up and allowed again once it is
        // answered, as the last line of this test checks.
        Assert.False(GameWorld.Ad.IsCanShowRest);
        // Pressed twice to show that the key neither closes the question nor opens the exit dialog
        // behind it; only a choice leads on.
        w.Back();
        w.Back();
        Assert.Empty(w.Engine.FindObjectsOfType<PanelExit>());
        Assert.True(w.Menu.IsSexUp);

        w.TapOn("PanelMenu/panelSex/boy");
        w.Host.Step();
        Assert.Equal("home2", w.Scene);
        Assert.Equal("boy", w.Engine.Prefs.GetString("new_sex"));
        Assert.Contains("Statistics(home_sex, boy)", w.Fake.Sent("Statistics"));
        Assert.True(GameWorld.Ad.IsCanShowRest);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("image")]
    [InlineData("video")]
    public void Every_answer_of_the_exit_dialog_but_quit_closes_it(string word)
    {
        using var w = new GameWorld();
        w.Back();
        var exit = Assert.Single(w.Engine.FindObjectsOfType<PanelExit>());
        Assert.Equal("tuichu", exit.type);
        Assert.False(GameWorld.Ad.IsCanShowRest);
        // the back key goes to the dialog now, not to a second dialog
        Assert.Same(exit.GameObject, keyMonitor.getInstance().CurrentReceiver);
        // "image" has no case of its own and reaches the default arm, onButtonScene.
        switch (word)
        {
            case "close": exit.onButtonClose(); break;
            case "video": exit.onButtonVideo(); break;
            default: exit.onButtonScene(); break;
        }
        // The dialog is looked for only after a step, which gives its removal time to take effect.
        w.Host.Step();
        Assert.Empty(w.Engine.FindObjectsOfType<PanelExit>());
        Assert.True(GameWorld.Ad.IsCanShowRest);
        Assert.False(GameWorld.Ad.IsShow);
        Assert.False(w.Engine.Device.QuitRequested);
        // and the menu takes the back key again
        w.Back();
        // The search came back empty above, so the one dialog found now is a new one, opened by
        // this key press.
        Assert.Single(w.Engine.FindObjectsOfType<PanelExit>());
    }

    [Fact]
    public void Quit_in_the_exit_dialog_tells_the_host_and_quits()
    {
        using var w = new GameWorld(platform: RuntimePlatform.Android);
        w.Back();
        var exit = Assert.Single(w.Engine.FindObjectsOfType<PanelExit>());
        exit.onButtonQuit();
        Assert.True(w.Engine.Device.QuitRequested);
        // Exactly one message is expected, so telling the host twice about the same quit would
        // fail.
        Assert.Single(w.Fake.Sent("onDestroy"));
    }

    [Fact]
    public void Left_top_icons_stack_from_the_top_without_gaps_for_hidden_ones()
    {
        using var w = new GameWorld();
        var m = w.Menu;
        // The icons start hidden and appear only once an answer with a sprite arrives.
        Assert.All(m.buttonLefts, b => Assert.False(b.ActiveSelf));
        var icon = PopupWorld.Solid("icon", 180, 120);
        m.onHomeButton("lefttop2", [icon]);
        m.onHomeButton("lefttop4", [icon]);
        // An answer for a slot outside the left column must leave the left buttons as they were.
        m.onHomeButton("rightTop", ["1"]);
        Assert.Equal([false, true, false, true], m.buttonLefts.Select(b => b.ActiveSelf));
        // Position follows the order among visible buttons, not the index: the first one shown
        // sits at -45 and the next 135 lower, at -180, although index 2 between them is hidden.
        Assert.Equal(new Vector2(85f, -45f), m.buttonLefts[1].GetComponent<ScreenAnchor>()!.PixelOffset);
        Assert.Equal(new Vector2(85f, -180f), m.buttonLefts[3].GetComponent<ScreenAnchor>()!.PixelOffset);
        var sprite = m.buttonLefts[1].Transform.Find("sprite")!;
        // The 180 x 120 icon is fitted to a 90 x 90 square, each axis on its own: 180 * 0.5 = 90
        // and 120 * 0.75 = 90.
        Assert.Equal(new Vector3(0.5f, 0.75f, 1f), sprite.LocalScale);
        Assert.Equal(new Vector3(0f, -0.46f, 0f), m.buttonLefts[3].GetComponent<BoxCollider>()!.Center);

        // an answer without a sprite hides its button and closes the gap
        m.onHomeButton("lefttop2", [null]);
        Assert.False(m.buttonLefts[1].ActiveSelf);
        // With index 1 hidden, index 3 is the first visible button and moves up from -180 to -45.
        Assert.Equal(new Vector2(85f, -45f), m.buttonLefts[3].GetComponent<ScreenAnchor>()!.PixelOffset);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 1, "益智小游戏", "欢迎进入益智小游戏，请确认", "h5game")]
    [InlineData(RuntimePlatform.Android, 2, "微信小游戏", "欢迎进入微信小游戏，请确认", "xcx")]
    [InlineData(RuntimePlatform.Desktop, 4, "下载游戏", "欢迎下载其它游戏并安装，请确认", "app_3rd")]
    public void The_confirm_dialog_sends_its_button_on_sure_and_the_back_key_closes_it(RuntimePlatform platform, int n, string title, string text, string stat)
    {
        using var w = new GameWorld(platform: platform);
        // Host messages are expected on Android only; the desktop row checks that the same dialog
        // works while nothing is sent.
        var onDevice = platform == RuntimePlatform.Android;
        var m = w.Menu;
        m.onButtonLeft(n);
        Assert.True(m.IsConfirmUp);
        if (onDevice) Assert.Contains($"Statistics(home_button, {stat})", w.Fake.Sent("Statistics"));
        Assert.Equal(title, w.Obj("PanelMenu/panelButtonLeft/title").GetComponent<TextMesh>()!.Text);
        Assert.Equal(text, w.Obj("PanelMenu/panelButtonLeft/content").GetComponent<TextMesh>()!.Text);
        // The title must be drawable in full: a character that the text mesh cannot show would be
        // listed here.
        Assert.Empty(w.Host.Engine.Find("PanelMenu/panelButtonLeft/title")!.GetComponent<TextMesh>()!.MissingCharacters);

        // The key closes only the confirm dialog; opening the exit dialog with the same press
        // would be caught by the empty search.
        w.Back();
        Assert.False(m.IsConfirmUp);
        Assert.Empty(w.Engine.FindObjectsOfType<PanelExit>());
        Assert.True(GameWorld.Ad.IsCanShowRest);

        m.onButtonLeft(n);
        // The sure button is the child named after the button number, so n picks both the dialog's
        // content and what is tapped.
        w.TapOn("PanelMenu/panelButtonLeft/" + n);
        Assert.False(m.IsConfirmUp);
        // The whole list is compared, so it also proves that the first opening, left by the back
        // key, sent nothing.
        Assert.Equal(onDevice ? [$"ShowHomeButtonLeft({n})"] : [], w.Fake.Sent("ShowHomeButtonLeft"));
    }

    [Fact]
    public void A_download_button_goes_straight_to_the_host_when_it_reports_a_state()
    {
        // the recording host answers "" to every question, which is not "none"
        using var w = new GameWorld(platform: RuntimePlatform.Android);
        w.Menu.onButtonLeft(3);
        Assert.False(w.Menu.IsConfirmUp);
        // The question carries 0 while the message that follows carries the button's own number,
        // 3; the two arguments must not be mixed up.
        Assert.Equal(["HomeButtonLeftState(0)"], w.Fake.Sent("HomeButtonLeftState"));
        Assert.Equal(["ShowHomeButtonLeft(3)"], w.Fake.Sent("ShowHomeButtonLeft"));
    }

    [Fact]
    public void The_parents_gate_passed_before_the_sex_is_known_asks_it_then_opens_the_centre()
    {
        using var w = new GameWorld(platform: RuntimePlatform.Android);
        w.TapOn("PanelMenu/buttonQav");
        var gate = Assert.Single(w.Engine.FindObjectsOfType<PanelParent>());
        Assert.False(GameWorld.Ad.IsCanShowRest);
        // Calls the gate's callback with its success word directly, so this test does not depend
        // on solving the puzzle.
        gate.PanelCloseCallBack!("sure");
        w.Host.Step();
        Assert.Empty(w.Engine.FindObjectsOfType<PanelParent>());
        Assert.True(w.Menu.IsSexUp);

        // The same panel leads to home2 when start opened it. Opened from the gate, the choice
        // must lead to the parents' centre instead and leave the menu in place.
        w.TapOn("PanelMenu/panelSex/girl");
        Assert.False(w.Menu.IsSexUp);
        Assert.False(w.Menu.isShowSex);
        Assert.Equal("girl", w.Engine.Prefs.GetString("new_sex"));
        Assert.Equal(["showParentsCenter(False)"], w.Fake.Sent("showParentsCenter"));
        // Twenty steps give a wrongly started scene load time to show itself before the scene is
        // checked.
        w.Host.Step(20);
        Assert.Equal("menu", w.Scene);

        // with the sex known the centre opens at once
        w.TapOn("PanelMenu/buttonQav");
        Assert.Single(w.Engine.FindObjectsOfType<PanelParent>()).PanelCloseCallBack!("sure");
        // The recorded list keeps growing through the test, so the second opening appears as a
        // second entry.
        Assert.Equal(["showParentsCenter(False)", "showParentsCenter(False)"], w.Fake.Sent("showParentsCenter"));
    }

    [Fact]
    public void What_the_child_chose_is_on_disk_at_once_so_closing_the_window_loses_nothing()
    {
        // A random folder name keeps runs apart, so prefs left by one cannot answer for another.
        var data = Path.Combine(Path.GetTempPath(), "crayons-close-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            using var w = new GameWorld(dataPath: data);
            w.Menu.onStart();
            w.Host.StepSeconds(0.3f);
            w.TapOn("PanelMenu/panelSex/girl");
            // The choice has led away from the menu, so it is loaded again to reach the sound
            // switch.
            w.Engine.Scenes.LoadNow("menu");
            w.Host.Step();
            w.TapOn("PanelMenu/buttonSoundAll");
            // the window closes here: nothing more is written; a new run reads the same folder
            using var next = new HeadlessHost(dataPath: data);
            // The second host reads the folder while the first world is still alive. A value saved
            // only when that world is disposed would therefore be missing here.
            Assert.Equal("girl", next.Engine.Prefs.GetString("new_sex"));
            Assert.Equal(0, next.Engine.Prefs.GetInt("bgSound", 9));
            Assert.Equal(0, next.Engine.Prefs.GetInt("effectSound", 9));
        }
        finally
        {
            // Both hosts are disposed at the end of the try block, before this runs. A folder that
            // still cannot be deleted must not fail the test, so an IOException is swallowed.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
