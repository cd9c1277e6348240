/*
 * Checks the exit dialog, whose type string picks the title, background, buttons, answers and
 * statistics. Each test sets up the facade or the dialog's child objects first and then calls
 * initDelegate, which applies the type and asks for an ad, so later changes to them would come too
 * late. Answers arrive as a word with a second string, and the fake host records the ad requests
 * and statistics sent on the way.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

public class ExitDialogTests
{
    /// <summary>
    /// An unknown type gets an empty title and no background but keeps its close button. Where that
    /// button is hidden, as for "xiuxi", the quit button moves from x = 2 to the middle.
    /// </summary>
    [Theory]
    [InlineData("tuichu", "确认退出", "exit_tuichu", true)]
    [InlineData("fanhui", "确认返回", "exit_fanhui", true)]
    [InlineData("xiuxi", "休息一下吧", "exit_xiuxi", false)]
    [InlineData("other", "", null, true)]
    public void Each_type_has_its_title_background_and_buttons(string type, string title, string? bg, bool closeShown)
    {
        using var w = new PopupWorld();
        var e = w.Exit();
        e.initDelegate(type, "", (_, _) => { });
        Assert.Equal(title, e.title!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(bg, e.bg!.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal(closeShown, e.buttonClose!.ActiveSelf);
        Assert.Equal(closeShown ? 2f : 0f, e.buttonQuit!.Transform.LocalPosition.X);
        Assert.Equal(-2.5f, e.buttonQuit.Transform.LocalPosition.Y);
        Assert.Equal(-2f, e.buttonQuit.Transform.LocalPosition.Z);
    }

    // "ShowN" is the facade asking for a new ad: what refleshNative does with nothing held
    [Theory]
    [InlineData("tuichu", "close", "close", true)]
    [InlineData("tuichu", "quit", "quit", false)]
    [InlineData("tuichu", "key", "close", true)]
    [InlineData("fanhui", "quit", "quit", true)]
    [InlineData("fanhui", "key", "close", true)]
    [InlineData("xiuxi", "quit", "quit", true)]
    [InlineData("xiuxi", "key", "quit", true)]
    [InlineData("xiuxi", "video", "video", false)]
    public void Buttons_and_the_back_key_answer_by_type(string type, string way, string word, bool asksForAd)
    {
        using var w = new PopupWorld();
        var heard = new List<(string, string)>();
        // an empty ad held for long: a refleshNative asks the host again
        PopupWorld.ReadyNatives();
        PopupWorld.Ad.StartTime = -100f;
        var e = w.Exit();
        e.initDelegate(type, "game", (r, x) => heard.Add((r, x)));
        w.Host.Step();
        // Opening the dialog may already have asked for an ad, so the requests are counted here
        // and just the increase after the answer matters.
        var before = w.Fake.Sent("ShowN").Count();
        switch (way)
        {
            case "close": e.onButtonClose(); break;
            case "quit": e.onButtonQuit(); break;
            case "video": e.onButtonVideo(); break;
            default: w.Host.KeyDown(Key.Escape); PopupWorld.Keys.receiverKeyCode(Key.Escape); break;
        }
        // The second string is empty although the dialog was opened with "game". The back key
        // means "close" for two types but "quit" for "xiuxi", which has no close button on show.
        Assert.Equal([(word, "")], heard);
        Assert.Equal(asksForAd, w.Fake.Sent("ShowN").Count() > before);
        Assert.Same(w.Screen, PopupWorld.Keys.CurrentReceiver);
    }

    [Theory]
    [InlineData("tuichu", "s5", "image5", "popup_exit")]
    [InlineData("fanhui", "s12s", "image12", "popup_exit")]
    [InlineData("xiuxi", "s12s", "image12", "popup_rest")]
    public void The_cover_answers_its_canvas_without_the_letter_s(string type, string sprite, string word, string stat)
    {
        using var w = new PopupWorld();
        var heard = new List<string>();
        var e = w.Exit();
        // The sprite is renamed before initDelegate. The answer drops the letter s at either end:
        // "s12s" becomes "image12".
        e.cover!.GetComponent<SpriteRenderer>()!.SpriteName = sprite;
        e.initDelegate(type, "", (r, _) => heard.Add(r));
        e.onButtonScene();
        Assert.Equal([word], heard);
        Assert.Contains($"Statistics({stat}, image)", w.Fake.Sent("Statistics"));
    }

    /// <summary>
    /// Pixels are cut, not rounded: 2.905 x 1.1 x 100 = 319.55, and 640 + 319.55 = 959.55 gives
    /// 959. With the markers swapped the sizes turn negative and are passed on as they are; markers
    /// less than a pixel apart give 0.
    /// </summary>
    [Theory]
    // the dialog's scale is 1.1 and one unit is 100 pixels, centre (640, 360)
    [InlineData(-2.905f, -1.905f, 2.905f, 1.505f, 320, 150, 639, 375)]
    [InlineData(2.905f, 1.505f, -2.905f, -1.905f, 959, 525, -639, -375)]
    [InlineData(0.005f, 0.007f, 0.004f, 0.0f, 640, 360, 0, 0)]
    public void A_host_drawn_ad_gets_the_marker_rectangle_in_whole_pixels(float lx, float ly, float tx, float ty, int x, int y, int width, int height)
    {
        using var w = new PopupWorld();
        w.Engine.Step(0f);
        // With this state set beforehand, initDelegate gets its answer at once, so the checks
        // below need no step.
        ADControl.getInstance().NativeState = ADControl.NativeAndroid;
        var e = w.Exit();
        e.pLeft!.Transform.LocalPosition = new Vector3(lx, ly, 0f);
        e.pTop!.Transform.LocalPosition = new Vector3(tx, ty, 0f);
        e.initDelegate("tuichu", "home", (_, _) => { });

        Assert.True(e.isHaveNative);
        Assert.True(e.image!.ActiveSelf);
        Assert.True(e.image.GetComponent<Button>()!.Disabled);
        Assert.Equal(new Vector3(5.6f, 3.15f, 1f), e.image.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 1f, 0f), e.image.GetComponent<BoxCollider>()!.Size);
        Assert.Equal([$"ShowNA(exit, {x}, {y}, {width}, {height})"], w.Fake.Sent("ShowNA"));
        // the exit dialog never uses the activity route
        Assert.Empty(w.Fake.ActivityCalls);
    }
}
