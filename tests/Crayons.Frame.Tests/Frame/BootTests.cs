/*
 * Runs the boot sequence from a scene built in code and checks its start order, stored settings,
 * splash answers and the change to the menu. BootRun registers both scenes and loads boot in its
 * constructor; the components start on the first Host.Step. Off the device the splash fails at
 * once and the menu follows 0.3 s later, while on a device the tests supply the answer through
 * setSplashState. Static state such as Exchange and ADControl.getInstance() is read back after
 * stepping.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame.Tests;

/// <summary>The boot scene built in code, with the menu as an empty scene that counts its loads.</summary>
internal sealed class BootRun : IDisposable
{
    private readonly FrameWorld _world;

    /// <summary>
    /// receiverFirst decides whether the ADControl object is created before or after the boot
    /// script, and with it which of them starts first. The seed fills the preferences before either
    /// exists.
    /// </summary>
    public BootRun(RuntimePlatform platform = RuntimePlatform.Desktop, bool receiverFirst = true, bool isDeleteData = false,
        Action<Preferences>? seed = null)
    {
        _world = new FrameWorld(platform: platform);
        seed?.Invoke(Engine.Prefs);
        // Subscribed before any scene loads, so no menu load goes uncounted.
        Engine.Scenes.SceneLoaded += name => { if (name == "menu") MenuLoads++; };
        Engine.Scenes.Register("menu", _ => { });
        Engine.Scenes.Register("boot", e =>
        {
            if (receiverFirst) AddReceiver(e);
            var bootObject = e.CreateObject("AndroidZorixInteraction");
            var tagged = e.CreateObject("key");
            // Boot copies this tag into Exchange.all2ToB.
            tagged.Tag = "qvsound1";
            Boot = bootObject.AddComponent<AndroidZorixInteraction>();
            Boot.isDeleteData = isDeleteData;
            Boot.go = tagged;
            Boot.isSDK = true;
            Boot.v = VERSION.V560;
            Boot.clone = CLONE.QV3;
            if (!receiverFirst) AddReceiver(e);
            e.CreateObject("keys").AddComponent<ItselfKeyMonitor>();
            var locker = _world.AddLocker();
            locker.AddComponent<Itself>();
        });
        // LoadNow runs the boot builder before the constructor returns, so Boot is set by then.
        // Nothing has started yet, which lets a test still change the fields of Boot.
        Engine.Scenes.LoadNow("boot");
    }

    public RecordingHost Fake => _world.Fake;
    public AndroidZorixInteraction Boot { get; private set; } = null!;
    public int MenuLoads { get; private set; }
    public HeadlessHost Host => _world.Host;
    public Engine Engine => _world.Engine;
    public Preferences Prefs => _world.Prefs;

    private static void AddReceiver(Engine e)
    {
        var receiver = e.CreateObject("ADControl");
        receiver.AddComponent<ADControlInterface>();
        receiver.AddComponent<PreLoad>();
    }

    public void Dispose() => _world.Dispose();
}

public class BootTests
{
    [Fact]
    public void Off_the_device_the_menu_loads_three_tenths_of_a_second_after_start()
    {
        using var run = new BootRun();
        run.Host.Step(); // starts; the splash fails at once
        // About 0.25 s is too early for the menu; the next 0.1 s carries the run past 0.3 s.
        run.Host.StepSeconds(0.25f);
        Assert.Equal("boot", run.Engine.Scenes.ActiveSceneName);

        run.Host.StepSeconds(0.1f);

        Assert.Equal("menu", run.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, run.MenuLoads);
        Assert.Equal(0, run.Engine.Device.OrientationRequests);
        Assert.Empty(run.Host.Problems);
    }

    [Fact]
    public void Boot_copies_its_editor_values_and_the_run_lifetime_objects_survive_the_menu()
    {
        using var run = new BootRun();
        // A value other than 60, so the check below proves that boot sets the frame rate itself.
        run.Engine.Time.TargetFrameRate = 30;
        run.Host.StepSeconds(0.5f);

        Assert.Equal(VERSION.V560, Exchange.Version);
        Assert.Equal(CLONE.QV3, Exchange.clone);
        Assert.Equal("qvsound1", Exchange.all2ToB);
        Assert.True(ZorixControl.isSDK);
        Assert.Equal(60, run.Engine.Time.TargetFrameRate);
        foreach (var name in new[] { "AndroidZorixInteraction", "ADControl", "keys", "locker" })
            Assert.True(run.Engine.Find(name).IsAlive(), name);
        Assert.Null(run.Engine.Find("key")); // the tag object belongs to the boot scene only
        Assert.NotNull(LockScreen.getInstance().locker);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_run_turns_both_switches_on_whichever_starts_first(bool receiverFirst)
    {
        using var run = new BootRun(receiverFirst: receiverFirst);
        run.Host.Step();

        Assert.Equal(1, Exchange.effectSound);
        Assert.Equal(1, Exchange.bgSound);
        // The default of -1 tells a missing key from a stored 0 or 1.
        Assert.Equal(1, run.Prefs.GetInt("qavEffect", -1));
        Assert.Equal(1, run.Prefs.GetInt("qavBG", -1));
        Assert.False(run.Engine.Device.RunInBackground);
        Assert.NotNull(ADControl.getInstance().adControlInterface);
    }

    [Theory]
    // receiver first: it wrote the switches, then the clear removed them again
    [InlineData(true, false)]
    // boot script first: the store is empty when the receiver writes the switches
    [InlineData(false, true)]
    public void Clearing_the_store_at_boot_depends_on_who_starts_first(bool receiverFirst, bool keysLeft)
    {
        using var run = new BootRun(receiverFirst: receiverFirst, isDeleteData: true, seed: p =>
        {
            // With the receiver first, this 0 is copied to effectSound before the clear. With the
            // boot script first it is already gone, so the receiver treats the store as a first
            // run and effectSound becomes 1.
            p.SetInt("qavEffect", 0);
            p.SetString("eye_mode", "1");
            p.SetInt("ck_Canvas1_item1", 90);
        });
        run.Host.Step();

        Assert.False(run.Prefs.HasKey("ck_Canvas1_item1"));
        Assert.False(run.Prefs.HasKey("eye_mode"));
        Assert.Equal(keysLeft, run.Prefs.HasKey("qavEffect"));
        // the switches were copied before or after the clear, from 0 or from nothing
        Assert.Equal(receiverFirst ? 0 : 1, Exchange.effectSound);
        // A missing mask counts as hidden here, the same as an inactive one.
        Assert.False(run.Engine.Find("locker/mask")?.ActiveSelf ?? false);
    }

    /// <summary>
    /// A stored 1 shows the mask and -1 hides it. Text that is no number also leaves it hidden,
    /// without a reported problem.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("-1", false)]
    [InlineData("not a number", false)]
    public void Boot_shows_the_stored_tint(string stored, bool shown)
    {
        using var run = new BootRun(seed: p => p.SetString("eye_mode", stored));
        run.Host.Step();
        var mask = LockScreen.getInstance().locker!.Transform.Find("mask")!.GameObject;
        Assert.Equal(shown, mask.ActiveSelf);
        Assert.Empty(run.Host.Problems);
    }

    [Fact]
    public void A_boot_object_without_its_tag_object_still_reaches_the_menu()
    {
        using var run = new BootRun();
        // Cleared after the scene is built but before the first step, so boot starts without the
        // object.
        run.Boot.go = null;
        run.Host.StepSeconds(0.5f);
        Assert.Equal("menu", run.Engine.Scenes.ActiveSceneName);
        // With no tag to copy, all2ToB reads "crayons8" instead of "qvsound1".
        Assert.Equal("crayons8", Exchange.all2ToB);
    }
}

public class SplashAnswerTests
{
    /// <summary>
    /// The step starts the boot script, so its splash listener is in place before a test sends an
    /// answer.
    /// </summary>
    private static BootRun OnDevice(RuntimePlatform platform = RuntimePlatform.Android)
    {
        var run = new BootRun(platform);
        run.Host.Step();
        return run;
    }

    [Fact]
    public void On_android_the_boot_turns_to_portrait_starts_the_ads_and_waits_for_the_host()
    {
        using var run = OnDevice();
        Assert.Equal(ScreenOrientation.Portrait, run.Engine.Device.RequestedOrientation);
        Assert.Contains("Init(ADControl, pexolut5, True)", run.Fake.Sent());

        // A full minute without an answer still leaves boot active, so no timeout leads on to the
        // menu in that time.
        run.Host.StepSeconds(60f);
        Assert.Equal("boot", run.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(ADSTATE.SHOW, false)]
    [InlineData(ADSTATE.NONE, false)]
    [InlineData(ADSTATE.LOADING, false)]
    [InlineData(ADSTATE.ABANDON, false)]
    [InlineData(ADSTATE.FAILED, true)]
    [InlineData(ADSTATE.CLOSE, true)]
    public void Only_close_or_failed_lead_to_the_menu(ADSTATE answer, bool leads)
    {
        using var run = OnDevice();
        ADControl.getInstance().setSplashState(answer);
        // 0.35 s outlasts the 0.3 s delay, so a scene that is still boot was not going to change
        // because of this answer.
        run.Host.StepSeconds(0.35f);

        Assert.Equal(leads ? "menu" : "boot", run.Engine.Scenes.ActiveSceneName);
        // Android starts in portrait and turns to landscape on the way to the menu; answers that
        // do not lead on leave it in portrait.
        Assert.Equal(leads ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait, run.Engine.Device.RequestedOrientation);
    }

    [Fact]
    public void On_iphone_the_screen_is_never_turned()
    {
        using var run = OnDevice(RuntimePlatform.IPhone);
        ADControl.getInstance().setSplashState(ADSTATE.CLOSE);
        run.Host.StepSeconds(0.35f);
        Assert.Equal("menu", run.Engine.Scenes.ActiveSceneName);
        // Counting the requests, rather than reading the last one, shows that neither the start
        // nor the answer asked for a turn.
        Assert.Equal(0, run.Engine.Device.OrientationRequests);
    }

    [Fact]
    public void Each_answer_while_the_boot_scene_is_up_loads_the_menu_once_more()
    {
        using var run = OnDevice();
        ADControl.getInstance().setSplashState(ADSTATE.FAILED);
        // After 0.1 s the first load is still pending and boot is still active, so the second
        // answer is accepted too. The loads fall due at about 0.3 s and 0.4 s, which makes two.
        run.Host.StepSeconds(0.1f);
        ADControl.getInstance().setSplashState(ADSTATE.CLOSE);
        run.Host.StepSeconds(1f);
        Assert.Equal(2, run.MenuLoads);
    }

    [Fact]
    public void An_answer_after_the_boot_scene_was_left_loads_nothing()
    {
        using var run = OnDevice();
        ADControl.getInstance().setSplashState(ADSTATE.FAILED);
        run.Host.StepSeconds(0.35f);
        run.Engine.Scenes.Register("puzzleGame1", _ => { });
        run.Engine.Scenes.LoadScene("puzzleGame1");
        // The step lets the requested scene become active before the late answer arrives.
        run.Host.Step();

        // The boot object lives on after its scene, so the answer can still reach it; with another
        // scene active it must start no load.
        ADControl.getInstance().setSplashState(ADSTATE.CLOSE);
        run.Host.StepSeconds(1f);

        Assert.Equal("puzzleGame1", run.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, run.MenuLoads);
        // The landscape request made on the way to the menu still stands.
        Assert.Equal(ScreenOrientation.LandscapeLeft, run.Engine.Device.RequestedOrientation);
    }
}
