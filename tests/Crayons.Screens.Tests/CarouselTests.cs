/*
 * Checks how the exit and loading pop-ups show native ad images: which image opens, when it turns,
 * what is reported to the host and what happens when images are missing, late or withdrawn.
 * PopupWorld.ReadyNatives prepares the image list in the ADControl facade, initDelegate makes the
 * pop-up ask for it, and stepping the host drives the turning. The fake host's recorded calls are
 * the evidence, mostly read through Reports. The facade is shared statically, so a test prepares
 * it before it opens the pop-up, except where a late change is the point.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

public class CarouselTests
{
    /// <summary>
    /// Argument 1 of ShowNReport is the image's own index, so the result is the order in which
    /// images were shown, repeats included.
    /// </summary>
    private static int[] Reports(PopupWorld w) =>
        w.Fake.Calls.Where(c => c.Method == "ShowNReport").Select(c => (int)c.Args[1]).ToArray();

    [Fact]
    public void A_ready_ad_shows_in_the_opening_frame_and_turns_every_four_seconds()
    {
        using var w = new PopupWorld();
        // The flags are the images' isShow values: image 1 counts as seen already. The start is
        // therefore 0, the first unseen one, but the turning afterwards does not skip 1.
        PopupWorld.ReadyNatives(false, true, false);
        var e = w.Exit();
        e.initDelegate("tuichu", "home", (_, _) => { });

        // before the dialog has even started
        Assert.False(e.HoldsKeys);
        Assert.Equal(0, e.nativeCurrentIndex);
        Assert.Equal(3, e.nativeMax);
        Assert.True(e.image!.ActiveSelf);
        Assert.Same(PopupWorld.Ad.Natives[0].image, e.image.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
        // a 117 x 67 image fills the 585 x 335 box; the collider covers the box
        Assert.Equal(new Vector3(5f, 5f, 1f), e.image.Transform.LocalScale);
        // The collider is sized in local units, so the box is divided by the scale: 5.85 / 5 =
        // 1.17 and 3.35 / 5 = 0.67.
        Assert.Equal(new Vector3(5.85f / 5f, 3.35f / 5f, 0f), e.image.GetComponent<BoxCollider>()!.Size, new Vector3Comparer());
        // the 40 x 20 badge sits in the box's lower right corner, the image being at (0, -0.2)
        Assert.True(e.ad!.ActiveSelf);
        // Half the box less half the badge: x is 2.925 - 0.2 = 2.725, and y is -0.2 - 1.675 + 0.1
        // = -1.775.
        Assert.Equal(new Vector3(2.925f - 0.2f, -0.2f - 1.675f + 0.1f, 0f), e.ad.Transform.LocalPosition, new Vector3Comparer());

        // 16.1 s holds four turns, which with the opening image makes five reports. The last is
        // image 1, the one the click below must name.
        w.Host.StepSeconds(4f * 4 + 0.1f);
        Assert.Equal([0, 1, 2, 0, 1], Reports(w));
        Assert.All(PopupWorld.Ad.Natives, b => Assert.True(b.isShow));

        e.onButtonImage();
        Assert.Contains("ClickNReport(exit, 1)", w.Fake.Sent("ClickNReport"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_every_image_seen_a_random_one_starts_and_the_rest_follow_in_order(int seed)
    {
        using var w = new PopupWorld(seed: seed);
        PopupWorld.ReadyNatives(true, true, true);
        var e = w.Exit();
        e.initDelegate("xiuxi", "game", (_, _) => { });
        w.Host.StepSeconds(4f * 3 + 0.1f);
        var r = Reports(w);
        Assert.Equal(4, r.Length);
        // The start depends on the seed, so the check is on each neighbouring pair: after 2 comes
        // (2 + 1) % 3 = 0.
        for (var i = 1; i < r.Length; i++) Assert.Equal((r[i - 1] + 1) % 3, r[i]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_list_emptied_or_shortened_by_the_host_never_reads_past_its_end(int keep)
    {
        using var w = new PopupWorld();
        var list = PopupWorld.ReadyNatives(false, false, false);
        var e = w.Exit();
        e.initDelegate("fanhui", "", (_, _) => { });
        w.Host.StepSeconds(4.1f);
        Assert.Equal([0, 1], Reports(w));

        // a later host answer clears the facade's blocks (and may bring fewer new ones)
        PopupWorld.Ad.clearNatives();
        // The new block goes into the same list the pop-up was given, with index 7 at position 0.
        // That tells a report of the block's index apart from a report of its position.
        for (var i = 0; i < keep; i++) list.Add(new NativeInfoBlock { index = 7, image = new Texture2D(117, 67) });
        w.Host.StepSeconds(8.2f);

        Assert.Empty(w.Host.Problems);
        // 8.2 s holds two more turns. An empty list adds no report, while a single block is shown
        // again at each turn, giving 7 twice.
        Assert.Equal(keep == 0 ? [0, 1] : [0, 1, 7, 7], Reports(w));
        Assert.True(e.image!.ActiveSelf);
        // Clicking and closing must also cope with a current index left over from the longer list.
        e.onButtonImage();
        e.onButtonClose();
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void The_loading_pop_up_frames_its_image_and_stops_at_its_close()
    {
        using var w = new PopupWorld();
        PopupWorld.ReadyNatives(false, false);
        var heard = new List<string>();
        var l = w.Loading();
        l.initDelegate(heard.Add);
        Assert.True(l.ad_kuang!.ActiveSelf);
        // a 117 x 67 image stretched into the 735 x 413 box
        Assert.Equal(new Vector3(735f / 117f, 413f / 67f, 1f), l.image!.Transform.LocalScale, new Vector3Comparer());
        // Long enough for two turns of four seconds, yet just the opening report is made, because
        // the pop-up closes and lets go of its list before the first turn.
        w.Host.StepSeconds(8.5f);
        Assert.Equal(["close"], heard);
        Assert.Equal([0], Reports(w));
        Assert.Null(l.localNibs);
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void A_second_answer_after_the_first_image_changes_nothing()
    {
        using var w = new PopupWorld();
        PopupWorld.ReadyNatives(false, false);
        var e = w.Exit();
        e.initDelegate("tuichu", "home", (_, _) => { });
        // a later pop-up covers this one, and the host starts drawing the ad itself
        PopupWorld.Ad.setNativeView();
        // The facade is now in the host-drawn state, so a pop-up that handled this answer would
        // send ShowNA and disable its button. Neither may happen once it has an image of its own.
        e.onCallBack(ADSTATE.SHOW, PopupWorld.ReadyNatives(true, true, true));
        Assert.Empty(w.Fake.Sent("ShowNA"));
        Assert.False(e.image!.GetComponent<Button>()!.Disabled);
        Assert.Equal([0], Reports(w));
    }

    [Theory]
    [InlineData(ADSTATE.LOADING)]
    [InlineData(ADSTATE.FAILED)]
    [InlineData(ADSTATE.CLOSE)]
    [InlineData(ADSTATE.SHOW)]
    [InlineData(ADSTATE.ABANDON)]
    public void Answers_without_images_leave_the_box_empty(ADSTATE state)
    {
        using var w = new PopupWorld();
        var e = w.Exit();
        e.initDelegate("tuichu", "home", (_, _) => { });
        // ABANDON comes with a real image and SHOW with an empty list, so neither the state nor
        // the list is enough alone; the remaining states come with null.
        var list = state == ADSTATE.ABANDON ? PopupWorld.ReadyNatives(false) : state == ADSTATE.SHOW ? new List<NativeInfoBlock>() : null;
        e.onCallBack(state, list);
        Assert.False(e.isHaveNative);
        Assert.False(e.image!.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_pop_up_hears_nothing_from_the_facade()
    {
        using var w = new PopupWorld();
        var e = w.Exit();
        e.initDelegate("tuichu", "home", (_, _) => { });
        Assert.Equal(ADControl.NativeDownloadJson, PopupWorld.Ad.NativeState);
        w.Engine.Destroy(e.GameObject);
        w.Host.Step();

        // the images arrive after the dialog is gone
        PopupWorld.ReadyNatives(false);
        // Puts the facade back in the waiting state seen above, so that setNativeReady announces
        // images as it would to an open dialog.
        PopupWorld.Ad.NativeState = ADControl.NativeDownloadJson;
        PopupWorld.Ad.setNativeReady(true);
        w.Host.StepSeconds(5f);
        Assert.Empty(Reports(w));
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void Off_the_device_both_pop_ups_work_with_their_empty_box()
    {
        using var w = new PopupWorld(RuntimePlatform.Desktop);
        // Both pop-ups write to this one list: the first "close" is the exit dialog's and the
        // second the loading pop-up's.
        var heard = new List<string>();
        var e = w.Exit();
        e.initDelegate("tuichu", "home", (r, _) => heard.Add(r));
        w.Host.Step();
        PopupWorld.Keys.receiverKeyCode(Key.Escape);
        Assert.Equal(["close"], heard);

        var l = w.Loading();
        l.initDelegate(heard.Add);
        w.Host.Step();
        Assert.Same(l.GameObject, PopupWorld.Keys.CurrentReceiver);
        // the loading pop-up swallows the back key and closes itself after 3 s
        PopupWorld.Keys.receiverKeyCode(Key.Escape);
        w.Host.StepSeconds(2.9f);
        Assert.Equal(["close"], heard);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(["close", "close"], heard);
        Assert.Same(w.Screen, PopupWorld.Keys.CurrentReceiver);
        Assert.False(e.image!.ActiveSelf || l.image!.ActiveSelf);
        Assert.Empty(w.Host.Problems);
    }
}

public class ActivityRouteTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_loading_pop_up_calls_the_activity_only_with_its_switch_on(bool on, int calls)
    {
        using var w = new PopupWorld();
        // isSDK is static and outlives the world, so both cases set it explicitly, before the
        // pop-up is opened.
        PanelLoading.isSDK = on;
        var l = w.Loading();
        l.initDelegate(_ => { });
        Assert.Equal(calls, w.Fake.ActivityCalls.Count);
        // Assert.All passes on an empty list, so the count above is what guards the case with the
        // switch off. The rectangle is centred on 1280 x 720: 280 + 720 + 280 and 160 + 400 + 160.
        Assert.All(w.Fake.ActivityCalls, c => Assert.Equal("showNative(280, 160, 720, 400)", c.ToString()));
        // the rectangle still reaches the host only through "ShowNA", and only for a host-drawn ad
        Assert.Empty(w.Fake.Sent("ShowNA"));
    }
}
