/*
 * Loads the real boot scene from content/ and checks that it leads to the menu with its long-lived
 * objects intact, and that the locker sits in front of everything. Booted prepares the
 * preferences, a small menu scene and the world, then loads boot at once; the tests step past the
 * 0.3 s delay before they look at the menu.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame.Tests;

/// <summary>The shipped boot scene, read from content/.</summary>
public class BootSceneFileTests
{
    /// <summary>
    /// A seed is written by a separate host on the same data folder, so the world under test reads
    /// it from the stored preferences as a later run would.
    /// </summary>
    private static FrameWorld Booted(Action<Preferences>? seed = null)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "crayons-boot-" + Guid.NewGuid().ToString("N")[..12]);
        if (seed is not null)
        {
            // a store left by an earlier run
            using var earlier = new HeadlessHost(dataPath: dataPath);
            // The using scope ends with this block, so the earlier host is disposed before the
            // world opens the folder.
            seed(earlier.Engine.Prefs);
        }
        // The middle of this 1152 by 768 screen is (576, 384), the point the raycast test uses.
        var world = new FrameWorld(1152, 768, dataPath: dataPath);
        world.WithContent();
        // the shipped menu needs the screens' components; a stand-in with a camera keeps this to the boot
        world.Engine.Scenes.Register("menu", e =>
        {
            var cam = e.CreateObject("Main Camera").AddComponent<Camera>();
            cam.OrthographicSize = 3.84f;
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
        });
        world.Engine.Scenes.LoadNow("boot");
        return world;
    }

    [Fact]
    public void The_shipped_boot_reaches_the_menu_with_every_run_lifetime_object()
    {
        using var w = Booted();
        // 0.25 s is still short of the delay; the further 0.1 s below makes 0.35 s and passes it.
        w.Host.StepSeconds(0.25f);
        Assert.Equal("boot", w.Engine.Scenes.ActiveSceneName);
        w.Host.StepSeconds(0.1f);

        Assert.Equal("menu", w.Engine.Scenes.ActiveSceneName);
        Assert.Empty(w.Host.Problems);
        foreach (var name in new[] { "ADControl", "AndroidZorixInteraction", "audio", "ItselfKeyMonitor", "locker" })
            Assert.True(w.Engine.Find(name).IsAlive(), name);
        Assert.NotNull(w.Engine.Find("ADControl")!.GetComponent<ADControlInterface>());
        Assert.NotNull(w.Engine.FindWithTag("audio")!.GetComponent<ItselfAudio>());
        // shipped scenes never wipe the child's progress
        Assert.False(w.Engine.Find("AndroidZorixInteraction")!.GetComponent<AndroidZorixInteraction>()!.isDeleteData);
        var lockScreen = LockScreen.getInstance();
        Assert.Same(w.Engine.FindWithTag("locker"), lockScreen.locker);
        Assert.False(lockScreen.isLocking());
        Assert.False(lockScreen.locker!.Transform.Find("mask")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_lock_swallows_touches_in_front_of_everything_and_the_tint_draws_over_everything()
    {
        using var w = Booted(p => p.SetString("eye_mode", "2"));
        w.Host.StepSeconds(0.4f);
        // a button of the next screen, well in front of the scene
        var button = w.Engine.CreateObject("button");
        // At z -5 the button stands between the menu camera at z -10 and the scene at z 0, so a
        // locker that wins the ray must be nearer still.
        button.Transform.Position = new Vector3(0f, 0f, -5f);
        button.AddComponent<BoxCollider>();
        button.AddComponent<SpriteRenderer>().SortingLayerName = "Popup";
        w.Host.Step();
        var centre = new Vector2(576f, 384f);

        LockScreen.getInstance().lockAll();
        Assert.True(Physics.Raycast(w.Engine, centre, out var hit));
        Assert.Equal("locker", hit.GameObject.Name);
        // The first entry of RaycastAll must agree with the single raycast.
        Assert.Equal("locker", Physics.RaycastAll(w.Engine, centre)[0].GameObject.Name);

        LockScreen.getInstance().unlockAll();
        Assert.True(Physics.Raycast(w.Engine, centre, out hit));
        Assert.Equal("button", hit.GameObject.Name);

        var drawn = new List<Renderer>();
        DrawOrder.Collect(w.Engine, drawn);
        // The list is in drawing order, so its last entry ends up on top, even over the button's
        // Popup layer.
        Assert.Equal("mask", drawn[^1].GameObject.Name);
        Assert.Equal(LockScreen.TintOf(2), drawn[^1].Color);
    }
}
