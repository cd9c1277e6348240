/*
 * Drives the video and mini-game pop-ups against a fake host that records what is sent to it and
 * gives prepared answers. For a video, the panel sends \"ShowV\", the test plays the host's part
 * through setVideoState, and the panel turns that state into a word for its caller. The tests also
 * follow two things shared beyond the panel: the receiver of the back key, and IsCanShowFullVideo,
 * which is off while a pop-up is open and on again once it is destroyed.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

/// <summary>
/// The panels are mostly worked by calling their handlers directly; a step after initDelegate lets
/// them start first.
/// </summary>
public class VideoAndGamesTests
{
    // a host with a video ready: the facade sends "ShowV" and waits for the host's answer
    private static PopupWorld WithVideo()
    {
        // The world is made first and the advert settings follow, so a test gets a world in which
        // a video may be shown and the host reports one ready.
        var w = new PopupWorld();
        PopupWorld.Ad.IsShowVideo = true;
        w.Fake.BoolAnswers["IsVideoReady"] = true;
        return w;
    }

    /// <summary>
    /// SHOW, ABANDON and FAILED end the matter: one word is answered and the back key returns to
    /// the screen. LOADING and CLOSE answer nothing, and the pop-up keeps the key. After FAILED,
    /// full-screen videos stay off until the pop-up is destroyed.
    /// </summary>
    [Theory]
    [InlineData(ADSTATE.SHOW, "reward", true)]
    [InlineData(ADSTATE.ABANDON, "skip", true)]
    [InlineData(ADSTATE.FAILED, "failed", false)]
    [InlineData(ADSTATE.LOADING, null, true)]
    [InlineData(ADSTATE.CLOSE, null, true)]
    public void The_video_answer_follows_the_host_state(ADSTATE state, string? word, bool fullVideoAfterwards)
    {
        using var w = WithVideo();
        var heard = new List<string>();
        var v = w.Video();
        v.initDelegateAuto(heard.Add);
        // The automatic form needs no play button: it stands far outside the view and asks for the
        // video at once.
        Assert.Equal(new System.Numerics.Vector3(100f, 100f, 0f), v.Transform.LocalPosition);
        Assert.Single(w.Fake.Sent("ShowV"));
        w.Host.Step();
        Assert.False(PopupWorld.Ad.IsCanShowFullVideo);
        Assert.Same(v.GameObject, PopupWorld.Keys.CurrentReceiver);

        // Set back to true by hand, so that a false value afterwards can only come from the
        // handling of the state.
        PopupWorld.Ad.IsCanShowFullVideo = true;
        PopupWorld.Ad.setVideoState(state);
        Assert.Equal(word is null ? [] : [word], heard);
        Assert.Equal(word is null ? v.GameObject : w.Screen, PopupWorld.Keys.CurrentReceiver);
        Assert.Equal(fullVideoAfterwards, PopupWorld.Ad.IsCanShowFullVideo);

        w.Engine.Destroy(v.GameObject);
        w.Host.Step();
        Assert.True(PopupWorld.Ad.IsCanShowFullVideo);
    }

    /// <summary>
    /// Playing again sends a second \"ShowV\", but one host answer must still give one \"reward\".
    /// </summary>
    [Fact]
    public void Playing_twice_subscribes_once()
    {
        using var w = WithVideo();
        var heard = new List<string>();
        var v = w.Video();
        v.initDelegateAuto(heard.Add);
        w.Host.Step();
        v.onButtonPlay();
        Assert.Equal(2, w.Fake.Sent("ShowV").Count());
        PopupWorld.Ad.setVideoState(ADSTATE.SHOW);

        // a listener added twice would still be there and hand the back key away again
        var other = w.Engine.CreateObject("other");
        // The key goes to a third object because a leftover listener would pass it to the screen,
        // and that would go unnoticed if the screen already had it.
        PopupWorld.Keys.CurrentReceiver = other;
        PopupWorld.Ad.setVideoState(ADSTATE.SHOW);
        Assert.Same(other, PopupWorld.Keys.CurrentReceiver);
        Assert.Equal(["reward"], heard);
    }

    /// <summary>
    /// Close does not answer at first: it replaces the spinner and the close button with the hint,
    /// and the back key stays without effect. Cancelling from the hint is what answers \"quit\" and
    /// gives the key back.
    /// </summary>
    [Fact]
    public void While_the_spinner_or_the_hint_shows_the_back_key_does_nothing_and_close_shows_the_hint()
    {
        using var w = WithVideo();
        var heard = new List<string>();
        var v = w.Video(withSpinner: true);
        v.initDelegateAuto(heard.Add);
        w.Host.Step(30);
        // the spinner turns backwards, beyond a full turn over time
        Assert.True(v.loading!.Transform.Find("load")!.LocalEulerRaw.Z < -1f);

        PopupWorld.Keys.receiverKeyCode(Key.Escape);
        Assert.Empty(heard);
        v.onButtonClose();
        Assert.Empty(heard);
        Assert.False(v.loading.ActiveSelf);
        Assert.False(v.buttonClose!.ActiveSelf);
        Assert.True(v.hint!.ActiveSelf);
        PopupWorld.Keys.receiverKeyCode(Key.Escape);
        Assert.Empty(heard);

        v.onButtonCancel();
        Assert.Equal(["quit"], heard);
        Assert.Same(w.Screen, PopupWorld.Keys.CurrentReceiver);
    }

    /// <summary>
    /// The host's late SHOW must add no \"reward\" after \"quit\": a pop-up that has answered is
    /// done.
    /// </summary>
    [Fact]
    public void Without_a_spinner_the_back_key_closes_the_video_pop_up()
    {
        using var w = WithVideo();
        var heard = new List<string>();
        var v = w.Video();
        v.initDelegateAuto(heard.Add);
        w.Host.Step();
        PopupWorld.Keys.receiverKeyCode(Key.Escape);
        PopupWorld.Ad.setVideoState(ADSTATE.SHOW);
        Assert.Equal(["quit"], heard);
    }

    /// <summary>
    /// With the hint wanted, the form is shown at scale 1.1 and sends nothing by itself. With
    /// IsShowHint off, the same call sends \"ShowV\" at once; the single entry comes from the
    /// second pop-up, as the first sent none.
    /// </summary>
    [Fact]
    public void The_visible_form_waits_for_its_play_button_while_the_hint_is_wanted()
    {
        using var w = WithVideo();
        var heard = new List<string>();
        var v = w.Video();
        v.initDelegate(heard.Add);
        Assert.Empty(w.Fake.Sent("ShowV"));
        Assert.Equal(new System.Numerics.Vector3(1.1f, 1.1f, 1f), v.Transform.LocalScale);

        PopupWorld.Ad.IsShowHint = false;
        var auto = w.Video();
        auto.initDelegate(heard.Add);
        Assert.Single(w.Fake.Sent("ShowV"));
    }

    /// <summary>
    /// The number in the button's name picks the row, counted from 1: button6 opens id6 at index 5.
    /// Numbers outside the table, 0 and 7 here, and a name without a number open the fallback pair.
    /// </summary>
    [Theory]
    [InlineData("button1", "id1", "path1")]
    [InlineData("button6", "id6", "path6")]
    [InlineData("button7", "ghid", "page")]
    [InlineData("button0", "ghid", "page")]
    [InlineData("buttonX", "ghid", "page")]
    public void Each_mini_game_button_opens_its_row_or_the_fallback(string name, string id, string path)
    {
        using var w = new PopupWorld();
        var g = w.WxGames();
        g.gameIds = ["id1", "id2", "id3", "id4", "id5", "id6"];
        g.gamePaths = ["path1", "path2", "path3", "path4", "path5", "path6"];
        var heard = new List<string>();
        g.initDelegate(heard.Add);
        w.Host.Step();
        Assert.False(PopupWorld.Ad.IsCanShowFullVideo);

        var button = w.Engine.CreateObject(name).AddComponent<Button>();
        g.onButton(button);
        Assert.Equal([$"openWxGames({id}, {path})"], w.Fake.Sent("openWxGames"));
        // Opening a game is no answer, so the panel stays open for another choice until it is
        // closed.
        Assert.Empty(heard);

        g.onClose();
        Assert.Equal(["quit"], heard);
        w.Engine.Destroy(g.GameObject);
        w.Host.Step();
        Assert.True(PopupWorld.Ad.IsCanShowFullVideo);
    }

    /// <summary>
    /// The buttons react to touch only after the panel has started, hence the step before the taps.
    /// The table has one row, so button 1 finds it and button 2 gets the fallback.
    /// </summary>
    [Fact]
    public void The_mini_game_buttons_are_wired_when_the_panel_starts_and_a_short_table_falls_back()
    {
        using var w = new PopupWorld();
        var g = w.WxGames();
        g.gameIds = ["id1"];
        g.gamePaths = ["path1"];
        g.initDelegate(_ => { });
        w.Host.Step();
        // buttons 1 and 2 sit at x = -1.7 and -0.9 (one unit is 100 pixels)
        w.Host.Tap(640 - 170, 360);
        w.Host.Tap(640 - 90, 360);
        Assert.Equal(["openWxGames(id1, path1)", "openWxGames(ghid, page)"], w.Fake.Sent("openWxGames"));
    }
}
