/*
 * Pins down the native-ad state machine of `Ad`, which moves between none, downloadjson, ready and
 * android as listeners subscribe, refreshes come in and the host answers. Each test puts the
 * facade into a state, raises one event and compares what listeners heard, the next state and what
 * was sent to the fake host. `StartTime` holds the moment of the last request, and an ad's age
 * counts from it. The last class runs on the desktop platform, where no call reaches the host.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

public sealed class NativeAdTests : BridgeFixture
{
    private readonly List<string> _heard = new();
    /// <summary>
    /// Holds the very list a listener was given, not a copy, so a test can see it change later.
    /// </summary>
    private List<NativeInfoBlock>? _lastList;

    public NativeAdTests()
    {
        Host.FrameDelta = 0.5f; // exact binary steps, so an age of 30.0 s is exactly 30.0
        Ad.init(Receiver);
        Fake.Calls.Clear();
    }

    /// <summary>
    /// Each call makes a new delegate that equals no other, so a test that wants to unsubscribe
    /// must keep the returned one.
    /// </summary>
    private ADControl.nativeDelegate Listener(string who) => (ads, nibs) =>
    {
        _heard.Add(nibs is null ? $"{who}:{ads}" : $"{who}:{ads}:{nibs.Count}");
        if (nibs is not null) _lastList = nibs;
    };

    private static NativeInfoBlock Block(int index) =>
        new() { imageUrl = "u" + index, index = index, image = new Texture2D(2, 2) };

    // one listener "old" already subscribed, the state set, and the ad `age` seconds old
    private ADControl.nativeDelegate Arrange(string state, float age)
    {
        var old = Listener("old");
        // Subscribing in this state sends no request, whereas in none it would start one. The
        // state under test is set only afterwards.
        Ad.NativeState = ADControl.NativeDownloadJson;
        Ad.showNativeDelegate(old, isCoverOther: false);
        Ad.NativeState = state;
        if (state == ADControl.NativeReady) Ad.Natives.Add(Block(0));
        // Stamped before stepping, so the steps that follow become the ad's age: 45 s is 90 frames
        // of 0.5 s.
        Ad.StartTime = Host.Engine.Time.Time;
        Host.StepSeconds(age);
        _heard.Clear();
        Fake.Calls.Clear();
        return old;
    }

    /// <summary>
    /// Only a refresh looks at the age, and 30 s already counts as old: 29.5 repeats the present
    /// answer, 30 asks again. A plain show at 45 s does not ask. In downloadjson nothing asks a
    /// second time, however long the wait.
    /// </summary>
    [Theory]
    [InlineData("none", 0f, "show", "old:LOADING new:LOADING", "downloadjson", "ShowN(exit)")]
    [InlineData("none", 0f, "reflesh", "old:LOADING", "downloadjson", "ShowN(exit)")]
    [InlineData("downloadjson", 45f, "show", "old:LOADING new:LOADING", "downloadjson", "")]
    [InlineData("downloadjson", 45f, "reflesh", "old:LOADING", "downloadjson", "")]
    [InlineData("ready", 45f, "show", "old:SHOW:1 new:SHOW:1", "ready", "")]
    [InlineData("ready", 29.5f, "reflesh", "old:SHOW:1", "ready", "")]
    [InlineData("ready", 30f, "reflesh", "old:LOADING", "downloadjson", "ShowN(exit)")]
    [InlineData("ready", 45f, "reflesh", "old:LOADING", "downloadjson", "ShowN(exit)")]
    [InlineData("android", 45f, "show", "old:ABANDON new:ABANDON", "android", "")]
    [InlineData("android", 29.5f, "reflesh", "old:ABANDON", "android", "")]
    [InlineData("android", 30f, "reflesh", "old:LOADING", "downloadjson", "ShowN(exit)")]
    [InlineData("ready", 0f, "cover", "old:ABANDON old:SHOW:1 new:SHOW:1", "ready", "")]
    [InlineData("none", 0f, "cover", "old:ABANDON old:LOADING new:LOADING", "downloadjson", "ShowN(exit)")]
    [InlineData("android", 0f, "close", "", "android", "CloseNA(exit)")]
    [InlineData("ready", 0f, "close", "", "ready", "")]
    [InlineData("downloadjson", 0f, "view", "old:ABANDON", "android", "")]
    [InlineData("ready", 0f, "error", "old:FAILED", "none", "")]
    [InlineData("downloadjson", 0f, "images", "old:SHOW:2", "ready", "")]
    [InlineData("downloadjson", 0f, "no-images", "old:FAILED", "none", "")]
    [InlineData("ready", 10f, "init", "", "downloadjson", "ShowN(exit)")]
    public void Native_state_machine(string state, float age, string ev, string heard, string next, string sent)
    {
        var old = Arrange(state, age);
        // Read after Arrange. No frame is stepped during the event, so a request must stamp
        // exactly this time.
        var now = Host.Engine.Time.Time;
        var startBefore = Ad.StartTime;

        switch (ev)
        {
            case "show": Ad.showNativeDelegate(Listener("new"), isCoverOther: false); break;
            case "cover": Ad.showNativeDelegate(Listener("new"), isCoverOther: true); break;
            case "reflesh": Ad.refleshNative(); break;
            case "close": Ad.closeNativeDelegate(old); break;
            case "view": Ad.setNativeView(); break;
            case "error": Ad.setNativeReady(false); break;
            case "images": Ad.Natives.Add(Block(1)); Ad.Natives.Add(Block(0)); Ad.setNativeReady(true); break;
            case "no-images": Ad.setNativeReady(true); break;
            case "init": Ad.initNative(); break;
        }

        Assert.Equal(heard, string.Join(" ", _heard));
        Assert.Equal(next, Ad.NativeState);
        Assert.Equal(sent, string.Join(" ", Fake.Sent()));
        // a request restarts the age; anything else leaves it
        Assert.Equal(sent.Contains("ShowN") ? now : startBefore, Ad.StartTime);
        // The ready rows start with one block, so an empty list shows that the refresh dropped the
        // old answer when it asked again.
        if (sent.Contains("ShowN") && ev == "reflesh") Assert.Empty(Ad.Natives);
    }

    [Fact]
    public void The_first_initNative_asks_once_and_tells_nobody()
    {
        Ad.showNativeDelegate(Listener("a"), false);
        // Moves the state out of downloadjson, where initNative would have nothing to ask. The
        // second initNative finds the first one's request open and sends nothing.
        Ad.setNativeView();
        _heard.Clear();
        Fake.Calls.Clear();

        Ad.initNative();
        Ad.initNative();

        Assert.Equal(["ShowN(exit)"], Fake.Sent());
        Assert.Empty(_heard);
        Assert.Equal("downloadjson", Ad.NativeState);
    }

    [Fact]
    public void Listeners_get_the_facades_own_list_which_a_new_answer_empties_in_place()
    {
        Ad.Natives.Add(Block(0));
        Ad.NativeCount = 1;
        Ad.setNativeReady(true);
        Ad.showNativeDelegate(Listener("popup"), true);
        // Listeners share the facade's list, so one that needs the blocks beyond the next clearing
        // has to copy them.
        Assert.Same(Ad.Natives, _lastList);

        Ad.clearNatives();
        Assert.Empty(_lastList!);
        Assert.Equal(0, Ad.NativeCount);
    }

    [Fact]
    public void Clearing_drops_each_blocks_image()
    {
        // Kept in a variable because the list no longer holds the block when its image is checked.
        var b = Block(0);
        Ad.Natives.Add(b);
        Ad.setNativeReady(false);
        Assert.Null(b.image);
        Assert.Empty(Ad.Natives);
    }

    [Fact]
    public void CloseNA_goes_out_in_android_state_even_with_another_listener_left()
    {
        var first = Listener("first");
        Ad.setNativeView();
        Ad.showNativeDelegate(first, true);
        Ad.showNativeDelegate(Listener("second"), true);
        Fake.Calls.Clear();

        // The second listener is still subscribed, so closing depends on the android state and not
        // on the list becoming empty.
        Ad.closeNativeDelegate(first);

        Assert.Equal(["CloseNA(exit)"], Fake.Sent());
    }

    /// <summary>
    /// The number is matched with each block's own index, not its place in the list. With blocks 0,
    /// 2, 2, a report for 2 marks the middle one only; 7 marks none but is still sent.
    /// </summary>
    [Theory]
    [InlineData(2, "F T F")]
    [InlineData(7, "F F F")]
    public void Report_marks_the_first_block_with_that_index_and_is_always_sent(int index, string marks)
    {
        Ad.Natives.AddRange([Block(0), Block(2), Block(2)]);
        Ad.showNativeAdReport(index);
        Assert.Equal(marks, string.Join(" ", Ad.Natives.Select(b => b.isShow ? "T" : "F")));
        Assert.Equal([$"ShowNReport(exit, {index})"], Fake.Sent());

        Ad.clickNativeAdReport(index);
        Assert.Equal($"ClickNReport(exit, {index})", Fake.Sent()[^1]);
    }
}

public sealed class NativeAdOffDeviceTests : BridgeFixture
{
    public NativeAdOffDeviceTests() : base(RuntimePlatform.Desktop) { }

    [Fact]
    public void Off_the_device_the_request_never_gets_an_answer()
    {
        var heard = new List<ADSTATE>();
        Ad.initNative();
        Ad.showNativeDelegate((s, _) => heard.Add(s), true);
        // Sixty seconds is past the 30 s limit, yet the refresh only repeats LOADING, because a
        // request still waiting for its answer is not renewed.
        Host.StepSeconds(60f);
        Ad.refleshNative();
        Assert.Equal([ADSTATE.LOADING, ADSTATE.LOADING], heard);
        Assert.Equal("downloadjson", Ad.NativeState);
        Assert.Empty(Fake.Calls);
    }
}
